using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

// Queries against the colliders of the world. Every query takes a layer mask (see Layers) and ignores
// triggers unless asked to include them; colliders of the asking object are not skipped. Disabled colliders
// and inactive objects are never hit, nor colliders destroyed this frame. As in most engines, a ray or sphere cast that starts inside a collider
// does not report that collider. Queries run on the main thread.
public sealed partial class PhysicsSystem
{
    /// <summary>Ray lengths given as infinite are cut to this.</summary>
    public const float MaxQueryDistance = 100_000f;

    int queryMask;
    bool queryTriggers;
    Collider? queryOwner; // the character body sweeping itself: skip it and what ignores it
    readonly List<IDynamicTreeProxy> queryCandidates = new();
    readonly List<RaycastHit> hitBuffer = new();
    readonly List<Collider> overlapBuffer = new();
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayPost;
    DynamicTree.SweepCastFilterPre? sweepPre;
    DynamicTree.SweepCastFilterPost? sweepPost;
    bool sweepAcceptsStartOverlap;

    /// <summary>The nearest collider along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        bool includeTriggers = false)
    {
        hit = default;
        if (!Normalize(direction, out var dir) || !(maxDistance > 0) || !Begin(layerMask, includeTriggers, null)) return false;
        return RayCore(origin, dir, maxDistance, out hit);
    }

    /// <summary>A ray for the character body: skips it, its own children and the colliders (or layers) that ignore it.</summary>
    internal bool RaycastFor(Collider owner, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return Begin(layerMask, false, owner) && RayCore(origin, dir, maxDistance, out hit);
    }

    bool RayCore(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        rayPre ??= AcceptProxy;
        rayPost ??= AcceptRayResult;
        float max = MathF.Min(maxDistance, MaxQueryDistance);
        if (!Simulation.DynamicTree.RayCast(origin, dir, max, rayPre, rayPost, out var proxy, out var normal, out var lambda))
            return false;
        hit = new RaycastHit(((IColliderShape)proxy!).Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All,
        bool includeTriggers = false) => Raycast(origin, direction, maxDistance, layerMask, out _, includeTriggers);

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        var d = end - start;
        float len = d.Length();
        hit = default;
        if (len < 1e-7f) return false;
        return Raycast(start, d, len, layerMask, out hit, includeTriggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = Layers.All, bool includeTriggers = false) =>
        Linecast(start, end, layerMask, out _, includeTriggers);

    /// <summary>Every collider along a ray (one hit each, its nearest), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = Layers.All,
        bool includeTriggers = false)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, hitBuffer, includeTriggers);
        var result = hitBuffer.ToArray();
        hitBuffer.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, bool)"/>, into a list the caller keeps (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> into,
        bool includeTriggers = false)
    {
        into.Clear();
        if (!Normalize(direction, out var dir) || !(maxDistance > 0) || !Begin(layerMask, includeTriggers, null)) return 0;
        float max = MathF.Min(maxDistance, MaxQueryDistance);
        JVector o = origin, jd = dir;
        queryCandidates.Clear();
        Simulation.DynamicTree.Query(queryCandidates, o, jd);
        foreach (var proxy in queryCandidates)
        {
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, jd, out var normal, out var lambda)) continue;
            if (lambda >= max || StartsInside(lambda, normal)) continue;
            var c = ((IColliderShape)proxy).Collider;
            int found = -1;
            for (int k = 0; k < into.Count; k++)
                if (into[k].Collider == c) { found = k; break; }
            var hit = new RaycastHit(c, origin + dir * lambda, normal, lambda);
            if (found < 0) into.Add(hit);
            else if (into[found].Distance > lambda) into[found] = hit;
        }
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return into.Count;
    }

    /// <summary>Every collider that touches or lies inside the sphere (an exact test).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All, bool includeTriggers = false)
    {
        OverlapSphere(center, radius, layerMask, overlapBuffer, includeTriggers);
        var result = overlapBuffer.ToArray();
        overlapBuffer.Clear();
        return result;
    }

    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> into, bool includeTriggers = false)
    {
        into.Clear();
        if (!(radius >= 0) || !Begin(layerMask, includeTriggers, null)) return 0;
        var support = new SphereSupport(MathF.Max(radius, 1e-4f));
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        CollectOverlaps(support, JQuaternion.Identity, c, box, into);
        return into.Count;
    }

    /// <summary>Whether anything lies within the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.All, bool includeTriggers = false) =>
        OverlapSphere(center, radius, layerMask, overlapBuffer, includeTriggers) > 0;

    void CollectOverlaps<T>(in T support, JQuaternion orientation, JVector position, JBoundingBox box, List<Collider> into)
        where T : ISupportMappable
    {
        queryCandidates.Clear();
        Simulation.DynamicTree.Query(queryCandidates, box);
        foreach (var proxy in queryCandidates)
        {
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var c = ((IColliderShape)proxy).Collider;
            if (into.Contains(c)) continue;
            JQuaternion ob = shape.RigidBody.Orientation;
            JVector pb = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(support, shape, orientation, ob, position, pb)) into.Add(c);
        }
    }

    /// <summary>The first collider a sphere meets when moved along a direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        bool includeTriggers = false)
    {
        hit = default;
        if (!Normalize(direction, out var dir) || !(maxDistance > 0) || !(radius > 0) || !Begin(layerMask, includeTriggers, null))
            return false;
        return Sweep(radius, 0, origin, dir, MathF.Min(maxDistance, MaxQueryDistance), false, out hit);
    }

    /// <summary>Sweeps an upright capsule (cylinder half length along Y) for the character body.</summary>
    internal bool SweepCapsule(Collider owner, float radius, float halfLength, Vector3 center, Vector3 dir, float distance,
        int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!Begin(layerMask, false, owner)) return false;
        return Sweep(radius, halfLength, center, dir, distance, false, out hit);
    }

    bool Sweep(float radius, float halfLength, Vector3 origin, Vector3 dir, float distance, bool acceptStartOverlap, out RaycastHit hit)
    {
        hit = default;
        sweepPre ??= AcceptProxy;
        sweepPost ??= AcceptSweepResult;
        sweepAcceptsStartOverlap = acceptStartOverlap;
        JVector o = origin, d = dir;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        if (halfLength > 0)
        {
            var q = JQuaternion.Identity;
            found = Simulation.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, distance, sweepPre, sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        }
        else
        {
            found = Simulation.DynamicTree.SweepCastSphere(radius, o, d, distance, sweepPre, sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        }
        if (!found || proxy == null) return false;
        // The sweep's normal points from the moving shape into what it hit; a hit's normal faces back out.
        Vector3 n = -(Vector3)normal;
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit(((IColliderShape)proxy).Collider, pointB, n, lambda);
        return true;
    }

    /// <summary>Colliders overlapping an upright capsule, for the character body's checks.</summary>
    internal int OverlapCapsule(Collider owner, float radius, float halfLength, Vector3 center, int layerMask, List<Collider> into)
    {
        into.Clear();
        if (!Begin(layerMask, false, owner)) return 0;
        var support = new CapsuleSupport(radius, halfLength);
        JVector c = center;
        var ext = new JVector(radius, radius + halfLength, radius);
        CollectOverlaps(support, JQuaternion.Identity, c, new JBoundingBox(c - ext, c + ext), into);
        return into.Count;
    }

    /// <summary>How far and which way an upright capsule must move to leave a collider it sinks into.</summary>
    internal static bool Penetration(Collider other, float radius, float halfLength, Vector3 center, out Vector3 push)
    {
        push = Vector3.Zero;
        var support = new CapsuleSupport(radius, halfLength);
        foreach (var shape in other.Shapes)
        {
            var body = shape.RigidBody;
            if (body == null) continue;
            JQuaternion oa = JQuaternion.Identity, ob = body.Orientation;
            JVector pa = center + push, pb = body.Position;
            if (!NarrowPhase.Collision(support, shape, oa, ob, pa, pb, out _, out _, out var normal, out var depth)) continue;
            if (depth <= 0) continue;
            // The normal points from the capsule into the other shape.
            push -= (Vector3)normal * depth;
        }
        return push != Vector3.Zero;
    }

    // ---- filters ---------------------------------------------------------------------------------------

    bool Begin(int layerMask, bool includeTriggers, Collider? owner)
    {
        if (world == null && colliders.Count == 0) return false;
        Flush();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryOwner = owner;
        return true;
    }

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if (!c.IsRegistered || c.IsDestroyed) return false;
        if (c.isTrigger && !queryTriggers) return false;
        if ((queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (queryOwner != null && (c == queryOwner || IsIgnored(c, queryOwner) || c.Transform.IsChildOf(queryOwner.Transform)
                                   || LayersIgnored(c.SceneObject.Layer, queryOwner.SceneObject.Layer)))
            return false;
        return true;
    }

    bool AcceptRayResult(DynamicTree.RayCastResult result) => !StartsInside(result.Lambda, result.Normal);

    bool AcceptSweepResult(DynamicTree.SweepCastResult result) => sweepAcceptsStartOverlap || result.Lambda > 0;

    static bool StartsInside(float lambda, JVector normal) => lambda <= 0 && normal.LengthSquared() < 1e-12f;

    static bool Normalize(Vector3 v, out Vector3 dir)
    {
        float len = v.Length();
        dir = len > 1e-9f && float.IsFinite(len) ? v / len : Vector3.Zero;
        return dir != Vector3.Zero;
    }
}
