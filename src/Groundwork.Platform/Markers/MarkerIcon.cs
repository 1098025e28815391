namespace Groundwork.Platform.Markers;

/// <summary>The symbol a heads-up marker shows over its node.</summary>
public enum MarkerIcon
{
    Circle,
    Diamond,
    Square,
    /// <summary>A downward pointer, for "put it here".</summary>
    Pointer,
}
