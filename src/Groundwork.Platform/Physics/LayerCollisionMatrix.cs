namespace Groundwork.Platform.Physics;

/// <summary>Which pairs of the 32 layers pass through each other (symmetric; read from solver threads).</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _ignored = new uint[32];

    public void SetIgnored(int layerA, int layerB, bool ignored = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignored)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
    }

    public bool IsIgnored(int layerA, int layerB) => (_ignored[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>Layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMask(int layer) => (int)~_ignored[layer & 31];

    public void Clear() => Array.Clear(_ignored);

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0..31");
    }
}
