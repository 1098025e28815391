using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tweening;

/// <summary>
/// One tween's data, pooled by its runner. Handles (<see cref="Tween"/>) carry the version they
/// were made for, so a handle kept after the tween ended cannot touch the tween reusing this object.
/// </summary>
internal sealed class TweenState
{
    public TweenState(TweenRunner runner) => Runner = runner;

    public readonly TweenRunner Runner;
    public int Version;
    public bool Live;
    public bool Started;
    public long CreatedFrame;

    public TweenKind Kind;
    public object? Target;
    public Node? Node;
    public object? Link;
    public Delegate? Getter;
    public Delegate? Setter;

    // Values of every kind live in a Vector4 (a float uses X, a Vector2 X and Y, ...).
    public Vector4 From;
    public Vector4 To;
    public Vector4 Change;
    public bool HasFrom;

    public float Duration;
    public float Delay;
    public double Elapsed;
    public Ease Ease;
    public bool Unscaled;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;

    /// <summary>True when the target (or the linked owner) has been destroyed.</summary>
    public bool TargetGone => IsGone(Target) || IsGone(Link);

    private static bool IsGone(object? o) => o switch
    {
        null => false,
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>Reads the start value from the target (unless one was given) and works out the change.</summary>
    public void Capture()
    {
        if (!HasFrom) From = Read();
        if (Kind is TweenKind.LocalEuler or TweenKind.Euler)
        {
            // Each angle turns the short way round: 350 -> 10 goes up through 0.
            Change = new Vector4(
                Scene.Euler.Signed(To.X - From.X),
                Scene.Euler.Signed(To.Y - From.Y),
                Scene.Euler.Signed(To.Z - From.Z),
                0f);
        }
        else
        {
            Change = To - From;
        }
    }

    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.CustomFloat: return new Vector4(((Func<object, float>)Getter!)(Target!), 0, 0, 0);
            case TweenKind.CustomVector2: return V4(((Func<object, Vector2>)Getter!)(Target!));
            case TweenKind.CustomVector3: return V4(((Func<object, Vector3>)Getter!)(Target!));
            case TweenKind.CustomVector4: return ((Func<object, Vector4>)Getter!)(Target!);
        }
        var n = Node!;
        switch (Kind)
        {
            case TweenKind.LocalPosition: return V4(n.LocalPosition);
            case TweenKind.LocalX: return new Vector4(n.LocalPosition.X, 0, 0, 0);
            case TweenKind.LocalY: return new Vector4(n.LocalPosition.Y, 0, 0, 0);
            case TweenKind.LocalZ: return new Vector4(n.LocalPosition.Z, 0, 0, 0);
            case TweenKind.Position: return V4(n.Position);
            case TweenKind.X: return new Vector4(n.Position.X, 0, 0, 0);
            case TweenKind.Y: return new Vector4(n.Position.Y, 0, 0, 0);
            case TweenKind.Z: return new Vector4(n.Position.Z, 0, 0, 0);
            case TweenKind.LocalEuler: return V4(n.LocalEulerAngles);
            case TweenKind.Euler: return V4(n.EulerAngles);
            case TweenKind.LocalScale: return V4(n.LocalScale);
            default: return From;
        }
    }

    /// <summary>Writes the value at eased fraction <paramref name="e"/>; at the end it writes the target value exactly.</summary>
    public void Apply(float e, bool end)
    {
        var v = end && Kind is not (TweenKind.LocalEuler or TweenKind.Euler) ? To : From + Change * e;
        switch (Kind)
        {
            case TweenKind.LocalPosition: Node!.LocalPosition = V3(v); break;
            case TweenKind.LocalX: Node!.LocalPosition = Node.LocalPosition with { X = v.X }; break;
            case TweenKind.LocalY: Node!.LocalPosition = Node.LocalPosition with { Y = v.X }; break;
            case TweenKind.LocalZ: Node!.LocalPosition = Node.LocalPosition with { Z = v.X }; break;
            case TweenKind.Position: Node!.Position = V3(v); break;
            case TweenKind.X: Node!.Position = Node.Position with { X = v.X }; break;
            case TweenKind.Y: Node!.Position = Node.Position with { Y = v.X }; break;
            case TweenKind.Z: Node!.Position = Node.Position with { Z = v.X }; break;
            case TweenKind.LocalEuler: Node!.LocalEulerAngles = end ? V3(To) : V3(v); break;
            case TweenKind.Euler: Node!.EulerAngles = end ? V3(To) : V3(v); break;
            case TweenKind.LocalScale: Node!.LocalScale = V3(v); break;
            case TweenKind.Value: ((Action<float>)Setter!)(v.X); break;
            case TweenKind.CustomFloat: ((Action<object, float>)Setter!)(Target!, v.X); break;
            case TweenKind.CustomVector2: ((Action<object, Vector2>)Setter!)(Target!, new Vector2(v.X, v.Y)); break;
            case TweenKind.CustomVector3: ((Action<object, Vector3>)Setter!)(Target!, V3(v)); break;
            case TweenKind.CustomVector4: ((Action<object, Vector4>)Setter!)(Target!, v); break;
        }
    }

    public void Clear()
    {
        Version++;
        Live = false;
        Started = false;
        Target = null;
        Node = null;
        Link = null;
        Getter = null;
        Setter = null;
        HasFrom = false;
        From = To = Change = default;
        Elapsed = 0;
        Duration = Delay = 0f;
        Unscaled = false;
        OnStart = OnUpdate = OnComplete = null;
    }

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 V4(Vector3 v) => new(v, 0f);
    private static Vector4 V4(Vector2 v) => new(v.X, v.Y, 0f, 0f);
}
