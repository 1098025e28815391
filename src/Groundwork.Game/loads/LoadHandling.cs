using System.Numerics;
using Groundwork.Platform.Markers;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Loads;

/// <summary>The steps the pickers share when they take up a load.</summary>
internal static class LoadHandling
{
    public const float HangSeconds = 0.25f;

    // A scratch list, filled and emptied within one call: one per thread, since games (tests) may
    // run side by side on several threads.
    [ThreadStatic] private static List<Collider>? _colliders;

    /// <summary>
    /// Exact tag test. Unlike <c>Node.CompareTag</c>, an empty tag from level data matches
    /// nothing, so an unset drop tag cannot turn every untagged node (the ground) into a drop zone.
    /// </summary>
    public static bool HasTag(Node node, string tag) => string.Equals(node.Tag, tag, StringComparison.Ordinal);

    /// <summary>Re-parents the load under the attach point (keeping its world pose), then slides it onto the point and optionally turns it to <paramref name="rot"/>.</summary>
    public static void Hang(Node load, Node attachPoint, bool useRot, Vector3 rot)
    {
        load.SetParent(attachPoint, worldPositionStays: true);
        Tween.MoveLocal(load, Vector3.Zero, HangSeconds);
        if (useRot) Tween.RotateLocal(load, rot, HangSeconds);
    }

    /// <summary>Hides the node's heads-up marker, if it has one.</summary>
    public static void HideMarker(Node node)
    {
        if (node.GetComponent<HudMarker>() is { } marker) node.Engine?.Markers.Hide(marker);
    }

    /// <summary>Shows the node's heads-up marker, if it has one.</summary>
    public static void ShowMarker(Node node)
    {
        if (node.GetComponent<HudMarker>() is { } marker) node.Engine?.Markers.Show(marker);
    }

    /// <summary>Sets the trigger flag of every collider on the node.</summary>
    public static void SetTriggers(Node load, bool isTrigger)
    {
        var colliders = _colliders ??= [];
        colliders.Clear();
        load.GetComponents(colliders);
        foreach (var c in colliders) c.isTrigger = isTrigger;
        colliders.Clear();
    }
}
