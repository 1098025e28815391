/*
 * Yields repeatable floats from a seed; a copied struct repeats the same draws.
 */
namespace Groundwork.Platform.Rendering;

/// <summary>A small deterministic generator (xorshift32), so particle runs repeat exactly.</summary>
internal struct ParticleRandom
{
    private uint _state;

    /// <summary>
    /// A zero state would stay zero under shifts and xors, so seed 0 is replaced.
    /// </summary>
    public ParticleRandom(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    public float Next01()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next01();
}
