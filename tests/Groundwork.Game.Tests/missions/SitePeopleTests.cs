/*
 * Runs the bystander and foreman prefabs on a headless host and checks poses, clips, positions and
 * log lines after a known stretch of game time. Site builds the host and a floor, and Follow adds
 * a foreman and his target on top of it. Tests set component fields before handing the node to the
 * host, then step frames and read the state back. The frame is 0.02 s, so 50 frames make one
 * second and the distances below follow from walking speed times time.
 */
using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Platform.Animation;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Missions;

/// <summary>The shipped site worker: bystanders in their poses, and the foreman who follows.</summary>
public class SitePeopleTests
{
    private static readonly ContentSceneSource Content = new(RepositoryPaths.Content, LevelTypes.CreateRegistry());

    /// <summary>
    /// The ground box is 1 m high and centred at -0.5, which puts its top at y = 0, the height the
    /// foreman stands on.
    /// </summary>
    private static (HeadlessHost Host, Node Ground) Site()
    {
        var host = GameHosts.Wired(Content, frameDelta: 0.02f);
        var ground = new Node("Ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent(new BoxCollider { size = new Vector3(200f, 1f, 200f) });
        return (host, host.Add(ground));
    }

    /// <summary>
    /// A null parameter stands for idle: it matches no animator parameter, so the loop over the
    /// parameters then demands that they are all false.
    /// </summary>
    [Theory]
    [InlineData(GenericAnimatorController.AnimationState.idle, "idle", null)]
    [InlineData(GenericAnimatorController.AnimationState.Inspecting, "inspecting", "Inspecting")]
    [InlineData(GenericAnimatorController.AnimationState.one_hand_wave, "one_hand_wave", "one_hand_wave")]
    [InlineData(GenericAnimatorController.AnimationState.two_hand_wave, "two_hand_wave", "two_hand_wave")]
    public void A_bystander_takes_its_pose_within_the_start_delay_and_idle_never_changes(GenericAnimatorController.AnimationState state, string expected, string? parameter)
    {
        var (host, _) = Site();
        var worker = Content.InstantiatePrefab("people/Bystander");
        worker.GetComponent<GenericAnimatorController>()!.animationstate = state;
        host.Add(worker);
        var animator = worker.GetComponent<Animator>()!;
        var states = new HashSet<string>();
        for (var frame = 0; frame < 200; frame++) // 4 s: past the longest start delay and any fade
        {
            host.Frame();
            states.Add(animator.currentStateName!);
        }
        // Only the final state is compared for the waving and inspecting poses, because a
        // bystander may pass through other states during its start delay.
        Assert.Equal(expected, animator.currentStateName);
        // Exactly the parameter named after the pose may be true; a second one left on would fail
        // here even if the state is right.
        foreach (var p in animator.controller!.Controller!.Parameters) Assert.Equal(p == parameter, animator.GetBool(p));
        // The set holds the states seen in all 200 frames, so a brief excursion out of idle fails
        // although the last state is idle again.
        if (parameter is null) Assert.Equal(["idle"], states);
    }

    /// <summary>
    /// The delay is computed from the node path alone. The two Waver nodes differ only in their
    /// level, yet must get different delays, and asking again for the first path must give the same
    /// number.
    /// </summary>
    [Fact]
    public void Bystanders_start_out_of_step_but_the_same_in_every_run()
    {
        var delays = new[] { "/Levels/SoilDig/People/Waver", "/Levels/SoilDig/People/Inspector", "/Levels/Quarry/People/Waver" }.Select(GenericAnimatorController.StartDelay).ToArray();
        Assert.All(delays, d => Assert.InRange(d, 0f, GenericAnimatorController.MaxStartDelay));
        Assert.Equal(delays.Length, delays.Distinct().Count());
        Assert.Equal(delays[0], GenericAnimatorController.StartDelay("/Levels/SoilDig/People/Waver"));
    }

    [Fact]
    public void A_bystander_without_an_animator_does_nothing()
    {
        var (host, _) = Site();
        var node = host.Add(new Node("Lone"));
        var c = (GenericAnimatorController)node.AddComponent(new GenericAnimatorController { animationstate = GenericAnimatorController.AnimationState.two_hand_wave });
        // 150 frames are 3 s; after them no LateStart call may still be pending.
        host.Frames(150);
        Assert.Null(c.animator);
        Assert.False(c.IsInvoking(nameof(GenericAnimatorController.LateStart)));
    }

    /// <summary>
    /// The target lies on the +Z axis and is a bare node without a collider, so distance alone can
    /// stop the foreman. His pose and target are set before the host gets him, so the first step
    /// already sees them.
    /// </summary>
    private static (HeadlessHost Host, Node Foreman, PlayerFollower Follower, Node Target) Follow(float distance, float startHeight = 0.02f)
    {
        var (host, _) = Site();
        var target = host.Add(new Node("Machine") { Position = new Vector3(0f, 0f, distance) });
        var foreman = Content.InstantiatePrefab("people/SiteForeman");
        foreman.Position = new Vector3(0f, startHeight, 0f);
        foreman.Rotation = Euler.ToQuaternion(new Vector3(0f, 90f, 0f)); // facing away at first: it has to turn
        var follower = foreman.GetComponent<PlayerFollower>()!;
        follower.targetPlayer = target;
        host.Add(foreman);
        return (host, foreman, follower, target);
    }

    private static float Distance(Node a, Node b) => Vector3.Distance(a.Position, b.Position);

    [Fact]
    public void A_follower_10_m_away_walks_to_its_target_and_at_3_m_stops_for_good()
    {
        var (host, foreman, follower, target) = Follow(10f);
        var clips = foreman.GetComponent<ClipPlayer>()!;
        host.Seconds(1);
        Assert.Equal("walk", clips.currentClip!.Name);
        // After one second at 1.4 m/s about 8.6 m of the 10 m are left; the range leaves room for
        // the turn and the start.
        Assert.InRange(Distance(foreman, target), 8f, 9.5f);         // at about 1.4 m/s, towards it
        Assert.InRange(Vector3.Dot(foreman.Forward, Vector3.UnitZ), 0.95f, 1f); // turned to face it

        Assert.True(host.RunUntil(() => follower.isNear, 10));
        var stop = foreman.Position;
        // One frame covers about 0.028 m at walking speed, so stopping on the first frame within 3
        // m cannot end below 2.9 m.
        Assert.InRange(Distance(foreman, target), 2.9f, 3f);
        // The clip is read half a second after the stop, not on the very frame on which isNear
        // turns true.
        host.Seconds(0.5);
        Assert.Equal("idle", clips.currentClip!.Name);

        // Near is final: the target stepping back (within 5 m, then beyond) never sets it walking again.
        target.Position += new Vector3(0f, 0f, 1.5f);
        // The target is now about 4.5 m away, and after the next move about 14.5 m. Both lie
        // inside the follow range of 20, so it is isNear and not the range that holds him still.
        host.Seconds(2);
        Assert.Equal(stop, foreman.Position);
        Assert.Equal("idle", clips.currentClip!.Name);
        target.Position += new Vector3(0f, 0f, 10f);
        host.Seconds(2);
        Assert.Equal(stop, foreman.Position);
        Assert.True(follower.isNear);
    }

    [Theory]
    [InlineData(25f)] // out of follow range (20)
    [InlineData(4f)]  // in range but never near yet: it walks the last metre
    public void A_follower_walks_only_inside_its_follow_range(float distance)
    {
        var (host, foreman, follower, target) = Follow(distance);
        host.Seconds(3);
        // Half a metre separates walking from mere settling. From 4 m he stops near 3 m, which is
        // below 3.5; from 25 m he stays put, which is not below 24.5.
        var moved = Distance(foreman, target) < distance - 0.5f;
        Assert.Equal(distance <= follower.followRange, moved);
        Assert.Equal(distance <= follower.followRange, follower.isNear);
    }

    [Fact]
    public void Each_step_logs_the_distance_then_the_branch_lines_and_gravity_brings_it_down_first()
    {
        // Starting 0.6 m up makes the distance the root of 100.36, about 10.02, so the first line
        // still begins with 10.
        var (host, foreman, _, _) = Follow(10f, startHeight: 0.6f);
        host.Frame();
        var first = host.LogLines.Where(IsFollowerLine).ToList();
        Assert.StartsWith("Distance: 10", first[0], StringComparison.Ordinal);
        Assert.Equal("InSide Outer IF", first[1]);
        Assert.DoesNotContain("Inside Inner IF", first); // in the air: no walking, only falling
        Assert.True(host.RunUntil(() => foreman.GetComponent<CharacterController>()!.isGrounded, 2));
        // Remembering the count lets the check skip the lines logged during the fall and look only
        // at the two grounded frames.
        var before = host.LogLines.Count;
        host.Frames(2);
        var walking = host.LogLines.Skip(before).Where(IsFollowerLine).ToList();
        // The numbers are cut off because the distance shrinks between the frames; what counts is
        // the order of three lines, repeated once per frame.
        Assert.Equal(["Distance: ", "InSide Outer IF", "Inside Inner IF", "Distance: ", "InSide Outer IF", "Inside Inner IF"],
            walking.Select(l => l.StartsWith("Distance: ", StringComparison.Ordinal) ? "Distance: " : l));
    }

    /// <summary>
    /// Filters out whatever else the host logs, so the lines can be compared by index and as a full
    /// sequence.
    /// </summary>
    private static bool IsFollowerLine(string line) =>
        line.StartsWith("Distance: ", StringComparison.Ordinal) || line is "InSide Outer IF" or "Inside Inner IF";
}
