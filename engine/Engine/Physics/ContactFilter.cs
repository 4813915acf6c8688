using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Keeps triggers and pairs of layers that ignore each other out of the contact solver.</summary>
internal sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return world.LayersCollide(a.Layer, b.Layer);
    }
}
