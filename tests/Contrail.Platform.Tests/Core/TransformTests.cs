/*
 * Fixes the rotation conventions and the behaviour of the transform hierarchy. The Euler and look
 * tests work on bare quaternions, while the others build small object trees in an Engine and
 * compare world poses with values worked out by hand. Angles are in degrees, forward is +z and up
 * is +y. World poses are cached, so several tests read a pose, change an ancestor and read it
 * again.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors. The tolerance itself
    /// already counts as too far.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 5)]
    [InlineData(300, 120, 359)]
    public void Euler_angles_read_back_in_range_and_rebuild_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        Vector3 e = Rotations.ToEuler(q);
        // Angles must be wrapped into one turn, so negative values and 360 itself are refused.
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // The rotations are compared and not the three numbers, because different Euler angles can
        // describe the same rotation.
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.01f, $"{e} does not rebuild ({x}, {y}, {z})");
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y_and_positive_x_tips_the_nose_down()
    {
        Vector3 nose = Rotations.Euler(30, 0, 0).Rotate(Vector3.UnitZ);
        // A pitch of 30 turns (0, 0, 1) into (0, -0.5, 0.87).
        Assert.True(nose.Y < -0.49f && nose.Z > 0.8f);

        // Roll 90 about z turns right (+x) into up (+y); then yaw 90 about y turns +z into +x.
        Quaternion zThenY = Rotations.Euler(0, 90, 90);
        Near(Rotations.Euler(0, 90, 0).Rotate(Rotations.Euler(0, 0, 90).Rotate(Vector3.UnitX)), zThenY.Rotate(Vector3.UnitX));
        // Roll takes +x to +y, which yaw then leaves alone. In the opposite order yaw would send
        // +x to -z, and roll would leave it there.
        Near(new Vector3(0, 1, 0), zThenY.Rotate(Vector3.UnitX));
    }

    [Fact]
    public void Euler_at_straight_up_or_down_still_rebuilds_the_rotation()
    {
        // At a pitch of 90 or -90, yaw and roll turn about the same axis, so the angles are not
        // unique and only the rebuilt rotation can be checked.
        foreach (float pitch in new[] { 90f, -90f })
        {
            Quaternion q = Rotations.Euler(pitch, 40, 0);
            Assert.True(Rotations.Angle(q, Rotations.Euler(Rotations.ToEuler(q))) < 0.05f);
        }
    }

    [Fact]
    public void World_pose_follows_a_rotated_scaled_parent_and_converts_both_ways()
    {
        using var engine = new Engine();
        var parent = new SceneObject(engine, "parent");
        var child = new SceneObject(engine, "child", parent.Transform);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved
        // by 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The inverse has to undo position, rotation and scale to arrive back at the child's local
        // position.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(Vector3.UnitZ)));
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // A move of the parent reaches the cached child.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Moves_rotations_and_scalings_in_any_order_reach_cached_descendants()
    {
        using var engine = new Engine();
        var root = new SceneObject(engine, "root");
        var mid = new SceneObject(engine, "mid", root.Transform);
        var leaf = new SceneObject(engine, "leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 0, 2);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The fixed seed makes the sequence repeatable, so a failing step can be found again.
        var rng = new GameRandom(3);
        for (int i = 0; i < 50; i++)
        {
            // The remainders by 3 and by 4 run through all their pairs in 12 steps, so both root
            // and mid receive each of the four kinds of change.
            Transform t = i % 3 == 0 ? root.Transform : mid.Transform;
            switch (i % 4)
            {
                case 0: t.LocalPosition = rng.InsideUnitSphere() * 5f; break;
                case 1: t.LocalRotation = rng.Rotation(); break;
                case 2: t.LocalScale = new Vector3(rng.Range(0.5f, 2f)); break;
                default: t.LocalPosition += Vector3.UnitX; break;
            }
            // The reference: compose the chain by hand from local poses.
            Vector3 expected = root.Transform.LocalPosition + root.Transform.LocalRotation.Rotate(root.Transform.LocalScale *
                (mid.Transform.LocalPosition + mid.Transform.LocalRotation.Rotate(mid.Transform.LocalScale * leaf.Transform.LocalPosition)));
            // Reading the leaf on each pass also fills its cached pose, so a later change that
            // fails to invalidate it shows up as a stale position.
            Near(expected, leaf.Transform.Position, 1e-3f);
            // The root has no parent, so its local and world positions must agree.
            Near(root.Transform.LocalPosition, root.Transform.Position, 1e-4f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_resets_the_world_pose(bool keepWorldPose)
    {
        using var engine = new Engine();
        var a = new SceneObject(engine, "a");
        var b = new SceneObject(engine, "b");
        b.Transform.Position = new Vector3(0, 0, 100);
        b.Transform.Rotation = Rotations.Euler(0, 180, 0);
        a.Transform.Position = new Vector3(1, 2, 3);

        // When the world pose is not kept, the local position (1, 2, 3) stays as it is. The half
        // turn makes it (-1, 2, -3), and the new parent's offset of 100 in z gives (-1, 2, 97).
        a.Transform.SetParent(b.Transform, keepWorldPose);

        if (keepWorldPose) Near(new Vector3(1, 2, 3), a.Transform.Position);
        else Near(new Vector3(-1, 2, 97), a.Transform.Position);
        Assert.Same(b.Transform, a.Transform.Parent);
        // An object with a parent no longer counts as a root.
        Assert.DoesNotContain(a, engine.RootObjects);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var engine = new Engine();
        var a = new SceneObject(engine, "a");
        var b = new SceneObject(engine, "b", a.Transform);
        // Accepting this would close the parent chain into a loop, and a walk up from either
        // object would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Translate_and_rotate_in_own_axes_differ_from_world_axes()
    {
        using var engine = new Engine();
        var o = new SceneObject(engine, "o");
        o.Transform.Rotation = Rotations.Euler(0, 90, 0);

        // After the yaw of 90 the object's own z axis points along world +x, so this step moves it
        // in x. The world step that follows adds 1 in z.
        o.Transform.Translate(Vector3.UnitZ, Space.Self);
        Near(Vector3.UnitX, o.Transform.Position);
        o.Transform.Translate(Vector3.UnitZ, Space.World);
        Near(new Vector3(1, 0, 1), o.Transform.Position);

        // Pitching about its own x (now the world -z) differs from pitching about the world x.
        var self = new SceneObject(engine, "self");
        self.Transform.Rotation = Rotations.Euler(0, 90, 0);
        self.Transform.Rotate(new Vector3(90, 0, 0), Space.Self);
        // The pitch about its own axis is applied before the yaw: forward goes from +z to -y, and
        // yaw does not change that.
        Near(-Vector3.UnitY, self.Transform.Forward);
        var world = new SceneObject(engine, "world");
        world.Transform.Rotation = Rotations.Euler(0, 90, 0);
        world.Transform.Rotate(new Vector3(90, 0, 0), Space.World);
        // Forward already lies along world x, the axis of this turn, so it stays where it was.
        Near(Vector3.UnitX, world.Transform.Forward);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        // The direction is not of unit length, so LookRotation has to cope with that. It is level,
        // which lets up stay exactly +y.
        Quaternion q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(Vector3.UnitZ));
        Near(Vector3.UnitY, q.Rotate(Vector3.UnitY));
        // Straight up with up = y has no unique answer but must still point where asked.
        Near(Vector3.UnitY, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY).Rotate(Vector3.UnitZ));
    }
}
