namespace Groundwork.Game.Bots;

/// <summary>Builds the tower crane in the assembly workshop, part by part with the pointer.</summary>
public sealed class AssembleCraneBot : AssemblyBot;
