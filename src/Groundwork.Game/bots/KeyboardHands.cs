using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Bots;

/// <summary>
/// A bot's hands on the keyboard: each axis it wants held is held through the key its binding
/// names for that direction; a value below full travel is held for that share of the frames (a
/// player feathering a key). Confirming an element tabs to it, then presses Enter.
/// </summary>
internal sealed class KeyboardHands(InputRig input)
{
    private sealed class HeldAxis
    {
        public float Value;
        public float Owed;
        public int HeldKey;
    }

    private readonly Dictionary<string, HeldAxis> _axes = new(StringComparer.Ordinal);

    public void Hold(string axis, float value)
    {
        if (!_axes.TryGetValue(axis, out var held)) _axes.Add(axis, held = new HeldAxis());
        held.Value = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Sets this frame's keys: each axis's key is down when its share of frames is due.</summary>
    public void Apply()
    {
        foreach (var (name, held) in _axes)
        {
            var key = KeyFor(name, held.Value);
            if (held.HeldKey != 0 && held.HeldKey != key) input.SetBotKey(held.HeldKey, false);
            held.HeldKey = key;
            if (key == 0) continue;
            held.Owed += MathF.Abs(held.Value);
            var down = held.Owed >= 1f;
            if (down) held.Owed -= 1f;
            input.SetBotKey(key, down);
        }
    }

    public void ReleaseAll()
    {
        foreach (var held in _axes.Values)
            if (held.HeldKey != 0) input.SetBotKey(held.HeldKey, false);
        _axes.Clear();
    }

    /// <summary>Enter when the element's button has the focus (true); otherwise one Tab toward it.</summary>
    public bool Confirm(Node element, UiFocus focus)
    {
        if (focus.Focused is { } f && ReferenceEquals(f.Node, element))
        {
            input.PressKey(Key.Enter);
            return true;
        }
        if (!input.GetKey(Key.Tab)) input.PressKey(Key.Tab);
        return false;
    }

    private int KeyFor(string axis, float value)
    {
        if (value == 0f) return 0;
        foreach (var b in input.Bindings.Axes)
        {
            if (b.Name != axis) continue;
            var keys = value > 0f ? b.PositiveKeys : b.NegativeKeys;
            if (keys.Length > 0) return keys[0];
            break;
        }
        throw new InvalidOperationException($"keys-only bot: axis '{axis}' has no key for {(value > 0f ? "+" : "-")}1 in the bindings");
    }
}
