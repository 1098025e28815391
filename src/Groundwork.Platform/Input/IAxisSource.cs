namespace Groundwork.Platform.Input;

/// <summary>Named input axes in [-1, 1] (the input rig implements it; unknown names read 0).</summary>
public interface IAxisSource
{
    float GetAxis(string name);
}
