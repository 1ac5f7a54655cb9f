/*
 * Checks what the physics world's queries (box sweep, ray, sphere overlap) report, and how
 * activation, destruction and copying change what they can find. Each test owns a PhysicsScene,
 * places named boxes, steps the scene so that the changes reach the world, then queries and
 * compares object names. The expected lists pin the order of the hits as well as their set. Boxes
 * are given by full size and the sweep by half extents, so the expected distances are gaps between
 * faces, not between centres.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_box_sweep_finds_every_box_in_its_path_nearest_first()
    {
        using var scene = new PhysicsScene();
        scene.StaticBox("Far", new Vector3(0, 0, 30), Vector3.One);
        // Set 0.8 to one side: the sweep reaches 1 m sideways and the box another 0.5 m, so it is
        // met off centre, while "Beside" at 5 m is missed.
        scene.StaticBox("Near", new Vector3(0.8f, 0, 10), Vector3.One);
        scene.StaticBox("Middle", new Vector3(-0.8f, 0, 20), Vector3.One, trigger: true);
        scene.StaticBox("Beside", new Vector3(5, 0, 15), Vector3.One);
        scene.StaticBox("Behind", new Vector3(0, 0, -10), Vector3.One);
        scene.Steps(1);

        // The boxes were added far, near, middle, so a list in order of creation would fail the
        // next check.
        List<RaycastHit> hits = scene.World.BoxCastAll(Vector3.Zero, new Vector3(1, 1, 0.5f), Vector3.UnitZ, Quaternion.Identity, 50f);

        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.ConvertAll(h => h.Object.Name));
        // The near face stands at 10 - 0.5 = 9.5 and the swept box reaches 0.5 ahead of its
        // centre, which leaves 9 m of travel.
        Assert.InRange(hits[0].Distance, 8.9f, 9.1f);
        Assert.True(hits[1].Distance < hits[2].Distance);

        // "Middle" is the trigger: the sweep above reports it by default, and this one must drop
        // it without disturbing the order of the rest.
        List<RaycastHit> solidOnly = scene.World.BoxCastAll(Vector3.Zero, new Vector3(1, 1, 0.5f), Vector3.UnitZ, Quaternion.Identity, 50f, triggers: TriggerQuery.Ignore);
        Assert.Equal(new[] { "Near", "Far" }, solidOnly.ConvertAll(h => h.Object.Name));
    }

    [Fact]
    public void A_ray_finds_the_nearest_collider_and_all_of_them_on_request()
    {
        using var scene = new PhysicsScene();
        scene.StaticBox("A", new Vector3(0, 0, 5), Vector3.One);
        scene.StaticBox("B", new Vector3(0, 0, 10), Vector3.One);
        var layered = scene.StaticBox("C", new Vector3(0, 0, 15), Vector3.One);
        // The layer is set before the first step; only the masked ray at the end of the test
        // depends on it.
        layered.Object.Layer = 3;
        scene.Steps(1);

        // The direction has length 2 on purpose: the distance must still come back in metres, 5 -
        // 0.5 = 4.5, and not as 2.25 lengths of the direction.
        Assert.True(scene.World.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out RaycastHit hit));
        Assert.Equal("A", hit.Object.Name);
        Assert.InRange(hit.Distance, 4.49f, 4.51f);
        Assert.InRange(hit.Point.Z, 4.49f, 4.51f);
        Assert.True(hit.Normal.Z < -0.99f);

        // The nearest face is 4.5 m away, so a reach of 4 m ends short of it.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
        Assert.Equal(new[] { "A", "B", "C" }, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ).ConvertAll(h => h.Object.Name));
        // The mask has every bit set except bit 3, the layer of "C".
        Assert.Equal(new[] { "A", "B" }, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, layerMask: ~(1 << 3)).ConvertAll(h => h.Object.Name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("First")]
    [InlineData("Second")]
    public void A_ray_that_meets_two_colliders_at_the_same_distance_reports_the_one_that_went_live_first(string? putBack)
    {
        // Two identical boxes in one place: the ray meets both at exactly the same distance. Taking one out and
        // putting it back rebuilds its place in the library's tree, which decides which box the library meets first.
        using var scene = new PhysicsScene();
        BoxCollider first = scene.StaticBox("First", new Vector3(0, 0, 5), Vector3.One);
        BoxCollider second = scene.StaticBox("Second", new Vector3(0, 0, 5), Vector3.One);
        // Six more boxes at x = -8 to 7 give the tree other entries to arrange. Their lowest faces
        // are at y = 3.5, so the ray along z meets none of them.
        for (int i = 0; i < 6; i++) scene.StaticBox("Other" + i, new Vector3(3 * i - 8, 4, 5), Vector3.One);
        scene.Steps(1);
        if (putBack is not null)
        {
            // The step between the two calls lets the removal take effect before the box returns.
            // The checks below are the same for all three cases: a box that goes out and comes
            // back keeps its rank among equal hits.
            BoxCollider again = putBack == "First" ? first : second;
            again.Object.SetActive(false);
            scene.Steps(1);
            again.Object.SetActive(true);
            scene.Steps(1);
        }

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("First", hit.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new[] { "First", "Second" }, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ).ConvertAll(h => h.Object.Name));
    }

    [Fact]
    public void A_sphere_overlap_finds_only_colliders_that_touch_it()
    {
        using var scene = new PhysicsScene();
        scene.StaticBox("Inside", new Vector3(1, 0, 0), Vector3.One);
        // The near face lies at 3.4 - 0.5 = 2.9, just within the radius of 3.
        scene.StaticBox("Edge", new Vector3(0, 0, 3.4f), Vector3.One);
        // Its bounding box reaches the sphere's box, but the corner stays outside the sphere.
        scene.StaticBox("Corner", new Vector3(2.8f, 2.8f, 0), Vector3.One);
        scene.StaticBox("Outside", new Vector3(10, 0, 0), Vector3.One);
        scene.Steps(1);

        // The nearest point of "Corner" is (2.3, 2.3, 0), about 3.25 from the centre: within 3 on
        // each axis but outside the sphere.
        List<Collider> found = scene.World.OverlapSphere(Vector3.Zero, 3f);

        Assert.Equal(new[] { "Inside", "Edge" }, found.ConvertAll(c => c.Name));
    }

    [Fact]
    public void An_explosion_pushes_only_bodies_within_its_radius_and_lifts_with_the_upward_modifier()
    {
        using var scene = new PhysicsScene();
        // Without gravity an upward speed can only come from the explosion, and an untouched body
        // stays at exactly zero.
        scene.World.Gravity = Vector3.Zero;
        Rigidbody near = scene.Box("Near", new Vector3(3, 0, 0));
        Rigidbody far = scene.Box("Far", new Vector3(12, 0, 0));
        scene.Steps(1);

        foreach (Collider c in scene.World.OverlapSphere(Vector3.Zero, 10f))
            c.AttachedRigidbody?.AddExplosionForce(500f, Vector3.Zero, 10f, 3f);
        // The overlap above does not find "Far", whose near face is at 11.5, so the force is
        // applied to it directly: the radius must also be respected by the force itself.
        far.AddExplosionForce(500f, Vector3.Zero, 10f, 3f);
        scene.Steps(1);

        Assert.True(near.Velocity.X > 0.5f, $"near velocity {near.Velocity}");
        Assert.True(near.Velocity.Y > 0.1f, "the upward modifier lifts");
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void Deactivating_takes_colliders_out_of_the_world_and_reactivating_puts_them_back()
    {
        using var scene = new PhysicsScene();
        BoxCollider wall = scene.StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        Rigidbody body = scene.Box("Body", new Vector3(0, 0, 10));
        // Without gravity the body stays on the ray through all the steps.
        body.UseGravity = false;
        scene.Steps(1);
        Assert.Equal(2, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ).Count);

        wall.Object.SetActive(false);
        body.Object.SetActive(false);
        scene.Steps(1);
        Assert.Empty(scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(0, scene.World.BodyCount);

        wall.Object.SetActive(true);
        body.Object.SetActive(true);
        scene.Steps(1);
        Assert.Equal(new[] { "Wall", "Body" }, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ).ConvertAll(h => h.Object.Name));

        // Destroying must also clear the collider count, which an empty ray result alone would not
        // show.
        scene.Engine.Destroy(wall.Object);
        scene.Engine.Destroy(body.Object);
        scene.Steps(1);
        Assert.Empty(scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(0, scene.World.ColliderCount);
    }

    [Fact]
    public void A_copy_gets_its_own_body()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        Rigidbody original = scene.Box("Box", Vector3.Zero);
        scene.Steps(1);
        // Five metres apart the two unit boxes cannot touch, so any motion of the original would
        // have leaked from the copy.
        SceneObject copyObject = scene.Engine.Copy(original.Object, new Vector3(0, 0, 5), Quaternion.Identity);
        Rigidbody copy = copyObject.GetComponent<Rigidbody>()!;
        copy.Velocity = new Vector3(0, 1, 0);
        scene.Steps(10);

        Assert.Equal(2, scene.World.BodyCount);
        // Ten steps of 0.02 s at 1 m/s carry the copy about 0.2 m.
        Assert.True(copy.Transform.Position.Y > 0.15f);
        Assert.Equal(0f, original.Transform.Position.Y, 4);
        // The copied collider must belong to the copied body; if it still pointed at the
        // original's, the two objects would share one body.
        Assert.Same(copy, copyObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(copy.Transform.Position.Z, 4.99f, 5.01f);
    }
}
