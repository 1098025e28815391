namespace Groundwork.Platform.Audio;

/// <summary>The game's sounds, synthesised: machine noises built from harmonics, filtered noise and pulses.</summary>
internal static class ClipSynth
{
    public const int Rate = 22050;

    public static readonly string[] Names = ["click", "diesel", "hydraulic", "slewing", "trolley", "winch", "whine", "clatter", "beeper", "horn", "knock", "impact"];

    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0;

    public static AudioClip Make(string name) => name switch
    {
        "click" => Click(),
        "diesel" => Diesel(),
        "hydraulic" => Hydraulic(),
        "slewing" => Slewing(),
        "trolley" => Trolley(),
        "winch" => Winch(),
        "whine" => Whine(),
        "clatter" => Clatter(),
        "beeper" => Beeper(),
        "horn" => Horn(),
        "knock" => Knock(),
        "impact" => Impact(),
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

    /// <summary>Hydraulic pump under load, one second, looping: a whine at whole hertz with flutter and oil hiss.</summary>
    private static AudioClip Whine()
    {
        var s = Seamless(Rate, (i, t, noise, state) =>
        {
            state[0] += (noise.Next() - state[0]) * 0.25f;
            var flutter = 1f + 0.12f * MathF.Sin(MathF.Tau * 9f * t);
            var tone = 0.5f * MathF.Sin(MathF.Tau * 620f * t) + 0.22f * MathF.Sin(MathF.Tau * 1240f * t + 0.3f) + 0.12f * MathF.Sin(MathF.Tau * 310f * t);
            return flutter * tone + 0.35f * state[0];
        }, seed: 29);
        return Finish("whine", s, 0.6f, fadeIn: 0f, fadeOut: 0f);
    }

    /// <summary>Steel tracks rolling, one second, looping: eight link clanks (played faster with speed) over a low grind.</summary>
    private static AudioClip Clatter()
    {
        const float links = 8f;
        var s = Seamless(Rate, (i, t, noise, state) =>
        {
            var since = t * links % 1f / links;
            // Each link rings at its own slightly different note, as worn pins do.
            var link = (int)(t * links);
            var ring = 520f + 70f * (link % 3);
            var clank = MathF.Exp(-since * 70f) * (0.6f * MathF.Sin(MathF.Tau * ring * since) + 0.5f * noise.Next());
            state[0] += (noise.Next() - state[0]) * 0.04f;
            return clank + 0.9f * state[0] + 0.12f * MathF.Sin(MathF.Tau * 48f * t);
        }, seed: 31);
        return Finish("clatter", s, 0.6f, fadeIn: 0f, fadeOut: 0f);
    }

    /// <summary>Reverse alarm, one second, looping: a 1.2 kHz beep for the first half, silence for the second.</summary>
    private static AudioClip Beeper()
    {
        var s = new float[Rate];
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            if (t >= 0.5f) continue;
            // Soft edges: a hard-keyed tone clicks at every beep.
            var edge = MathF.Min(1f, MathF.Min(t, 0.5f - t) / 0.008f);
            var tone = MathF.Sin(MathF.Tau * 1200f * t) + 0.25f * MathF.Sin(MathF.Tau * 3600f * t);
            s[i] = edge * tone;
        }
        return Finish("beeper", s, 0.55f, fadeIn: 0f, fadeOut: 0f);
    }

    /// <summary>Truck horn, one second, looping: two reedy notes a third apart, held as long as the key is.</summary>
    private static AudioClip Horn()
    {
        var s = Seamless(Rate, (i, t, noise, state) =>
        {
            var v = 0f;
            for (var h = 1; h <= 6; h++)
                v += (MathF.Sin(MathF.Tau * 294f * h * t) + MathF.Sin(MathF.Tau * 370f * h * t + h)) / (h * 1.4f);
            state[0] += (v - state[0]) * 0.35f; // takes the buzz off the top harmonics
            return state[0];
        }, seed: 37, crossfade: false);
        return Finish("horn", s, 0.6f, fadeIn: 0f, fadeOut: 0f);
    }

    /// <summary>A cylinder reaching its end stop: a dull thump and a short steel ring.</summary>
    private static AudioClip Knock()
    {
        var s = new float[(int)(Rate * 0.3f)];
        var noise = new Noise(41);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var thump = MathF.Exp(-t * 30f) * MathF.Sin(MathF.Tau * (110f - 60f * MathF.Min(t * 10f, 1f)) * t);
            var ring = MathF.Exp(-t * 45f) * (0.35f * MathF.Sin(MathF.Tau * 730f * t) + 0.2f * MathF.Sin(MathF.Tau * 1170f * t));
            s[i] = thump + ring + 0.25f * MathF.Exp(-t * 200f) * noise.Next();
        }
        return Finish("knock", s, 0.7f, fadeIn: 0.0005f, fadeOut: 0.02f);
    }

    /// <summary>A load landing: a low thud with a burst of gravel noise.</summary>
    private static AudioClip Impact()
    {
        var s = new float[(int)(Rate * 0.45f)];
        var noise = new Noise(43);
        var grit = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            grit += (noise.Next() - grit) * 0.2f;
            var thud = MathF.Exp(-t * 18f) * MathF.Sin(MathF.Tau * (75f - 30f * MathF.Min(t * 6f, 1f)) * t);
            s[i] = thud + 0.9f * MathF.Exp(-t * 22f) * grit;
        }
        return Finish("impact", s, 0.7f, fadeIn: 0.001f, fadeOut: 0.03f);
    }

    private delegate float SampleAt(int index, float time, Noise noise, float[] state);

    /// <summary>
    /// <paramref name="length"/> samples that loop without a seam. Tones at whole hertz repeat every
    /// second by themselves; noise does not, so the run goes on a little past the end and that tail is
    /// blended into the start (with <paramref name="crossfade"/> off, only the state is carried round).
    /// </summary>
    private static float[] Seamless(int length, SampleAt at, uint seed, bool crossfade = true)
    {
        var fade = crossfade ? Rate / 20 : 0;
        var raw = new float[length + fade];
        var noise = new Noise(seed);
        var state = new float[4];
        // A first pass settles the filters, so the start is what the end leads into.
        for (var i = 0; i < length; i++) at(i, (float)i / Rate, noise, state);
        for (var i = 0; i < raw.Length; i++) raw[i] = at(i, (float)(i % length) / Rate, noise, state);
        var s = new float[length];
        Array.Copy(raw, s, length);
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            s[i] = raw[i] * w + raw[length + i] * (1f - w);
        }
        return s;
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

    private sealed class Noise(uint seed)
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
