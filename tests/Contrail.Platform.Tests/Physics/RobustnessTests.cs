/*
 * Feeds the physics bad masses, meshes without volume, forces and poses that are not numbers, and
 * a shape that throws, and checks that the world keeps running. Refused input must leave the old
 * state in place and a warning in the engine's captured log, while a failing step must show as an
 * error there. Most tests therefore read both the log and the motion of the bodies afterwards. For
 * the failing step, FaultyCollider hands the body a FaultyShape, which throws once the contact
 * test asks it for a point.
 */
using System.Numerics;
using Contrail.Platform.Logging;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Contrail.Platform.Tests.Physics;

[Collection(nameof(SerialPhysics))]
public class RobustnessTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_mass_is_refused_with_a_warning_and_the_body_keeps_working(float mass)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody box = scene.Box("Box", new Vector3(0, 2, 0), mass: 3f);
        box.Mass = mass;

        // The refused value must leave the earlier mass of 3 in force, not a default.
        Assert.Equal(3f, box.Mass);
        Assert.True(scene.Engine.Captured.ContainsWarning("Rigidbody on 'Box': ignored the mass"));
        scene.Steps(200);
        // 200 steps are 4 s, ample for the fall; a unit box at rest on the ground has its centre
        // at 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Each set spans no volume in a different way: too few points, five points all in the plane y
    /// = 0, four on a line, and four that coincide. The last three have enough points, so counting
    /// them is not enough to catch these cases.
    /// </summary>
    public static TheoryData<string, Vector3[]> DegenerateMeshes => new()
    {
        { "three points", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } },
        { "a flat square", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1), new Vector3(0.5f, 0, 0.5f) } },
        { "points on a line", new[] { Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, 3 * Vector3.UnitX } },
        { "one point many times", new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One } },
    };

    [Theory]
    [MemberData(nameof(DegenerateMeshes))]
    public void A_convex_mesh_without_volume_warns_and_leaves_the_body_valid(string what, Vector3[] points)
    {
        using var scene = new PhysicsScene();
        var obj = new SceneObject(scene.Engine, "Shard");
        obj.Transform.Position = new Vector3(0, 5, 0);
        obj.AddComponent<MeshCollider>(m => m.SharedMesh = Meshes.FromPoints(points));
        Rigidbody body = obj.AddComponent<Rigidbody>();

        scene.Steps(10);

        Assert.True(scene.Engine.Captured.ContainsWarning("needs at least four points off one plane"), what);
        Assert.DoesNotContain(scene.Engine.Captured.Lines, l => l.Level == LogLevel.Error);
        // Ten steps of falling bring the body below 5; a body left without usable mass or pose
        // would stay there or stop being finite.
        Assert.True(body.Transform.Position.Y < 5f && float.IsFinite(body.Transform.Position.Y), "the body still falls");
    }

    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(1000f, 0.01f)]
    [InlineData(1000f, 0.001f)]
    [InlineData(10000f, 0.01f)]
    public void A_thin_convex_mesh_far_from_its_origin_never_stops_the_step(float offset, float thickness)
    {
        using var scene = new PhysicsScene();
        var corners = new List<Vector3>();
        // The bits of i choose the corner: bit 0 is x, bit 1 the thin y side, bit 2 z. So i = 6
        // gives (offset, offset + thickness, offset + 1). At 10,000 neighbouring floats are about
        // 0.001 apart, so a thickness of 0.01 is only some ten steps of rounding.
        for (int i = 0; i < 8; i++)
            corners.Add(new Vector3(offset + (i & 1), offset + ((i >> 1) & 1) * thickness, offset + ((i >> 2) & 1)));
        var obj = new SceneObject(scene.Engine, "Shard");
        obj.Transform.Position = new Vector3(0, 5, 0);
        obj.AddComponent<MeshCollider>(m => m.SharedMesh = Meshes.FromPoints(corners.ToArray()));
        Rigidbody body = obj.AddComponent<Rigidbody>();
        // Stands clear of the thin mesh, so its fall shows that the step as a whole went through.
        Rigidbody other = scene.Box("Box", new Vector3(3, 5, 0));

        scene.Steps(10);

        Assert.DoesNotContain(scene.Engine.Captured.Lines, l => l.Level == LogLevel.Error);
        Assert.True(other.Transform.Position.Y < 5f, "the rest of the world still steps");
        Assert.True(float.IsFinite(body.Transform.Position.Y), "the thin body stays a number");
        Assert.True(float.IsFinite(body.Mass) && body.Mass > 0f);
    }

    [Fact]
    public void Forces_and_velocities_that_are_not_numbers_are_refused_with_a_warning()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        // A valid velocity comes first, so the checks can tell a refused value, which keeps 1 m/s,
        // from one replaced by zero.
        box.Velocity = new Vector3(1, 0, 0);

        box.AddForce(new Vector3(float.NaN, 0, 0));
        box.AddTorque(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        // Here the force is finite and only the point is bad; it has to be refused as well, or the
        // torque worked out from it would not be a number.
        box.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0, 0));
        box.AddExplosionForce(float.NaN, Vector3.Zero, 5f);
        box.Velocity = new Vector3(float.NaN, 0, 0);
        scene.Steps(5);

        Assert.Equal(1f, box.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);
        // Five steps of 0.02 s at 1 m/s make about 0.1 m, so the body still moves after the
        // refusals.
        Assert.True(box.Transform.Position.X > 0.05f);
        Assert.True(scene.Engine.Captured.ContainsWarning("ignored a force that is not a number"));
        Assert.True(scene.Engine.Captured.ContainsWarning("ignored a torque that is not a number"));
        Assert.True(scene.Engine.Captured.ContainsWarning("ignored the velocity"));
    }

    [Fact]
    public void An_object_moved_to_a_pose_that_is_not_a_number_keeps_its_body_where_it_was()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", new Vector3(1, 2, 3));
        box.UseGravity = false;
        scene.Steps(1);
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        scene.Steps(2);
        // Reads the body's own position, not the transform that was given the bad value. Gravity
        // is off, so it must match exactly.
        Assert.Equal(new Vector3(1, 2, 3), box.Position);
        Assert.True(scene.Engine.Captured.ContainsWarning("was moved to a pose that is not a number"));
    }

    [Fact]
    public void A_failing_physics_step_is_logged_once_with_what_failed_then_counted_and_the_game_runs_on()
    {
        using var scene = new PhysicsScene(exceptions: BehaviourExceptionPolicy.LogOnce);
        scene.Ground();
        var obj = new SceneObject(scene.Engine, "Faulty");
        // The shape is a unit cube, so at this height it reaches 0.3 m into the ground and the
        // contact test fails from the first step on.
        obj.Transform.Position = new Vector3(0f, 0.2f, 0f);
        obj.AddComponent<FaultyCollider>();
        obj.AddComponent<Rigidbody>();
        // Far from the faulty pair and in the air: it would fall if a failing step still moved the
        // other bodies.
        Rigidbody other = scene.Box("Elsewhere", new Vector3(50f, 5f, 0f));
        long before = scene.Engine.Time.FrameCount;

        scene.Steps(10);

        var errors = scene.Engine.Captured.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        // The two bodies are "Faulty" and "Elsewhere"; the ground is not counted.
        Assert.Contains("the physics step (2 bodies", errors[0].Text);
        Assert.Contains("the step was skipped", errors[0].Text);
        Assert.Contains("the shape cannot be measured", errors[0].Text);
        // Frames must go on counting although no physics step succeeds.
        Assert.Equal(10, scene.Engine.Time.FrameCount - before);
        Assert.Equal(5f, other.Transform.Position.Y);
        // All ten steps fail: the first was logged in full, and the summary reports the other
        // nine.
        scene.Engine.SummariseExceptions();
        Assert.True(scene.Engine.Captured.ContainsWarning("was thrown 9 more times after it was logged"));
    }

    /// <summary>A collider whose shape fails whenever the contact test asks it for a point.</summary>
    private sealed class FaultyCollider : Collider
    {
        internal override RigidBodyShape? CreateShape(Vector3 scale) => new FaultyShape();
    }

    /// <summary>
    /// Answers for its centre, bounds and mass like a unit cube, so the body can join the world and
    /// be paired with the ground; SupportMap is the member that throws.
    /// </summary>
    private sealed class FaultyShape : RigidBodyShape
    {
        public override void SupportMap(in JVector direction, out JVector result) => throw new InvalidOperationException("the shape cannot be measured");
        public override void GetCenter(out JVector point) => point = JVector.Zero;
        /// <summary>
        /// Ignores the orientation, which is exact only for an unturned cube; the test needs no
        /// more than an overlap with the ground.
        /// </summary>
        public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
            box = new JBoundingBox(position - new JVector(0.5f, 0.5f, 0.5f), position + new JVector(0.5f, 0.5f, 0.5f));
        public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
        {
            // A unit cube of mass 1 has inertia (1 + 1) / 12 = 1/6 about each axis.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / 6f);
            com = JVector.Zero;
            mass = 1f;
        }
    }
}
