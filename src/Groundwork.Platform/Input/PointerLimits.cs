namespace Groundwork.Platform.Input;

public static class PointerLimits
{
    /// <summary>Pointers tracked at once: the mouse or first finger is 0, further fingers 1 and up.</summary>
    public const int MaxPointers = 10;
}
