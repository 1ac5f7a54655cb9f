using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// The bodies of one solid just broken apart (<see cref="Rigidbody.PieceGroup"/>): they start face to face, and
/// while nothing else comes near them and they move as one, testing every pair of them in the first step made that
/// step the slowest of all (a 500-piece block: 4,000 contact tests and 6,000 gap measures). So the pairs between
/// them go to the contact test a share per step over their first <see cref="ReleaseSteps"/> steps, and all at once
/// as soon as anything else is near enough to touch one of them in a step, or one of them moves differently.
/// </summary>
/// <remarks>
/// Held pairs cannot have moved against each other: every piece has the same velocity and no spin, and nothing
/// else touches them, so they keep the poses they were cut in relative to each other.
/// </remarks>
internal sealed class PieceGroup
{
    /// <summary>Steps over which the pairs between the pieces are handed to the contact test, an equal share each.</summary>
    public const int ReleaseSteps = 8;
    /// <summary>Room kept around the pieces, beyond how far they and the fastest body can move in two steps.</summary>
    private const float Margin = 0.1f;
    /// <summary>Differences in velocity (m/s) and spin (rad/s) under which the pieces still move as one.</summary>
    private const float Together = 1e-4f;

    private readonly List<IDynamicTreeProxy> near = new();
    private int age;
    private volatile bool released;

    public PieceGroup(int id) { Id = id; }

    public int Id { get; }
    public List<PhysicsBody> Members { get; } = new();

    /// <summary>Whether every pair between the pieces is tested as any other pair is.</summary>
    public bool Released => released;

    /// <summary>Whether the group has taken part in a step yet: a piece that joins later releases it.</summary>
    public bool Started => age > 0;

    public void Release() => released = true;

    /// <summary>Called on any thread during a step: whether the pair of two pieces' shapes is still held back.</summary>
    public bool Holds(ulong shapeA, ulong shapeB)
    {
        if (released) return false;
        // The pair's share, spread evenly by a mix of both ids, comes up in one of the release steps.
        ulong h = (shapeA * 0x9E3779B97F4A7C15UL) ^ (shapeB * 0xC2B2AE3D27D4EB4FUL);
        return (int)((h >> 32) % ReleaseSteps) > age;
    }

    /// <summary>
    /// On the stepping thread before a step: releases the group if its time is over, if a piece moves unlike the
    /// others, or if any other body could reach one of them within the step.
    /// </summary>
    public void BeforeStep(DynamicTree tree, float dt, float fastest)
    {
        if (released) return;
        if (age >= ReleaseSteps || Members.Count < 2 || !MoveAsOne(out JVector velocity) || SomethingNear(tree, dt, velocity, fastest)) released = true;
    }

    /// <summary>On the stepping thread after a step.</summary>
    public void AfterStep() => age++;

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
