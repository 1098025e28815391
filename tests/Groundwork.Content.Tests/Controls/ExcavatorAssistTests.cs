using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Content.Tests.Controls;

/// <summary>
/// Assist mode on the shipped excavators it drives, through the real bindings (the keys of the
/// assist preset), the HUD that turns it on and the machine's own control: the working point
/// goes where the stick asks, the bucket keeps its angle to the ground unless its stick is
/// pushed, and no joint goes further past a limit than its control's own rule allows (one step).
/// </summary>
public sealed class ExcavatorAssistTests
{
    /// <summary>A key or stick held for a second and where the working point must go ("open" and "curl" turn the bucket instead).</summary>
    public sealed record Row(string Control, string Asked);

    private static readonly Row[] Rows =
    [
        new("I", "up"), new("K", "down"), new("L", "out"), new("J", "in"),
        new("W", "open"), new("S", "curl"),
        // The right stick moves the point, the left one's fore / aft turns the bucket (raw Y is -1 pushed forward).
        new("RightY:-1", "up"), new("RightY:1", "down"), new("RightX:1", "out"), new("RightX:-1", "in"),
        new("LeftY:-1", "open"), new("LeftY:1", "curl"),
    ];

    // The point may stray this far off the asked line per metre travelled, and must travel this far.
    private const float MaxStray = 0.35f;
    private const float MinTravel = 0.15f;
    // Degrees the bucket may drift from its angle to the ground while only the point is moved.
    private const float AngleHold = 3f;

    public static TheoryData<string> Levels() => ["SoilDig", "Demolition"];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_point_goes_where_the_stick_asks_and_no_joint_passes_its_limits(string level)
    {
        using var rig = new ExcavatorRig(level, "keyboard", assist: true);
        Assert.True(rig.Mode!.assist, $"{level}: assist did not come on");
        var linkage = Linkage(rig);
        var hasBucket = linkage.Any(j => j.Joint == Joint.Bucket);
        var problems = new List<string>();
        // Start from the middle of the reach, so every direction has room.
        Move(rig, "K", 20);
        foreach (var row in Rows)
        {
            if (!hasBucket && row.Asked is "open" or "curl") continue;
            var from = rig.ToolPoint();
            var angle = BucketAngle(rig);
            var outward = rig.Out();
            var worst = "";
            ControlPatternTests.Hold(rig, row.Control, true);
            for (var f = 0; f < 60; f++)
            {
                rig.Frames(1);
                foreach (var j in linkage)
                {
                    var a = JointDrive.SignedAngle(JointDrive.Read(j.Node, j.Watched));
                    if (a < j.Lower - j.Step - 1e-3f || a > j.Upper + j.Step + 1e-3f)
                        worst = $"{j.Joint} at {a:0.###} past its limits {j.Lower}..{j.Upper} (step {j.Step})";
                }
            }
            ControlPatternTests.Hold(rig, row.Control, false);
            rig.Frames(2);
            if (worst.Length > 0) problems.Add($"{row.Control}: {worst}");
            var moved = rig.ToolPoint() - from;
            var turned = BucketAngle(rig) - angle;
            if (row.Asked is "open" or "curl")
            {
                // Open turns the bucket the way the game's own J / L layout's L does (its joint's positive step).
                if ((row.Asked == "open") != (turned > 0) || MathF.Abs(turned) < 5f) problems.Add($"{row.Control}: the bucket turned {turned:0.#}°, asked to {row.Asked}");
                continue;
            }
            var asked = row.Asked switch { "up" => Vector3.UnitY, "down" => -Vector3.UnitY, "out" => outward, _ => -outward };
            var along = Vector3.Dot(moved, asked);
            var stray = (moved - along * asked).Length();
            if (along < MinTravel) problems.Add($"{row.Control}: the point went {along:0.###} m {row.Asked} (moved {moved})");
            else if (stray > MaxStray * along) problems.Add($"{row.Control}: the point strayed {stray:0.###} m off {row.Asked} over {along:0.###} m");
            if (hasBucket && MathF.Abs(turned) > AngleHold) problems.Add($"{row.Control}: the bucket's angle drifted {turned:0.#}° while only the point moved");
        }
        Assert.True(problems.Count == 0, $"{level}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_full_size_machine_keeps_its_own_controls_when_assist_is_asked_for()
    {
        using var rig = new ExcavatorRig("Quarry", "iso", assist: true);
        Assert.False(rig.Mode!.assist);
        Assert.Null(rig.Machine.GetComponent<ExcavatorAssist>());
        var (moved, sense) = ControlPatternTests.Push(rig, "K");
        Assert.Contains(Joint.Boom, moved);
        Assert.Equal("up", sense[Joint.Boom]);
    }

    [Fact]
    public void Drive_mode_takes_the_assist_off_and_work_puts_it_back()
    {
        using var rig = new ExcavatorRig("SoilDig", "keyboard", assist: true);
        var assist = rig.Machine.GetComponent<ExcavatorAssist>()!;
        var toggle = rig.Machine.GetComponent<DriveWorkToggle>()!;
        toggle.Drive();
        rig.Frames(2);
        var (moved, _) = ControlPatternTests.Push(rig, "I");
        Assert.Empty(moved); // I drives nothing in DRIVE
        toggle.Work();
        rig.Frames(2);
        Assert.True(assist.Enabled);
        Assert.NotEmpty(ControlPatternTests.Push(rig, "I").Moved);
    }

    private sealed record LinkJoint(Joint Joint, Node Node, EulerAxis Watched, float Lower, float Upper, float Step);

    // The joints as their controls test them: signed watched angles against the level data's limits.
    private static List<LinkJoint> Linkage(ExcavatorRig rig) => rig.Machine.GetComponent<MachineControl>() switch
    {
        CompactExcavatorControl c =>
        [
            new(Joint.Boom, c.lBow!, EulerAxis.X, c.minLBow, c.maxLBow, c.value.X),
            new(Joint.Arm, c.arm!, EulerAxis.X, c.minArm, c.maxArm, c.value.X),
            new(Joint.Bucket, c.hand!, EulerAxis.Z, c.minHand, c.maxHand, c.value.Z * CompactExcavatorControl.HandStepScale),
        ],
        ExcavatorCutterControl x =>
        [
            new(Joint.Boom, x.lBow!, EulerAxis.Z, x.minLBow, x.maxLBow, x.value.Z),
            new(Joint.Arm, x.arm!, EulerAxis.Z, x.minArm, x.maxArm, x.value.Z),
        ],
        var other => throw new Xunit.Sdk.XunitException($"no assist linkage for {other?.GetType().Name}"),
    };

    // The compact excavator's boom, arm and bucket turn about parallel x axes: the bucket's angle
    // to the ground is their sum. The cutter has no bucket angle.
    private static float BucketAngle(ExcavatorRig rig) =>
        rig.Machine.GetComponent<CompactExcavatorControl>() is { lBow: { } b, arm: { } a, hand: { } h }
            ? JointDrive.SignedAngle(b.LocalEulerAngles.X) + JointDrive.SignedAngle(a.LocalEulerAngles.X) + JointDrive.SignedAngle(h.LocalEulerAngles.X)
            : 0f;

    private static void Move(ExcavatorRig rig, string control, int frames)
    {
        ControlPatternTests.Hold(rig, control, true);
        rig.Frames(frames);
        ControlPatternTests.Hold(rig, control, false);
        rig.Frames(2);
    }
}
