using System.Numerics;
using Groundwork.Platform.Logging;

namespace Groundwork.Platform.Input;

/// <summary>
/// The input of one engine (engine.Input): named axes in [-1, 1], keys, mouse and gamepad state,
/// and the pointer readings handed to the UI. Polled once at the start of each frame from the
/// window's device (none headless), the headless pointers and the bot inputs. Bots set axes and
/// keys here; they take effect at the next poll, exactly like a device reading.
/// </summary>
public sealed partial class InputRig : IAxisSource
{
    private readonly Log _log;
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly List<AxisState> _bound = [];
    private readonly RawInputState _raw = new();
    private readonly List<PointerSample> _samples = new(16);
    private readonly HeadlessPointer?[] _botPointers = new HeadlessPointer?[PointerLimits.MaxPointers];
    private bool[] _keys = new bool[Keys.TableSize];
    private bool[] _previousKeys = new bool[Keys.TableSize];
    private readonly bool[] _botHeldKeys = new bool[Keys.TableSize];
    private readonly bool[] _botPressedKeys = new bool[Keys.TableSize];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _previousMouse = new bool[3];
    private readonly float[] _padAxes = new float[GamepadIds.AxisCount];
    private readonly bool[] _padButtons = new bool[GamepadIds.ButtonCount];
    private readonly bool[] _previousPadButtons = new bool[GamepadIds.ButtonCount];
    private InputBindings _bindings = InputBindings.Empty;

    internal InputRig(Log log)
    {
        _log = log;
        Pointer = _botPointers[0] = new HeadlessPointer(0, touch: false);
    }

    /// <summary>The window's keyboard, mouse, gamepad and touch; null when headless.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Pointer 0 (the mouse) driven from code: Press/Move/Release take effect at the next poll.</summary>
    public HeadlessPointer Pointer { get; }

    public InputBindings Bindings => _bindings;

    /// <summary>The bindings as loaded from the bindings file, before any player overrides (<see cref="SetBindings"/> leaves them).</summary>
    public InputBindings ShippedBindings { get; private set; } = InputBindings.Empty;

    public bool GamepadConnected { get; private set; }

    /// <summary>Mouse wheel notches this frame.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>Mouse position in UI screen space (origin bottom-left, y up).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the previous frame (y up).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>This frame's pointer readings, in order (the UI consumes them).</summary>
    public IReadOnlyList<PointerSample> PointerSamples => _samples;

    /// <summary>A further code-driven finger (1..9) for multi-touch bots; 0 is <see cref="Pointer"/>.</summary>
    public HeadlessPointer BotTouch(int pointerId)
    {
        if ((uint)pointerId >= (uint)_botPointers.Length) throw new ArgumentOutOfRangeException(nameof(pointerId), pointerId, $"pointer ids are 0..{_botPointers.Length - 1}");
        return _botPointers[pointerId] ??= new HeadlessPointer(pointerId, touch: true);
    }

    /// <summary>Replaces the bindings (bot values and on-screen controls stay attached to their axes).</summary>
    public void SetBindings(InputBindings bindings)
    {
        _bindings = bindings;
        foreach (var state in _axes.Values) state.Binding = null;
        _bound.Clear();
        foreach (var b in bindings.Axes)
        {
            var state = State(b.Name);
            state.Binding = b;
            _bound.Add(state);
        }
    }

    /// <summary>Loads content/input/axes.json (or another bindings file); a bad file throws with its path and the JSON path.</summary>
    public void LoadBindings(string path)
    {
        ShippedBindings = InputBindings.Load(path);
        SetBindings(ShippedBindings);
    }

    /// <summary>While true (a full-screen ad is up), axes read 0 and keys read up; UI pointers are not affected.</summary>
    public Func<bool>? GameInputBlocked { get; set; }

    private bool Blocked => GameInputBlocked?.Invoke() == true;

    /// <summary>The axis value in [-1, 1]: the strongest of keys, pad, on-screen controls and bot. An unknown name reads 0 (logged once).</summary>
    public float GetAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var state))
        {
            state = State(name);
        }
        state.Read = true;
        if (!state.IsKnown)
        {
            if (!state.UnknownLogged)
            {
                state.UnknownLogged = true;
                _log.Warn($"input: unknown axis '{name}' reads 0 (not in the bindings, set by no bot or on-screen control)");
            }
            return 0f;
        }
        return Blocked ? 0f : state.Value;
    }

    /// <summary>
    /// The axis was pushed past half travel in <paramref name="direction"/> (+1 or -1) this frame:
    /// a named action (Submit, Cancel, Pause…) read like a key press, from any of its keys or buttons.
    /// </summary>
    public bool GetActionDown(string name, int direction = 1) => !Blocked && GetUiActionDown(name, direction);

    /// <summary>
    /// <see cref="GetActionDown"/> for the UI's own keys: like the pointer, they still work while
    /// game input is blocked, so a full-screen ad's close button can be reached by key.
    /// </summary>
    public bool GetUiActionDown(string name, int direction = 1)
    {
        if (!_axes.TryGetValue(name, out var state) || !state.IsKnown) return false;
        return state.Value * direction >= PressThreshold && state.PreviousValue * direction < PressThreshold;
    }

    private const float PressThreshold = 0.5f;

    /// <summary>The camera's look up/down (stick, keys and mouse drag) is reversed: a player setting.</summary>
    public bool InvertCameraVertical { get; set; }

    /// <summary>The bound axes read through <see cref="GetAxis"/> since <see cref="ForgetAxesRead"/>: what the machine in play listens to.</summary>
    public void AxesRead(List<string> into)
    {
        foreach (var state in _bound)
            if (state.Read) into.Add(state.Name);
    }

    /// <summary>Starts <see cref="AxesRead"/> afresh (a level starting).</summary>
    public void ForgetAxesRead()
    {
        foreach (var state in _axes.Values) state.Read = false;
    }

    /// <summary>A key that went down this frame (the lowest number when several did), or 0: a "press the new key" prompt reads it. Read even while game input is blocked.</summary>
    public int FirstKeyDown()
    {
        for (var k = 1; k < _keys.Length; k++)
            if (_keys[k] && !_previousKeys[k]) return k;
        return 0;
    }

    /// <summary>A pad button that went down this frame, or null.</summary>
    public GamepadButtonId? FirstButtonDown()
    {
        for (var b = 0; b < _padButtons.Length; b++)
            if (_padButtons[b] && !_previousPadButtons[b]) return (GamepadButtonId)b;
        return null;
    }

    public bool HasAxis(string name) => _axes.TryGetValue(name, out var s) && s.IsKnown;

    public bool GetKey(int key) => (uint)key < (uint)_keys.Length && _keys[key] && !Blocked;
    public bool GetKey(Key key) => GetKey((int)key);

    /// <summary>Either shift key is held (read even while game input is blocked: it modifies UI keys).</summary>
    public bool IsShiftHeld => _keys[(int)Key.LeftShift] || _keys[(int)Key.RightShift];

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(int key) => (uint)key < (uint)_keys.Length && _keys[key] && !_previousKeys[key] && !Blocked;
    public bool GetKeyDown(Key key) => GetKeyDown((int)key);

    /// <summary>The key was released in this frame.</summary>
    public bool GetKeyUp(int key) => (uint)key < (uint)_keys.Length && !_keys[key] && _previousKeys[key] && !Blocked;
    public bool GetKeyUp(Key key) => GetKeyUp((int)key);

    /// <summary>Mouse button held: 0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _mouse[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouse[button] && !_previousMouse[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_mouse[button] && _previousMouse[button];

    public bool GetGamepadButton(GamepadButtonId button) => (uint)button < GamepadIds.ButtonCount && _padButtons[(int)button];

    /// <summary>Raw pad axis (no dead zone): sticks -1..1, triggers -1 released to 1.</summary>
    public float GetGamepadAxis(GamepadAxisId axis) => (uint)axis < GamepadIds.AxisCount ? _padAxes[(int)axis] : 0f;

    /// <summary>Sets an axis for bots from the next poll on, until changed or cleared; the strongest source still wins.</summary>
    public void SetBotAxis(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"bot value of axis '{name}' must be finite");
        var s = State(name);
        s.BotPendingSet = true;
        s.BotPendingClear = false;
        s.BotPendingValue = Math.Clamp(value, -1f, 1f);
    }

    public void ClearBotAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var s)) return;
        s.BotPendingSet = false;
        s.BotPendingClear = true;
    }

    /// <summary>A bot tap of a key: down (and held) for the frame after the next poll, released at the poll after.</summary>
    public void PressKey(int key)
    {
        CheckKey(key);
        _botPressedKeys[key] = true;
    }

    public void PressKey(Key key) => PressKey((int)key);

    /// <summary>A bot holds or releases a key from the next poll on.</summary>
    public void SetBotKey(int key, bool held)
    {
        CheckKey(key);
        _botHeldKeys[key] = held;
    }

    public void SetBotKey(Key key, bool held) => SetBotKey((int)key, held);

    internal OnScreenAxisContribution AttachOnScreen(string axis)
    {
        var c = new OnScreenAxisContribution();
        State(axis).OnScreen.Add(c);
        return c;
    }

    internal void DetachOnScreen(string axis, OnScreenAxisContribution contribution)
    {
        if (_axes.TryGetValue(axis, out var s)) s.OnScreen.Remove(contribution);
    }

    /// <summary>Reads the device, the bot inputs and the headless pointers for this frame (or the next recorded frame while one plays).</summary>
    internal void Poll(float realDelta)
    {
        if (Playback is { } playback)
        {
            PollPlayback(playback);
            return;
        }
        _raw.Clear();
        Device?.Poll(_raw);

        (_previousKeys, _keys) = (_keys, _previousKeys);
        var raw = _raw.Keys;
        for (var k = 0; k < _keys.Length; k++)
        {
            _keys[k] = raw[k] | _botHeldKeys[k] | _botPressedKeys[k];
            _botPressedKeys[k] = false;
        }
        for (var b = 0; b < 3; b++)
        {
            _previousMouse[b] = _mouse[b];
            _mouse[b] = _raw.MouseButtons[b];
        }
        GamepadConnected = _raw.GamepadConnected;
        Array.Copy(_raw.GamepadAxes, _padAxes, _padAxes.Length);
        Array.Copy(_padButtons, _previousPadButtons, _padButtons.Length);
        Array.Copy(_raw.GamepadButtons, _padButtons, _padButtons.Length);
        MouseWheel = _raw.MouseWheel;
        MouseDelta = _raw.MousePosition - MousePosition;
        MousePosition = _raw.MousePosition;

        foreach (var state in _axes.Values) state.PreviousValue = state.Value;

        _samples.Clear();
        _samples.AddRange(_raw.Samples);
        for (var i = 0; i < _botPointers.Length; i++) _botPointers[i]?.Drain(_samples);

        foreach (var state in _axes.Values)
        {
            if (state.BotPendingSet)
            {
                state.BotActive = true;
                state.BotValue = state.BotPendingValue;
                state.BotPendingSet = false;
            }
            else if (state.BotPendingClear)
            {
                state.BotActive = false;
                state.BotValue = 0f;
                state.BotPendingClear = false;
            }
        }
        for (var i = 0; i < _bound.Count; i++) _bound[i].DeviceValue = Evaluate(_bound[i].Binding!);
        if (_recording is { } track) Record(track, realDelta, withSamples: true);
    }

    private float Evaluate(AxisBinding b)
    {
        var v = Digital(Any(b.PositiveKeys), Any(b.NegativeKeys));
        if (GamepadConnected)
        {
            v = Strongest(v, Digital(Any(b.PositiveButtons), Any(b.NegativeButtons)));
            var inner = b.DeadZone ?? _bindings.DeadZone;
            var outer = _bindings.OuterDeadZone;
            foreach (var pad in b.GamepadAxes)
            {
                var raw = _padAxes[(int)pad.Axis];
                if (GamepadIds.IsTrigger(pad.Axis)) raw = (raw + 1f) * 0.5f;
                if (pad.Invert) raw = -raw;
                v = Strongest(v, Math.Clamp(DeadZone.Apply(raw, inner, outer) * b.Sensitivity, -1f, 1f));
            }
        }
        if (b.MouseWheelScale != 0f) v = Strongest(v, Math.Clamp(MouseWheel * b.MouseWheelScale, -1f, 1f));
        return v;
    }

    private bool Any(int[] keys)
    {
        foreach (var k in keys)
            if (_keys[k]) return true;
        return false;
    }

    private bool Any(GamepadButtonId[] buttons)
    {
        foreach (var b in buttons)
            if (_padButtons[(int)b]) return true;
        return false;
    }

    private static float Digital(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private AxisState State(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_axes.TryGetValue(name, out var s))
        {
            s = new AxisState(name);
            _axes.Add(name, s);
        }
        return s;
    }

    private static void CheckKey(int key)
    {
        if (key <= 0 || key >= Keys.TableSize) throw new ArgumentOutOfRangeException(nameof(key), key, $"key numbers are 1..{Keys.TableSize - 1} (Raylib's)");
    }
}
