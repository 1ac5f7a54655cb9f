/*
 * Checks that a fracture cache changes how fragments are obtained but not what they are. Every
 * test goes through Load, which builds a scene in a new engine with a fixed seed, lets a
 * Prefracture component cut one solid, and returns a digest of the resulting fragments. Passing a
 * null cache gives the uncached result to compare with, while passing the same cache to several
 * loads lets its hit and miss counts show which path each load took. The digests and the counts
 * are needed together, since equal digests alone would not show that a kept fracture had been
 * served.
 */
using System.Numerics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Tests;

/// <summary>Pre-fractured fragments kept between loads: the same as a fresh fracture, and never served for another mesh, option or seed.</summary>
public class PrefractureCacheTests
{
    [Theory]
    [InlineData("box", 8, false)]
    [InlineData("box", 12, true)]
    [InlineData("torus", 10, true)]
    [InlineData("sphere", 6, false)]
    public void KeptFragmentsAreTheFreshFractureBitForBit(string shape, int fragments, bool islands)
    {
        // Room for 8 fractures, so nothing is pushed out here and the counts depend only on
        // whether the loads match.
        var cache = new PrefractureCache(8);
        void Options(Prefracture p)
        {
            p.fractureOptions.fragmentCount = fragments;
            p.fractureOptions.detectFloatingFragments = islands;
        }
        string fresh = Load(null, "Wall", Shape(shape), Options);
        string first = Load(cache, "Wall", Shape(shape), Options);
        Assert.Equal((0, 1), (cache.Hits, cache.Misses));
        // Two further loads, so that the second hit also shows that serving the kept fragments
        // once did not alter them. The counts go from (0, 1) to (2, 1).
        string second = Load(cache, "Wall", Shape(shape), Options);
        string third = Load(cache, "Wall", Shape(shape), Options);
        Assert.Equal((2, 1), (cache.Hits, cache.Misses));
        Assert.Equal(fresh, first);
        Assert.Equal(fresh, second);
        Assert.Equal(fresh, third);
    }

    /// <summary>
    /// Each label must match a case below exactly. One that matches none leaves the second load
    /// identical to the first, and the expected second miss then fails the test.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "fragment count", "x axis", "y axis", "z axis", "islands", "texture scale", "texture offset",
        "moved vertex", "changed normal", "changed index", "bounds", "name (seed)", "parent name (seed)",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedMeshOptionOrSeedIsCutAfresh(string change)
    {
        var cache = new PrefractureCache(8);
        Load(cache, "Wall", Shape("box"), _ => { });
        Assert.Equal(1, cache.Misses);

        string name = change == "name (seed)" ? "Wall2" : "Wall";
        string? parent = change == "parent name (seed)" ? "Yard" : null;
        Mesh mesh = Shape("box");
        Vector3[] positions = mesh.GetPositions(), normals = mesh.GetNormals();
        Vector2[] uvs = mesh.GetUVs();
        int[] indices = mesh.GetIndices(0);
        switch (change)
        {
            case "moved vertex": positions[0] += new Vector3(0f, 0f, 0.01f); break;
            case "changed normal": normals[1] = -normals[1]; break;
            // Swapping two corners reverses the winding of the first triangle while keeping the
            // same set of indices.
            case "changed index": (indices[0], indices[1]) = (indices[1], indices[0]); break;
        }
        if (change is "moved vertex" or "changed normal" or "changed index")
            mesh.SetData(positions, normals, uvs, indices);
        // Only the bounds differ here; the vertices and indices stay as they were.
        if (change == "bounds") mesh.Bounds = new Contrail.Platform.Mathematics.Bounds(mesh.Bounds.Center, mesh.Bounds.Size * 2f);
        void Options(Prefracture p)
        {
            FractureOptions o = p.fractureOptions;
            switch (change)
            {
                case "fragment count": o.fragmentCount = 9; break;
                case "x axis": o.xAxis = false; break;
                case "y axis": o.yAxis = false; break;
                case "z axis": o.zAxis = false; break;
                case "islands": o.detectFloatingFragments = true; break;
                case "texture scale": o.textureScale = new Vector2(2f, 1f); break;
                case "texture offset": o.textureOffset = new Vector2(0f, 0.5f); break;
            }
        }

        string fromCache = Load(cache, name, mesh, Options, parent);
        // The unchanged load was the first miss, so the changed one must be the second, with no
        // hit. The digest is then compared with an uncached cut of the same changed input.
        Assert.Equal((0, 2), (cache.Hits, cache.Misses));
        Assert.Equal(Load(null, name, mesh, Options, parent), fromCache);
    }

    [Fact]
    public void AChangeToAFragmentInTheSceneNeverReachesTheKeptCopy()
    {
        var cache = new PrefractureCache(8);
        // The digest is taken before the scene's meshes are overwritten, so it describes the
        // intact fragments.
        string fresh = Load(cache, "Wall", Shape("box"), _ => { }, vandalise: true);
        Assert.Equal(fresh, Load(cache, "Wall", Shape("box"), _ => { }));
        // Without this hit, a second fresh cut would give the same digest and prove nothing about
        // the kept copy.
        Assert.Equal(1, cache.Hits);
    }

    [Fact]
    public void AFullCacheForgetsTheFractureUsedLongestAgo()
    {
        var cache = new PrefractureCache(2);
        Load(cache, "A", Shape("box"), _ => { });
        Load(cache, "B", Shape("box"), _ => { });
        Load(cache, "A", Shape("box"), _ => { }); // A is now the one used last
        Load(cache, "C", Shape("box"), _ => { }); // B goes
        Assert.Equal(2, cache.Count);
        Load(cache, "A", Shape("box"), _ => { });
        Load(cache, "B", Shape("box"), _ => { });
        // Misses are A, B, C and the second B; hits are the second and third A.
        Assert.Equal((2, 4), (cache.Hits, cache.Misses));

        Assert.Throws<ArgumentOutOfRangeException>(() => new PrefractureCache(0));
    }

    /// <summary>Builds one scene with a pre-fractured solid and gives the digest of its fragments.</summary>
    private static string Load(PrefractureCache? cache, string name, Mesh mesh, Action<Prefracture> options, string? parent = null, bool vandalise = false)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        SceneLoader.BuildScene(engine, e =>
        {
            SceneObject solid = ComponentTests.Solid(e, name, mesh);
            // The parent is attached before the component is added, so its name is already in
            // place when the component is configured.
            if (parent is not null) solid.Transform.SetParent(new SceneObject(e, parent).Transform);
            solid.AddComponent<Prefracture>(p =>
            {
                p.cache = cache;
                options(p);
            });
        });
        SceneObject root = engine.Find(name + "Fragments")!;
        // Guards against two empty results passing as equal.
        Assert.NotEqual(0, root.Transform.ChildCount);
        string digest = FractureGoldenTests.Digest(engine, root);
        if (vandalise)
            foreach (Transform child in root.Transform.Children)
            {
                Mesh m = child.Object.GetComponent<MeshFilter>()!.SharedMesh!;
                // Zeroes all vertex data and leaves a single collapsed triangle, writing into the
                // mesh in place so that any data shared with the cache would show the damage.
                m.SetData(new Vector3[m.VertexCount], new Vector3[m.VertexCount], new Vector2[m.VertexCount], new int[3]);
            }
        return digest;
    }

    private static Mesh Shape(string name) => name switch
    {
        "sphere" => DemoMeshes.UvSphere(1f, 16, 10),
        "box" => DemoMeshes.Box(new Vector3(2f, 1f, 1.5f)),
        "torus" => DemoMeshes.Torus(1f, 0.35f, 16, 8),
        _ => throw new ArgumentException(name, nameof(name)),
    };
}
