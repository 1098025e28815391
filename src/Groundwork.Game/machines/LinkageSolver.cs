using System.Numerics;

namespace Groundwork.Game.Machines;

/// <summary>
/// Finds joint angles that put a linkage's tool point on a target: a grid over two joints (the
/// others held), then a finer grid round the best cell. Angles are as the joints read them.
/// </summary>
public sealed class LinkageSolver(LinkageModel model)
{
    private readonly float[] _angles = new float[model.JointCount];

    public LinkageModel Model => model;

    /// <summary>
    /// Best angles for joints <paramref name="a"/> and <paramref name="b"/> within their ranges,
    /// the other joints at <paramref name="held"/>; returns the distance left to the target.
    /// </summary>
    public float Solve(Vector3 target, ReadOnlySpan<float> held, int a, (float Min, float Max) rangeA, int b, (float Min, float Max) rangeB,
        out float angleA, out float angleB)
    {
        held.CopyTo(_angles);
        var best = float.MaxValue;
        angleA = _angles[a];
        angleB = _angles[b];
        Search(target, a, rangeA, 1f, b, rangeB, 1f, ref best, ref angleA, ref angleB);
        var fineA = (MathF.Max(rangeA.Min, angleA - 1f), MathF.Min(rangeA.Max, angleA + 1f));
        var fineB = (MathF.Max(rangeB.Min, angleB - 1f), MathF.Min(rangeB.Max, angleB + 1f));
        Search(target, a, fineA, 0.1f, b, fineB, 0.1f, ref best, ref angleA, ref angleB);
        return best;
    }

    private void Search(Vector3 target, int a, (float Min, float Max) ra, float stepA, int b, (float Min, float Max) rb, float stepB,
        ref float best, ref float bestA, ref float bestB)
    {
        for (var x = ra.Min; x <= ra.Max + 1e-4f; x += stepA)
        {
            _angles[a] = x;
            for (var y = rb.Min; y <= rb.Max + 1e-4f; y += stepB)
            {
                _angles[b] = y;
                var d = Vector3.Distance(model.ToolPoint(_angles), target);
                if (d >= best) continue;
                best = d;
                bestA = x;
                bestB = y;
            }
        }
    }
}
