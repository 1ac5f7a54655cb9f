/*
 * Checks how one frame's surfaces become ordered draws. AddOpaque and AddTransparent collect them,
 * Finish sorts them and fills the instance buffer, and only then are Batches and Transparent read;
 * Clear readies the list for the next frame. Opaque surfaces are grouped by sub-mesh and material,
 * while see-through ones are ordered singly by distance.
 */
using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Platform.Rendering;
using RayMesh = Raylib_cs.Mesh;

namespace Contrail.Desktop.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// Neither holds mesh data; the tests only need to tell one from the other.
    /// </summary>
    private static readonly GpuSubMesh Rock = new(Array.Empty<RayMesh>()), Tree = new(Array.Empty<RayMesh>());
    private static readonly Material Stone = new("Stone"), Leaves = new("Leaves"), Water = new("Water") { Shading = ShadingMode.Transparent };

    /// <summary>
    /// The x offset lands in M41, which lets a test recognise a matrix later.
    /// </summary>
    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

    [Fact]
    public void Copies_of_a_mesh_with_one_material_share_a_batch_and_the_material_with_the_nearest_surface_comes_first()
    {
        var list = new DrawList();
        // Stone is met first, but a leafy surface is the nearest of all (distances squared from the eye).
        list.AddOpaque(Rock, Stone, At(1), 36f);
        list.AddOpaque(Tree, Leaves, At(2), 49f);
        list.AddOpaque(Rock, Stone, At(3), 9f);
        list.AddOpaque(Tree, Stone, At(4), 64f);
        list.AddOpaque(Rock, Leaves, At(5), 4f);
        var instances = new InstanceBuffer();
        list.Finish(instances);

        // Five surfaces give four batches, as the two stone rocks share one. Leaves lead because
        // their nearest distance is 4 against 9 for stone.
        Assert.Equal(4, list.Batches.Count);
        // A material's batches stay together, so nearness costs no extra material switch.
        Assert.Equal(new[] { Leaves, Leaves, Stone, Stone }, list.Batches.Select(b => b.Material));
        DrawBatch rocks = list.Batches.Single(b => b.SubMesh == Rock && b.Material == Stone);
        Assert.Equal(2, rocks.Count);
        Assert.Equal(new[] { 1f, 3f }, rocks.Transforms.Take(2).Select(m => m.M41));

        // The next frame starts afresh: now the stone is nearer.
        list.Clear();
        // If the earlier distance of 4 survived Clear, leaves would still look nearly as close;
        // here they are at 49 and stone at 1.
        list.AddOpaque(Tree, Leaves, At(2), 49f);
        list.AddOpaque(Rock, Stone, At(1), 1f);
        list.Finish(instances);
        Assert.Equal(new[] { Stone, Leaves }, list.Batches.Select(b => b.Material));
    }

    [Fact]
    public void The_instance_buffer_holds_each_batch_s_matrices_contiguously_after_the_identity()
    {
        var list = new DrawList();
        for (int i = 0; i < 5; i++) list.AddOpaque(i % 2 == 0 ? Rock : Tree, Stone, At(i), i * i);
        list.AddTransparent(Rock, Water, At(10), 4f);
        var instances = new InstanceBuffer();
        list.Finish(instances);

        // One identity matrix, five opaque surfaces and one see-through surface.
        Assert.Equal(1 + 5 + 1, instances.Count);
        // HashSet.Add returns false for a repeat, so a batch range that overlaps another, or the
        // identity slot, fails the test.
        var seen = new HashSet<int> { InstanceBuffer.IdentitySlot };
        foreach (DrawBatch b in list.Batches)
            for (int i = 0; i < b.Count; i++) Assert.True(seen.Add(b.FirstInstance + i));
        Assert.True(seen.Add(list.Transparent[0].Instance));
    }

    [Fact]
    public void See_through_surfaces_are_drawn_farthest_first_and_the_list_starts_empty_again()
    {
        var list = new DrawList();
        list.AddTransparent(Rock, Water, At(1), 4f);
        list.AddTransparent(Rock, Water, At(2), 100f);
        list.AddTransparent(Rock, Water, At(3), 25f);
        list.Finish(new InstanceBuffer());
        // Blending mixes a surface with what is already drawn behind it, so the farthest has to
        // come first.
        Assert.Equal(new[] { 100f, 25f, 4f }, list.Transparent.ToArray().Select(t => t.DistanceSquared));

        list.Clear();
        Assert.Empty(list.Batches);
        Assert.Equal(0, list.Transparent.Length);
    }
}
