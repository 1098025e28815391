using System.Buffers.Binary;
using System.Numerics;

namespace Groundwork.Platform.Input;

/// <summary>
/// What the game read from the input rig, frame by frame: each frame's real delta, the held keys,
/// mouse, gamepad, the axes' polled values (device and bot input together; on-screen controls are
/// left to the UI, which gets the same pointer readings again) and the pointer readings. Written
/// by <see cref="InputRig.StartRecording"/> into one buffer that is sized once and grows only by
/// doubling, so a steady frame of recording allocates nothing; read back by an
/// <see cref="InputPlayback"/>.
/// </summary>
public sealed class InputTrack
{
    /// <summary>Enough for ten minutes of busy input at 60 frames a second without growing.</summary>
    public const int DefaultCapacity = 1 << 20;

    /// <summary>A run longer than this much input is not kept (about ten hours of ordinary play).</summary>
    public const int MaxBytes = 256 << 20;

    private const byte PadConnected = 1, MouseMoved = 2, WheelTurned = 4, MouseButton0 = 8;
    private const byte SampleDown = 1, SampleTouch = 2;

    private readonly List<string> _axisNames = [];
    private byte[] _bytes;
    private int _length;

    public InputTrack(int capacity = DefaultCapacity) => _bytes = new byte[Math.Max(64, capacity)];

    /// <summary>Builds a track from bytes read back (a replay file's body); <see cref="InputTrackException"/> when they are not whole frames.</summary>
    public static InputTrack FromBytes(IReadOnlyList<string> axisNames, byte[] frames, int frameCount)
    {
        if (frameCount < 0) throw new InputTrackException($"a frame count of {frameCount}");
        var track = new InputTrack(0) { _bytes = frames, _length = frames.Length, FrameCount = frameCount };
        track._axisNames.AddRange(axisNames);
        track.CheckFrames();
        return track;
    }

    /// <summary>Frames to simulate (the start state written before them is not one).</summary>
    public int FrameCount { get; private set; }

    /// <summary>The axis names the frames refer to by index, in order of first use.</summary>
    public IReadOnlyList<string> AxisNames => _axisNames;

    /// <summary>The frames as written (valid up to <see cref="Length"/>).</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    public int Length => _length;

    /// <summary>Set when the run outgrew <see cref="MaxBytes"/>: the frames stop there.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Empties the track for a new run, keeping its buffer.</summary>
    public void Clear()
    {
        _axisNames.Clear();
        _length = 0;
        FrameCount = 0;
        Overflowed = false;
    }

    // The first frame written is the state the recording started from, not a frame to simulate.
    internal void MarkStart() => FrameCount = 0;

    internal int AddAxisName(string name)
    {
        _axisNames.Add(name);
        return _axisNames.Count - 1;
    }

    // ---- writing one frame (the rig, right after its poll) ----

    internal ref struct FrameWriter(InputTrack track)
    {
        private readonly InputTrack _track = track;
        private int _at = track._length;
        private bool _full;

        public void Byte(byte value)
        {
            if (Room(1)) _track._bytes[_at++] = value;
        }

        public void UShort(int value)
        {
            if (!Room(2)) return;
            BinaryPrimitives.WriteUInt16LittleEndian(_track._bytes.AsSpan(_at), (ushort)value);
            _at += 2;
        }

        public void UInt(uint value)
        {
            if (!Room(4)) return;
            BinaryPrimitives.WriteUInt32LittleEndian(_track._bytes.AsSpan(_at), value);
            _at += 4;
        }

        public void Float(float value) => UInt(BitConverter.SingleToUInt32Bits(value));

        /// <summary>Reserves a byte to be filled in later (a count known only after the items).</summary>
        public int Reserve()
        {
            var at = _at;
            Byte(0);
            return at;
        }

        public void Fill(int at, byte value)
        {
            if (!_full) _track._bytes[at] = value;
        }

        /// <summary>Makes the frame part of the track (a frame that did not fit leaves the track as it was).</summary>
        public void Commit()
        {
            if (_full) return;
            _track._length = _at;
            _track.FrameCount++;
        }

        private bool Room(int count)
        {
            if (_full) return false;
            if (_at + count <= _track._bytes.Length) return true;
            if (!_track.Grow(_at + count))
            {
                _full = true;
                return false;
            }
            return true;
        }
    }

    private bool Grow(int needed)
    {
        if (needed > MaxBytes)
        {
            Overflowed = true;
            return false;
        }
        var size = _bytes.Length;
        while (size < needed) size = (int)Math.Min(MaxBytes, size * 2L);
        Array.Resize(ref _bytes, size);
        return true;
    }

    internal static byte Flags(bool padConnected, bool mouseMoved, bool wheelTurned, bool[] mouse)
    {
        var flags = (byte)((padConnected ? PadConnected : 0) | (mouseMoved ? MouseMoved : 0) | (wheelTurned ? WheelTurned : 0));
        for (var b = 0; b < mouse.Length; b++)
            if (mouse[b]) flags |= (byte)(MouseButton0 << b);
        return flags;
    }

    internal static byte SampleFlags(in PointerSample sample) => (byte)((sample.Down ? SampleDown : 0) | (sample.Touch ? SampleTouch : 0));

    // ---- reading frames back ----

    /// <summary>Reads frames from the start, in order.</summary>
    internal ref struct FrameReader(InputTrack track, int at)
    {
        private readonly ReadOnlySpan<byte> _bytes = track.Bytes;

        public int At { get; private set; } = at;

        public byte Byte() => _bytes[At++];

        public int UShort()
        {
            var v = BinaryPrimitives.ReadUInt16LittleEndian(_bytes[At..]);
            At += 2;
            return v;
        }

        public uint UInt()
        {
            var v = BinaryPrimitives.ReadUInt32LittleEndian(_bytes[At..]);
            At += 4;
            return v;
        }

        public float Float() => BitConverter.UInt32BitsToSingle(UInt());
    }

    /// <summary>One frame's contents, decoded by <see cref="Visit"/>; the rig applies them, the check only walks them.</summary>
    internal interface IFrameVisitor
    {
        void Begin(float delta, bool padConnected, Vector2? mouse, float wheel, int mouseButtons);
        void Key(int key);
        void PadAxis(int axis, float value);
        void PadButtons(uint bits);
        void Axis(int nameIndex, float value, bool botKnown);
        void Sample(PointerSample sample);
    }

    /// <summary>Decodes the frame at <paramref name="at"/> into <paramref name="visitor"/>; returns where the next frame starts.</summary>
    internal int Visit<TVisitor>(int at, ref TVisitor visitor) where TVisitor : IFrameVisitor
    {
        var r = new FrameReader(this, at);
        var delta = r.Float();
        var flags = r.Byte();
        Vector2? mouse = (flags & MouseMoved) != 0 ? new Vector2(r.Float(), r.Float()) : null;
        var wheel = (flags & WheelTurned) != 0 ? r.Float() : 0f;
        visitor.Begin(delta, (flags & PadConnected) != 0, mouse, wheel, flags >> 3);
        var keys = r.Byte();
        for (var i = 0; i < keys; i++) visitor.Key(r.UShort());
        if ((flags & PadConnected) != 0)
        {
            for (var a = 0; a < GamepadIds.AxisCount; a++) visitor.PadAxis(a, r.Float());
            visitor.PadButtons(r.UInt());
        }
        var axes = r.Byte();
        for (var i = 0; i < axes; i++)
        {
            var index = r.UShort();
            var value = r.Float();
            visitor.Axis(index, value, r.Byte() != 0);
        }
        var samples = r.Byte();
        for (var i = 0; i < samples; i++)
        {
            var id = r.Byte();
            var sampleFlags = r.Byte();
            var position = new Vector2(r.Float(), r.Float());
            visitor.Sample(new PointerSample(id, position, (sampleFlags & SampleDown) != 0, (sampleFlags & SampleTouch) != 0));
        }
        return r.At;
    }

    /// <summary>The real time the recorded frames took, in seconds (the sum of their deltas).</summary>
    public double RecordedSeconds()
    {
        var sum = new DeltaSum();
        var at = Visit(0, ref sum); // the start state
        sum.Total = 0;
        for (var frame = 0; frame < FrameCount; frame++) at = Visit(at, ref sum);
        return sum.Total;
    }

    private struct DeltaSum : IFrameVisitor
    {
        public double Total;
        public void Begin(float delta, bool padConnected, Vector2? mouse, float wheel, int mouseButtons) => Total += delta;
        public readonly void Key(int key) { }
        public readonly void PadAxis(int axis, float value) { }
        public readonly void PadButtons(uint bits) { }
        public readonly void Axis(int nameIndex, float value, bool botKnown) { }
        public readonly void Sample(PointerSample sample) { }
    }

    // Walks every frame once, so a damaged body is refused before anything plays it.
    private void CheckFrames()
    {
        var check = new FrameCheck(this);
        var at = 0;
        for (var frame = -1; frame < FrameCount; frame++)
        {
            check.Frame = frame;
            try
            {
                at = Visit(at, ref check);
            }
            catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                throw new InputTrackException($"frame {frame} of {FrameCount} is cut short (the frames end at byte {_length})");
            }
        }
        if (at != _length) throw new InputTrackException($"{_length - at} bytes follow the last of the {FrameCount} frames");
    }

    private struct FrameCheck(InputTrack track) : IFrameVisitor
    {
        public int Frame;

        public readonly void Begin(float delta, bool padConnected, Vector2? mouse, float wheel, int mouseButtons)
        {
            if (!float.IsFinite(delta) || delta < 0f) throw new InputTrackException($"frame {Frame} has a frame time of {delta}");
        }

        public readonly void Key(int key)
        {
            if (key <= 0 || key >= Keys.TableSize) throw new InputTrackException($"frame {Frame} holds key {key}, not a key number (1..{Keys.TableSize - 1})");
        }

        public readonly void PadAxis(int axis, float value) => Finite(value, "a gamepad axis");

        public readonly void PadButtons(uint bits) { }

        public readonly void Axis(int nameIndex, float value, bool botKnown)
        {
            if (nameIndex >= track._axisNames.Count) throw new InputTrackException($"frame {Frame} names axis {nameIndex} of {track._axisNames.Count}");
            Finite(value, $"axis '{track._axisNames[nameIndex]}'");
        }

        public readonly void Sample(PointerSample sample)
        {
            if (sample.PointerId >= PointerLimits.MaxPointers) throw new InputTrackException($"frame {Frame} has pointer {sample.PointerId} (pointers are 0..{PointerLimits.MaxPointers - 1})");
            Finite(sample.Position.X, "a pointer position");
            Finite(sample.Position.Y, "a pointer position");
        }

        private readonly void Finite(float value, string what)
        {
            if (!float.IsFinite(value)) throw new InputTrackException($"frame {Frame} gives {what} the value {value}");
        }
    }
}

/// <summary>Recorded input that does not decode into whole, sane frames (the message says which frame and what).</summary>
public sealed class InputTrackException(string message) : Exception(message);
