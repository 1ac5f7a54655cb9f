/*
 * Checks wheel colliders by simulation: a box-shaped body on three wheels is stepped over ground
 * and its motion is compared with simple mechanics. Tricycle builds the same plane for each test,
 * and Thrust pushes it where a test needs drive. A test makes the scene, then the ground, then the
 * plane, lets fixed steps pass and reads position, rotation and velocity. The results come out of
 * many small steps, so the bounds are mostly ranges.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

public class WheelTests
{
    /// <summary>A plane-like body on a nose wheel and two main wheels, standing on a runway.</summary>
    private static (Rigidbody body, WheelCollider nose, WheelCollider left, WheelCollider right) Tricycle(PhysicsScene scene)
    {
        var plane = new SceneObject(scene.Engine, "Plane");
        plane.Transform.Position = new Vector3(0, 1.0f, 0);
        plane.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 0.8f, 4));
        WheelCollider Wheel(string name, Vector3 at)
        {
            var w = new SceneObject(scene.Engine, name, plane.Transform);
            w.Transform.LocalPosition = at;
            // The wheel hangs 0.4 below a body placed at height 1, so its origin starts 0.6 above
            // the ground, which is just radius plus suspension travel (0.3 + 0.3). Changing one of
            // these numbers alone makes the plane start by dropping or already compressed.
            return w.AddComponent<WheelCollider>(c => { c.Radius = 0.3f; c.SuspensionDistance = 0.3f; c.Spring = 40000f; c.Damper = 4000f; });
        }
        WheelCollider nose = Wheel("Nose", new Vector3(0, -0.4f, 1.6f));
        WheelCollider left = Wheel("Left", new Vector3(-1.2f, -0.4f, -1f));
        WheelCollider right = Wheel("Right", new Vector3(1.2f, -0.4f, -1f));
        Rigidbody body = plane.AddComponent<Rigidbody>(r => { r.Mass = 1000f; r.AngularDrag = 0.5f; });
        return (body, nose, left, right);
    }

    private sealed class Thrust : Behaviour
    {
        public Rigidbody? Body;
        public float Force;
        /// <summary>
        /// The heading is read again on each fixed step, so the push turns with the plane. Body has
        /// to be set before the first step; the tests do that in the AddComponent callback.
        /// </summary>
        protected internal override void OnFixedUpdate() => Body!.AddForce(Body.Transform.Forward * Force);
    }

    [Fact]
    public void A_three_wheeled_body_settles_on_its_suspension_and_reports_ground_hits()
    {
        using var scene = new PhysicsScene();
        scene.Ground(tag: "TakeOffArea");
        var (body, nose, left, right) = Tricycle(scene);
        scene.Steps(200);

        foreach (WheelCollider w in new[] { nose, left, right })
        {
            Assert.True(w.IsGrounded, w.Name);
            Assert.True(w.GetGroundHit(out WheelHit hit));
            Assert.Equal("TakeOffArea", hit.Collider.Tag);
            Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
            Assert.InRange(w.Compression, 0.05f, 0.95f);
        }
        // Near-zero speed shows that the damper has ended the bounce, which the compression range
        // alone would not prove.
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        Assert.True(Rotations.Angle(Quaternion.Identity, body.Transform.Rotation) < 1f);
        Assert.Equal(0f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void It_rolls_straight_down_the_runway_under_a_forward_force()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var (body, _, _, _) = Tricycle(scene);
        body.Object.AddComponent<Thrust>(t => { t.Body = body; t.Force = 4000f; });

        scene.Steps(250);

        Assert.True(body.Transform.Position.Z > 15f, $"rolled to {body.Transform.Position}");
        Assert.InRange(body.Transform.Position.X, -0.1f, 0.1f);
        Assert.True(MathF.Abs(Maths.DeltaAngle(0f, body.Transform.EulerAngles.Y)) < 0.5f);
        // Rolling resistance is small: most of the push turns into speed.
        float ideal = 4000f / 1000f * 5f;
        // The 250 steps stand for 5 seconds, 0.02 each: 4000 / 1000 × 5 gives an ideal 20, so the
        // speed must pass 16.
        Assert.True(body.Velocity.Z > 0.8f * ideal, $"speed {body.Velocity.Z} of an ideal {ideal}");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void It_follows_the_steer_angle_of_its_nose_wheel(float steer)
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var (body, nose, _, _) = Tricycle(scene);
        body.Object.AddComponent<Thrust>(t => { t.Body = body; t.Force = 2000f; });
        scene.Steps(100);
        // The first 100 steps run straight to gain speed, since a standing plane would have no
        // heading change to measure. At 2 units/s² that is about 4 units a second when the wheel
        // turns.
        nose.SteerAngle = steer;
        scene.Steps(100);

        // Wheelbase 2.6 at 10 degrees: a circle of about 15 units, so a few metres a second turn tens of degrees.
        float yaw = Maths.DeltaAngle(0f, body.Transform.EulerAngles.Y);
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 10f && MathF.Abs(yaw) < 120f, $"heading {yaw} for steer {steer}");
        Assert.True(body.Transform.Up.Y > 0.97f, "it stays upright in the turn");
        Assert.Equal(MathF.Sign(steer), MathF.Sign(body.Transform.Position.X));
        // Sideways grip keeps the velocity along the heading (little skidding).
        Vector3 local = body.LocalVelocity;
        // This also demands forward motion: with local.Z at zero or below, the right side is not
        // positive and the check fails.
        Assert.True(MathF.Abs(local.X) < 0.15f * local.Z, $"local velocity {local}");
    }

    [Fact]
    public void Brakes_stop_the_roll()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var (body, nose, left, right) = Tricycle(scene);
        scene.Steps(50);
        body.Velocity = new Vector3(0, 0, 10);
        left.BrakeTorque = right.BrakeTorque = nose.BrakeTorque = 3000f;
        scene.Steps(300);
        Assert.InRange(body.Velocity.Length(), 0f, 0.1f);
        // A plane that stopped dead at once would pass the speed check, so it must also have
        // rolled some way first.
        Assert.True(body.Transform.Position.Z > 2f);
    }
}
