/*
 * Checks playback timing, pausing, volume, panning and the built-in clips without a sound device.
 * Make puts one source on a headless host whose frames last 0.25 s, so the shared one-second clip
 * ends after exactly four frames. Tests about the device attach a RecordingBackend and compare the
 * commands it received, in order, with the expected list. It must be attached before Play for the
 * voice's creation and start to appear there.
 */
using Groundwork.Platform.Audio;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class AudioTests
{
    /// <summary>
    /// Stands in for the sound device and turns the commands into short strings. Tests compare
    /// whole lists of them, so a changed wording or number format breaks those tests.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Voices are numbered from 0 in the order they are created, and a released number is not
        /// given out again.
        /// </summary>
        private int _next;
        public int CreateVoice(AudioClip clip, bool loop) { Calls.Add($"create {clip.Name}{(loop ? " loop" : "")}"); return _next++; }
        public void ReleaseVoice(int voice) => Calls.Add($"release {voice}");
        /// <summary>
        /// Pitch and pan are left out of the entry; only a later SetPitch or SetPan shows them.
        /// </summary>
        public void Play(int voice, float volume, float pitch, float pan) => Calls.Add($"play {voice} {volume:0.##}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Pause(int voice) => Calls.Add($"pause {voice}");
        public void Resume(int voice) => Calls.Add($"resume {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
        public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {voice} {pitch:0.##}");
        public void SetPan(int voice, float pan) => Calls.Add($"pan {voice} {pan:0.##}");
        /// <summary>
        /// Counted apart from Calls, because a call in each frame would get in the way of comparing
        /// the exact command list.
        /// </summary>
        public void Feed(int voice) => Feeds++;
        public int Feeds;
        public void Dispose() { }
    }

    // One second of silence-free test tone at 1 kHz sampling: frame times of 0.25 s divide it exactly.
    private static readonly AudioClip Second = new("second", 1000, Enumerable.Repeat((short)1000, 1000).ToArray());

    private static (HeadlessHost Host, AudioSource Source) Make(bool loop = false, bool playOnAwake = false)
    {
        var host = new HeadlessHost { FrameDelta = 0.25f };
        var node = new Node("Crane");
        var src = new AudioSource { clip = Second, loop = loop, playOnAwake = playOnAwake };
        // The source is fully set up before its node joins the host, so playOnAwake acts on the
        // right clip and loop setting.
        node.AddComponent(src);
        host.Add(node);
        return (host, src);
    }

    [Fact]
    public void A_clip_plays_to_its_end_and_stops_by_itself()
    {
        var (host, src) = Make();
        Assert.False(src.isPlaying);
        src.Play();
        Assert.True(src.isPlaying);
        host.Frames(3);
        Assert.True(src.isPlaying);
        // Three frames reach 0.75 s; the fourth reaches the end at 1 s, which stops the source and
        // sets its time back to 0.
        Assert.Equal(0.75f, src.time, 1e-5f);
        host.Frame();
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void Play_starts_again_from_the_beginning()
    {
        var (host, src) = Make();
        src.Play();
        host.Frames(2);
        src.Play();
        Assert.Equal(0f, src.time);
        // From the restart, three frames reach 0.75 s. Without it the source would be past its end
        // at 1.25 s and no longer playing.
        host.Frames(3);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var (host, src) = Make(loop: true);
        src.Play();
        host.Frames(5);
        Assert.True(src.isPlaying);
        // Five frames make 1.25 s, which wraps to 0.25 s.
        Assert.Equal(0.25f, src.time, 1e-5f);
    }

    [Fact]
    public void The_global_pause_freezes_every_source_and_game_time_does_not()
    {
        var (host, src) = Make();
        src.Play();
        host.Frame();
        host.Engine.Audio.Paused = true;
        // Ten frames are 2.5 s, longer than the clip, so a source that was not frozen would have
        // ended.
        host.Frames(10);
        Assert.True(src.isPlaying);
        Assert.Equal(0.25f, src.time, 1e-5f);
        host.Engine.Audio.Paused = false;
        host.Engine.Clock.TimeScale = 0f; // sound runs on real time
        // Three frames take the source from 0.25 s to the end at 1 s, although game time stands
        // still.
        host.Frames(3);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_switched_on_and_switching_off_stops()
    {
        var (_, src) = Make(playOnAwake: true);
        // Nothing has called Play; joining the host was enough to start it.
        Assert.True(src.isPlaying);
        src.Node.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.Engine!.Audio.PlayingCount);
    }

    [Fact]
    public void Without_a_device_the_game_says_once_that_it_runs_silent()
    {
        var (host, src) = Make();
        var other = src.Node.AddComponent<AudioSource>();
        other.clip = Second;
        src.Play();
        other.Play();
        src.Play();
        // Three starts on two sources give one line, so the notice belongs to the audio system and
        // not to a source.
        Assert.Single(host.LogLines, l => l.Contains(AudioSystem.SilentLine));
    }

    [Fact]
    public void The_device_follows_play_pause_loop_and_stop()
    {
        var (host, src) = Make(loop: true);
        var device = new RecordingBackend();
        host.Engine.Audio.AttachBackend(device);
        src.volume = 0.5f;
        src.Play();
        host.Engine.Audio.Paused = true;
        host.Engine.Audio.Paused = false;
        host.Frames(4); // wraps once: the device loops by itself, kept fed every frame
        src.Stop();
        // There is no second play at the wrap, and stopping does not release the voice.
        Assert.Equal(["create second loop", "play 0 0.5", "pause 0", "resume 0", "stop 0"], device.Calls);
        Assert.Equal(4, device.Feeds);
    }

    [Fact]
    public void A_source_started_during_the_pause_waits_for_it_to_end()
    {
        var (host, src) = Make();
        var device = new RecordingBackend();
        host.Engine.Audio.AttachBackend(device);
        host.Engine.Audio.Paused = true;
        src.Play();
        // Only starting is ruled out here; the voice may already be created during the pause.
        Assert.DoesNotContain(device.Calls, c => c.StartsWith("play"));
        host.Engine.Audio.Paused = false;
        // The device gets a play and not a resume, since this voice had not been started before
        // the pause.
        Assert.Equal(["create second", "play 0 1"], device.Calls);
    }

    [Fact]
    public void Every_synthesised_clip_is_audible_and_the_engine_loop_is_seamless()
    {
        foreach (var name in AudioClip.SynthNames)
        {
            var clip = AudioClip.Synth(name);
            Assert.Equal(name, clip.Name);
            Assert.InRange(clip.length, 0.03f, 2f);
            // The cast to int matters: Math.Abs on a short of -32768 throws, because 32768 does
            // not fit in a short.
            Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > 10000, $"{name} is too quiet");
            // Asking for the same name again returns the same clip object, so clips are shared and
            // not built anew.
            Assert.Same(clip, AudioClip.Synth(name));
        }
        // The loops: the jump from the last sample back to the first is no bigger than a step inside the clip.
        foreach (var name in new[] { "diesel", "whine", "clatter", "beeper", "horn" })
        {
            var loop = AudioClip.Synth(name).Samples;
            // The largest step between neighbouring samples is the measure for the seam.
            // Subtracting shorts gives an int, so the difference cannot overflow.
            var maxStep = Enumerable.Range(1, loop.Length - 1).Max(i => Math.Abs(loop[i] - loop[i - 1]));
            Assert.True(Math.Abs(loop[0] - loop[^1]) <= maxStep, $"{name} has a seam");
        }
        var ex = Assert.Throws<ArgumentException>(() => AudioClip.Synth("kazoo"));
        // The message lists the known names, and this also pins the first two and their order.
        Assert.Contains("known: click, diesel", ex.Message);
    }

    // Listener at the origin looking along +Z, so +X is its right.
    [Theory]
    [InlineData(0f, 0f, 2f, 1f, 0f)]         // within the near distance: full, centred
    [InlineData(0f, 0f, 12f, 0.25f, 0f)]     // straight ahead: near / distance
    [InlineData(12f, 0f, 0f, 0.25f, 0.8f)]   // to the right: as loud, panned right (never fully)
    [InlineData(-12f, 0f, 0f, 0.25f, -0.8f)] // to the left
    [InlineData(0f, 0f, 72f, 0.0208f, 0f)]   // half-way through the fade at the far end
    [InlineData(0f, 0f, 200f, 0f, 0f)]       // beyond the far distance: silent
    public void A_placed_sound_falls_off_with_distance_and_pans_to_its_side(float x, float y, float z, float gain, float pan)
    {
        var listener = new Node("Ear");
        // Between the near distance and the fade, gain is near divided by distance: 3 / 12 = 0.25.
        // At 72 m, 3 / 72 = 0.0417 is halved by the fade to 0.0208.
        var heard = Spatial.Hear(listener, new System.Numerics.Vector3(x, y, z), minDistance: 3f, maxDistance: 80f);
        Assert.Equal(gain, heard.Gain, 3);
        Assert.Equal(pan, heard.Pan, 3);
    }

    [Fact]
    public void A_placed_source_is_heard_from_the_main_camera_and_tells_the_device_its_volume_and_pan()
    {
        var (host, src) = Make(loop: true);
        var device = new RecordingBackend();
        host.Engine.Audio.AttachBackend(device);
        var camera = new Node("Camera") { Tag = Groundwork.Platform.Rendering.Camera.MainCameraTag };
        camera.AddComponent<Groundwork.Platform.Rendering.Camera>();
        host.Add(camera);
        src.spatialBlend = 1f;
        src.Node.Position = new System.Numerics.Vector3(0f, 0f, 6f);
        src.Play();
        // The source is 6 m ahead, so 3 / 6 gives 0.5. Play works this out at once, without
        // waiting for a frame.
        Assert.Equal(0.5f, src.audibleVolume, 3);
        src.Node.Position = new System.Numerics.Vector3(12f, 0f, 0f);
        // The frame after the move passes the new position on to the device; at 12 m the gain is 3
        // / 12 = 0.25.
        host.Frame();
        Assert.Equal(0.25f, src.audibleVolume, 3);
        Assert.Equal(Spatial.MaxPan, src.pan, 3);
        // The volume and the pan are each sent once, when they change.
        Assert.Equal(["create second loop", "play 0 0.5", "volume 0 0.25", "pan 0 0.8"], device.Calls);
        // An interface sound ignores where it is.
        src.spatialBlend = 0f;
        host.Frame();
        // Still 12 m away, but with no spatial blend the distance and the side no longer count.
        Assert.Equal(1f, src.audibleVolume);
        Assert.Equal(0f, src.pan);
    }

    /// <summary>
    /// The level heard is the master volume times the group's volume, or 0 when muted. In the
    /// second row the machine sound gets 0.5 × 0.4 = 0.2, while the effects sound gets 0.5 × 1 =
    /// 0.5.
    /// </summary>
    [Theory]
    // master, effects, machine, muted → what an effects sound and a machine sound play at
    [InlineData(1f, 1f, 1f, false, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.4f, false, 0.5f, 0.2f)]
    [InlineData(1f, 0f, 1f, false, 0f, 1f)]
    [InlineData(0.8f, 0.5f, 0.5f, true, 0f, 0f)]
    public void A_sound_follows_the_master_volume_its_group_and_mute_and_the_device_hears_the_change(float master, float effects, float machine, bool muted, float effectsHeard, float machineHeard)
    {
        var (host, click) = Make(loop: true);
        var engine = new Node("Engine");
        var hum = engine.AddComponent<AudioSource>();
        // Switched off before the node joins the host, so that the explicit Play below is what
        // starts it.
        hum.playOnAwake = false;
        hum.loop = true;
        hum.clip = click.clip;
        hum.group = AudioGroup.Machine;
        host.Add(engine);
        var device = new RecordingBackend();
        host.Engine.Audio.AttachBackend(device);
        // The order of these two calls matters: the click gets voice 0 and the hum voice 1, which
        // the last check looks for.
        click.Play();
        hum.Play();
        var audio = host.Engine.Audio;
        // The volumes change while both sounds play and no frame follows, so the new levels must
        // apply immediately.
        audio.MasterVolume = master;
        audio.SetGroupVolume(AudioGroup.Effects, effects);
        audio.SetGroupVolume(AudioGroup.Machine, machine);
        audio.Muted = muted;
        Assert.Equal(effectsHeard, click.audibleVolume, 3);
        Assert.Equal(machineHeard, hum.audibleVolume, 3);
        // Both keep playing silently when muted, and come back where they are.
        Assert.True(click.isPlaying && hum.isPlaying);
        // In the rows where the machine sound stays at 1 there is no change to send, so no command
        // is demanded.
        if (machineHeard != 1f) Assert.Contains(device.Calls, c => c.StartsWith("volume 1 ", StringComparison.Ordinal));
    }
}
