/*
 * Compares meshes cut in a batch by GpuMeshCache.Prepare with the same meshes cut by Get on first
 * use in a second cache that was never prepared. A further test changes a mesh between Prepare and
 * Get, where the prepared result must give way to the new data.
 */
using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>Many new run-time meshes cut ahead on several threads: the same chunks as cut one by one, and never stale.</summary>
public sealed class GpuMeshCachePrepareTests
{
    /// <summary>
    /// The index shifts the piece along X, so a chunk handed to the wrong piece shows up as
    /// different positions.
    /// </summary>
    private static Mesh Piece(int i)
    {
        var mesh = new Mesh($"Piece {i}") { IsDynamic = true };
        Vector3 o = new(i, 0f, 0f);
        mesh.SetData([o, o + Vector3.UnitX, o + Vector3.UnitY, o + Vector3.UnitZ], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One], [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    private static GpuMeshCache Cache() => new(new Engine(new EngineOptions { Seed = 1 }).Log);

    [Fact]
    public void Pieces_cut_ahead_are_the_pieces_cut_when_first_drawn()
    {
        List<Mesh> pieces = Enumerable.Range(0, 40).Select(Piece).ToList();
        GpuMeshCache ahead = Cache(), one = Cache();
        ahead.Prepare(pieces);

        foreach (Mesh piece in pieces)
        {
            MeshChunk a = ahead.Get(piece, 1).SubMeshes[0].Mergeable!, b = one.Get(piece, 1).SubMeshes[0].Mergeable!;
            Assert.Equal(b.Positions, a.Positions);
            Assert.Equal(b.Normals, a.Normals);
            Assert.Equal(b.TexCoords, a.TexCoords);
            Assert.Equal(b.Indices, a.Indices);
            Assert.False(ahead.NeedsUpload(piece));
        }
    }

    [Fact]
    public void A_piece_changed_after_it_was_cut_ahead_is_cut_again_from_its_new_shape()
    {
        List<Mesh> pieces = Enumerable.Range(0, 20).Select(Piece).ToList();
        GpuMeshCache cache = Cache();
        cache.Prepare(pieces);
        Vector3 far = new(500f, 0f, 0f);
        // The new shape differs in vertex count, three instead of four, and in place, so a chunk
        // left from Prepare would fail both checks: its first X would be 3, not 500.
        pieces[3].SetData([far, far + Vector3.UnitX, far + Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);

        MeshChunk chunk = cache.Get(pieces[3], 1).SubMeshes[0].Mergeable!;
        Assert.Equal(3, chunk.VertexCount);
        Assert.Equal(500f, chunk.Positions[0]);
    }
}
