using System.Collections;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Timing;

/// <summary>A running timed routine; yield it from another routine to wait for it.</summary>
public sealed class Routine : IAwaitable
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal long WaitFrame;
}
