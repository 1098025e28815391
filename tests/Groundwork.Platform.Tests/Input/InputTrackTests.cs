/*
 * Checks that recorded input replays exactly, that paced playback releases the right number of
 * frames, that recording does not allocate, and that malformed track bytes are refused. Game
 * builds an independent host with a fake device and a Reader, and Play sets the input for a frame
 * number and then runs that frame. Because that input depends on the number alone, two runs can be
 * compared through the lines the Reader collects in Seen.
 */
using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Input;

public class InputTrackTests
{
    private const string Bindings = """
        { "axes": [
            { "name": "Horizontal", "positive": ["D"], "negative": ["A"], "gamepad": [{ "axis": "LeftX" }] },
            { "name": "Submit", "positive": ["Enter"] },
        ] }
        """;

    // Writes down, each frame and each fixed step, everything a game component can read from the rig.
    private sealed class Reader : Component
    {
        /// <summary>
        /// Fixed steps and frames go into the same list, so comparing two lists also compares how
        /// the steps fall between the frames.
        /// </summary>
        public readonly List<string> Seen = [];

        protected internal override void FixedUpdate() => Seen.Add($"fixed {Engine!.Clock.FixedStepCount} {Read()}");

        protected internal override void Update()
        {
            var input = Engine!.Input;
            Seen.Add($"frame {Engine.Clock.Time:R} {Read()} down {input.GetKeyDown(Key.Space)} submit {input.GetActionDown("Submit")} "
                     + $"mouse {input.MousePosition} {input.MouseDelta} {input.GetMouseButtonDown(0)} pad {input.GetGamepadAxis(GamepadAxisId.LeftX)} "
                     + $"samples {string.Join(",", input.PointerSamples)}");
        }

        private string Read()
        {
            var input = Engine!.Input;
            return $"h {input.GetAxis("Horizontal")} lift {input.GetAxis("BotLift")} space {input.GetKey(Key.Space)}";
        }
    }

    private static (HeadlessHost Host, FakeDevice Device, Reader Reader) Game()
    {
        var host = new HeadlessHost();
        var device = new FakeDevice();
        host.Engine.Input.Device = device;
        host.Engine.Input.SetBindings(InputBindings.Parse(Bindings, "test.json"));
        var reader = host.Add(new Node("Reader")).AddComponent<Reader>();
        return (host, device, reader);
    }

    // Uneven frame times (a real window's), device keys and stick, bot axes, key taps and pointer presses.
    private static void Play(HeadlessHost host, FakeDevice device, int frame)
    {
        var input = host.Engine.Input;
        // Starting from empty makes the held keys depend on the frame number alone; in the replay
        // test it also lets go of the Space held before recording.
        device.Held.Clear();
        if (frame % 7 < 3) device.Held.Add(Key.D);
        if (frame is 11 or 12) device.Held.Add(Key.Enter);
        device.Axes[(int)GamepadAxisId.LeftX] = frame % 5 * 0.3f - 0.6f;
        // The bot value stays set between calls: 0.75 from frame 4 through 8, cleared in frame 9.
        if (frame == 4) input.SetBotAxis("BotLift", 0.75f);
        if (frame == 9) input.ClearBotAxis("BotLift");
        if (frame % 6 == 0) input.PressKey(Key.Space);
        if (frame == 3) input.Pointer.Press(100f, 200f);
        if (frame == 5) input.Pointer.Move(140f, 210f);
        if (frame == 6) input.Pointer.Release();
        // Input is set before this call because the frame reads it. The lengths cycle through
        // about 16.7, 20.7 and 24.7 ms.
        host.Frame(1f / 60f + frame % 3 * 0.004f);
    }

    [Fact]
    public void A_played_track_gives_the_game_every_reading_of_the_recorded_run_in_the_same_frames_and_steps()
    {
        const int Frames = 40;
        var (recorded, device, recordedReader) = Game();
        // The run starts mid-way: a key already held, a phase of the fixed-step clock, a bot value set.
        device.Held.Add(Key.Space);
        recorded.Frame(0.013f);
        recorded.Frame(0.007f);
        // Taken after the warm-up and before the first recorded frame: the replaying host restores
        // it to begin with the same step count and phase.
        var start = recorded.Engine.Clock.Capture();
        var track = new InputTrack(256); // small, so the buffer grows during the run
        recorded.Engine.Input.StartRecording(track);
        // The warm-up frames have no counterpart in the replay, so their lines must go before the
        // lists are compared.
        recordedReader.Seen.Clear();
        for (var f = 0; f < Frames; f++) Play(recorded, device, f);
        recorded.Engine.Input.StopRecording();
        Assert.Equal(Frames, track.FrameCount);

        var (replayed, _, replayedReader) = Game();
        var copy = InputTrack.FromBytes(track.AxisNames, track.Bytes.ToArray(), track.FrameCount);
        replayed.Engine.Clock.Restore(start);
        var playback = new InputPlayback(copy) { Unpaced = true };
        replayed.Engine.Input.StartPlayback(playback);
        // The host's own frame time and the device no longer matter: the recorded ones play.
        while (!playback.Finished) replayed.Frame(0.5f);

        Assert.Equal(recordedReader.Seen, replayedReader.Seen);
        // Equal lists alone would also pass if neither run had seen the bot axis or Submit, so
        // these two checks prove the readings were there.
        Assert.Contains(recordedReader.Seen, line => line.Contains("lift 0.75"));
        Assert.Contains(recordedReader.Seen, line => line.Contains("submit True"));
    }

    [Theory]
    [InlineData(1f, 0.1, 6)] // 0.1 s of frames at 1/60 s
    [InlineData(2f, 0.1, 12)]
    [InlineData(4f, 0.1, InputPlayback.MaxFramesPerTick)] // more than one tick catches up
    [InlineData(0f, 0.1, 0)]
    public void A_paced_playback_plays_the_recorded_time_at_its_speed(float speed, double realSeconds, int expectedFrames)
    {
        var (recorded, device, _) = Game();
        var track = new InputTrack();
        recorded.Engine.Input.StartRecording(track);
        // Frame 0 each time gives 100 equal frames of 1/60 s, about 1.67 s, more than the 0.4 s
        // the fastest case asks for.
        for (var f = 0; f < 100; f++) Play(recorded, device, 0);
        var playback = new InputPlayback(track) { Speed = speed, Paused = speed == 0f };
        recorded.Engine.Input.StartPlayback(playback);
        // The extra 0.1 ms keeps rounding from landing just short of a frame boundary: 0.1001 s
        // times 60 is 6.006, so 6 frames; at speed 2 it is 12.012, so 12.
        Assert.Equal(expectedFrames, playback.FramesFor((float)realSeconds + 1e-4f));
    }

    [Fact]
    public void Recording_a_steady_run_allocates_nothing_per_frame()
    {
        var (host, device, reader) = Game();
        host.Engine.Input.StartRecording(new InputTrack());
        for (var f = 0; f < 120; f++) Play(host, device, f % 2);
        reader.Seen.Clear();
        // The Reader builds strings each frame, which would be counted against the recording.
        host.Scene.Roots[0].GetComponent<Reader>()!.Enabled = false;
        device.Held.Add(Key.D);
        var framesBefore = host.Engine.Input.Recording!.FrameCount;
        var batches = 0;
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() =>
        {
            batches++;
            for (var f = 0; f < 600; f++) host.Frame();
        }));
        // The lambda counts its own runs, so this holds however often the helper calls it, and
        // shows that recording went on while allocation was measured.
        Assert.Equal(framesBefore + 600 * batches, host.Engine.Input.Recording!.FrameCount);
    }

    [Theory]
    [InlineData(-1, 0, "cut short")]     // the body ends inside the start frame
    [InlineData(0, 5, "cut short")]      // a frame more than the bytes hold
    [InlineData(0, -2, "bytes follow")]  // bytes after the last frame
    public void Bytes_that_are_not_whole_frames_are_refused_with_the_frame(int cut, int extraFrames, string expected)
    {
        var (host, device, _) = Game();
        var track = new InputTrack();
        host.Engine.Input.StartRecording(track);
        for (var f = 0; f < 10; f++) Play(host, device, f);
        var bytes = track.Bytes.ToArray();
        if (cut < 0) bytes = bytes[..3];
        // Ten frames were recorded, so the two uncut cases claim 15 or 8 frames for the same
        // bytes.
        var ex = Assert.Throws<InputTrackException>(() => InputTrack.FromBytes(track.AxisNames, bytes, track.FrameCount + extraFrames));
        Assert.Contains(expected, ex.Message);
    }
}
