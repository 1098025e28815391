using System.Numerics;
using Groundwork.Content.Tests.Play;
using Groundwork.Game.Machines;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Content.Tests.Controls;

/// <summary>A gamepad that reports the sticks a test sets, as the window's device would.</summary>
internal sealed class TestPad : IInputDevice
{
    public readonly float[] Axes = new float[GamepadIds.AxisCount];

    public void Poll(RawInputState state)
    {
        state.GamepadConnected = true;
        Array.Copy(Axes, state.GamepadAxes, Axes.Length);
        // Released triggers read -1, as a real pad's do.
        state.GamepadAxes[(int)GamepadAxisId.LeftTrigger] = -1f;
        state.GamepadAxes[(int)GamepadAxisId.RightTrigger] = -1f;
    }
}

/// <summary>What a joint of an excavator's linkage is to the operator.</summary>
public enum Joint { Swing, Boom, Arm, Bucket }

/// <summary>
/// One of the shipped excavator levels, opened with the given saved settings, its machine in
/// WORK and a test pad plugged in; reads how the linkage's joints turn as seen from outside.
/// </summary>
internal sealed class ExcavatorRig : IDisposable
{
    private readonly ContentGame _game = new();

    public ExcavatorRig(string level, string pattern, bool assist = false)
    {
        _game.Store.SetString(ExcavatorSettings.ControlPatternKey, pattern);
        _game.Store.SetInt(ExcavatorSettings.AssistKey, assist ? 1 : 0);
        var entry = LevelList.Read(ContentGame.ContentDir).Entries.Single(e => e.Name == level);
        _game.Prefs.Level = entry.Number;
        _game.Prefs.LevelUnlock = entry.Number;
        Assert.True(_game.Engine.Scenes.LoadSceneNow("Gameplay"));
        Assert.True(_game.RunUntil(() => Mode is { } m && m.Node.ActiveInHierarchy, 10), $"{level}: the excavator HUD did not come up");
        Machine = Mode!.machine!;
        Assert.False(Machine.GetComponent<DriveWorkToggle>()?.driving ?? false, $"{level}: the machine starts in DRIVE");
        _game.Engine.Input.Device = Pad;
        Frames(5);
    }

    public TestPad Pad { get; } = new();
    public ContentGame Game => _game;
    public Node Machine { get; }
    public ExcavatorControlMode? Mode => _game.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<ExcavatorControlMode>()).FirstOrDefault();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) _game.Host.Frame();
    }

    /// <summary>The joint nodes the machine's control moves, by what they are to the operator (a machine has only some).</summary>
    public Dictionary<Joint, Node> Joints()
    {
        var joints = new Dictionary<Joint, Node>();
        void Add(Joint j, Node? n) { if (n is not null) joints[j] = n; }
        switch (Machine.GetComponent<MachineControl>())
        {
            case ExcavatorControl e: Add(Joint.Swing, e.body); Add(Joint.Boom, e.lBow); Add(Joint.Arm, e.arm); Add(Joint.Bucket, e.hand); break;
            case CompactExcavatorControl c: Add(Joint.Boom, c.lBow); Add(Joint.Arm, c.arm); Add(Joint.Bucket, c.hand); break;
            case ExcavatorCutterControl x: Add(Joint.Swing, x.body); Add(Joint.Boom, x.lBow); Add(Joint.Arm, x.arm); break;
        }
        return joints;
    }

    /// <summary>The working point: the bucket's collider centre, or the cutter head's.</summary>
    public Vector3 ToolPoint()
    {
        var joints = Joints();
        if (joints.TryGetValue(Joint.Bucket, out var bucket) && bucket.GetComponent<BoxCollider>() is { } box)
            return bucket.TransformPoint(box.center);
        var head = joints[Joint.Arm].GetComponentInChildren<SphereCollider>()!;
        return head.Node.TransformPoint(head.center);
    }

    /// <summary>Where each joint's link ends (the next joint, or the working point for the last).</summary>
    public Vector3 LinkEnd(Joint joint)
    {
        var joints = Joints();
        for (var next = joint + 1; next <= Joint.Bucket; next++)
            if (joints.TryGetValue(next, out var n)) return n.Position;
        return ToolPoint();
    }

    /// <summary>Level, from the swing's node towards the working point.</summary>
    public Vector3 Out()
    {
        var swing = Joints().TryGetValue(Joint.Swing, out var s) ? s : Joints()[Joint.Boom].Parent!;
        var away = ToolPoint() - swing.Position;
        away.Y = 0;
        return Vector3.Normalize(away);
    }

    public void Dispose() => _game.Dispose();
}
