/*
 * Tests the stone-clearing level script: breaking a rock into steps, scooping stones onto a dozer
 * blade, and the timed sequence that tips them into a truck. StoneLevel builds the whole scene in
 * code and wires it to a Level1 script, whose effects show up in the mission's count, in Picks and
 * in the host's log. Stones are handed to the script by calling its trigger callback directly, so
 * no test depends on bodies overlapping. Arrival tests then note the clock, call OnBullDozerArrive
 * and run the host to points on either side of the expected moments.
 */
using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Tests.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Missions;

public sealed class Level1Tests
{
    /// <summary>
    /// Frame length of the host, and the unit of slack in the clock checks.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// A level with a mission of one long objective, a rock of three chunks, a blade with three
    /// slots, a truck with <paramref name="truckPoses"/> poses, a parked dozer and its target pose.
    /// </summary>
    private sealed class StoneLevel
    {
        public HeadlessHost Host { get; } = GameHosts.Wired(frameDelta: Step);
        public MissionAI Mission { get; }
        public Level1 Script { get; }
        public Node Dozer { get; }
        public Node Blade { get; }
        public Node Truck { get; }
        public Breakable Rock { get; }
        public int Picks;

        public StoneLevel(int slots = 3, int truckPoses = 3)
        {
            var root = new Node("Level");
            Mission = root.AddComponent<MissionAI>();
            // Twenty steps are more than any test here reports, so the objective never completes
            // and the count can be read as the plain number of steps.
            Mission.objective = [new MissionAI.Objective { Statement = "Clear the stones", count = 20 }];

            var rockNode = new Node("Rock");
            rockNode.SetParent(root, false);
            Rock = rockNode.AddComponent<Breakable>();
            for (var i = 0; i < 3; i++)
            {
                var chunk = new Node("Chunk" + i);
                chunk.SetParent(rockNode, false);
                chunk.LocalPosition = new Vector3(i, 0f, 20f);
                chunk.AddComponent<BoxCollider>();
                chunk.AddComponent<BreakableChunk>();
            }

            Dozer = new Node("Dozer");
            Dozer.SetParent(root, false);
            // There is no ground in this level; with gravity on, the dozer would fall away from
            // the poses it is compared with.
            Dozer.AddComponent<RigidBody>().useGravity = false;
            Dozer.AddComponent<VehicleController>();
            Blade = Child(Dozer, "Blade", new Vector3(0f, 1f, 2f));
            Blade.AddComponent<BoxCollider>();
            var slotRoot = Child(Blade, "Slots", Vector3.Zero);

            Truck = Child(root, "Truck", new Vector3(10f, 0f, 5f));
            // The turn makes local and world poses in the truck differ, so a stone placed with the
            // wrong one of the two misses its pose.
            Truck.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            var bed = Child(Truck, "Bed", new Vector3(0f, 1.5f, 0f));

            var scoop = Child(Blade, "Scoop", Vector3.Zero);
            // The scoop has its own trigger collider, apart from the blade's solid one, which the
            // arrival test expects to be switched off.
            scoop.AddComponent<BoxCollider>().isTrigger = true;
            Script = scoop.AddComponent<Level1>();
            Script.chunks = [.. Rock.Node.Children.Select(c => c.GetComponent<BreakableChunk>()!)];
            Script.fracturedobject = Rock;
            Script.parent = slotRoot;
            // Slot i sits at x = i - 1, so three slots lie at -1, 0 and 1; a stone in the wrong
            // slot is off by at least one unit.
            Script.positions = [.. Enumerable.Range(0, slots).Select(i => Child(slotRoot, "Slot" + i, new Vector3(i - 1f, 0.3f, 0.2f)))];
            Script.positionsintruck = [.. Enumerable.Range(0, truckPoses).Select(i => Child(bed, "Pose" + i, new Vector3(0f, 0.2f, i - 1f)))];
            Script.bulldozerhand = Blade;
            Script.bulldozerpos = Child(root, "TipPose", new Vector3(7f, 0f, 4f));
            Script.bulldozerpos.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            Script.onpick.AddListener(() => Picks++);
            // All fields and the listener are set before the root joins the host, and one frame
            // then runs, so the tests begin with a level that has already started.
            Host.Add(root);
            Host.Frame();
        }

        public Node Stone(string name, Vector3 at)
        {
            // Roots[0] is the level root, which the constructor added.
            var stone = Child(Host.Scene.Roots[0], name, at);
            stone.Tag = "Stones";
            stone.AddComponent<BoxCollider>();
            stone.AddComponent<RigidBody>().useGravity = false; // away from the scoop until the test touches it
            Host.Frame();
            return stone;
        }

        /// <summary>The stone touches the scoop's trigger.</summary>
        public void Scoop(Node stone) => Script.OnTriggerEnter(stone.GetComponent<Collider>()!);

        private static Node Child(Node parent, string name, Vector3 at)
        {
            var n = new Node(name);
            n.SetParent(parent, false);
            n.LocalPosition = at;
            return n;
        }
    }

    [Fact]
    public void Each_chunk_broken_off_the_rock_is_one_step()
    {
        var level = new StoneLevel();
        // The count is read with no frame in between, so each Detach has to reach the mission
        // within its own call.
        foreach (var chunk in level.Script.chunks) chunk.Detach();
        Assert.Equal(3, level.Mission.count);
    }

    [Fact]
    public void HideAll_switches_the_rock_off_and_deletes_its_chunks()
    {
        var level = new StoneLevel();
        // One chunk is loose and two are still on the rock when HideAll is called; the check
        // covers both kinds.
        level.Script.chunks[0].Detach();
        level.Script.HideAll();
        level.Host.Frame();
        Assert.False(level.Rock.Node.ActiveSelf);
        Assert.All(level.Script.chunks, c => Assert.True(c.Node.IsDestroyed));
    }

    [Fact]
    public void The_third_stone_goes_to_the_third_slot_and_runs_onpick_a_third_time()
    {
        var level = new StoneLevel();
        var stones = Enumerable.Range(0, 3).Select(i => level.Stone("Stone" + i, new Vector3(i, 0.5f, -8f))).ToArray();
        foreach (var s in stones) level.Scoop(s);
        // Gives the last stone time to finish its move into the slot before its pose is compared.
        level.Host.Seconds(1.1);

        Assert.Equal(3, level.Script.count);
        Assert.Equal(3, level.Picks);
        var third = stones[2];
        Assert.Same(level.Script.parent, third.Parent);
        Assert.Equal(level.Script.positions[2].LocalPosition, third.LocalPosition, new Vec3Near(1e-4f));
        // A carried stone must stop taking part in the physics: kinematic and without its
        // collider, it follows the blade and doesn't push against it.
        Assert.True(third.GetComponent<RigidBody>()!.isKinematic);
        Assert.False(third.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Only_stones_are_scooped_and_each_one_once()
    {
        var level = new StoneLevel();
        var crate = level.Stone("Crate", new Vector3(0f, 0.5f, -8f));
        // Built exactly like a stone and then retagged, so the tag is what keeps it out.
        crate.Tag = "Untagged";
        var stone = level.Stone("Stone", new Vector3(1f, 0.5f, -8f));
        level.Scoop(crate);
        level.Scoop(stone);
        level.Scoop(stone); // a second collider of the same stone in the same step
        Assert.Equal(1, level.Script.count);
        Assert.NotSame(level.Script.parent, crate.Parent);
    }

    [Fact]
    public void Stones_beyond_the_slots_stay_where_they_are_and_are_logged_once()
    {
        var level = new StoneLevel(slots: 2);
        var stones = Enumerable.Range(0, 4).Select(i => level.Stone("Stone" + i, new Vector3(i, 0.5f, -8f))).ToArray();
        // Stones 2 and 3 both find no slot, yet one log line is expected for the two of them.
        foreach (var s in stones) level.Scoop(s);

        Assert.Equal(2, level.Script.count);
        Assert.Equal(2, level.Picks);
        Assert.Equal(new Vector3(3f, 0.5f, -8f), stones[3].Position, new Vec3Near(1e-4f));
        Assert.False(stones[3].GetComponent<RigidBody>()!.isKinematic);
        Assert.Single(level.Host.LogLines, l => l.Contains("further stones stay where they are"));
    }

    [Fact]
    public void Arrival_turns_the_dozer_tips_the_blade_and_reports_seven_seconds_later_with_the_stones_in_the_truck()
    {
        var level = new StoneLevel();
        var stones = Enumerable.Range(0, 3).Select(i => level.Stone("Stone" + i, new Vector3(i, 0.5f, -8f))).ToArray();
        foreach (var s in stones) level.Scoop(s);
        // Stones have to be at rest in their slots before the arrival, so that its timings are
        // measured from a settled blade.
        level.Host.Seconds(1.2);
        var vehicle = level.Dozer.GetComponent<VehicleController>()!;
        var start = level.Host.Engine.Clock.Time;

        level.Script.OnBullDozerArrive(level.Dozer);
        // Control is taken from the player within the call, before any frame moves the dozer.
        Assert.False(vehicle.playerControl);
        // Checkpoints sit just past the end of a stage: the dozer is in its pose by 3.1 s and the
        // blade tipped by 4.1 s. The report is checked from both sides, at 6.95 s and at 7 s.
        level.Host.RunUntil(() => level.Host.Engine.Clock.Time >= start + 3.1, 4);
        var pose = level.Script.bulldozerpos!;
        Assert.Equal(pose.Position.X, level.Dozer.Position.X, 3);
        Assert.Equal(pose.Position.Z, level.Dozer.Position.Z, 3);
        Assert.Equal(90f, level.Dozer.EulerAngles.Y, 1);
        level.Host.RunUntil(() => level.Host.Engine.Clock.Time >= start + 4.1, 2);
        Assert.Equal(Level1.TipAngles, level.Blade.LocalEulerAngles, new Vec3Near(0.05f));
        Assert.False(level.Blade.GetComponent<Collider>()!.Enabled);

        level.Host.RunUntil(() => level.Host.Engine.Clock.Time >= start + 6.95, 3);
        Assert.Equal(0, level.Mission.count); // not before
        Assert.True(level.Host.RunUntil(() => level.Mission.count == 1, 0.2));
        // With a step of 0.02 the window is 6.99 to 7.04 s: half a frame early for rounding, two
        // frames late because the count is seen only after a frame.
        Assert.InRange(level.Host.Engine.Clock.Time - start, 7.0 - Step / 2, 7.0 + 2 * Step);

        // Compared in world space, where the turned truck lays its poses out along X, so this
        // holds whatever parent the stones end up under.
        for (var i = 0; i < 3; i++)
            Assert.Equal(level.Script.positionsintruck[i].Position, stones[i].Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void Missing_truck_poses_leave_their_slots_and_stones_on_the_blade()
    {
        // Three stones for two poses: the pair at index 2 has nowhere to go.
        var level = new StoneLevel(truckPoses: 2);
        var stones = Enumerable.Range(0, 3).Select(i => level.Stone("Stone" + i, new Vector3(i, 0.5f, -8f))).ToArray();
        foreach (var s in stones) level.Scoop(s);
        level.Host.Seconds(1.2);
        level.Script.OnBullDozerArrive(level.Dozer);
        level.Host.Seconds(7.2);

        Assert.Equal(1, level.Mission.count);
        Assert.Equal(level.Script.positionsintruck[1].Position, stones[1].Position, new Vec3Near(1e-3f));
        // The third stone is still under the slot root after the full sequence, and the step was
        // reported all the same.
        Assert.Same(level.Script.parent, stones[2].Parent);
        Assert.Single(level.Host.LogLines, l => l.Contains("positionsintruck[2]"));
    }

    /// <summary>
    /// Each row lacks one thing the sequence needs. The mission must still get its step, or the
    /// level could not go on.
    /// </summary>
    [Theory]
    [InlineData(false, true)]  // a node without a vehicle controller
    [InlineData(true, false)]  // no tipping pose
    public void An_arrival_that_cannot_be_played_moves_nothing_and_still_counts(bool withVehicle, bool withPose)
    {
        var level = new StoneLevel();
        var target = withVehicle ? level.Dozer : level.Truck;
        if (!withPose) level.Script.bulldozerpos = null;
        var before = target.Position;
        var start = level.Host.Engine.Clock.Time;

        level.Script.OnBullDozerArrive(target);
        level.Host.Seconds(2.9);
        // A failed arrival reports after 3 s, not 7; the checks at 2.9 s and 2.98 to 3.04 s tell
        // the two apart.
        Assert.Equal(0, level.Mission.count);
        Assert.True(level.Host.RunUntil(() => level.Mission.count == 1, 0.3));
        Assert.InRange(level.Host.Engine.Clock.Time - start, 3.0 - Step / 2, 3.0 + 2 * Step);
        Assert.Equal(before, target.Position, new Vec3Near(1e-4f));
        Assert.Equal(Vector3.Zero, level.Blade.LocalEulerAngles, new Vec3Near(1e-4f));
        // Control stays with the player, since no sequence will run that could hand it back.
        Assert.True(level.Dozer.GetComponent<VehicleController>()!.playerControl);
        Assert.Single(level.Host.LogLines, l => l.Contains("OnBullDozerArrive") && l.Contains("nothing moves"));
    }

    [Fact]
    public void A_second_arrival_is_ignored()
    {
        var level = new StoneLevel();
        level.Script.OnBullDozerArrive(level.Dozer);
        level.Host.Seconds(1);
        level.Script.OnBullDozerArrive(level.Dozer);
        // Nine seconds after the first arrival and eight after the second: a second sequence of
        // seven seconds would have reported by now and made the count 2.
        level.Host.Seconds(8);
        Assert.Equal(1, level.Mission.count);
    }
}
