/*
 * Checks which trigger and contact notifications a physics step sends, which objects get them and
 * what a contact reports. Most tests build a PhysicsScene, put a PhysicsRecorder on the objects
 * they watch, step the scene and then read the recorded events. The recorder goes on before the
 * first step, so the log holds the story from its start and its first and last entries can be
 * checked.
 */
using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

public class NotificationTests
{
    [Fact]
    public void A_sphere_falling_through_a_trigger_enters_once_stays_exits_once_and_does_not_bounce()
    {
        using var scene = new PhysicsScene();
        BoxCollider ring = scene.StaticBox("Ring", new Vector3(0, 5, 0), new Vector3(4, 1, 4), trigger: true);
        var ringLog = ring.Object.AddComponent<PhysicsRecorder>();
        // The ring fills y 4.5 to 5.5, so a ball of radius 0.25 overlaps it while its centre falls
        // from 5.75 to 4.25, long enough for several stay events between enter and exit.
        Rigidbody ball = scene.Sphere("Ball", new Vector3(0, 8, 0), radius: 0.25f);
        var ballLog = ball.Object.AddComponent<PhysicsRecorder>();

        float lastSpeed = 0f;
        bool keptFalling = true;
        for (int i = 0; i < 120; i++)
        {
            scene.Steps(1);
            float speed = -ball.Velocity.Y;
            // Turns false for good at the first step that slows the fall, which the final speed
            // alone would not show.
            keptFalling &= speed >= lastSpeed;
            lastSpeed = speed;
        }

        Assert.Equal(1, ringLog.CountOf("enter Ball"));
        Assert.Equal(1, ringLog.CountOf("exit Ball"));
        Assert.True(ringLog.CountOf("stay Ball") >= 2);
        Assert.Equal("enter Ball", ringLog.Events[0]);
        Assert.Equal("exit Ball", ringLog.Events[^1]);
        Assert.Equal(ringLog.Events.Count, ballLog.Events.Count);
        Assert.Equal("enter Ring", ballLog.Events[0]);
        Assert.DoesNotContain(ringLog.Events, e => e.StartsWith("contact", StringComparison.Ordinal));
        Assert.True(ball.Transform.Position.Y < 3f, "the ball fell through");
        Assert.True(keptFalling, "the ball fell freely through the trigger, never slowed");
    }

    [Fact]
    public void A_collider_on_a_child_reports_triggers_to_its_own_object_and_to_the_body_object()
    {
        using var scene = new PhysicsScene();
        BoxCollider water = scene.StaticBox("Water", new Vector3(0, 0, 0), new Vector3(10, 1, 10), trigger: true);
        var plane = new SceneObject(scene.Engine, "Plane");
        plane.Transform.Position = new Vector3(0, 3, 0);
        var rootLog = plane.AddComponent<PhysicsRecorder>();
        // The collider is on the child and the body on its parent, so one entry has to reach two
        // logs: that of the collider's own object and that of the body's.
        var hull = new SceneObject(scene.Engine, "Hull", plane.Transform) { Tag = "Body" };
        var hullLog = hull.AddComponent<PhysicsRecorder>();
        hull.AddComponent<BoxCollider>();
        plane.AddComponent<Rigidbody>();

        scene.Steps(60);

        Assert.Equal(1, rootLog.CountOf("enter Water"));
        Assert.Equal(1, hullLog.CountOf("enter Water"));
        Assert.NotNull(water);
    }

    [Fact]
    public void A_trigger_stays_while_a_resting_body_sleeps_inside_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        BoxCollider zone = scene.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = zone.Object.AddComponent<PhysicsRecorder>();
        // The zone spans y 0 to 2 and the box starts with its bottom at 0.1, so it is inside from
        // the start and its short drop does not take it out.
        Rigidbody box = scene.Box("Box", new Vector3(0, 0.6f, 0));
        scene.Steps(400);
        // Without this the checks below could pass on a box that is still awake and say nothing
        // about sleep.
        Assert.True(box.IsSleeping);
        Assert.Equal(1, log.CountOf("enter Box"));
        Assert.Equal(0, log.CountOf("exit Box"));
        Assert.Equal("stay Box", log.Events[^1]);
    }

    [Fact]
    public void The_impulse_of_a_drop_is_about_mass_times_impact_speed_and_the_contact_describes_both_sides()
    {
        using var scene = new PhysicsScene();
        BoxCollider ground = scene.Ground(tag: "TakeOffArea");
        var groundLog = ground.Object.AddComponent<PhysicsRecorder>();
        Rigidbody box = scene.Box("Box", new Vector3(0, 3.5f, 0), mass: 2f);
        var log = box.Object.AddComponent<PhysicsRecorder>();

        scene.Steps(120);

        // Single also demands that lying on the ground after the landing sends no second contact.
        Contact contact = Assert.Single(log.Contacts);
        // The bottom of the box starts 3 m up, so it lands at √(2 × 9.81 × 3) ≈ 7.7 m/s. With 2 kg
        // that is about 15.3 N·s, and the range allows 13.0 to 17.6.
        float impactSpeed = MathF.Sqrt(2f * 9.81f * 3f);
        Assert.InRange(contact.Impulse.Length(), 0.85f * 2f * impactSpeed, 1.15f * 2f * impactSpeed);
        Assert.True(contact.Impulse.Y > 0f, "the ground pushes the box up");
        Assert.Equal("TakeOffArea", contact.OtherTag);
        Assert.Same(ground, contact.Collider);
        Assert.Same(box.GetComponent<BoxCollider>(), contact.ThisCollider);
        Assert.InRange(contact.ContactCount, 1, 4);
        foreach (ContactPoint p in contact.Points)
        {
            Assert.InRange(p.Point.Y, -0.1f, 0.1f);
            Assert.True(p.Normal.Y > 0.99f, "normals point from the ground toward the box");
            Assert.Same(ground, p.OtherCollider);
        }
        // The velocity is the other side's relative to this one: 0 − (−7.7) is about +7.7, so it
        // points up although the box is what moves.
        Assert.True(contact.RelativeVelocity.Y > 5f, "the ground approaches the box from below");

        Contact other = Assert.Single(groundLog.Contacts);
        Assert.Equal("Box", other.Object.Name);
        Assert.True(other.Impulse.Y < 0f);
    }

    [Fact]
    public void A_handler_that_removes_the_other_object_does_not_break_the_step()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody box = scene.Box("Box", new Vector3(0, 1, 0));
        box.Object.AddComponent<DestroyOnContact>();
        scene.Steps(100);
        Assert.True(box.Object.IsDestroyed);
        // The ground has no Rigidbody, so the box was the only body in the world.
        Assert.Equal(0, scene.World.BodyCount);
        Assert.DoesNotContain(scene.Engine.Captured.Lines, l => l.Level == Contrail.Platform.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_frozen_body_holds_still_when_hit_reports_the_hit_and_falls_once_released()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody fragment = scene.Box("Fragment", new Vector3(0, 3, 0));
        fragment.Constraints = RigidbodyConstraints.FreezeAll;
        var log = fragment.Object.AddComponent<PhysicsRecorder>();
        scene.Sphere("Rock", new Vector3(0, 6, 0), radius: 0.3f, mass: 5f);

        scene.Steps(100);

        // Compared without a tolerance: a frozen body may not shift even slightly under the rock.
        Assert.Equal(new Vector3(0, 3, 0), fragment.Transform.Position);
        Contact hit = Assert.Single(log.Contacts);
        Assert.Equal("Rock", hit.Object.Name);
        // The rock falls 2.2 m to about 6.6 m/s, so stopping its 5 kg takes some 33 N·s; over 0.02
        // s that is roughly 1600 N, far above the limit.
        Assert.True(hit.Impulse.Length() / 0.02f > 100f, $"impulse {hit.Impulse}");

        fragment.Constraints = RigidbodyConstraints.None;
        scene.Steps(150);
        Assert.InRange(fragment.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_wheel_meets_trigger_volumes_without_touching_anything_else()
    {
        using var scene = new PhysicsScene();
        BoxCollider airport = scene.StaticBox("Airport", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var log = airport.Object.AddComponent<PhysicsRecorder>();
        scene.Ground();
        var plane = new SceneObject(scene.Engine, "Plane");
        plane.Transform.Position = new Vector3(0, 4, 0);
        plane.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        var wheel = new SceneObject(scene.Engine, "Wheel", plane.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<WheelCollider>(w => w.Radius = 0.3f);
        plane.AddComponent<Rigidbody>();

        scene.Steps(120);

        // Wheel and sphere hang on one body, yet each collider enters under its own name.
        Assert.Equal(1, log.CountOf("enter Wheel"));
        Assert.Equal(1, log.CountOf("enter Plane"));
        Assert.DoesNotContain(log.Events, e => e.StartsWith("contact", StringComparison.Ordinal));
    }

    private sealed class DestroyOnContact : Behaviour
    {
        /// <summary>
        /// Destroys the object it sits on while the contact call is still running, so the code that
        /// called it must cope with an object that is gone on return.
        /// </summary>
        protected internal override void OnContact(Contact contact) => Engine.DestroyNow(Object);
    }
}
