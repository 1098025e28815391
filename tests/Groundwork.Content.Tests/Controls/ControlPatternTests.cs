using System.Numerics;
using Groundwork.Content.Tests.Play;
using Groundwork.Game.Machines;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Content.Tests.Controls;

/// <summary>
/// The control patterns as an operator knows them: which joint a stick or key moves, and which
/// way, on each shipped excavator, through the real bindings, the HUD that lays the pattern over
/// them, the input rig and the machine's control. Senses are read from the machine as seen from
/// its side (boom up, arm out and bucket open turn their link away from the cab and up; curl and
/// arm in turn it towards the cab and down) and from above (swing right is clockwise).
/// </summary>
public sealed class ControlPatternTests
{
    /// <summary>A control (a key, or a pad axis pushed to -1 or +1 raw) and the joint it must move, which way.</summary>
    public sealed record Row(string Control, Joint Joint, string Sense);

    // Raw pad readings: a stick pushed forward reads -1 on its Y axis, to the right +1 on X.
    private const string LeftForward = "LeftY:-1", LeftBack = "LeftY:1", LeftLeft = "LeftX:-1", LeftRight = "LeftX:1";
    private const string RightForward = "RightY:-1", RightBack = "RightY:1", RightLeft = "RightX:-1", RightRight = "RightX:1";

    private static readonly Dictionary<string, Row[]> Patterns = new()
    {
        ["iso"] =
        [
            new(LeftForward, Joint.Arm, "out"), new(LeftBack, Joint.Arm, "in"),
            new(LeftLeft, Joint.Swing, "left"), new(LeftRight, Joint.Swing, "right"),
            new(RightForward, Joint.Boom, "down"), new(RightBack, Joint.Boom, "up"),
            new(RightLeft, Joint.Bucket, "curl"), new(RightRight, Joint.Bucket, "open"),
            // The keys copy the sticks: W A S D the left one, I J K L the right one.
            new("W", Joint.Arm, "out"), new("S", Joint.Arm, "in"), new("A", Joint.Swing, "left"), new("D", Joint.Swing, "right"),
            new("I", Joint.Boom, "down"), new("K", Joint.Boom, "up"), new("J", Joint.Bucket, "curl"), new("L", Joint.Bucket, "open"),
        ],
        ["sae"] =
        [
            new(LeftForward, Joint.Boom, "down"), new(LeftBack, Joint.Boom, "up"),
            new(LeftLeft, Joint.Swing, "left"), new(LeftRight, Joint.Swing, "right"),
            new(RightForward, Joint.Arm, "out"), new(RightBack, Joint.Arm, "in"),
            new(RightLeft, Joint.Bucket, "curl"), new(RightRight, Joint.Bucket, "open"),
            new("W", Joint.Boom, "down"), new("S", Joint.Boom, "up"), new("A", Joint.Swing, "left"), new("D", Joint.Swing, "right"),
            new("I", Joint.Arm, "out"), new("K", Joint.Arm, "in"), new("J", Joint.Bucket, "curl"), new("L", Joint.Bucket, "open"),
        ],
        // The game's own layout, as the help describes it.
        ["keyboard"] =
        [
            new("W", Joint.Boom, "up"), new("S", Joint.Boom, "down"), new("A", Joint.Swing, "left"), new("D", Joint.Swing, "right"),
            new("I", Joint.Arm, "out"), new("K", Joint.Arm, "in"), new("J", Joint.Bucket, "curl"), new("L", Joint.Bucket, "open"),
            new(LeftForward, Joint.Boom, "up"), new(LeftRight, Joint.Swing, "right"),
        ],
    };

    // The joints each excavator level's machine moves on an axis of their own (the full-size
    // machine's arm and bucket follow its boom axis; the compact one does not swing).
    private static readonly Dictionary<string, Joint[]> OwnAxes = new()
    {
        ["SoilDig"] = [Joint.Boom, Joint.Arm, Joint.Bucket],
        ["Quarry"] = [Joint.Swing, Joint.Boom],
        ["Demolition"] = [Joint.Swing, Joint.Boom, Joint.Arm],
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var level in OwnAxes.Keys)
            foreach (var pattern in Patterns.Keys)
                data.Add(level, pattern);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_stick_and_key_moves_the_joint_the_pattern_gives_it_the_way_it_says(string level, string pattern)
    {
        using var rig = new ExcavatorRig(level, pattern);
        Assert.Equal(pattern, ControlPatterns.NameOf(rig.Mode!.pattern));
        var problems = new List<string>();
        foreach (var row in Patterns[pattern].Where(r => OwnAxes[level].Contains(r.Joint)))
        {
            var (moved, sense) = Push(rig, row.Control);
            var others = moved.Where(j => j != row.Joint).ToList();
            if (!moved.Contains(row.Joint)) problems.Add($"{row.Control}: {row.Joint} did not move (moved: {string.Join(", ", moved)})");
            else if (sense[row.Joint] != row.Sense) problems.Add($"{row.Control}: {row.Joint} went {sense[row.Joint]}, not {row.Sense}");
            if (others.Count > 0) problems.Add($"{row.Control}: also moved {string.Join(", ", others)}");
        }
        Assert.True(problems.Count == 0, $"{level}, {pattern}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Drive_mode_keeps_the_game_s_own_keys_for_the_tracks_and_work_brings_the_pattern_back()
    {
        using var rig = new ExcavatorRig("SoilDig", "sae");
        var input = rig.Game.Engine.Input;
        var own = input.Bindings.Presets.Count > 0 ? Positive(input.Bindings, ExcavatorAxes.Boom) : null;
        Assert.Contains((int)Key.S, own!); // SAE: S raises the boom in WORK
        var toggle = rig.Machine.GetComponent<DriveWorkToggle>()!;
        toggle.Drive();
        rig.Frames(2);
        Assert.Contains((int)Key.W, Positive(input.Bindings, ExcavatorAxes.Boom)); // W drives ahead
        toggle.Work();
        rig.Frames(2);
        Assert.Contains((int)Key.S, Positive(input.Bindings, ExcavatorAxes.Boom));
    }

    private static int[] Positive(InputBindings bindings, string axis) => bindings.Axes.Single(a => a.Name == axis).PositiveKeys;

    /// <summary>Holds the control for half a second, lets go, and says which joints turned, each which way.</summary>
    internal static (List<Joint> Moved, Dictionary<Joint, string> Sense) Push(ExcavatorRig rig, string control)
    {
        var joints = rig.Joints();
        var before = joints.ToDictionary(j => j.Key, j => j.Value.LocalEulerAngles);
        var links = joints.ToDictionary(j => j.Key, j => rig.LinkEnd(j.Key) - j.Value.Position);
        var toolBefore = rig.ToolPoint() - (joints.TryGetValue(Joint.Swing, out var sw) ? sw.Position : joints[Joint.Boom].Parent!.Position);
        var outward = rig.Out();
        Hold(rig, control, true);
        rig.Frames(30);
        Hold(rig, control, false);
        rig.Frames(3);
        var moved = new List<Joint>();
        var sense = new Dictionary<Joint, string>();
        foreach (var (joint, node) in joints)
        {
            if (Vector3.Distance(before[joint], node.LocalEulerAngles) < 1e-3f) continue;
            moved.Add(joint);
            if (joint == Joint.Swing)
            {
                var toolAfter = rig.ToolPoint() - node.Position;
                // Seen from above (+x right, +z forward), clockwise turns +z towards +x.
                sense[joint] = toolBefore.Z * toolAfter.X - toolBefore.X * toolAfter.Z > 0 ? "right" : "left";
                continue;
            }
            var after = rig.LinkEnd(joint) - node.Position;
            var turn = Side(links[joint], outward) is var a && Side(after, outward) is var b ? a.X * b.Y - a.Y * b.X : 0f;
            var away = turn > 0;
            sense[joint] = joint switch
            {
                Joint.Boom => away ? "up" : "down",
                Joint.Arm => away ? "out" : "in",
                _ => away ? "open" : "curl",
            };
        }
        return (moved, sense);
    }

    // A vector as seen from the machine's side: x away from the cab, y up.
    private static Vector2 Side(Vector3 v, Vector3 outward) => new(Vector3.Dot(v, outward), v.Y);

    /// <summary>Holds or lets go of a key ("W") or a pad axis pushed to a raw value ("LeftY:-1").</summary>
    internal static void Hold(ExcavatorRig rig, string control, bool down)
    {
        var colon = control.IndexOf(':');
        if (colon < 0)
        {
            rig.Game.Engine.Input.SetBotKey(Enum.Parse<Key>(control), down);
            return;
        }
        var axis = Enum.Parse<GamepadAxisId>(control[..colon]);
        rig.Pad.Axes[(int)axis] = down ? float.Parse(control[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture) : 0f;
    }
}
