using Jitter2.Collision;

namespace Groundwork.Platform.Physics;

/// <summary>Keeps triggers and ignored layer pairs out of contact solving. Called from solver threads: reads only.</summary>
internal sealed class BroadPhaseFilter(LayerCollisionMatrix matrix) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.FilterTrigger || cb.FilterTrigger) return false;
        return !matrix.IsIgnored(ca.Layer, cb.Layer);
    }
}
