namespace Groundwork.Platform.Audio;

/// <summary>The game's sounds, synthesised: machine noises built from harmonics, filtered noise and pulses.</summary>
internal static class ClipSynth
{
    public const int Rate = 22050;

    public static readonly string[] Names = ["click", "diesel", "hydraulic", "slewing", "trolley", "winch"];

    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0;

    public static AudioClip Make(string name) => name switch
    {
        "click" => Click(),
        "diesel" => Diesel(),
        "hydraulic" => Hydraulic(),
        "slewing" => Slewing(),
        "trolley" => Trolley(),
        "winch" => Winch(),
        _ => throw new ArgumentException($"no synthesised clip named '{name}'", nameof(name)),
    };

    private static AudioClip Click()
    {
        var s = new float[(int)(Rate * 0.045f)];
        var noise = new Noise(7);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var env = MathF.Exp(-t * 140f);
            s[i] = env * (0.6f * MathF.Sin(MathF.Tau * 1900f * t) + 0.4f * noise.Next());
        }
        return Finish("click", s, 0.7f, fadeIn: 0.0005f, fadeOut: 0.004f);
    }

    /// <summary>One second of a four-stroke idle: 30 firings of decaying low harmonics over rumble; the length is whole cycles, so it loops without a seam.</summary>
    private static AudioClip Diesel()
    {
        const float firing = 30f;
        var s = new float[Rate];
        var noise = new Noise(11);
        var lowpass = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var phase = t * firing % 1f;
            var pulse = MathF.Exp(-phase * 9f);
            var body = 0.5f * MathF.Sin(MathF.Tau * firing * t) + 0.3f * MathF.Sin(MathF.Tau * firing * 2f * t) + 0.15f * MathF.Sin(MathF.Tau * firing * 3f * t + 0.7f);
            lowpass += (noise.Next() - lowpass) * 0.08f;
            s[i] = pulse * (body + 0.9f * lowpass) + 0.12f * lowpass;
        }
        return Finish("diesel", s, 0.75f, fadeIn: 0f, fadeOut: 0f);
    }

    private static AudioClip Hydraulic()
    {
        var s = new float[(int)(Rate * 1.2f)];
        var noise = new Noise(13);
        var hiss = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var f = 380f + 25f * MathF.Sin(MathF.Tau * 3.1f * t) + 40f * MathF.Min(t * 4f, 1f);
            phase += MathF.Tau * f / Rate;
            hiss += (noise.Next() - hiss) * 0.35f;
            s[i] = 0.45f * MathF.Sin(phase) + 0.2f * MathF.Sin(2f * phase + 0.4f) + 0.1f * MathF.Sin(3f * phase) + 0.25f * hiss;
        }
        return Finish("hydraulic", s, 0.6f, fadeIn: 0.08f, fadeOut: 0.15f);
    }

    private static AudioClip Slewing()
    {
        var s = new float[Rate];
        var noise = new Noise(17);
        var rumble = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            rumble += (noise.Next() - rumble) * 0.05f;
            var hum = 0.4f * MathF.Sin(MathF.Tau * 100f * t) + 0.2f * MathF.Sin(MathF.Tau * 200f * t);
            var gears = 0.18f * MathF.Sin(MathF.Tau * 820f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 6f * t));
            s[i] = hum + gears + 0.5f * rumble;
        }
        return Finish("slewing", s, 0.55f, fadeIn: 0.06f, fadeOut: 0.12f);
    }

    private static AudioClip Trolley()
    {
        var s = new float[Rate];
        var noise = new Noise(19);
        var roll = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            roll += (noise.Next() - roll) * 0.03f;
            var joint = t % 0.25f;
            var clack = MathF.Exp(-joint * 60f) * MathF.Sin(MathF.Tau * 240f * joint);
            s[i] = 1.2f * roll + 0.25f * MathF.Sin(MathF.Tau * 60f * t) + 0.5f * clack;
        }
        return Finish("trolley", s, 0.55f, fadeIn: 0.05f, fadeOut: 0.1f);
    }

    private static AudioClip Winch()
    {
        var s = new float[Rate];
        var noise = new Noise(23);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var tick = t * 12f % 1f;
            var ratchet = MathF.Exp(-tick * 40f) * noise.Next();
            var motor = 0.35f * MathF.Sin(MathF.Tau * 150f * t) + 0.2f * MathF.Sin(MathF.Tau * 450f * t + 1f);
            s[i] = motor + 0.45f * ratchet;
        }
        return Finish("winch", s, 0.55f, fadeIn: 0.05f, fadeOut: 0.1f);
    }

    /// <summary>Normalises to <paramref name="peak"/>, fades the ends and converts to 16-bit.</summary>
    private static AudioClip Finish(string name, float[] s, float peak, float fadeIn, float fadeOut)
    {
        var max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        var inN = (int)(fadeIn * Rate);
        var outN = (int)(fadeOut * Rate);
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var g = peak / max;
            if (i < inN) g *= (float)i / inN;
            var fromEnd = s.Length - 1 - i;
            if (fromEnd < outN) g *= (float)fromEnd / outN;
            pcm[i] = (short)Math.Clamp(s[i] * g * 32767f, -32767f, 32767f);
        }
        return new AudioClip(name, Rate, pcm);
    }

    private struct Noise(uint seed)
    {
        private uint _state = seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
