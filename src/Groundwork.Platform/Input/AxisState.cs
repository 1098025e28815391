namespace Groundwork.Platform.Input;

/// <summary>The live state of one named axis: its binding, the device reading of this frame, a bot value and on-screen controls.</summary>
internal sealed class AxisState(string name)
{
    public readonly string Name = name;
    public AxisBinding? Binding;
    public float DeviceValue;

    /// <summary><see cref="Value"/> as it read in the previous frame (for presses of an axis used as a button).</summary>
    public float PreviousValue;

    public bool BotActive;
    public float BotValue;
    public bool BotPendingSet;
    public bool BotPendingClear;
    public float BotPendingValue;

    public readonly List<OnScreenAxisContribution> OnScreen = [];

    /// <summary>Read through GetAxis since the rig last forgot (see InputRig.AxesRead).</summary>
    public bool Read;

    /// <summary>An unknown axis was read and logged (logged once per name).</summary>
    public bool UnknownLogged;

    /// <summary>Index in the track being recorded (-1: not written yet).</summary>
    public int TrackIndex = -1;

    /// <summary>A played-back frame had a bot holding this axis (so it reads as known, as it did).</summary>
    public bool PlaybackKnown;

    public bool IsKnown => Binding is not null || BotActive || BotPendingSet || PlaybackKnown || OnScreen.Count > 0;

    /// <summary>What the poll gave the axis before on-screen controls: the device and the bot together.</summary>
    public float PolledValue => BotActive ? Strongest(DeviceValue, BotValue) : DeviceValue;

    public float Value
    {
        get
        {
            var v = DeviceValue;
            if (BotActive) v = Strongest(v, BotValue);
            if (OnScreen.Count > 0)
            {
                var sum = 0f;
                for (var i = 0; i < OnScreen.Count; i++) sum += OnScreen[i].Value;
                v = Strongest(v, Math.Clamp(sum, -1f, 1f));
            }
            return Math.Clamp(v, -1f, 1f);
        }
    }

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}

/// <summary>What one on-screen control currently adds to one axis.</summary>
public sealed class OnScreenAxisContribution
{
    private float _value;

    /// <summary>-1..1; the controls set exactly ±1 at full deflection.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }
}
