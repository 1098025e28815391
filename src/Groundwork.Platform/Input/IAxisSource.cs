namespace Groundwork.Platform.Input;

/// <summary>Named input axes in [-1, 1].</summary>
public interface IAxisSource
{
    float GetAxis(string name);
}
