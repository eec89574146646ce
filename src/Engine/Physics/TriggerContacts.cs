using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// Finds, after each physics step, which colliders overlap each trigger, and tells both sides once when an
/// overlap begins and once when it ends. A pair counts when at least one side moves (a rigid body or the
/// character body) and the two are not parts of the same body. The components of both objects hear of it,
/// and so do those of the rigid body's object when the collider sits on a child of it.
/// </summary>
internal sealed class TriggerContacts
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Seen;
    }

    readonly PhysicsSystem system;
    readonly Dictionary<long, Pair> pairs = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<Pair> entered = new(), exited = new();
    readonly List<long> stale = new();
    readonly List<Behaviour> receivers = new();
    List<(Collider live, Collider gone)> lostPartners = new(), delivering = new();
    int stamp;

    public TriggerContacts(PhysicsSystem system) => this.system = system;

    public void Update()
    {
        stamp++;
        var tree = system.Simulation.DynamicTree;
        var all = system.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var trigger = all[i];
            if (!trigger.isTrigger) continue;
            foreach (var shape in trigger.Shapes) FindOverlaps(tree, trigger, shape);
        }
        foreach (var (key, pair) in pairs)
            if (pair.Seen != stamp) stale.Add(key);
        foreach (var key in stale)
        {
            exited.Add(pairs[key]);
            pairs.Remove(key);
        }
        stale.Clear();
        Deliver();
    }

    void FindOverlaps(DynamicTree tree, Collider trigger, RigidBodyShape shape)
    {
        if (shape.RigidBody == null) return;
        candidates.Clear();
        var box = shape.WorldBoundingBox;
        tree.Query(candidates, box);
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape cs || proxy is not RigidBodyShape other || other.RigidBody == null) continue;
            var c = cs.Collider;
            if (c == trigger || !c.IsRegistered || c.IsDestroyed) continue;
            if (!Moves(trigger) && !Moves(c)) continue;
            if (trigger.Attached != null && trigger.Attached == c.Attached) continue;
            long key = Key(trigger.Id, c.Id);
            if (pairs.TryGetValue(key, out var known) && known.Seen == stamp) continue;
            if (!Overlap(shape, other)) continue;
            if (known != null) known.Seen = stamp;
            else
            {
                var pair = new Pair { A = trigger, B = c, Seen = stamp };
                pairs[key] = pair;
                entered.Add(pair);
            }
        }
    }

    static bool Moves(Collider c) => c.Attached != null || c.OwnBodyIsKinematic;

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>A collider leaves the world: its partners hear that the overlap ended, at the next step.</summary>
    public void Forget(Collider c)
    {
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) stale.Add(key);
        foreach (var key in stale)
        {
            var pair = pairs[key];
            pairs.Remove(key);
            lostPartners.Add(pair.A == c ? (pair.B, c) : (pair.A, c));
        }
        stale.Clear();
    }

    void Deliver()
    {
        // Swap lists: a receiver may remove more colliders while it is told.
        (delivering, lostPartners) = (lostPartners, delivering);
        foreach (var (live, gone) in delivering)
            if (live.IsRegistered) Tell(live, gone, false);
        delivering.Clear();
        foreach (var p in exited)
        {
            Tell(p.A, p.B, false);
            Tell(p.B, p.A, false);
        }
        exited.Clear();
        foreach (var p in entered)
        {
            Tell(p.A, p.B, true);
            Tell(p.B, p.A, true);
        }
        entered.Clear();
    }

    void Tell(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        receivers.Clear();
        receivers.AddRange(self.SceneObject.Components);
        var rb = self.Attached;
        if (rb != null && rb.SceneObject != self.SceneObject) receivers.AddRange(rb.SceneObject.Components);
        foreach (var r in receivers)
        {
            if (!r.IsActiveAndEnabled) continue;
            if (enter) r.OnTriggerEntered(other);
            else r.OnTriggerExited(other);
        }
    }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
