/*
 * Checks how rigid bodies behave over time: falling, resting, sleeping, constraints, drag,
 * kinematic motion, teleports and compound or mesh colliders. PhysicsScene supplies the engine,
 * ground and boxes, and Steps advances the simulation in steps of 0.02 s, so 50 steps are one
 * second. Scripts act between steps through the body or its transform; a step takes those changes
 * in, simulates and writes the poses back. Results are compared within ranges because the solver
 * is approximate. The Meshes helper at the end builds point sets for the mesh collider tests.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

public class BodyBehaviourTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground_and_sleeps()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody box = scene.Box("Box", new Vector3(0, 3, 0));

        scene.Steps(50);
        Assert.True(box.Transform.Position.Y < 2.9f, "the box falls under gravity");
        // The drop takes under a second; the other steps let the box settle and its motion stay
        // low long enough for it to fall asleep.
        scene.Steps(400);

        // The ground's surface is at y = 0, so a unit box rests with its centre at half its
        // height, 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Velocity.Length(), 0f, 0.05f);
        Assert.True(box.IsSleeping);
    }

    [Fact]
    public void Frozen_rotation_holds_under_an_off_centre_force_while_the_body_still_moves()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        box.Constraints = RigidbodyConstraints.FreezeRotation;

        for (int i = 0; i < 30; i++)
        {
            // The lever (0.5, 0.5, 0) with a force along +z gives a torque of (25, −25, 0), so a
            // free body would turn about both x and y. The point is taken from the current
            // position so that the lever stays the same as the box moves.
            box.AddForceAtPosition(new Vector3(0, 0, 50), box.Position + new Vector3(0.5f, 0.5f, 0));
            scene.Steps(1);
        }

        Assert.True(box.Transform.Position.Z > 1f);
        Assert.True(Rotations.Angle(Quaternion.Identity, box.Transform.Rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);
    }

    [Fact]
    public void An_off_centre_force_turns_a_free_body()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        box.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(0.5f, 0, 0));
        scene.Steps(10);
        // A push on +z at the +x side turns the nose toward −x: a negative turn about y.
        Assert.True(box.AngularVelocity.Y < -0.1f, $"angular velocity {box.AngularVelocity}");
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_pushes_a_dynamic_one()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody pusher = scene.Box("Pusher", new Vector3(-3, 0.5f, 0), size: new Vector3(1, 1, 2));
        pusher.IsKinematic = true;
        Rigidbody crate = scene.Box("Crate", new Vector3(0, 0.5f, 0));
        scene.Steps(20);
        // The tolerance is far tighter than for a resting dynamic box, because a kinematic body is
        // not moved by gravity or contacts at all.
        Assert.InRange(pusher.Transform.Position.Y, 0.499f, 0.501f);

        pusher.Velocity = new Vector3(2, 0, 0);
        // Three seconds at 2 units per second take the pusher from x = −3 to about 3. It meets the
        // crate after one second, with its centre at −1, and pushes it from then on.
        scene.Steps(150);

        Assert.InRange(pusher.Transform.Position.Y, 0.499f, 0.501f);
        Assert.True(pusher.Transform.Position.X > 2.5f);
        // Two unit-wide boxes that touch have centres 1 apart; 0.9 leaves room for a little
        // overlap in the contact.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position}, pusher at {pusher.Transform.Position}");
    }

    [Fact]
    public void Drag_scales_velocity_by_one_over_one_plus_drag_times_step()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        box.Drag = 5f;
        box.Velocity = new Vector3(10, 0, 0);
        scene.Steps(1);
        // 10 / (1 + 5 × 0.02) = 10 / 1.1 ≈ 9.09. The plain form 10 × (1 − 0.1) would give 9 and
        // fall outside the tolerance.
        float expected = 10f / (1f + 5f * 0.02f);
        Assert.InRange(box.Velocity.X, expected - 0.01f, expected + 0.01f);
    }

    [Fact]
    public void A_script_move_teleports_the_body_and_the_step_writes_poses_back()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        box.Velocity = new Vector3(1, 0, 0);
        scene.Steps(10);
        Assert.InRange(box.Transform.Position.X, 0.19f, 0.21f);

        // Writing the transform moves the body without touching its velocity, which the next step
        // still applies.
        box.Transform.Position = new Vector3(50, 5, 0);
        box.Transform.Rotation = Rotations.Euler(0, 90, 0);
        scene.Steps(1);

        // The step starts from the new place and adds 1 × 0.02, giving 50.02. Velocity is in world
        // axes, so the quarter turn does not redirect it.
        Assert.InRange(box.Position.X, 50.01f, 50.03f);
        Assert.Equal(5f, box.Position.Y, 3);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), box.Rotation) < 0.1f);
    }

    [Fact]
    public void Velocity_in_own_axes_follows_the_body_rotation()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", Vector3.Zero);
        box.UseGravity = false;
        box.Transform.Rotation = Rotations.Euler(0, 90, 0);
        // One step lets the body take over the rotation set on the transform before its own axes
        // are used.
        scene.Steps(1);
        box.LocalVelocity = new Vector3(0, 0, 3);
        // A quarter turn about y carries the body's +z onto world +x, so 3 forward reads as 3
        // along x.
        Assert.Equal(3f, box.Velocity.X, 3);
        Assert.Equal(3f, box.LocalVelocity.Z, 3);
    }

    [Fact]
    public void Colliders_on_children_without_a_body_form_one_compound_with_the_parent()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var plane = new SceneObject(scene.Engine, "Plane");
        plane.Transform.Position = new Vector3(0, 3, 0);
        var wing = new SceneObject(scene.Engine, "Wing", plane.Transform);
        wing.Transform.LocalPosition = new Vector3(2, 0, 0);
        BoxCollider wingBox = wing.AddComponent<BoxCollider>();
        plane.AddComponent<BoxCollider>();
        // The body is added after both colliders, so it has to find those already on its object
        // and on the child. The link is checked before any step has run.
        Rigidbody body = plane.AddComponent<Rigidbody>();

        Assert.Same(body, wingBox.AttachedRigidbody);
        scene.Steps(300);

        // The wing falls with the body and rests beside it: same height, still 2 units out.
        Assert.InRange(plane.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(Vector3.Distance(wing.Transform.Position, plane.Transform.Position), 1.99f, 2.01f);
        Assert.InRange(wing.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_convex_mesh_collider_rests_on_its_lowest_vertex()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var obj = new SceneObject(scene.Engine, "Mesh");
        obj.Transform.Position = new Vector3(0, 2, 0);
        // The origin is not the cube's middle. A collider that recentred the mesh would come to
        // rest at 0.5, outside the range checked below.
        obj.AddComponent<MeshCollider>(m => m.SharedMesh = Meshes.Cube(new Vector3(0, 0.25f, 0), 1f));
        obj.AddComponent<Rigidbody>();
        scene.Steps(300);
        // The cube's vertices reach from −0.25 to 0.75 about the object's origin, which ends 0.25 above the ground.
        Assert.InRange(obj.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var scene = new PhysicsScene();
        Rigidbody box = scene.Box("Box", new Vector3(0, 10, 0));
        box.UseGravity = false;
        box.Sleep();
        // With gravity off nothing disturbs the box, so it must stay asleep through the steps.
        scene.Steps(2);
        Assert.True(box.IsSleeping);
        // No explicit wake-up call is made: the impulse itself has to wake the body, and it must
        // not be lost in doing so.
        box.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        scene.Steps(2);
        Assert.False(box.IsSleeping);
        Assert.True(box.Transform.Position.Y > 10f);
    }
}

/// <summary>Small meshes for collider tests.</summary>
internal static class Meshes
{
    public static Contrail.Platform.Rendering.Mesh Cube(Vector3 centre, float size)
    {
        float h = size / 2f;
        var positions = new List<Vector3>();
        // The three low bits of i pick the sign on x, y and z, which gives the eight corners once
        // each. For example, i = 5 (binary 101) gives (+h, −h, +h).
        for (int i = 0; i < 8; i++)
            positions.Add(centre + new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h));
        var mesh = new Contrail.Platform.Rendering.Mesh("Cube");
        // Only one triangle is given, so the mesh is a cube by its vertices alone; it suits
        // colliders that take the convex hull, not tests that need faces. Normals and texture
        // coordinates are zeros of matching length.
        mesh.SetData(positions.ToArray(), new Vector3[8], new Vector2[8], new[] { 0, 1, 2 });
        return mesh;
    }

    /// <summary>
    /// Needs at least three points, since the single triangle refers to vertices 0, 1 and 2.
    /// </summary>
    public static Contrail.Platform.Rendering.Mesh FromPoints(params Vector3[] points)
    {
        var mesh = new Contrail.Platform.Rendering.Mesh("Points");
        mesh.SetData(points, new Vector3[points.Length], new Vector2[points.Length], new[] { 0, 1, 2 });
        return mesh;
    }
}
