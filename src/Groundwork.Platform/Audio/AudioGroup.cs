namespace Groundwork.Platform.Audio;

/// <summary>The volume control a sound follows: interface and event sounds, or the machines' engines, hydraulics and knocks.</summary>
public enum AudioGroup
{
    Effects,
    Machine,
}
