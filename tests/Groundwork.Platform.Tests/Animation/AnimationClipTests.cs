/*
 * Tests animation from key sampling up to nodes moved by a running engine, and the reading of
 * animation files. Tracks are sampled directly, clips map elapsed time to clip time by wrap mode,
 * and ClipPlayer and Animator apply the result to a small figure as the host runs frames. The rest
 * checks that bad files are reported with their place and that clips are found by name. Expected
 * numbers depend on the clips in AnimationFixtures, mainly "lift", which is 2 s long, so changing
 * that data means working them out again.
 */
using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Platform.Animation;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Tracks are picked by their index in the fixture: in "lift", 0 is the arm's linear position
    /// and 1 the smooth rotation. Reordering them there breaks the tests below.
    /// </summary>
    private static AnimationTrack Track(string clip, int index) => AnimationFixtures.Set().Clips[clip].Tracks[index];

    [Theory]
    [InlineData(0f, 0f, 0f)]     // first key
    [InlineData(1f, 0f, 2f)]     // a middle key
    [InlineData(2f, 4f, 2f)]     // last key
    [InlineData(0.25f, 0f, 0.5f)] // linear between keys
    [InlineData(1.5f, 2f, 2f)]
    [InlineData(-1f, 0f, 0f)]    // held before the first key
    [InlineData(9f, 4f, 2f)]     // and after the last
    public void A_linear_track_reads_its_keys_and_the_straight_line_between_them(float time, float x, float y)
    {
        // The expected rows describe keys (0, 0) at 0 s, (0, 2) at 1 s and (4, 2) at 2 s. At 1.5 s
        // the value is halfway between the last two, so x is 2 and y stays 2.
        var v = Track("lift", 0).Sample(time);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    /// <summary>
    /// Smoothstep is t * t * (3 - 2t), with t the share of the 2 s between the keys. At 1.5 s t is
    /// 0.75, giving 0.84375 of 90°, or 75.94°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 14.06f)]  // smoothstep(0.25) = 0.15625 of 90°, slower than linear's 22.5°
    [InlineData(1f, 45f)]
    [InlineData(1.5f, 75.94f)]
    [InlineData(2f, 90f)]
    public void A_smooth_rotation_track_eases_out_of_and_into_its_keys(float time, float degrees)
    {
        var v = Track("lift", 1).Sample(time);
        var yaw = Euler.FromQuaternion(new Quaternion(v.X, v.Y, v.Z, v.W)).Y;
        // The float argument is a tolerance in degrees, whereas the whole number passed in the
        // linear test counts decimal places.
        Assert.Equal(degrees, yaw, 0.2f);
    }

    /// <summary>
    /// Once clamps to the 2 s length. Loop takes the remainder, so exactly 2 s is already 0 again.
    /// PingPong repeats every 4 s and runs back in the second half: 2.5 s gives 4 - 2.5 = 1.5, and
    /// 4.5 s gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.5f, 1.5f)]
    [InlineData(WrapMode.Once, 2f, 2f)]
    [InlineData(WrapMode.Once, 3.5f, 2f)]
    [InlineData(WrapMode.Loop, 1.5f, 1.5f)]
    [InlineData(WrapMode.Loop, 2f, 0f)]
    [InlineData(WrapMode.Loop, 3.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 1.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2f, 2f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    public void Each_wrap_mode_at_and_past_the_clip_end(WrapMode wrap, float elapsed, float clipTime)
    {
        var clip = AnimationFixtures.Set().Clips["lift"];
        Assert.Equal(clipTime, clip.WrapTime(elapsed, wrap), 4);
    }

    /// <summary>
    /// After 3.5 s the clip time is 2 for Once, 1.5 for Loop and 0.5 for PingPong, and the expected
    /// arm positions are the linear track read at those times. Only Once stops playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 4f, 2f, false)]     // stopped on the last pose
    [InlineData(WrapMode.Loop, 2f, 2f, true)]      // 1.5 s into the second pass
    [InlineData(WrapMode.PingPong, 0f, 1f, true)]  // on the way back, 0.5 s from the start
    public void A_clip_player_moves_the_node_by_the_clock_under_each_wrap_mode(WrapMode wrap, float armX, float armY, bool playing)
    {
        var host = new HeadlessHost();
        var figure = Figure(host, out var arm);
        var player = figure.AddComponent(new ClipPlayer { animations = AnimationFixtures.Set(), clip = AnimationFixtures.Set().Clips["lift"], wrapMode = wrap }) as ClipPlayer;
        host.Seconds(3.5);

        // The tolerance allows for the frame step: x moves 4 units a second in the second half of
        // the clip, so 0.1 is 0.025 s of motion.
        Assert.Equal(armX, arm.LocalPosition.X, 0.1f);
        Assert.Equal(armY, arm.LocalPosition.Y, 0.1f);
        Assert.Equal(playing, player!.isPlaying);
        Assert.Equal("lift", player.currentClip!.Name);
    }

    [Fact]
    public void The_state_machine_cross_fades_into_a_state_when_its_boolean_turns_true_and_back_when_false()
    {
        var host = new HeadlessHost();
        var figure = Figure(host, out var arm);
        var animator = figure.AddComponent(new Animator { controller = AnimationFixtures.Set() }) as Animator;
        host.Seconds(0.5f);
        Assert.Equal("rest", animator!.currentStateName);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);

        animator.SetBool("wave", true);
        // The new state is current from the start of the fade, not its end, so the name has
        // changed while IsInTransition is still true.
        host.Frames(2);
        Assert.Equal("waving", animator.currentStateName);
        Assert.True(animator.IsInTransition);
        host.Seconds(0.3f);
        Assert.False(animator.IsInTransition);
        // With the 0.3 s before it, this passes the 2 s length of the clip, so the arm must be on
        // the last key.
        host.Seconds(2f);
        Assert.Equal(new Vector3(4, 2, 0), arm.LocalPosition); // once: holds the last pose
        Assert.Equal(Vector3.One, figure.LocalScale);            // bob's channel is back at rest

        // Back with the default fade: part way after 0.1 s, at rest once it has run.
        animator.SetBool("wave", false);
        host.Seconds(0.1f);
        Assert.Equal("rest", animator.currentStateName);
        // The arm fades from x = 4 towards 0. The wide range asks only that it has left one end
        // and not reached the other.
        Assert.InRange(arm.LocalPosition.X, 0.5f, 3.5f);
        // A whole fade on top of the 0.1 s already run, so the blend is over and the position can
        // be compared exactly.
        host.Seconds(AnimatorControllerDef.DefaultFade);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
    }

    /// <summary>
    /// Both kinds of playback run together: an Animator that is made to fade again and again, and a
    /// ClipPlayer that never stops because it goes back and forth.
    /// </summary>
    [Fact]
    public void Playing_and_fading_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost();
        var set = AnimationFixtures.Set();
        var a = Figure(host, out _);
        var animator = a.AddComponent(new Animator { controller = set }) as Animator;
        var b = Figure(host, out _);
        b.AddComponent(new ClipPlayer { animations = set, clip = set.Clips["lift"], wrapMode = WrapMode.PingPong });
        // Run outside the measurement, so that one-time allocations of the first frames are not
        // counted.
        host.Frames(300);
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                // Even rounds turn the boolean on and odd ones off. The last round, i = 9, leaves
                // it false, so a repeated batch starts with a real change again.
                animator!.SetBool("wave", i % 2 == 0);
                host.Frames(30);
            }
        }));
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{ "clips": { "a": { "length": 1, "tracks": [ { "path": "X", "property": "spin", "keys": [[0, 0, 0, 0]] } ] } } }""", "$.clips.a.tracks[0].property", "expected a track property" },
        { """{ "clips": { "a": { "length": 1, "tracks": [ { "property": "position", "keys": [[0, 0, 0]] } ] } } }""", "$.clips.a.tracks[0].keys[0]", "expected a key [time, x, y, z]" },
        { """{ "clips": { "a": { "length": 1, "tracks": [ { "property": "position", "keys": [[0.5, 0, 0, 0], [0.2, 1, 1, 1]] } ] } } }""", "$.clips.a.tracks[0].keys[1][0]", "key times must rise" },
        { """{ "clips": { "a": { "length": 1, "tracks": [ { "property": "scale", "keys": [[3, 1, 1, 1]] } ] } } }""", "$.clips.a.tracks[0].keys[0][0]", "within the clip's length" },
        { """{ "clips": { "a": { "length": 0, "tracks": [] } } }""", "$.clips.a.length", "expected a number from 0.01" },
        { """{ "clips": { "a": { "length": 1, "tracks": [], "loop": true } } }""", "$.clips.a.loop", "unknown key 'loop'" },
        { """{ "clips": { "a": { "length": 1, "tracks": [] } }, "states": [ { "name": "s", "clip": "b" } ] }""", "$.states[0].clip", "expected a clip of this file" },
        { """{ "clips": { "a": { "length": 1, "tracks": [] } }, "states": [ { "name": "s", "clip": "a" } ], "transitions": [ { "from": "s", "to": "s", "when": "go" } ] }""", "$.transitions[0].when", "a parameter listed" },
        { """{ "clips": { "a": { "length": 1, "tracks": [] } }, "parameters": ["go"] }""", "$.parameters", "needs \"states\"" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_animation_data_is_reported_with_file_line_and_path(string json, string path, string message)
    {
        var ex = Assert.Throws<ContentFileException>(() => AnimationFiles.Parse(json, AnimationFixtures.File, "animation/Test"));
        // Looks for exactly one error at the expected path; errors at other paths would not fail
        // the test.
        var error = Assert.Single(ex.Errors, e => e.JsonPath == path);
        Assert.Equal(AnimationFixtures.File, error.File);
        Assert.Equal(1, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_is_named_in_level_data_by_file_and_clip_and_a_wrong_name_says_which_exist()
    {
        // A directory of its own lets the test use a real file; the finally block removes it even
        // when an assertion throws.
        var root = Directory.CreateTempSubdirectory("anim-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "animation"));
            File.WriteAllText(Path.Combine(root, "animation", "Test.anim.json"), AnimationFixtures.Json);
            var files = new AnimationFiles(new ContentPaths(root));
            // The part before '#' names the file below the content root, without ".anim.json", and
            // the part after it the clip.
            Assert.Equal(2f, files.Clip("animation/Test#lift").length);
            // The same object must come back, so a set is read once and shared by its users.
            Assert.Same(files.Set("animation/Test"), files.Set("animation/Test"));
            var wrong = Assert.Throws<FormatException>(() => files.Clip("animation/Test#wave"));
            // The message lists the clips that exist, so a wrong name in level data can be
            // corrected from the error alone.
            Assert.Contains("lift, bob", wrong.Message, StringComparison.Ordinal);
            // A name that climbs out of the content root is refused with the same exception type
            // as a wrong clip name.
            Assert.Throws<FormatException>(() => files.Set("../secrets"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Builds a parent with one child, the arm. The arm starts at local zero, so its LocalPosition
    /// after playback can be compared directly with track values, while the figure itself carries
    /// the component and the scale channel.
    /// </summary>
    private static Node Figure(HeadlessHost host, out Node arm)
    {
        var figure = host.Add(new Node("Figure"));
        arm = new Node("Arm");
        arm.SetParent(figure, false);
        return figure;
    }
}
