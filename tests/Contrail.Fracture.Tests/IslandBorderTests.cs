using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Rendering;
using FsCheck.Xunit;

namespace Contrail.Fracture.Tests;

/// <summary>
/// The island search's grid must never split or join points wrongly: pairs placed across the borders of the
/// very cells it uses, just inside and just outside the position tolerance, give the same islands (vertex
/// data and index order included) as comparing every pair directly.
/// </summary>
public class IslandBorderTests
{
    [Property(MaxTest = 150)]
    public void PointsAcrossCellBordersJoinExactlyAsEveryPairComparedWould(int seed)
    {
        var random = new Random(seed);
        Mesh mesh = BorderSoup(random);
        Mesh[] islands = MeshUtils.FindDisconnectedMeshes(mesh);
        List<(float[] vertexData, int[][] subMeshes)> expected = AllPairsIslandSearch.Find(mesh);

        Assert.Equal(expected.Count, islands.Length);
        for (int i = 0; i < islands.Length; i++)
        {
            Assert.Equal(expected[i].vertexData, islands[i].VertexData.ToArray());
            for (int s = 0; s < 2; s++) Assert.Equal(expected[i].subMeshes[s], islands[i].GetIndices(s));
        }
    }

    // Anchor points on a coarse lattice, each with partners offset across the nearest cell border of the
    // search's grid by distances either side of the tolerance (1e-5), plus a few points that are not finite.
    private static Mesh BorderSoup(Random random)
    {
        int anchors = random.Next(2, 12);
        var positions = new List<Vector3>();
        for (int a = 0; a < anchors; a++)
            positions.Add(new Vector3(random.Next(3), random.Next(3), random.Next(2)) * 0.5f);
        int partnersEach = random.Next(1, 4);
        // The grid follows the vertex count and the spread, which two frame points fix: everything else lies
        // well inside them, and points that are not finite do not count.
        Vector3[] frame = { new(-0.5f), new(1.5f) };
        int total = anchors * (1 + partnersEach) + frame.Length + 2;
        double cell = PointHash.CellSize(total, PointHash.ExtentOf(frame), 3, MathUtils.PositionTolerance);

        float[] offsets = { 4e-6f, 6e-6f, 9.9e-6f, 1.01e-5f, 1.5e-5f };
        for (int a = 0; a < anchors; a++)
        {
            Vector3 anchor = positions[a];
            for (int k = 0; k < partnersEach; k++)
            {
                int axis = random.Next(3);
                float c = axis == 0 ? anchor.X : axis == 1 ? anchor.Y : anchor.Z;
                // Put the anchor's copy just below a border and the partner just above it.
                double border = (Math.Floor(c / cell) + 1) * cell;
                float below = (float)(border - random.NextDouble() * 3e-6);
                float above = below + offsets[random.Next(offsets.Length)];
                positions[a] = WithAxis(positions[a], axis, below);
                positions.Add(WithAxis(positions[a], axis, above));
            }
        }
        positions.AddRange(frame);
        positions.Add(new Vector3(float.NaN, 0f, 0f));
        positions.Add(new Vector3(0f, float.PositiveInfinity, 0f));

        int n = positions.Count;
        var sub0 = new List<int>();
        var sub1 = new List<int>();
        int triangles = random.Next(1, 3 * n);
        for (int t = 0; t < triangles; t++)
            (random.Next(3) == 0 ? sub1 : sub0).AddRange(new[] { random.Next(n), random.Next(n), random.Next(n) });
        var mesh = new Mesh();
        mesh.SetData(positions.ToArray(),
            positions.Select((_, i) => new Vector3(i, -i, 0.5f * i)).ToArray(),
            positions.Select((_, i) => new Vector2(i, 1f / (i + 1))).ToArray(),
            sub0.ToArray(), sub1.ToArray());
        return mesh;
    }

    private static Vector3 WithAxis(Vector3 v, int axis, float value) =>
        axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };
}
