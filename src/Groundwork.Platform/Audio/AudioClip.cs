using System.Collections.Concurrent;

namespace Groundwork.Platform.Audio;

/// <summary>Mono 16-bit samples with a name. Clips are immutable once made, so one clip serves any number of sources.</summary>
public sealed class AudioClip
{
    private static readonly ConcurrentDictionary<string, AudioClip> Synthesised = new(StringComparer.Ordinal);

    public AudioClip(string name, int sampleRate, short[] samples)
    {
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be 1000..192000");
        if (samples.Length == 0) throw new ArgumentException($"clip '{name}' has no samples", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)Samples.Length / SampleRate;

    /// <summary>Names <see cref="Synth"/> knows.</summary>
    public static IReadOnlyList<string> SynthNames => ClipSynth.Names;

    /// <summary>A clip made in code (see <see cref="SynthNames"/>); "diesel", "whine", "clatter", "beeper" and "horn" loop without a seam.</summary>
    public static AudioClip Synth(string name)
    {
        if (!ClipSynth.Knows(name))
            throw new ArgumentException($"no synthesised clip named '{name}'; known: {string.Join(", ", ClipSynth.Names)}", nameof(name));
        return Synthesised.GetOrAdd(name, static n => ClipSynth.Make(n));
    }

    /// <summary>Level data names a synthesised clip by its name ("click").</summary>
    public static AudioClip Parse(string name) =>
        ClipSynth.Knows(name) ? Synth(name) : throw new FormatException($"no synthesised clip named '{name}'; known: {string.Join(", ", ClipSynth.Names)}");

    public override string ToString() => $"{Name} ({length:0.###} s)";
}
