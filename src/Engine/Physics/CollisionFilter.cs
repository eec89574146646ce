using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmora.Engine;

/// <summary>
/// Decides which shape pairs the simulation tests for contact: never triggers, never pairs told to ignore
/// each other, never two layers told to ignore each other, never two bodies joined by a joint. It may run on worker threads during a step; its sets are
/// changed only between steps, on the main thread.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    readonly HashSet<long> ignoredColliders = new();
    readonly HashSet<(ulong, ulong)> joinedBodies = new();
    readonly uint[] ignoredLayers = new uint[32];   // bit b of entry a: layers a and b do not collide
    bool anyIgnoredLayers;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.isTrigger || cb.isTrigger) return false;
        if (anyIgnoredLayers && LayersIgnored(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
        if (ignoredColliders.Count > 0 && ignoredColliders.Contains(Key(ca.Id, cb.Id))) return false;
        if (joinedBodies.Count > 0)
        {
            var ba = ((RigidBodyShape)proxyA).RigidBody;
            var bb = ((RigidBodyShape)proxyB).RigidBody;
            if (ba != null && bb != null && joinedBodies.Contains(Key(ba.RigidBodyId, bb.RigidBodyId))) return false;
        }
        return true;
    }

    public void SetLayersIgnored(int a, int b, bool ignore)
    {
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
        anyIgnoredLayers = Array.Exists(ignoredLayers, m => m != 0);
    }

    public bool LayersIgnored(int a, int b) => (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>Returns whether anything changed.</summary>
    public bool SetIgnored(int a, int b, bool ignore) =>
        ignore ? ignoredColliders.Add(Key(a, b)) : ignoredColliders.Remove(Key(a, b));

    public bool IsIgnored(int a, int b) => ignoredColliders.Count > 0 && ignoredColliders.Contains(Key(a, b));

    public void SetJoined(JBody a, JBody b, bool joined)
    {
        var key = Key(a.RigidBodyId, b.RigidBodyId);
        if (joined) joinedBodies.Add(key);
        else joinedBodies.Remove(key);
    }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
