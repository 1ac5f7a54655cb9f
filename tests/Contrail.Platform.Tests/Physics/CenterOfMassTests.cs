using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

public class CenterOfMassTests
{
    /// <summary>A body at the origin whose only collider is a box sitting off the origin.</summary>
    private static Rigidbody OffCentreBox(PhysicsScene scene, Vector3 centre, Vector3 size, float mass = 1f)
    {
        scene.World.Gravity = Vector3.Zero;
        var obj = new SceneObject(scene.Engine, "Box");
        obj.AddComponent<BoxCollider>(b => { b.Center = centre; b.Size = size; });
        return obj.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    /// <summary>Turn rate an angular impulse of 1 about an axis gives, as the inertia about that axis it implies.</summary>
    private static float InertiaAbout(Rigidbody body, Vector3 axis)
    {
        body.AngularVelocity = Vector3.Zero;
        body.AddTorque(axis, ForceMode.Impulse);
        float inertia = 1f / Vector3.Dot(body.AngularVelocity, axis);
        body.AngularVelocity = Vector3.Zero;
        return inertia;
    }

    [Fact]
    public void A_spinning_body_turns_about_its_box_while_the_object_origin_circles_it()
    {
        using var scene = new PhysicsScene();
        Rigidbody body = OffCentreBox(scene, new Vector3(3, 0, 0), Vector3.One);
        BoxCollider box = body.Object.GetComponent<BoxCollider>()!;
        body.AngularVelocity = new Vector3(0, 2, 0);

        var origins = new List<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            scene.Steps(10);
            Assert.True(Vector3.Distance(box.Bounds.Center, new Vector3(3, 0, 0)) < 1e-3f, $"box centre {box.Bounds.Center}");
            Assert.True(Vector3.Distance(body.WorldCenterOfMass, new Vector3(3, 0, 0)) < 1e-3f, $"centre of mass {body.WorldCenterOfMass}");
            Assert.Equal(3f, Vector3.Distance(body.Transform.Position, new Vector3(3, 0, 0)), 3);
            origins.Add(body.Transform.Position);
        }
        // The origin went round: two seconds at 2 rad/s is more than half a turn.
        Assert.True(origins[^1].X > 4f, $"origin ended at {origins[^1]}");
        Assert.Equal(new Vector3(3, 0, 0), body.CenterOfMass);
        Assert.True(body.Velocity.Length() < 1e-3f);
    }

    [Theory]
    // size, centre, axis, analytic inertia m (a² + b²) / 12 about the box's own centre (mass 4)
    [InlineData(2f, 1f, 0.5f, 0f, 0f, 0f, 0f, 1f, 0f, 4f * (4f + 0.25f) / 12f)]
    [InlineData(2f, 1f, 0.5f, 0f, 0f, 3f, 1f, 0f, 0f, 4f * (1f + 0.25f) / 12f)]
    [InlineData(2f, 1f, 0.5f, 3f, -2f, 0f, 0f, 1f, 0f, 4f * (4f + 0.25f) / 12f)]
    [InlineData(2f, 1f, 0.5f, 3f, -2f, 0f, 0f, 0f, 1f, 4f * (4f + 1f) / 12f)]
    public void The_inertia_is_the_box_value_about_its_own_centre_wherever_it_sits(
        float sx, float sy, float sz, float cx, float cy, float cz, float ax, float ay, float az, float expected)
    {
        using var scene = new PhysicsScene();
        Rigidbody body = OffCentreBox(scene, new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), mass: 4f);
        scene.Steps(1);
        Assert.Equal(expected, InertiaAbout(body, new Vector3(ax, ay, az)), expected * 0.01f);
    }

    [Fact]
    public void Boxes_on_children_give_a_volume_weighted_centre_and_the_compound_inertia_about_it()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var root = new SceneObject(scene.Engine, "Compound");
        root.Transform.Position = new Vector3(10, 0, 0);
        SceneObject Child(string name, Vector3 at, Vector3 size)
        {
            var child = new SceneObject(scene.Engine, name, root.Transform);
            child.Transform.LocalPosition = at;
            child.AddComponent<BoxCollider>(b => b.Size = size);
            return child;
        }
        Child("Cube", Vector3.Zero, Vector3.One);
        SceneObject slab = Child("Slab", new Vector3(3, 0, 0), new Vector3(2, 1, 1));
        var trigger = new SceneObject(scene.Engine, "Sensor", root.Transform);
        trigger.Transform.LocalPosition = new Vector3(-20, 0, 0);
        trigger.AddComponent<SphereCollider>(s => { s.Radius = 5f; s.IsTrigger = true; });
        // Mass 3 on volume 3: density 1, so the figures below are plain volumes.
        Rigidbody body = root.AddComponent<Rigidbody>(r => r.Mass = 3f);
        scene.Steps(1);

        // The trigger counts for nothing; the slab has twice the cube's volume.
        AssertClose(new Vector3(2, 0, 0), body.CenterOfMass);
        AssertClose(new Vector3(12, 0, 0), body.WorldCenterOfMass);
        // Cube: 1/6 + 1 × 2²; slab: 2 × 5 / 12 + 2 × 1².
        Assert.Equal(1f / 6f + 4f + 10f / 12f + 2f, InertiaAbout(body, Vector3.UnitY), 0.01f);

        // Moving a part recomputes the centre; the object stays where it is.
        slab.Transform.LocalPosition = new Vector3(0, 0, 3);
        scene.Steps(1);
        AssertClose(new Vector3(0, 0, 2), body.CenterOfMass);
        AssertClose(new Vector3(10, 0, 0), body.Transform.Position);
    }

    [Fact]
    public void A_mesh_collider_far_from_its_origin_centres_on_its_hull()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        // Like a fragment: its vertices are in the frame of the object it was cut from.
        var obj = new SceneObject(scene.Engine, "Piece");
        obj.AddComponent<MeshCollider>(m => m.SharedMesh = Meshes.Cube(new Vector3(4, 0, 2), 1f));
        Rigidbody body = obj.AddComponent<Rigidbody>(r => r.Mass = 6f);
        scene.Steps(1);

        AssertClose(new Vector3(4, 0, 2), body.CenterOfMass, 0.01f);
        // A unit cube of mass 6 has inertia 1 about any axis through its centre.
        Assert.Equal(1f, InertiaAbout(body, Vector3.UnitY), 0.03f);
    }

    [Fact]
    public void A_script_sets_the_centre_of_mass_the_body_turns_about_it_and_a_reset_goes_back()
    {
        using var scene = new PhysicsScene();
        Rigidbody body = OffCentreBox(scene, new Vector3(3, 0, 0), Vector3.One);
        scene.Steps(1);

        body.CenterOfMass = Vector3.Zero;
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        body.CenterOfMass = new Vector3(float.NaN, 0, 0);
        Assert.True(scene.Engine.Captured.ContainsWarning("ignored the centre of mass"));
        Assert.Equal(Vector3.Zero, body.CenterOfMass);

        // About the set point the box is 3 m out: 1/6 + 3², spinning keeps the object's origin still.
        Assert.Equal(1f / 6f + 9f, InertiaAbout(body, Vector3.UnitY), 0.05f);
        body.AngularVelocity = new Vector3(0, 2, 0);
        scene.Steps(40);
        AssertClose(Vector3.Zero, body.Transform.Position, 1e-3f);
        AssertClose(Vector3.Zero, body.WorldCenterOfMass, 1e-3f);

        // The set value holds through a shape rebuild, and a reset brings back the shapes' centre.
        body.Object.GetComponent<BoxCollider>()!.Size = new Vector3(1, 2, 1);
        scene.Steps(1);
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        body.AngularVelocity = Vector3.Zero;
        body.ResetCenterOfMass();
        AssertClose(new Vector3(3, 0, 0), body.CenterOfMass);
        Vector3 origin = body.Transform.Position;
        scene.Steps(1);
        // The new centre moved the body, not the object.
        AssertClose(origin, body.Transform.Position);
        AssertClose(origin + Vector3.Transform(new Vector3(3, 0, 0), body.Transform.Rotation), body.WorldCenterOfMass);
    }

    [Fact]
    public void A_teleport_keeps_the_object_pose_exactly_as_the_script_set_it()
    {
        using var scene = new PhysicsScene();
        Rigidbody body = OffCentreBox(scene, new Vector3(2.7f, -1.3f, 0.9f), new Vector3(1, 0.5f, 2));
        var kinematic = OffCentreBox(scene, new Vector3(-1.1f, 0.3f, 4.2f), Vector3.One);
        kinematic.IsKinematic = true;
        scene.Steps(2);

        var position = new Vector3(0.1f, 7.3f, -3.7f);
        Quaternion rotation = Rotations.Euler(13.7f, 201.3f, -47.1f);
        foreach (Rigidbody b in new[] { body, kinematic })
        {
            b.Transform.SetPositionAndRotation(position, rotation);
            // What the transform holds after a set is what scripts see; it must survive the steps untouched.
            Vector3 seen = b.Transform.Position;
            Quaternion seenRotation = b.Transform.Rotation;
            scene.Steps(5);
            Assert.Equal(seen, b.Transform.Position);
            Assert.Equal(seenRotation, b.Transform.Rotation);
            Assert.Equal(seen, b.Position);
            AssertClose(seen + Vector3.Transform(b.CenterOfMass, seenRotation), b.WorldCenterOfMass, 1e-4f);
        }
    }

    [Fact]
    public void Forces_act_about_the_centre_of_mass_and_point_velocities_are_taken_from_it()
    {
        using var scene = new PhysicsScene();
        Rigidbody body = OffCentreBox(scene, new Vector3(0, 0, 3), Vector3.One);
        scene.Steps(1);

        body.AddForceAtPosition(new Vector3(10, 0, 0), body.WorldCenterOfMass, ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        AssertClose(new Vector3(10, 0, 0), body.Velocity);
        AssertClose(body.Velocity, body.GetPointVelocity(body.WorldCenterOfMass));

        // An explosion beside the box pushes it away from the box, not from the object's far-off origin.
        body.Velocity = Vector3.Zero;
        body.AddExplosionForce(5f, new Vector3(0, 0, 6), 10f, 0f, ForceMode.VelocityChange);
        Assert.True(body.Velocity.Z < -1f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void A_wheeled_body_carries_its_weight_on_the_wheels_in_proportion_to_where_its_centre_of_mass_is()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = new SceneObject(scene.Engine, "Car");
        car.Transform.Position = new Vector3(0, 1f, 0);
        // The hull sits ahead of the object's origin, so the nose wheel carries most of the weight. Braked, so
        // the slight nose-down pitch does not roll it away.
        car.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 0.8f, 4); b.Center = new Vector3(0, 0.2f, 0.5f); });
        WheelCollider Wheel(string name, Vector3 at)
        {
            var w = new SceneObject(scene.Engine, name, car.Transform);
            w.Transform.LocalPosition = at;
            return w.AddComponent<WheelCollider>(c => { c.Radius = 0.3f; c.SuspensionDistance = 0.3f; c.Spring = 60000f; c.Damper = 5000f; c.BrakeTorque = 2000f; });
        }
        WheelCollider nose = Wheel("Nose", new Vector3(0, -0.4f, 1.6f));
        WheelCollider left = Wheel("Left", new Vector3(-1.2f, -0.4f, -1f));
        WheelCollider right = Wheel("Right", new Vector3(1.2f, -0.4f, -1f));
        Rigidbody body = car.AddComponent<Rigidbody>(r => { r.Mass = 1000f; r.AngularDrag = 0.5f; });
        scene.Steps(300);

        float total = 0f;
        foreach (WheelCollider w in new[] { nose, left, right })
        {
            Assert.True(w.GetGroundHit(out WheelHit hit), w.Name);
            total += hit.Force;
        }
        nose.GetGroundHit(out WheelHit noseHit);
        // Levers about the main axle at z = −1: the centre at z = 0.5 puts (0.5 + 1) / 2.6 of the weight on the nose.
        Assert.Equal(1.5f / 2.6f, noseHit.Force / total, 0.03f);
        Assert.Equal(1000f * 9.81f, total, 1000f * 9.81f * 0.03f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        Assert.True(MathF.Abs(Maths.DeltaAngle(0f, body.Transform.EulerAngles.Z)) < 0.5f, "it stands level across");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
