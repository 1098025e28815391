/*
 * Checks three small parts used around pouring: ButtonKey, which presses a button from an input
 * axis, EmptyingLoad, which shrinks a load as particles land, and TelescopicRam, which stretches
 * stages between two nodes. Each test wires one part to a fresh MachineRig, steps once so that it
 * has run, and then feeds it input or reads the resulting pose.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Machines;

public class PouringPartsTests
{
    // One key for two buttons of which one shows at a time (the mixer's ON and OFF): each rise of
    // the key presses the one showing, and nothing while neither shows.
    [Theory]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, true, 1, 0)]   // the first that shows
    [InlineData(false, false, 0, 0)]
    public void ButtonKey_presses_the_first_button_showing(bool firstShown, bool secondShown, int firstPresses, int secondPresses)
    {
        var rig = new MachineRig();
        var (first, second) = (Button(rig, "On", firstShown), Button(rig, "Off", secondShown));
        var presses = new int[2];
        first.onClick.AddListener(() => presses[0]++);
        second.onClick.AddListener(() => presses[1]++);
        rig.Machine.With(new ButtonKey { axis = "MixerPower", buttons = [first, second] });
        // A step with the axis still at rest comes first, so that the change to 1 is seen as a
        // rise.
        rig.Steps(1);
        // The axis stays at 1 for three steps, but only the first is a rise, so one press is
        // expected. The listeners just count and hide nothing, so the same button keeps showing.
        foreach (var value in new[] { 1f, 1f, 1f })
        {
            rig.Axes["MixerPower"] = value;
            rig.Steps(1);
        }
        Assert.Equal((firstPresses, secondPresses), (presses[0], presses[1]));
    }

    private static Button Button(MachineRig rig, string name, bool shown)
    {
        var n = new Node(name);
        n.SetParent(rig.Machine, false);
        n.SetActive(shown);
        return n.AddComponent<Button>();
    }

    [Fact]
    public void EmptyingLoad_goes_down_with_each_landing_and_hides_when_empty()
    {
        var rig = new MachineRig();
        var load = rig.Joint("Load");
        var source = rig.Joint("Outflow").With(new ParticleSystem { emissionRate = 0f });
        var emptying = rig.Machine.With(new EmptyingLoad { source = source, load = load, particles = 4 });
        rig.Steps(1);
        var hit = new RaycastHit { Point = Vector3.Zero };
        foreach (var (scale, shown) in new[] { (0.75f, true), (0.5f, true), (0.25f, true) })
        {
            // The emitter's rate is 0, so these direct calls are the only landings, each taking a
            // quarter of the load.
            emptying.OnParticleLanded(source, hit);
            Assert.Equal((scale, shown), (load.LocalScale.Y, load.ActiveSelf));
        }
        // The fourth landing empties the load. It is checked by visibility and Left, not by scale.
        emptying.OnParticleLanded(source, hit);
        Assert.False(load.ActiveSelf);
        Assert.Equal(0f, emptying.Left);
    }

    [Theory]
    [InlineData(0.8f)]   // shorter than one stage: all stages at the base
    [InlineData(3.0f)]
    [InlineData(4.6f)]
    public void TelescopicRam_spreads_its_stages_and_the_last_ends_on_its_anchor(float span)
    {
        var rig = new MachineRig();
        var from = rig.Joint("Base");
        var to = rig.Joint("Top");
        // Since 0.8² + 0.6² = 1, the distance between the anchors is exactly the span, along a
        // slanted line.
        to.LocalPosition = new Vector3(0f, span * 0.8f, span * 0.6f);
        var ramNode = rig.Joint("Ram");
        var stages = Enumerable.Range(1, 4).Select(i => rig.Joint("Stage" + i)).ToArray();
        // As children of the ram, the stages have a local z that runs along its axis, which the
        // spacing check below depends on.
        foreach (var s in stages) s.SetParent(ramNode, false);
        var ram = ramNode.With(new TelescopicRam { from = from, to = to, stages = stages, stageLength = 1f });
        rig.Steps(1);
        Assert.Equal(span, ram.Length, 3);
        Assert.Equal(Vector3.Normalize(to.Position - from.Position), ramNode.Forward, new Vec3Near(1e-4f));
        // The last stage covers its own length, so the bases share out the rest: a span of 3 gives
        // a reach of 2 and stages at 0, 0.67, 1.33 and 2.
        var reach = MathF.Max(span - 1f, 0f);
        for (var i = 0; i < stages.Length; i++) Assert.Equal(reach * i / 3f, stages[i].LocalPosition.Z, 4);
        // Skipped for 0.8, where a stage 1 long starting at the base ends beyond the anchor.
        if (span >= 1f) Assert.Equal(to.Position, stages[^1].TransformPoint(new Vector3(0f, 0f, 1f)), new Vec3Near(1e-3f));
    }
}
