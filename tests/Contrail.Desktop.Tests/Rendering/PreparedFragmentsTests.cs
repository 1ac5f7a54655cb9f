/*
 * Compares the fragments that PreparedFragments.Collect lists before a break with the renderers
 * that exist after CauseFracture. Block builds an object with a prepared fracture; the main test
 * collects, runs the engine, breaks the block and then pairs both lists by index, so their order
 * has to agree as well. The last test covers fractures for which the list must stay empty.
 */
using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Fracture.Demo;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>What the load knows of the fragments of a fracture cut ahead: they must be the ones the break then makes.</summary>
public sealed class PreparedFragmentsTests
{
    private static readonly Material Stone = new("Stone"), CutFace = new("Cut Face");

    /// <summary>A block to break, under a parent when one is given, its fracture prepared.</summary>
    private static (FractureComponent fracture, SceneObject block) Block(Engine engine, Transform? parent, Vector3 position,
        Quaternion rotation, Vector3 scale, Material? inside)
    {
        var block = new SceneObject(engine, "Block", parent);
        block.Transform.Position = position;
        block.Transform.Rotation = rotation;
        block.Transform.LocalScale = scale;
        block.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Box(new Vector3(2f, 1f, 1f), "Block");
        block.AddComponent<MeshRenderer>().SharedMaterial = Stone;
        block.AddComponent<BoxCollider>();
        // Kinematic and free of gravity, the block does not fall while the engine runs, so the
        // pose collected beforehand still holds at the break.
        block.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.IsKinematic = true; });
        var fracture = block.AddComponent<FractureComponent>(f =>
        {
            f.targetObject = block;
            f.fractureOptions.fragmentCount = 5;
            f.fractureOptions.insideMaterial = inside;
        });
        // Comes last, once the mesh, the pose and the fracture options it works from are in place.
        fracture.Prepare();
        return (fracture, block);
    }

    public static TheoryData<string, bool, Material?> Cases => new()
    {
        // Where the demo's rain stands: no parent, not turned, scale one. Its pose must match to the bit, since the
        // first frame is known to be unchanged only when every placement is equal.
        { "at the origin of the world", false, CutFace },
        { "under a turned, evenly scaled parent, itself turned and scaled", true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_load_knows_each_fragment_the_break_makes_with_its_materials_and_pose(string where, bool parented, Material? inside)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        Transform? parent = null;
        if (parented)
        {
            var holder = new SceneObject(engine, "Holder");
            holder.Transform.Position = new Vector3(3f, -1f, 7f);
            holder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f);
            // The scale is even because an uneven one above a turned child would shear it, and a
            // scale vector cannot express shear.
            holder.Transform.LocalScale = new Vector3(2f);
            parent = holder.Transform;
        }
        (FractureComponent fracture, SceneObject block) = parented
            ? Block(engine, parent, new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(-0.7f, 0.1f, 0.5f), new Vector3(1.5f, 0.5f, 2f), inside)
            : Block(engine, null, new Vector3(0f, 5.5f, 4f), Quaternion.Identity, Vector3.One, inside);

        var known = new List<PreparedFragment>();
        // Has to run before the break: a broken fracture yields nothing, as the last test shows.
        PreparedFragments.Collect(engine, known, new List<Mesh>());
        engine.Run(1);
        fracture.CauseFracture();

        List<MeshRenderer> made = engine.Find("BlockFragments")!.GetComponentsInChildren<MeshRenderer>();
        // The requested count of 5 is a lower bound here; the exact number is checked only against
        // the collected list.
        Assert.True(made.Count >= 5, where);
        Assert.Equal(made.Count, known.Count);
        for (int i = 0; i < made.Count; i++)
        {
            Transform fragment = made[i].Object.Transform;
            // Checks identity, not equal content: the break must use the very mesh objects that
            // were known ahead.
            Assert.Same(fragment.Object.GetComponent<MeshFilter>()!.SharedMesh, known[i].Mesh);
            Assert.Equal(made[i].SharedMaterials, known[i].Materials);
            // Index 1 holds the material of the cut faces; with no inside material given, the
            // block's own Stone takes its place.
            Assert.Same(inside ?? Stone, known[i].Materials[1]);
            if (parented)
            {
                // Turns and scales chained through a parent may round differently along two
                // routes, so this case allows 1e-4 where the plain one demands equality.
                AssertClose(fragment.LocalToWorld, known[i].Model);
                Assert.True(Vector3.Distance(fragment.LossyScale, known[i].Scale) < 1e-4f);
            }
            else
            {
                Assert.Equal(fragment.LocalToWorld, known[i].Model);
                Assert.Equal(fragment.LossyScale, known[i].Scale);
            }
        }
        // The break switches the whole block off, leaving the fragments in its place.
        Assert.False(block.ActiveSelf);
    }

    [Fact]
    public void A_fracture_not_prepared_or_already_broken_has_nothing_known_ahead()
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        (FractureComponent fracture, _) = Block(engine, null, Vector3.Zero, Quaternion.Identity, Vector3.One, null);
        var plain = new SceneObject(engine, "Plain");
        plain.AddComponent<FractureComponent>(f => f.targetObject = plain);
        var known = new List<PreparedFragment>();

        engine.Run(1);
        fracture.CauseFracture();
        // One call covers both cases: the first fracture was prepared but is now broken, and the
        // one on Plain was never prepared.
        PreparedFragments.Collect(engine, known, new List<Mesh>());
        Assert.Empty(known);
    }

    /// <summary>
    /// Compares element by element with an absolute tolerance, and the message names the row and
    /// column that first differ.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}]: {expected[r, c]} against {actual[r, c]}");
    }
}
