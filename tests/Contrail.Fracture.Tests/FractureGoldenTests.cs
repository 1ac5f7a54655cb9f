using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Tests;

/// <summary>
/// Fractures stay bit for bit what they were: the expected digests below were computed by the fracture code
/// as it stood before its allocations and lookups were reworked for speed, and were pasted in unchanged. A digest
/// covers, for every fragment object in order, its name, its mesh's name (drawn from the engine's seeded random
/// generator, so the order of random draws is covered too), its mass, every vertex float, every index of every
/// sub-mesh and the bounds, followed by every log line of the run. Any change to vertex or triangle order,
/// winding, sub-mesh placement, cut order, welding or island discovery changes the digest.
/// The two L-prism fractures of seed 9 with islands were computed again when points within float rounding of a
/// cut plane began to count as on it: a plane there passes through the L's inner corner, and its slivers along
/// that corner now have exactly zero area instead of rounding noise (the same pieces, closed, of the same volumes).
/// All of them were computed again when the triangulator began to insert the points of a bin in a scrambled order:
/// the triangles of a cut face now sit in other places of the index list, and where its points are cocircular (a
/// box's rectangle, a sphere's circle) it is another of the equally valid Delaunay triangulations, which the later
/// cuts then split differently. Cut faces of points in general position keep exactly their triangles. They were
/// computed again, for the same two reasons, when the points came to be inserted in rounds of doubling size
/// instead of bin by bin.
/// All of them were computed again when the side triangles along a cut began to meet the cut face exactly: the side
/// copies of every cut point the weld joins are now moved onto the point it keeps (before, the top piece's copies
/// never were, and the bottom's only when the edge alone had joined them), which closes hairline cracks of up to the
/// weld distance; cut points closer than the triangulator can tell apart are one point, and an outline that runs out
/// along an edge lying in the plane and straight back no longer counts as bounding the face.
/// </summary>
public class FractureGoldenTests
{
    /// <summary>Shape, fragments, seed, islands on, and the digest of that fracture.</summary>
    public static readonly TheoryData<string, int, int, bool, string> Golden = new()
    {
        { "sphere", 2, 3, true, "2:9E684086E29E9FD7A3157E66D3425AD5" },
        { "sphere", 10, 3, true, "10:D4B61BC657CD952B28C2B256ACBE4E16" },
        { "sphere", 50, 3, true, "50:37D39D6187EA3C0F531DAFFFE4782B0C" },
        { "sphere", 50, 11, false, "50:F83A3D51293E2B8F0320257D1B0706F1" },
        { "box", 2, 5, true, "2:F09E99E8EAA375EF909240F8FA090EA5" },
        { "box", 10, 5, true, "10:DFB2F17CF0D5E222F8C5350D07D536C6" },
        { "box", 50, 5, true, "50:94779BAFF3382BD2E6C83D6EBA92E0FC" },
        { "box", 50, 8, false, "50:89D6CB553A66A6A25298D4383D300BC1" },
        { "torus", 2, 7, true, "2:5A99E8B4AD3E88317EAF17F89B3714F1" },
        { "torus", 10, 7, true, "12:E59EC785898EEC9ACE85F8A0B3C5545C" },
        { "torus", 50, 7, true, "50:8523E29B971EA8078728B18DCF9B8D63" },
        { "torus", 50, 2, false, "50:6AC28AB59AF9531D46F9F1E836728E11" },
        { "lprism", 2, 9, true, "2:62B553DC59608167479D0758CE512077" },
        { "lprism", 10, 9, true, "10:50963C3048202D63E301059E5CB22E8F" },
        { "lprism", 50, 9, true, "52:A0D10D4F5B9050259C72C96BA2978917" },
        { "lprism", 50, 4, false, "50:327EF86E40F6A78A7B6FAA3CC47422D1" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void FractureOutputIsUnchanged(string shape, int fragments, int seed, bool islands, string expected)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed });
        (SceneObject source, SceneObject template, SceneObject root) = FragmenterTests.Scene(engine, Shape(shape));
        Fragmenter.Fracture(source, new FractureOptions { fragmentCount = fragments, detectFloatingFragments = islands }, template, root.Transform);

        Assert.Equal(expected, Digest(engine, root));
    }

    // A fracture hands the storage of its pieces to the next fracture on the same thread: one after another, large
    // and small, forwards and back, each must still come out as it does alone.
    [Fact]
    public void FracturesOneAfterAnotherOnOneThreadAreEachUnchanged()
    {
        var cases = new List<object[]>();
        foreach (object[] row in Golden) cases.Add(row);
        var order = new List<object[]>(cases);
        order.AddRange(Enumerable.Reverse(cases));
        foreach (object[] row in order)
        {
            var (shape, fragments, seed, islands, expected) = ((string)row[0], (int)row[1], (int)row[2], (bool)row[3], (string)row[4]);
            using var engine = new Engine(new EngineOptions { Seed = seed });
            (SceneObject source, SceneObject template, SceneObject root) = FragmenterTests.Scene(engine, Shape(shape));
            Fragmenter.Fracture(source, new FractureOptions { fragmentCount = fragments, detectFloatingFragments = islands }, template, root.Transform);
            Assert.True(expected == Digest(engine, root), $"{shape}, {fragments} fragments, seed {seed}, islands {islands}");
        }
    }

    [Theory]
    [InlineData("sphere", 13, "14:94E497F988D7F461FB25A49FF0EF60E4")]
    [InlineData("torus", 14, "16:F85D1747A5EBDCC0998C07611C4A8F8C")]
    public void AsynchronousFractureAndSliceOutputIsUnchanged(string shape, int seed, string expected)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed });
        (SceneObject source, SceneObject template, SceneObject root) = FragmenterTests.Scene(engine, Shape(shape));
        var options = new FractureOptions { fragmentCount = 12, detectFloatingFragments = true };
        System.Collections.IEnumerator routine = Fragmenter.FractureAsync(source, options, template, root.Transform);
        while (routine.MoveNext()) { }
        Fragmenter.Slice(source, new Vector3(0.3f, 1f, -0.2f), new Vector3(0.1f, 0.05f, 0f),
            new SliceOptions { detectFloatingFragments = true }, template, root.Transform);

        Assert.Equal(expected, Digest(engine, root));
    }

    private static Mesh Shape(string name) => name switch
    {
        "sphere" => DemoMeshes.UvSphere(1f, 40, 26),
        "box" => DemoMeshes.Box(new Vector3(2f, 1f, 1.5f)),
        "torus" => DemoMeshes.Torus(1f, 0.35f, 24, 12),
        "lprism" => DemoMeshes.LPrism(1f, 0.5f),
        _ => throw new ArgumentException(name, nameof(name)),
    };

    internal static string Digest(Engine engine, SceneObject root)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            foreach (Transform child in root.Transform.Children)
            {
                SceneObject fragment = child.Object;
                writer.Write(fragment.Name);
                writer.Write(fragment.GetComponent<Rigidbody>()!.Mass);
                Mesh mesh = fragment.GetComponent<MeshFilter>()!.SharedMesh!;
                Assert.Same(mesh, fragment.GetComponent<MeshCollider>()!.SharedMesh);
                writer.Write(mesh.Name);
                writer.Write(mesh.VertexCount);
                foreach (float f in mesh.VertexData) writer.Write(f);
                writer.Write(mesh.SubMeshCount);
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    writer.Write(mesh.IndexCount(s));
                    foreach (int i in mesh.GetIndicesSpan(s)) writer.Write(i);
                }
                writer.Write(mesh.Bounds.Center.X); writer.Write(mesh.Bounds.Center.Y); writer.Write(mesh.Bounds.Center.Z);
                writer.Write(mesh.Bounds.Size.X); writer.Write(mesh.Bounds.Size.Y); writer.Write(mesh.Bounds.Size.Z);
            }
            foreach (var line in engine.Captured.Lines) writer.Write(line.ToString());
        }
        return $"{root.Transform.Children.Count}:{Convert.ToHexString(SHA256.HashData(stream.ToArray()))[..32]}";
    }
}
