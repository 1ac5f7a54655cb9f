using System.Numerics;
using Contrail.Fracture;
using FsCheck.Xunit;

namespace Contrail.Fracture.Tests;

/// <summary>
/// The hashed weld must give exactly what the first-occurrence linear search gives, with the tolerance that
/// follows the size of the coordinates.
/// </summary>
public class WeldTests
{
    [Property(MaxTest = 200)]
    public void HashedWeldMatchesTheLinearSearch(int seed)
    {
        var random = new Random(seed);
        List<MeshVertex> points = RandomCutPoints(random);
        var piece = new FragmentData(points.Count, 0);
        foreach (MeshVertex p in points) piece.AddCutFaceVertex(p.position, p.normal, p.uv);
        for (int i = 0; i + 1 < points.Count; i += 2) piece.Constraints.Add(new EdgeConstraint(i, i + 1));
        var expectedEdges = piece.Constraints.Select(c => (c.v1, c.v2)).ToList();

        (List<MeshVertex> welded, int[] remap) = LinearWeld(points);
        piece.WeldCutFaceVertices();

        Assert.Equal(welded.Count, piece.CutVertices.Count);
        for (int i = 0; i < welded.Count; i++)
        {
            Assert.Equal(welded[i].position, piece.CutVertices[i].position);
            Assert.Equal(welded[i].normal, piece.CutVertices[i].normal);
        }
        for (int i = 0; i < expectedEdges.Count; i++)
            Assert.Equal((remap[expectedEdges[i].v1], remap[expectedEdges[i].v2]), (piece.Constraints[i].v1, piece.Constraints[i].v2));
    }

    /// <summary>
    /// The first-occurrence search over the welded list, point by point. Two points are one below a squared distance
    /// of 9.99999944e-11 while the largest coordinate is between 0.1 and 100; below 0.1 the distance is 1e-4 of that
    /// coordinate, above 100 it grows by 1e-6 a unit, and it is never below four float steps (4.8e-7) of that
    /// coordinate. It is capped at 1e-4 of the points' largest extent, but never below 16 float steps. And it is never
    /// below 2e-5 of that extent, where the triangulator, which takes points closer than 1e-5 of the face's projected
    /// size (at most √3 times that extent) as one, would leave an outline edge out.
    /// </summary>
    private static (List<MeshVertex>, int[]) LinearWeld(List<MeshVertex> cut)
    {
        float magnitude = cut.Where(v => float.IsFinite(v.position.X) && float.IsFinite(v.position.Y) && float.IsFinite(v.position.Z))
            .Select(v => MathF.Max(MathF.Abs(v.position.X), MathF.Max(MathF.Abs(v.position.Y), MathF.Abs(v.position.Z))))
            .DefaultIfEmpty(0f).Max();
        double distance = magnitude < 0.1f ? 1e-4 * magnitude : magnitude <= 100f ? 1e-5 : 1e-5 + 1e-6 * (magnitude - 100f);
        distance = Math.Max(distance, 4.0 * 1.2e-7f * magnitude);
        float tolerance = magnitude == 0f || distance == 1e-5 ? 9.99999944e-11f : (float)(distance * distance);
        var finite = cut.Where(v => float.IsFinite(v.position.X) && float.IsFinite(v.position.Y) && float.IsFinite(v.position.Z)).ToList();
        if (finite.Count > 0)
        {
            float extent = new[] { finite.Max(v => v.position.X) - finite.Min(v => v.position.X),
                finite.Max(v => v.position.Y) - finite.Min(v => v.position.Y), finite.Max(v => v.position.Z) - finite.Min(v => v.position.Z) }.Max();
            float cap = MathF.Max(1e-4f * extent, 16f * 1.2e-7f * magnitude);
            if (extent > 0f) tolerance = MathF.Min(tolerance, cap * cap);
            tolerance = MathF.Max(tolerance, 2e-5f * extent * (2e-5f * extent));
        }
        var welded = new List<MeshVertex>();
        var remap = new int[cut.Count];
        for (int i = 0; i < cut.Count; i++)
        {
            int found = welded.FindIndex(w => (w.position - cut[i].position).LengthSquared() < tolerance);
            if (found >= 0) remap[i] = found;
            else { remap[i] = welded.Count; welded.Add(cut[i]); }
        }
        return (welded, remap);
    }

    // Clusters of points at distances around the tolerance, some on cell borders, some not numbers.
    private static List<MeshVertex> RandomCutPoints(Random random)
    {
        float[] distances = { 0f, 5e-6f, 9.99e-6f, 1e-5f, 1.0001e-5f, 2e-5f, 1e-4f };
        var result = new List<MeshVertex>();
        int clusters = random.Next(1, 60);
        float spread = random.Next(4) switch { 0 => 1e-4f, 1 => 1f, 2 => 100f, _ => 1000f };
        for (int c = 0; c < clusters; c++)
        {
            Vector3 centre = random.Next(4) == 0
                ? new Vector3(MathF.Round(Next(random) * 10) * 1e-4f, MathF.Round(Next(random) * 10) * 1e-4f, 0f)
                : new Vector3(Next(random), Next(random), Next(random)) * spread;
            int members = random.Next(1, 6);
            for (int m = 0; m < members; m++)
            {
                Vector3 direction = random.Next(2) == 0 ? Vector3.UnitX : Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(1e-3f));
                Vector3 p = centre + direction * distances[random.Next(distances.Length)];
                result.Add(new MeshVertex(p, new Vector3(c, m, 0), Vector2.Zero));
            }
        }
        if (random.Next(5) == 0) result.Insert(random.Next(result.Count), new MeshVertex(new Vector3(float.NaN, 0, 0)));
        for (int i = result.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (result[i], result[j]) = (result[j], result[i]);
        }
        return result;
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);
}
