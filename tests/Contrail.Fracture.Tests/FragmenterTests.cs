using System.Numerics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FsCheck.Xunit;

namespace Contrail.Fracture.Tests;

/// <summary>Fragments made from a mesh: counts, names, masses, islands and the one-cut-per-frame fracture.</summary>
public class FragmenterTests
{
    [Theory]
    [InlineData(10, true, true, true, 10)]
    [InlineData(4, true, true, true, 4)]
    [InlineData(1, true, true, true, 1)]
    [InlineData(0, true, true, true, 1)]
    [InlineData(-3, true, true, true, 1)]
    [InlineData(10, false, false, false, 1)] // a zero normal leaves everything on top
    public void FractureMakesTheRequestedPiecesNamedInOrder(int count, bool x, bool y, bool z, int expected)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, DemoMeshes.Box(new Vector3(2, 2, 2)));
        Fragmenter.Fracture(source, new FractureOptions { fragmentCount = count, xAxis = x, yAxis = y, zAxis = z }, template, root.Transform);

        List<Transform> fragments = root.Transform.Children.ToList();
        Assert.Equal(expected, fragments.Count);
        Assert.Equal(Enumerable.Range(0, expected).Select(i => $"Fragment{i}"), fragments.Select(f => f.Object.Name));
        Assert.All(fragments, f => Assert.True(f.Object.ActiveSelf));
        Assert.Equal(36, Guid.Parse(fragments[0].Object.GetComponent<MeshFilter>()!.SharedMesh!.Name).ToString().Length);
        double volume = fragments.Sum(f => MeshChecks.Volume(MeshChecks.Triangles(f.Object.GetComponent<MeshFilter>()!.SharedMesh!)));
        Assert.Equal(8.0, volume, 3);
    }

    [Fact]
    public void OnlyTheYAxisCutsHorizontally()
    {
        using var engine = new Engine(new EngineOptions { Seed = 4 });
        (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, DemoMeshes.Box(new Vector3(2, 2, 2)));
        Fragmenter.Fracture(source, new FractureOptions { fragmentCount = 6, xAxis = false, zAxis = false }, template, root.Transform);

        Assert.Equal(6, root.Transform.Children.Count);
        foreach (Transform f in root.Transform.Children)
        {
            Bounds b = f.Object.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            Assert.Equal(2f, b.Size.X, 4);
            Assert.Equal(2f, b.Size.Z, 4);
        }
    }

    [Fact]
    public void MassIsTheShareOfTheBoundingVolume()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, DemoMeshes.Box(new Vector3(2, 2, 2)));
        Fragmenter.Slice(source, Vector3.UnitX, Vector3.Zero, new SliceOptions(), template, root.Transform);

        Assert.Equal(new[] { 0.5f, 0.5f }, root.Transform.Children.Select(c => c.Object.GetComponent<Rigidbody>()!.Mass));
    }

    [Fact]
    public void FlatSourceKeepsTheTemplateMassInsteadOfInfinity()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, DemoMeshes.Quad(2f));
        Fragmenter.Slice(source, Vector3.UnitX, Vector3.Zero, new SliceOptions(), template, root.Transform);

        Assert.Equal(2, root.Transform.Children.Count);
        Assert.All(root.Transform.Children, c => Assert.Equal(1f, c.Object.GetComponent<Rigidbody>()!.Mass));
        Assert.True(engine.Captured.ContainsWarning("encloses no volume"));
    }

    [Fact]
    public void TwoSeparateCubesGiveTwoIslandsWithTheSameMass()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, TwoCubes());
        // A cut that misses both cubes' gap leaves one piece holding parts of both.
        Fragmenter.Slice(source, Vector3.UnitY, new Vector3(0, 0.2f, 0), new SliceOptions { detectFloatingFragments = true }, template, root.Transform);

        List<Transform> fragments = root.Transform.Children.ToList();
        Assert.Equal(4, fragments.Count);
        Assert.Equal(fragments[0].Object.GetComponent<Rigidbody>()!.Mass, fragments[1].Object.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(new[] { "Fragment0", "Fragment1", "Fragment2", "Fragment3" }, fragments.Select(f => f.Object.Name));
    }

    [Property(MaxTest = 100)]
    public void HashedIslandsMatchTheAllPairsSearch(int seed)
    {
        Mesh mesh = RandomSoup(new Random(seed));
        Mesh[] islands = MeshUtils.FindDisconnectedMeshes(mesh);
        List<(float[] vertexData, int[][] subMeshes)> expected = AllPairsIslandSearch.Find(mesh);

        Assert.Equal(expected.Count, islands.Length);
        for (int i = 0; i < islands.Length; i++)
        {
            Assert.Equal(AllPairsIslandSearch.Positions(expected[i].vertexData), islands[i].GetPositions());
            Assert.Equal(2, islands[i].SubMeshCount);
            for (int s = 0; s < 2; s++) Assert.Equal(expected[i].subMeshes[s], islands[i].GetIndices(s));
        }
    }

    [Fact]
    public void AsynchronousFractureCutsOncePerFrameThenCreatesEverything()
    {
        using var engine = new Engine(new EngineOptions { Seed = 5 });
        (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, DemoMeshes.Box(Vector3.One));
        int completions = 0;
        var routine = Fragmenter.FractureAsync(source, new FractureOptions { fragmentCount = 4 }, template, root.Transform, () => completions++);

        int waits = 0;
        while (routine.MoveNext())
        {
            waits++;
            Assert.Empty(root.Transform.Children);
        }
        Assert.Equal(3, waits);
        Assert.Equal(4, root.Transform.Children.Count);
        Assert.Equal(1, completions);
        Assert.Throws<NotSupportedException>(routine.Reset);
    }

    [Fact]
    public void SourcesThatCannotBeCutCreateNothingAndSaySo()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var bare = new Mesh();
        bare.SetVertexBufferParams(3, new VertexAttribute(VertexAttributeKind.Position, 3));
        bare.SetIndices(new[] { 0, 1, 2 });
        foreach (Mesh? mesh in new[] { null, bare })
        {
            (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, mesh);
            Fragmenter.Fracture(source, new FractureOptions(), template, root.Transform);
            Assert.Empty(root.Transform.Children);
        }
        Assert.True(engine.Captured.ContainsWarning("has no mesh to cut"));
        Assert.True(engine.Captured.ContainsWarning("no normals or texture coordinates"));
    }

    // Fractures that once left an open fragment:
    // - a torus a thousandth of a unit across, about a unit from its origin, whose cut points a few hundred-thousandths
    //   apart were welded as one (seed 29); a torus 100 units across, whose tube seam is a little more than the weld
    //   distance open there (seed 594);
    // - a box a tenth of a unit across, whose top pieces kept the side copies of welded cut points where rounding had
    //   put them, a hairline crack along the cut that the next cut opened (seed 9);
    // - a sphere a hundredth across, 100 units out, where a cut plane held an edge of a thin ridge: the outline ran
    //   out along the edge and back, and the fill spilled over it (seed 879);
    // - a torus 1,000 across, whose cut points a few ten-thousandths of the face apart were distinct for the weld but
    //   one point for the triangulator, which then left an outline edge out and filled the hole (seed 8939);
    // - L-prisms far from their origin, a hundredth across (seed 13264) and 200 across (seed 16769), where one cut's
    //   outline folded over itself through two vertices within rounding of the plane, or broke where two copies of one
    //   cut point went to two welded points (the saved cuts in the slicer's tests);
    // - a torus 27 across, whose cut near the ring's seam joined the copy of a cut point on one side of the seam to a
    //   neighbour by distance instead of to its twin on the other side (seed 72714);
    // - a box 0.2 across, 1,000 units out, cut along a ridge lying in the plane within rounding, whose outline ran out
    //   along the ridge and back through a point on it, a loop of no area that the fill spilled over (seed 134364);
    // - the same on a box 0.002 across at its origin and a torus 0.027 across, 100 units out, where the points of the way
    //   back lay a few float steps off the line of the way out (seeds 209829 and 163724);
    // - a torus 0.01 across, 100 units out, whose sliver of a cut face had its whole outline in one flat loop: the
    //   loop's fan closed it, and the fill, left with no outline edge, covered the hull over it (seed 6374).
    [Theory]
    [InlineData("torus", 0.001f, -0.6112524f, 0.73178256f, 0.3014381f, 29, 29)]
    [InlineData("torus", 100f, 0f, 0f, 0f, 7, 594)]
    [InlineData("box", 0.1f, 0f, 0f, 0f, 32, 9)]
    [InlineData("sphere", 0.01f, -91.89293f, -33.93957f, 20.094673f, 17, 879)]
    [InlineData("torus", 1000f, 0f, 0f, 0f, 24, 8939)]
    [InlineData("lprism", 0.01f, 33.752697f, 36.66918f, 86.6956f, 25, 13264)]
    [InlineData("lprism", 100f, 162.76611f, 777.9818f, -606.83734f, 25, 16769)]
    [InlineData("torus", 10f, 0f, 0f, 0f, 25, 72714)]
    [InlineData("box", 0.1f, 194.34485f, 971.2124f, 137.75557f, 24, 134364)]
    [InlineData("box", 0.001f, 0f, 0f, 0f, 20, 209829)]
    [InlineData("torus", 0.01f, -55.96683f, 80.112076f, -21.20775f, 20, 163724)]
    [InlineData("torus", 0.01f, -39.645023f, -81.96499f, 41.352318f, 16, 6374)]
    public void FracturesThatOnceOpenedGiveClosedFragments(string shape, float scale, float x, float y, float z, int count, int seed)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed });
        Mesh mesh = shape switch
        {
            "box" => DemoMeshes.Box(new Vector3(2f, 1f, 1.5f)),
            "sphere" => DemoMeshes.UvSphere(1f, 16, 12),
            "lprism" => DemoMeshes.LPrism(1f, 0.5f),
            _ => DemoMeshes.Torus(1f, 0.35f, 16, 10),
        };
        var offset = new Vector3(x, y, z);
        mesh.SetData(mesh.GetPositions().Select(p => p * scale + offset).ToArray(), mesh.GetNormals(), mesh.GetUVs(), mesh.GetIndices(0));
        var source = new SceneObject(engine, "Source");
        source.AddComponent<MeshFilter>().SharedMesh = mesh;
        var template = new SceneObject(engine, "Fragment");
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        var root = new SceneObject(engine, "Fragments");

        Fragmenter.Fracture(source, new FractureOptions { fragmentCount = count, detectFloatingFragments = true }, template, root.Transform);

        // Four float steps of the coordinates, as far apart as the sides of the source's own seams: fragments meet as
        // tightly as their source does, and distinct points of a tiny mesh stay apart.
        float magnitude = mesh.GetPositions().Max(p => MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        float weld = 4f * 1.2e-7f * magnitude;
        Assert.True(root.Transform.Children.Count >= count);
        foreach (Transform child in root.Transform.Children)
        {
            List<string> open = MeshChecks.OpenEdges(MeshChecks.Triangles(child.Object.GetComponent<MeshFilter>()!.SharedMesh!), weld);
            Assert.True(open.Count == 0, $"{child.Object.Name}: {open.Count} open edges, first {open.FirstOrDefault()}");
        }
    }

    // A fixed sample of fractures over sizes from a thousandth to a thousand units and up to ten thousand sizes (at
    // most 10,000 units) from the origin, so that the suite gives the same answer on every run; the fuzz harness in
    // bench/ runs thousands more.
    [Fact]
    public void FracturesAtEveryScaleAndPlaceAreClosedAndAddUp()
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            var random = new Random(seed);
            float scale = MathF.Pow(10f, -3f + 6f * (float)random.NextDouble());
            float distance = MathF.Min(1e4f, 1e4f * scale) * (float)random.NextDouble();
            var offset = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f)) * distance;
            Mesh mesh = (seed % 4) switch
            {
                0 => DemoMeshes.Box(new Vector3(2f, 1f, 1.5f)),
                1 => DemoMeshes.UvSphere(1f, 16, 12),
                2 => DemoMeshes.Torus(1f, 0.35f, 16, 10),
                _ => DemoMeshes.LPrism(1f, 0.5f),
            };
            mesh.SetData(mesh.GetPositions().Select(p => p * scale + offset).ToArray(), mesh.GetNormals(), mesh.GetUVs(), mesh.GetIndices(0));
            using var engine = new Engine(new EngineOptions { Seed = seed });
            (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, mesh);
            Fragmenter.Fracture(source, new FractureOptions { fragmentCount = 8 + seed, detectFloatingFragments = true }, template, root.Transform);

            string where = $"seed {seed}: {mesh.Name} × {scale} at {offset}";
            float magnitude = mesh.GetPositions().Max(p => MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
            float weld = 4f * 1.2e-7f * magnitude;
            Vector3 about = mesh.Bounds.Center;
            double whole = MeshChecks.VolumeAbout(MeshChecks.Triangles(mesh), about), parts = 0;
            foreach (Transform child in root.Transform.Children)
            {
                List<MeshChecks.Tri> triangles = MeshChecks.Triangles(child.Object.GetComponent<MeshFilter>()!.SharedMesh!);
                List<string> open = MeshChecks.OpenEdges(triangles, weld);
                Assert.True(open.Count == 0, $"{child.Object.Name} open ({open.Count} edges, first {open.FirstOrDefault()}): {where}");
                parts += MeshChecks.VolumeAbout(triangles, about);
            }
            Assert.True(Math.Abs(parts - whole) <= 1e-4 * Math.Abs(whole), $"volume {parts} of {whole}: {where}");
        }
    }

    // ---- fixtures ----

    [Theory]
    [InlineData(0f)]
    [InlineData(1000f)]
    [InlineData(10000f)]
    public void AFlatFragmentFarFromItsOriginNeverStopsTheWorld(float offset)
    {
        using var engine = new Engine(new EngineOptions { Seed = 2 });
        Mesh box = DemoMeshes.Box(new Vector3(1f, 0.01f, 1f));
        box.SetData(box.GetPositions().Select(p => p + new Vector3(offset)).ToArray(), box.GetNormals(), box.GetUVs(), box.GetIndices(0));
        (SceneObject source, SceneObject template, SceneObject root) = Scene(engine, box);
        template.GetComponent<Rigidbody>()!.UseGravity = true;
        Fragmenter.Slice(source, Vector3.UnitX, new Vector3(offset), new SliceOptions(), template, root.Transform);

        engine.Run(10, engine.Time.FixedDeltaTime);

        Assert.DoesNotContain(engine.Captured.Lines, l => l.Level == Contrail.Platform.Logging.LogLevel.Error);
        foreach (Transform fragment in root.Transform.Children)
            Assert.True(fragment.Position.Y < -0.01f && float.IsFinite(fragment.Position.Y), $"{fragment.Object.Name} falls: {fragment.Position}");
    }

    internal static (SceneObject source, SceneObject template, SceneObject root) Scene(Engine engine, Mesh? mesh)
    {
        var source = new SceneObject(engine, "Source");
        source.AddComponent<MeshFilter>().SharedMesh = mesh;
        var template = new SceneObject(engine, "Fragment");
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshCollider>();
        template.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var root = new SceneObject(engine, "SourceFragments");
        return (source, template, root);
    }

    private static Mesh TwoCubes()
    {
        Mesh a = DemoMeshes.Box(Vector3.One);
        Vector3[] p = a.GetPositions();
        int[] i = a.GetIndices(0);
        var positions = p.Select(v => v - new Vector3(1.5f, 0, 0)).Concat(p.Select(v => v + new Vector3(1.5f, 0, 0))).ToArray();
        var indices = i.Concat(i.Select(k => k + p.Length)).ToArray();
        var mesh = new Mesh("TwoCubes");
        mesh.SetData(positions, a.GetNormals().Concat(a.GetNormals()).ToArray(), a.GetUVs().Concat(a.GetUVs()).ToArray(), indices);
        return mesh;
    }

    // Triangles over a small lattice of points, some sharing vertices, some only positions.
    private static Mesh RandomSoup(Random random)
    {
        int vertices = random.Next(3, 60);
        var positions = new Vector3[vertices];
        for (int v = 0; v < vertices; v++)
            positions[v] = new Vector3(random.Next(4), random.Next(4), random.Next(2)) + new Vector3(random.Next(3) == 0 ? 4e-6f : 0f, 0, 0);
        int triangles = random.Next(1, 30);
        var sub0 = new List<int>();
        var sub1 = new List<int>();
        for (int t = 0; t < triangles; t++)
            (random.Next(3) == 0 ? sub1 : sub0).AddRange(new[] { random.Next(vertices), random.Next(vertices), random.Next(vertices) });
        var mesh = new Mesh();
        mesh.SetData(positions, positions.Select(p => Vector3.Normalize(p + Vector3.One)).ToArray(), positions.Select(p => new Vector2(p.X, p.Y)).ToArray(), sub0.ToArray(), sub1.ToArray());
        return mesh;
    }
}
