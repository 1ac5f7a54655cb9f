using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// Skips the library's contact test for shape pairs whose answer cannot have changed since it was last worked out:
/// pairs measured apart, while their bodies have not closed the measured gap, and pairs in contact, while their
/// bodies have not moved relative to each other at all (within <see cref="TouchingTolerance"/>), since the library
/// keeps their contacts from step to step anyway.
/// </summary>
/// <remarks>
/// Debris is the case it is for: a freshly broken block's pieces touch their neighbours face to face and overlap in
/// their boxes with dozens of others, and as they fall together every one of those pairs would be worked out again
/// each step for the same answer. Pairs that nearly touch but were not found in contact always go to the library.
/// A pair in contact is tested again once a body is moved by hand (the library drops its contacts then) or its
/// contacts come apart. The library calls both filters on worker threads, each pair once per step, so pairs live in
/// a table that many threads use at once. Bodies here never use the library's continuous collision, which would also
/// ask the first filter.
/// </remarks>
internal sealed class NarrowPhaseCache : IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Pairs closer than this count as touching and are always tested unless in contact.</summary>
    public const float MinimumGap = 1e-3f;
    /// <summary>How far a pair in contact may move relative to where its contacts were found before it is tested again.</summary>
    public const float TouchingTolerance = 1e-5f;
    /// <summary>Share of the measured gap the bodies may close before the pair is measured again.</summary>
    private const float GapShare = 0.8f;
    /// <summary>How far a nearly touching pair may move before its gap is measured again.</summary>
    private const float NearRecheck = 2e-3f;

    // Pairs not seen for this many steps are dropped, a sixteenth of the table per step.
    private const int PruneAge = 4;
    private const int PruneStretches = 16;
    // Counters striped by thread, a cache line apart, so threads rarely share one.
    private const int Stripes = 16, StripeWidth = 16;

    private readonly INarrowPhaseFilter next;
    private readonly PairPoseTable table = new();
    private readonly int[] skipped = new int[Stripes * StripeWidth], tested = new int[Stripes * StripeWidth];
    private int stamp;
    private bool enabled = true;

    /// <param name="next">The filter for pairs the library found overlapping (triggers, ignored layers).</param>
    public NarrowPhaseCache(INarrowPhaseFilter next) { this.next = next; }

    /// <summary>Off: every pair goes to the library's test (to compare against).</summary>
    public bool Enabled
    {
        get => enabled;
        set { enabled = value; table.Clear(); }
    }

    /// <summary>Pairs answered without the library's test in the last step (approximate when stepped on several threads).</summary>
    public int Skipped => Sum(skipped);

    /// <summary>Pairs handed to the library's test in the last step (approximate when stepped on several threads).</summary>
    public int Tested => Sum(tested);

    /// <summary>The number the next step will have; bodies changed by hand note it.</summary>
    public int NextStep => stamp + 1;

    /// <summary>Pairs a body is allowed for when the table is sized ahead of a step (a dense pile has about ten).</summary>
    private const int PairsPerBody = 16;

    /// <summary>Called on the stepping thread before each step, with the number of bodies in the world.</summary>
    public void BeginStep(int bodies)
    {
        // Sized before the step rather than grown after it, so a new pile settles without the table reallocating.
        if (enabled) table.Reserve(bodies * PairsPerBody);
        stamp++;
        Array.Clear(skipped);
        Array.Clear(tested);
    }

    /// <summary>Called on the stepping thread after each step: drops pairs not seen lately.</summary>
    public void EndStep() => table.Prune(stamp - PruneAge, PruneStretches);

    /// <summary>Forgets every pair: the rules that decide whether pairs collide have changed.</summary>
    public void Clear() => table.Clear();

    /// <summary>Before the library's test of a pair whose boxes overlap: false when the answer is already known.</summary>
    // Called for thousands of pairs a step from the first steps on, too often to wait for tiered compilation.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!enabled || proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        RigidBody bodyA = a.RigidBody, bodyB = b.RigidBody;
        ref RigidBodyData da = ref bodyA.Data;
        ref RigidBodyData db = ref bodyB.Data;
        // The library drops these pairs itself straight after this filter.
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return true;
        if (bodyA.Tag is not PhysicsBody pa || bodyB.Tag is not PhysicsBody pb) return true;
        // Trigger and wheel overlaps are reported every step, so those pairs always go through.
        if (pa.HasSpecialShapes || pb.HasSpecialShapes) return true;

        // Shape b's body as seen from shape a's body.
        JQuaternion.ConjugateMultiply(in da.Orientation, in db.Orientation, out JQuaternion rotation);
        JVector.ConjugatedTransform(db.Position - da.Position, in da.Orientation, out JVector position);
        ref PairPoseTable.Slot slot = ref table.Find(a.ShapeId, b.ShapeId, out bool existed);
        if (Unsafe.IsNullRef(ref slot)) return Pass();
        slot.SeenAt = stamp;

        if (existed)
        {
            float moved = Drift(slot.Position, slot.Rotation, position, rotation, Reach(b, db.Position));
            if (slot.Gap > 0f)
            {
                if (moved < slot.Gap * GapShare) return Skip();
            }
            else if (slot.Touching)
            {
                if (moved <= TouchingTolerance && Math.Max(pa.MovedAt, pb.MovedAt) <= slot.TestedAt) return Skip();
                // Moving in contact: the library's test, not a measure, says whether it still is.
                slot.Position = position;
                slot.Rotation = rotation;
                slot.TestedAt = stamp;
                slot.Touching = false;
                return Pass();
            }
            else if (moved < NearRecheck) return Pass();
        }

        // Measure the pair afresh at this pose: apart, or left to the library.
        slot.Position = position;
        slot.Rotation = rotation;
        slot.TestedAt = stamp;
        slot.Touching = false;
        bool apart = NarrowPhase.Distance(a, b, rotation, position, out _, out _, out _, out float distance);
        slot.Gap = apart && float.IsFinite(distance) && distance > MinimumGap ? distance : 0f;
        return slot.Gap > 0f ? Skip() : Pass();
    }

    /// <summary>After the library found a pair overlapping: notes the contact, then asks the next filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (!enabled) return true;
        (RigidBodyShape a, RigidBodyShape b) = shapeA.ShapeId < shapeB.ShapeId ? (shapeA, shapeB) : (shapeB, shapeA);
        ref PairPoseTable.Slot slot = ref table.Find(a.ShapeId, b.ShapeId, out _, add: false);
        if (Unsafe.IsNullRef(ref slot) || slot.SeenAt != stamp) return true;
        // The contacts now held were found at the pose the first filter saw this step.
        ref RigidBodyData da = ref a.RigidBody.Data;
        ref RigidBodyData db = ref b.RigidBody.Data;
        JQuaternion.ConjugateMultiply(in da.Orientation, in db.Orientation, out slot.Rotation);
        JVector.ConjugatedTransform(db.Position - da.Position, in da.Orientation, out slot.Position);
        slot.Gap = 0f;
        slot.TestedAt = stamp;
        slot.Touching = true;
        return true;
    }

    /// <summary>Raised by the library on the stepping thread when a pair's contacts end: the pair is tested afresh.</summary>
    public void OnEndCollide(Arbiter arbiter)
    {
        ArbiterKey key = arbiter.Handle.Data.Key;
        table.Remove(key.Key1, key.Key2);
    }

    private bool Skip()
    {
        Count(skipped);
        return false;
    }

    private bool Pass()
    {
        Count(tested);
        return true;
    }

    /// <summary>Upper bound on how far any point of shape b moved relative to a between two relative poses.</summary>
    private static float Drift(in JVector p0, in JQuaternion q0, in JVector p1, in JQuaternion q1, float reach)
    {
        float linear = (p1 - p0).Length();
        float dx = q1.X - q0.X, dy = q1.Y - q0.Y, dz = q1.Z - q0.Z, dw = q1.W - q0.W;
        float sx = q1.X + q0.X, sy = q1.Y + q0.Y, sz = q1.Z + q0.Z, sw = q1.W + q0.W;
        // q and −q are the same turn; |Δq| = 2 sin(θ / 4), so θ stays under 2.1 |Δq| for the small turns that matter.
        float dq = MathF.Sqrt(MathF.Min(dx * dx + dy * dy + dz * dz + dw * dw, sx * sx + sy * sy + sz * sz + sw * sw));
        return linear + 2.1f * dq * reach;
    }

    /// <summary>How far the shape reaches from its body's position (from its world box, so never less).</summary>
    private static float Reach(RigidBodyShape shape, in JVector bodyPosition)
    {
        JBoundingBox box = shape.WorldBoundingBox;
        JVector far = JVector.Max(JVector.Abs(box.Min - bodyPosition), JVector.Abs(box.Max - bodyPosition));
        return far.Length();
    }

    // Plain increments: two threads on one stripe may lose a count, which only these figures feel.
    private static void Count(int[] counters) => counters[(Environment.CurrentManagedThreadId % Stripes) * StripeWidth]++;

    private static int Sum(int[] counters)
    {
        int n = 0;
        for (int i = 0; i < counters.Length; i += StripeWidth) n += counters[i];
        return n;
    }
}
