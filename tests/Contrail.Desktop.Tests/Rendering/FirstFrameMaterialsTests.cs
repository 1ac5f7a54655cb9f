/*
 * Checks which pairs of material and buffer kind Collect gathers from the objects in an engine.
 * Each test builds a small scene with Model, and the mesh's IsDynamic flag separates scene meshes
 * from run-time pieces. The local Collect removes the general effects, so two tests can compare
 * exact lists, order included. The last test calls FirstFrameMaterials.Collect directly to see
 * those effects.
 */
using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Fracture;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>Which materials a scene's load draws a speck of, and whether from the merged buffers or a mesh's own.</summary>
public sealed class FirstFrameMaterialsTests
{
    private static readonly Material Stone = new("Stone"), Marble = new("Marble"), CutFace = new("Cut Face"),
        Glass = new("Glass") { Shading = ShadingMode.Transparent };

    /// <summary>
    /// IsDynamic true stands for a piece made at run time, whose opaque material is expected as
    /// merged; false stands for a mesh drawn from its own buffers.
    /// </summary>
    private static Mesh Triangle(bool dynamic)
    {
        var mesh = new Mesh("Triangle") { IsDynamic = dynamic };
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);
        return mesh;
    }

    /// <summary>
    /// The materials go on the renderer as given, even when there are more of them than the single
    /// triangle needs.
    /// </summary>
    private static SceneObject Model(Engine engine, string name, Mesh mesh, params Material[] materials)
    {
        var obj = new SceneObject(engine, name, null);
        obj.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        obj.AddComponent<MeshRenderer>(r => r.SharedMaterials = materials);
        return obj;
    }

    private static List<MaterialUse> Collect(Engine engine)
    {
        var uses = new List<MaterialUse>();
        // Material names beginning with "Warm " mark the general effects, so a test material must
        // not use that prefix or it would vanish from the result.
        FirstFrameMaterials.Collect(engine, uses);
        // The effects any scene may spawn come last; they are checked on their own below.
        return uses.Where(u => !u.Material.Name.StartsWith("Warm ", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void A_scene_mesh_is_drawn_from_its_own_buffers_a_run_time_piece_merged_and_a_see_through_one_never_merged()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        Model(engine, "Rock", Triangle(dynamic: false), Stone);
        Model(engine, "Chip", Triangle(dynamic: true), Stone);
        Model(engine, "Shard", Triangle(dynamic: true), Glass);
        // Shown later (a plane that appears when a cut-scene ends): its material is drawn ahead all the same.
        Model(engine, "Hidden", Triangle(dynamic: false), Marble).SetActive(false);
        // Repeats a pair already collected, so it must add no entry: five objects give four uses.
        Model(engine, "Another rock", Triangle(dynamic: false), Stone);

        Assert.Equal(
            new[] { new MaterialUse(Stone, false), new MaterialUse(Stone, true), new MaterialUse(Glass, false), new MaterialUse(Marble, false) },
            Collect(engine));
    }

    [Fact]
    public void Something_that_breaks_adds_its_own_materials_and_its_cut_faces_as_merged_pieces()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        SceneObject block = Model(engine, "Block", Triangle(dynamic: false), Marble);
        // Marble is expected twice, unmerged for the whole block and merged for its pieces. The
        // cut face exists only on pieces, so it appears merged only.
        block.AddComponent<FractureComponent>(f => f.fractureOptions.insideMaterial = CutFace);
        // Without a cut-face material of its own the pieces' cut faces take the object's.
        SceneObject pane = Model(engine, "Pane", Triangle(dynamic: false), Stone, Glass);
        // Slice makes the pane breakable, which adds a merged use of Stone. Glass is see-through,
        // so it stays at one unmerged use.
        pane.AddComponent<Slice>();

        Assert.Equal(
            new[]
            {
                new MaterialUse(Marble, false), new MaterialUse(Marble, true), new MaterialUse(CutFace, true),
                new MaterialUse(Stone, false), new MaterialUse(Stone, true), new MaterialUse(Glass, false),
            },
            Collect(engine));
    }

    [Fact]
    public void A_scene_with_something_to_draw_also_warms_a_soft_puff_and_a_see_through_effect_and_an_empty_one_nothing()
    {
        var uses = new List<MaterialUse>();
        var engine = new Engine(new EngineOptions { Seed = 1 });
        FirstFrameMaterials.Collect(engine, uses);
        // An empty scene must add nothing, not even the effects. The list is used again below, so
        // it has to be empty here for the later count to hold.
        Assert.Empty(uses);

        Model(engine, "Rock", Triangle(dynamic: false), Stone);
        FirstFrameMaterials.Collect(engine, uses);
        // One use for the rock's stone and two for the effects, which differ in SoftPuff and are
        // both see-through and unmerged.
        Assert.Equal(3, uses.Count);
        Assert.Contains(uses, u => u.Material is { SoftPuff: true, Shading: ShadingMode.Transparent } && !u.Merged);
        Assert.Contains(uses, u => u.Material is { SoftPuff: false, Shading: ShadingMode.Transparent } && !u.Merged);
    }
}
