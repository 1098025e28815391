using System.Numerics;

namespace Groundwork.Platform.Input;

// Recording what the game reads from the rig, and playing it back in its place. A recording
// starts with the rig's state as it stands (the "previous frame" of the first recorded one, so a
// key held across the start is not a fresh press in the replay), then appends each poll. While a
// track plays, the device, the bots and the code-driven pointers are not read for the game: the
// window's input goes to Live, for the one watching.
public sealed partial class InputRig
{
    private InputTrack? _recording;
    private Vector2 _recordedMouse;
    private readonly RawInputState _live = new();
    private readonly List<PointerSample> _discarded = new(16);
    private AxisState[] _playbackAxes = [];

    /// <summary>The track being recorded, or null.</summary>
    public InputTrack? Recording => _recording;

    /// <summary>The track playing in place of the game's input, or null.</summary>
    public InputPlayback? Playback { get; private set; }

    /// <summary>The window's own input while a track plays (read once per host tick, paused or not).</summary>
    public RawInputState Live => _live;

    /// <summary>Starts recording into <paramref name="track"/> (cleared first) from the next poll on.</summary>
    public void StartRecording(InputTrack track)
    {
        track.Clear();
        foreach (var state in _axes.Values) state.TrackIndex = -1;
        _recording = track;
        _recordedMouse = new Vector2(float.NaN);
        Record(track, 0f, withSamples: false);
        track.MarkStart();
    }

    /// <summary>Stops recording; the track keeps what was recorded.</summary>
    public void StopRecording() => _recording = null;

    /// <summary>
    /// From the next frame on, the game reads <paramref name="playback"/>'s frames instead of the
    /// device and the bots; its start state becomes the rig's state now. Recording stops.
    /// </summary>
    public void StartPlayback(InputPlayback playback)
    {
        _recording = null;
        var names = playback.Track.AxisNames;
        _playbackAxes = new AxisState[names.Count];
        for (var i = 0; i < names.Count; i++) _playbackAxes[i] = State(names[i]);
        Playback = playback;
        var apply = BeginApply(playback, samples: false);
        var next = playback.Track.Visit(0, ref apply);
        playback.Start(next);
    }

    /// <summary>Gives the game back its own input (the bots' pending values start afresh).</summary>
    public void StopPlayback()
    {
        Playback = null;
        foreach (var state in _axes.Values) state.PlaybackKnown = false;
    }

    /// <summary>Reads the window's input for the one watching a playback (the engine calls it once per host tick).</summary>
    internal void PollLive()
    {
        _live.Clear();
        Device?.Poll(_live);
    }

    private void PollPlayback(InputPlayback playback)
    {
        // Bots and code-driven pointers keep running in a replayed level (nothing should drive
        // it) but what they ask for is already in the recording: it is dropped, not doubled.
        Array.Clear(_botPressedKeys);
        for (var i = 0; i < _botPointers.Length; i++) _botPointers[i]?.Drain(_discarded);
        _discarded.Clear();
        foreach (var state in _axes.Values)
        {
            state.BotPendingSet = false;
            state.BotPendingClear = false;
            state.BotActive = false;
        }
        if (playback.Finished) return;
        var delta = playback.NextDelta;
        var apply = BeginApply(playback, samples: true);
        var next = playback.Track.Visit(playback.Offset, ref apply);
        playback.Advance(next, delta);
    }

    private ApplyFrame BeginApply(InputPlayback playback, bool samples)
    {
        foreach (var state in _axes.Values)
        {
            state.PreviousValue = state.Value;
            state.DeviceValue = 0f;
            state.PlaybackKnown = false;
        }
        _samples.Clear();
        return new ApplyFrame(this, playback.PointerScale, samples);
    }

    // One poll's worth of what the game reads, in the track's frame layout.
    private void Record(InputTrack track, float realDelta, bool withSamples)
    {
        var w = new InputTrack.FrameWriter(track);
        w.Float(realDelta);
        var moved = MousePosition != _recordedMouse;
        w.Byte(InputTrack.Flags(GamepadConnected, moved, MouseWheel != 0f, _mouse));
        if (moved)
        {
            w.Float(MousePosition.X);
            w.Float(MousePosition.Y);
            _recordedMouse = MousePosition;
        }
        if (MouseWheel != 0f) w.Float(MouseWheel);

        var keyCount = w.Reserve();
        var keys = 0;
        for (var k = 1; k < _keys.Length && keys < byte.MaxValue; k++)
        {
            if (!_keys[k]) continue;
            w.UShort(k);
            keys++;
        }
        w.Fill(keyCount, (byte)keys);

        if (GamepadConnected)
        {
            for (var a = 0; a < _padAxes.Length; a++) w.Float(_padAxes[a]);
            var bits = 0u;
            for (var b = 0; b < _padButtons.Length; b++)
                if (_padButtons[b]) bits |= 1u << b;
            w.UInt(bits);
        }

        var axisCount = w.Reserve();
        var axes = 0;
        foreach (var state in _axes.Values)
        {
            var value = state.PolledValue;
            if (value == 0f && !state.BotActive) continue;
            if (axes == byte.MaxValue) break;
            if (state.TrackIndex < 0) state.TrackIndex = track.AddAxisName(state.Name);
            w.UShort(state.TrackIndex);
            w.Float(value);
            w.Byte(state.BotActive ? (byte)1 : (byte)0);
            axes++;
        }
        w.Fill(axisCount, (byte)axes);

        var sampleCount = w.Reserve();
        var samples = withSamples ? Math.Min(_samples.Count, byte.MaxValue) : 0;
        for (var i = 0; i < samples; i++)
        {
            var s = _samples[i];
            w.Byte((byte)s.PointerId);
            w.Byte(InputTrack.SampleFlags(s));
            w.Float(s.Position.X);
            w.Float(s.Position.Y);
        }
        w.Fill(sampleCount, (byte)samples);
        w.Commit();
        if (track.Overflowed && ReferenceEquals(_recording, track))
        {
            _recording = null;
            _log.Warn($"input: the recording stopped after {track.FrameCount} frames ({InputTrack.MaxBytes >> 20} MB of input); this run is not kept");
        }
    }

    private struct ApplyFrame(InputRig rig, Vector2 scale, bool samples) : InputTrack.IFrameVisitor
    {
        public readonly void Begin(float delta, bool padConnected, Vector2? mouse, float wheel, int mouseButtons)
        {
            (rig._previousKeys, rig._keys) = (rig._keys, rig._previousKeys);
            Array.Clear(rig._keys);
            for (var b = 0; b < rig._mouse.Length; b++)
            {
                rig._previousMouse[b] = rig._mouse[b];
                rig._mouse[b] = (mouseButtons & (1 << b)) != 0;
            }
            rig.GamepadConnected = padConnected;
            Array.Clear(rig._padAxes);
            Array.Clear(rig._padButtons);
            rig.MouseWheel = wheel;
            if (mouse is { } at)
            {
                var position = at * scale;
                rig.MouseDelta = position - rig.MousePosition;
                rig.MousePosition = position;
            }
            else
            {
                rig.MouseDelta = Vector2.Zero;
            }
        }

        public readonly void Key(int key) => rig._keys[key] = true;

        public readonly void PadAxis(int axis, float value) => rig._padAxes[axis] = value;

        public readonly void PadButtons(uint bits)
        {
            for (var b = 0; b < rig._padButtons.Length; b++) rig._padButtons[b] = (bits & (1u << b)) != 0;
        }

        public readonly void Axis(int nameIndex, float value, bool botKnown)
        {
            var state = rig._playbackAxes[nameIndex];
            state.DeviceValue = value;
            state.PlaybackKnown = botKnown;
        }

        public readonly void Sample(PointerSample sample)
        {
            if (samples) rig._samples.Add(sample with { Position = sample.Position * scale });
        }
    }
}
