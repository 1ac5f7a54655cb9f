using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// The bodies of one solid just broken apart (<see cref="Rigidbody.PieceGroup"/>): they start face to face, and
/// while nothing else comes near them and they move as one, filing every pair of them with the library's tree and
/// testing it in the first step made that step the slowest of all (a 500-piece block: 10,000 pairs, 4,000 contact
/// tests). So each piece has a turn among the first <see cref="ReleaseSteps"/> steps, and a pair of pieces is filed
/// (and from then on tested) only from the later of its two pieces' turns; every pair is filed at once as soon as
/// anything else is near enough to touch one of them in a step, or one of them moves differently.
/// </summary>
/// <remarks>
/// Pairs not yet filed cannot have moved against each other: every piece has the same velocity and no spin, and
/// nothing else touches them, so they keep the poses they were cut in relative to each other. Turns are handed out
/// so that about an eighth of the pairs comes up in each step: a pair is filed once both its pieces have had their
/// turn, so the share of pieces whose turn has come grows as the square root of the steps.
/// </remarks>
internal sealed class PieceGroup
{
    /// <summary>Steps over which the pieces' turns fall; after them the group is a set of bodies like any other.</summary>
    public const int ReleaseSteps = 8;
    /// <summary>Room kept around the pieces, beyond how far they and the fastest body can move in two steps.</summary>
    private const float Margin = 0.1f;
    /// <summary>Differences in velocity (m/s) and spin (rad/s) under which the pieces still move as one.</summary>
    private const float Together = 1e-4f;
    /// <summary>Spreads the pieces' turns evenly whatever their number (the fractional part of the golden ratio).</summary>
    private const double Spread = 0.6180339887498949;

    private readonly List<IDynamicTreeProxy> near = new();
    private int age;
    // Read by the library's tree on worker threads; written on the stepping thread between steps.
    private volatile bool released;
    private volatile int turn;

    public PieceGroup(int id) { Id = id; }

    public int Id { get; }
    public List<PhysicsBody> Members { get; } = new();

    /// <summary>Whether every pair between the pieces is filed and tested as any other pair is.</summary>
    public bool Released => released;

    /// <summary>Whether the group has taken part in a step yet: a piece that joins later releases it.</summary>
    public bool Started => age > 0;

    public void Release() => released = true;

    /// <summary>The turn of the next piece to join: the square of an evenly spread number, so early turns hold more pieces.</summary>
    public int NextTurn()
    {
        double u = (Members.Count + 0.5) * Spread % 1.0;
        return Math.Min(ReleaseSteps - 1, (int)(ReleaseSteps * u * u));
    }

    /// <summary>
    /// Called by the library's tree, on any thread, for a pair of shapes whose boxes overlap: whether the pair is
    /// still held back because its two bodies are pieces of one held group and one of them has not had its turn.
    /// </summary>
    public static bool Holds(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody?.Tag is not PhysicsBody pa || pa.Group is not { } group || group.released) return false;
        if (b.RigidBody?.Tag is not PhysicsBody pb || !ReferenceEquals(pb.Group, group)) return false;
        return Math.Max(pa.Turn, pb.Turn) > group.turn;
    }

    /// <summary>
    /// On the stepping thread before a step: releases the group if its time is over, if a piece moves unlike the
    /// others, or if any other body could reach one of them within the step; otherwise lets the pieces whose turn
    /// is next be filed at the end of the step, ready for the next one. A group released with pieces still
    /// waiting has them filed at once, before the step tests anything.
    /// </summary>
    public void BeforeStep(DynamicTree tree, float dt, float fastest)
    {
        if (!released && (age >= ReleaseSteps || Members.Count < 2 || !MoveAsOne(out JVector velocity) || SomethingNear(tree, dt, velocity, fastest)))
            released = true;
        if (released)
        {
            foreach (PhysicsBody pb in Members)
                if (pb.Turn > turn) FileNow(tree, pb);
            return;
        }
        int next = age + 1;
        if (next >= ReleaseSteps) return;
        turn = next;
        foreach (PhysicsBody pb in Members)
            if (pb.Turn == next) FileAtStepEnd(tree, pb);
    }

    /// <summary>On the stepping thread after a step.</summary>
    public void AfterStep() => age++;

    private static void FileNow(DynamicTree tree, PhysicsBody pb)
    {
        foreach (Collider c in pb.Colliders)
            if (c.shape is { } shape && tree.Proxies.Contains(shape)) tree.Update(shape);
    }

    /// <summary>Marks the piece's shapes to be filed again in the tree's pass at the end of the step, with room to move.</summary>
    private static void FileAtStepEnd(DynamicTree tree, PhysicsBody pb)
    {
        foreach (Collider c in pb.Colliders)
        {
            if (c.shape is not { } shape || !tree.IsActive(shape)) continue;
            tree.DeactivateProxy(shape);
            tree.ActivateProxy(shape);
        }
    }

    private bool MoveAsOne(out JVector velocity)
    {
        RigidBody first = Members[0].Body;
        velocity = first.Velocity;
        foreach (PhysicsBody pb in Members)
        {
            RigidBody b = pb.Body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive || b.AffectedByGravity != first.AffectedByGravity) return false;
            if ((b.Velocity - velocity).Length() > Together || b.AngularVelocity.Length() > Together) return false;
        }
        return true;
    }

    private bool SomethingNear(DynamicTree tree, float dt, in JVector velocity, float fastest)
    {
        bool any = false;
        JBoundingBox box = default;
        foreach (PhysicsBody pb in Members)
            foreach (Collider c in pb.Colliders)
            {
                if (c.shape is not { } shape) continue;
                JBoundingBox b = shape.WorldBoundingBox;
                box = any ? JBoundingBox.CreateMerged(box, b) : b;
                any = true;
            }
        if (!any) return true;
        float reach = Margin + 2f * dt * (velocity.Length() + fastest);
        var grow = new JVector(reach, reach, reach);
        box = new JBoundingBox(box.Min - grow, box.Max + grow);
        near.Clear();
        tree.Query(near, box);
        bool found = false;
        foreach (IDynamicTreeProxy proxy in near)
            if (proxy is not RigidBodyShape s || s.RigidBody.Tag is not PhysicsBody other || !ReferenceEquals(other.Group, this)) { found = true; break; }
        near.Clear();
        return found;
    }
}
