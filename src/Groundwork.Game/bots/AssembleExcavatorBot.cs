namespace Groundwork.Game.Bots;

/// <summary>Builds the excavator in the assembly workshop, part by part with the pointer.</summary>
public sealed class AssembleExcavatorBot : AssemblyBot;
