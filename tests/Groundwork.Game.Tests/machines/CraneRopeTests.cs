using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

/// <summary>The hoist of the mobile and the tower crane: the request, its clamp and its application to the rope.</summary>
public class CraneRopeTests
{
    public enum Kind { Mobile, Tower }

    private static (CraneRig rig, Func<float> request, Groundwork.Platform.Physics.Rope rope, string axis) Build(Kind kind, float extensionSpeed, float shortenSpeed, float extensibleLength = 10f)
    {
        var rig = new CraneRig();
        if (kind == Kind.Mobile)
        {
            var c = rig.Mobile();
            (c.RopeExtensionSpeed, c.RopeShortenSpeed) = (extensionSpeed, shortenSpeed);
            c.Rope!.extensibleLength = extensibleLength;
            return (rig, () => c.m_fRopeExtension, c.Rope, c.ropecontroll);
        }
        var t = rig.Tower();
        (t.RopeExtensionSpeed, t.RopeShortenSpeed) = (extensionSpeed, shortenSpeed);
        t.Rope!.extensibleLength = extensibleLength;
        return (rig, () => t.m_fRopeExtension, t.Rope, t.ropecontroll);
    }

    // The tower crane asks in its frame and the rope follows at the next physics step: one frame without input lets it catch up.
    private static void Release(CraneRig rig, string axis)
    {
        rig.Axes[axis] = 0f;
        rig.Frames(1);
    }

    // One second paying out, then one second hauling in (50 physics steps each, one per frame).
    [Theory]
    [InlineData(Kind.Mobile, 2f, 1f, 2f, 1f)]
    [InlineData(Kind.Tower, 2f, 1f, 2f, 1f)]
    [InlineData(Kind.Mobile, 2f, 2f, 2f, 2f)] // equal speeds: hauling in changes nothing
    [InlineData(Kind.Tower, 2f, 2f, 2f, 2f)]
    [InlineData(Kind.Mobile, 3f, 0f, 3f, 0f)]
    public void Pays_out_at_the_extension_speed_and_hauls_in_at_the_difference(Kind kind, float extension, float shorten, float afterOut, float afterIn)
    {
        var (rig, request, rope, axis) = Build(kind, extension, shorten);
        using var _ = rig;
        rig.Axes[axis] = 1f;
        rig.Frames(50);
        Release(rig, axis);
        Assert.Equal(afterOut, request(), 3);
        Assert.Equal(afterOut, rope.extension, 3);
        rig.Axes[axis] = -1f;
        rig.Frames(50);
        Release(rig, axis);
        Assert.Equal(afterIn, request(), 3);
        Assert.Equal(afterIn, rope.extension, 3);
    }

    [Theory]
    [InlineData(Kind.Mobile, 1f, 1.5f)]
    [InlineData(Kind.Tower, 1f, 1.5f)]
    [InlineData(Kind.Mobile, -1f, 0f)]
    [InlineData(Kind.Tower, -1f, 0f)]
    public void Request_stays_between_zero_and_the_extensible_length(Kind kind, float held, float expected)
    {
        var (rig, request, rope, axis) = Build(kind, 2f, 1f, extensibleLength: 1.5f);
        using var _ = rig;
        rig.Axes[axis] = held;
        rig.Frames(150); // 3 s: 6 out or 3 in asked for
        Release(rig, axis);
        Assert.Equal(expected, request(), 4);
        Assert.Equal(expected, rope.extension, 4);
    }

    [Theory]
    [InlineData(Kind.Mobile)]
    [InlineData(Kind.Tower)]
    public void A_drifted_rope_is_brought_back_to_the_request_without_input(Kind kind)
    {
        var (rig, request, rope, axis) = Build(kind, 2f, 1f);
        using var _ = rig;
        rig.Axes[axis] = 1f;
        rig.Frames(25);
        rig.Axes[axis] = 0f;
        rig.Frames(1);
        rope.ChangeExtension(-0.7f);
        rig.Frames(1);
        Assert.Equal(1f, request(), 3);
        Assert.Equal(1f, rope.extension, 3);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(-0.7f)]
    [InlineData(0.99f)]
    public void A_partial_hoist_deflection_moves_no_rope(float held)
    {
        using var rig = new CraneRig();
        var c = rig.Mobile();
        rig.Axes[c.ropecontroll] = held;
        rig.Frames(20);
        Assert.Equal(0f, c.StateRope);
        Assert.Equal(0f, c.Rope!.extension);
    }
}
