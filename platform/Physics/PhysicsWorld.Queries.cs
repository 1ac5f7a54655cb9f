/*
 * Answers ray, box sweep and sphere overlap questions against the library's dynamic tree. A cast
 * checks its input, calls Synchronise, stores its filter in shared fields through BeginQuery and
 * then walks the tree, whose callbacks read those fields. The casts that return every hit gather
 * them in one scratch list and sort a copy, while the single-hit ray runs a second cast to settle
 * ties. The sphere overlap passes its filter as arguments and tests each candidate's exact shape
 * itself. Because the fields are shared, one query must finish before the next begins.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Contrail.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Query state for the cached filters; queries run on the main thread one at a time.
    private int queryMask;
    private bool queryTriggers;
    private JBody? queryIgnoredBody;
    /// <summary>
    /// Scratch list reused by the casts; hits are copied into a new list before returning, so a
    /// caller's result is not changed by a later query.
    /// </summary>
    private readonly List<RaycastHit> queryHits = new();
    /// <summary>
    /// These delegates are made on first use and kept, so later queries allocate none; that is why
    /// their methods read fields instead of capturing arguments.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayCollect;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepCollect;
    private Vector3 queryOrigin, queryDirection;
    private readonly List<IDynamicTreeProxy> overlapCandidates = new();

    /// <summary>The nearest collider along a ray, within a distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Collide) =>
        RaycastIgnoring(null, origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Collide)
    {
        var result = new List<RaycastHit>();
        if (!CheckQuery(origin, direction, maxDistance, "ray cast")) return result;
        // This does not read object poses, which is SyncTransforms' work: an object a script moved
        // since then is still met at its old place.
        Synchronise();
        BeginQuery(layerMask, triggers, null);
        queryOrigin = origin;
        // Unit length makes the library's lambda a distance: from the origin along (0, 0, 5), a
        // wall at z = 6 gives lambda 6, not 1.2.
        queryDirection = Vector3.Normalize(direction);
        rayPre ??= RayAccepts;
        rayCollect ??= CollectRay;
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.RayCast(origin.ToJ(), queryDirection.ToJ(), rayPre, rayCollect, out _, out _, out _);
        else
            world.DynamicTree.RayCast(origin.ToJ(), queryDirection.ToJ(), maxDistance, rayPre, rayCollect, out _, out _, out _);
        return TakeSortedHits(result);
    }

    /// <summary>Sweeps a box from a centre along a direction and returns every collider it meets, nearest first.</summary>
    public List<RaycastHit> BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Collide)
    {
        var result = new List<RaycastHit>();
        if (!CheckQuery(center, direction, maxDistance, "box sweep")) return result;
        // A quaternion of almost no length, such as default(Quaternion), cannot be normalised
        // below, so it is refused here.
        if (!halfExtents.IsFinite() || !JitterConvert.IsFinite(orientation) || orientation.LengthSquared() < 1e-12f)
        {
            engine.Log.Warning("Physics: ignored a box sweep with a size or rotation that is not a number.");
            return result;
        }
        Synchronise();
        BeginQuery(layerMask, triggers, null);
        queryDirection = Vector3.Normalize(direction);
        sweepPre ??= SweepAccepts;
        sweepCollect ??= CollectSweep;
        // Negative extents are mirrored and flat ones thickened, so the swept box has volume: (2,
        // 0, -1) becomes (2, 0.0001, 1).
        JVector half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f)).ToJ();
        JQuaternion q = Quaternion.Normalize(orientation).ToJ();
        JVector position = center.ToJ();
        JVector dir = queryDirection.ToJ();
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.SweepCastBox(half, q, position, dir, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        else
            world.DynamicTree.SweepCastBox(half, q, position, dir, maxDistance, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        return TakeSortedHits(result);
    }

    /// <summary>Every collider that overlaps a sphere, in a fixed order.</summary>
    public List<Collider> OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Collide)
    {
        var result = new List<Collider>();
        if (!position.IsFinite() || !float.IsFinite(radius) || radius < 0f)
        {
            engine.Log.Warning("Physics: ignored a sphere overlap with a position or radius that is not usable.");
            return result;
        }
        Synchronise();
        overlapCandidates.Clear();
        JVector r = new(radius);
        // The tree is asked for the sphere's bounding box, which also finds shapes near its
        // corners: with radius 1, a tiny shape at offset (0.9, 0.9, 0.9) is about 1.56 away and is
        // dropped by the exact test below.
        var box = new JBoundingBox((position - new Vector3(radius)).ToJ(), (position + new Vector3(radius)).ToJ());
        world.DynamicTree.Query(overlapCandidates, box);
        // A radius of zero is allowed and tested as a tiny sphere.
        var sphere = new SphereShape(MathF.Max(radius, 1e-4f));
        JVector centre = position.ToJ();
        foreach (IDynamicTreeProxy proxy in overlapCandidates)
        {
            if (proxy is not RigidBodyShape shape) continue;
            Collider? c = OwnerOf(shape);
            if (c is null || !Accepts(c, layerMask, triggers == TriggerQuery.Collide, null)) continue;
            JBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            // The exact test works with the sphere at the origin, so the body's position is given
            // relative to its centre.
            JVector relative = body.Position - centre;
            if (NarrowPhase.Overlap(sphere, shape, orientation, relative)) result.Add(c);
        }
        overlapCandidates.Clear();
        // The tree's order is not fixed, so the ids decide it.
        result.Sort(static (a, b) => a.id.CompareTo(b.id));
        return result;
    }

    /// <summary>A ray that skips one body's own shapes and, on request, triggers; used by wheels.</summary>
    internal bool RaycastIgnoring(JBody? ignored, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, TriggerQuery triggers)
    {
        // Set first, so a refused query or a miss leaves an empty hit.
        hit = default;
        if (!CheckQuery(origin, direction, maxDistance, "ray cast")) return false;
        Synchronise();
        BeginQuery(layerMask, triggers, ignored);
        Vector3 dir = Vector3.Normalize(direction);
        rayPre ??= RayAccepts;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, null, out proxy, out normal, out lambda);
        if (found && proxy is RigidBodyShape nearest && OwnerOf(nearest) is Collider c)
        {
            hit = new RaycastHit(c, origin + dir * lambda, normal.ToNumerics(), lambda);
            TakeFirstLiveAtSameDistance(origin, dir, ref hit);
        }
        else found = false;
        // Cleared only after the tie cast, whose filter still reads it; the field then no longer
        // holds on to the body.
        queryIgnoredBody = null;
        return found;
    }

    // The nearest hit of a ray when others lie at exactly its distance, for TakeFirstLiveAtSameDistance.
    private RaycastHit tiedHit;
    private DynamicTree.RayCastFilterPost? rayTie;

    /// <summary>
    /// Of the colliders a ray meets at exactly the nearest distance, keeps the one that went live first. The library
    /// reports whichever its tree holds first, and the tree's layout follows the order bodies woke and moved in, so
    /// without this two runs could report different colliders for the same ray.
    /// </summary>
    private void TakeFirstLiveAtSameDistance(Vector3 origin, Vector3 dir, ref RaycastHit hit)
    {
        // Seeded with the hit already found, which stands unless a tied collider has a lower id.
        // The cast below relies on the filter and rayPre set up by RaycastIgnoring.
        tiedHit = hit;
        rayTie ??= KeepFirstLiveTie;
        // The library keeps hits strictly nearer than its limit: the next float up lets the tied ones through.
        world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.BitIncrement(hit.Distance), rayPre, rayTie, out _, out _, out _);
        hit = tiedHit;
        tiedHit = default;
    }

    private bool KeepFirstLiveTie(DynamicTree.RayCastResult r)
    {
        // With ids 7, 3 and 5 at the same distance and 7 found first, 3 replaces 7 and 5 is then
        // passed over. The point is kept, as an equal distance on the same ray gives the same
        // point; the normal is the new collider's.
        if (r.Lambda == tiedHit.Distance && r.Entity is RigidBodyShape shape && OwnerOf(shape) is Collider c && c.id < tiedHit.Collider.id)
            tiedHit = new RaycastHit(c, tiedHit.Point, r.Normal.ToNumerics(), r.Lambda);
        return false; // keep looking: every tied hit is wanted
    }

    private bool CheckQuery(Vector3 origin, Vector3 direction, float maxDistance, string what)
    {
        // Zero and infinite distances pass. NaN and negative ones fail, as does a direction
        // shorter than about 1e-6, which could not be normalised reliably.
        if (origin.IsFinite() && direction.IsFinite() && direction.LengthSquared() > 1e-12f && !float.IsNaN(maxDistance) && maxDistance >= 0f)
            return true;
        engine.Log.Warning($"Physics: ignored a {what} with an origin, direction or distance that is not usable.");
        return false;
    }

    /// <summary>
    /// Must run before the tree is walked, since the callbacks read these fields. Clearing the hits
    /// also drops any left by a query that ended in an exception.
    /// </summary>
    private void BeginQuery(int layerMask, TriggerQuery triggers, JBody? ignored)
    {
        queryMask = layerMask;
        queryTriggers = triggers == TriggerQuery.Collide;
        queryIgnoredBody = ignored;
        queryHits.Clear();
    }

    private List<RaycastHit> TakeSortedHits(List<RaycastHit> result)
    {
        result.AddRange(queryHits);
        queryHits.Clear();
        // List.Sort is not stable, so equal distances fall back to the id: (2.0, id 9), (1.5, id
        // 4), (2.0, id 3) come out as ids 4, 3, 9.
        result.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.id.CompareTo(b.Collider.id));
        return result;
    }

    private bool Accepts(Collider c, int layerMask, bool withTriggers, JBody? ignored)
    {
        if (c.IsSensor) return false;
        if (c.IsTrigger && !withTriggers) return false;
        // Layer 3 tests bit 3 of the mask, value 8; the & 31 wraps larger numbers, so layer 33
        // tests bit 1.
        if ((layerMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        // Compares bodies rather than colliders, so a whole compound is skipped at once.
        return ignored is null || !ReferenceEquals(c.shape?.RigidBody, ignored);
    }

    /// <summary>
    /// Runs before the library tests the shape itself, so a refused collider cannot hide an
    /// accepted one behind it. Shapes with no owning collider are refused.
    /// </summary>
    private bool ProxyAccepted(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && OwnerOf(shape) is Collider c && Accepts(c, queryMask, queryTriggers, queryIgnoredBody);

    private bool RayAccepts(IDynamicTreeProxy proxy) => ProxyAccepted(proxy);
    private bool SweepAccepts(IDynamicTreeProxy proxy) => ProxyAccepted(proxy);

    private bool CollectRay(DynamicTree.RayCastResult r)
    {
        if (r.Entity is RigidBodyShape shape && OwnerOf(shape) is Collider c)
            queryHits.Add(new RaycastHit(c, queryOrigin + queryDirection * r.Lambda, r.Normal.ToNumerics(), r.Lambda));
        return false; // keep looking: every hit is wanted
    }

    private bool CollectSweep(DynamicTree.SweepCastResult r)
    {
        // The point is the library's contact point, as centre plus direction times lambda would
        // give the box's centre at impact: a box of half size 1 swept along x from 0 to a wall at
        // x = 5 stops at lambda 4, yet touches at x = 5.
        if (r.Entity is RigidBodyShape shape && OwnerOf(shape) is Collider c)
            queryHits.Add(new RaycastHit(c, r.PointB.ToNumerics(), r.Normal.ToNumerics(), r.Lambda));
        return false;
    }
}
