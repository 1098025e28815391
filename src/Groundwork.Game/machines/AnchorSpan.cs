using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// The part a cylinder and a ram share: their node sits on one anchor with +Z toward the other,
/// re-placed only when an anchor moved (the anchors' pose versions are remembered).
/// </summary>
internal struct AnchorSpan
{
    private bool _placed;
    private uint _fromVersion;
    private uint _toVersion;

    public readonly bool Moved(Node from, Node to) =>
        !_placed || from.PoseVersion != _fromVersion || to.PoseVersion != _toVersion;

    /// <summary>Puts <paramref name="node"/> on <paramref name="from"/> facing <paramref name="to"/>; the span's length.</summary>
    public static float Place(Node node, Node from, Node to)
    {
        var start = from.Position;
        var span = to.Position - start;
        var length = span.Length();
        node.Position = start;
        if (length > 1e-5f) node.Rotation = Node.LookRotation(span, from.Up);
        return length;
    }

    /// <summary>Call after moving the node: moving it may bump the anchors' versions when they sit below it.</summary>
    public void Remember(Node from, Node to)
    {
        _fromVersion = from.PoseVersion;
        _toVersion = to.PoseVersion;
        _placed = true;
    }
}
