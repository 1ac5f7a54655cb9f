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
/// cuts then split differently. Cut faces of points in general position keep exactly their triangles.
/// </summary>
public class FractureGoldenTests
{
    [Theory]
    [InlineData("sphere", 2, 3, true, "2:E8CEDB77DEAF28D65F08213CBB22C576")]
    [InlineData("sphere", 10, 3, true, "10:F3DE3C65573193A64AB19795808DB27A")]
    [InlineData("sphere", 50, 3, true, "50:FE10EE9CE92056CF575F5B2C5795D285")]
    [InlineData("sphere", 50, 11, false, "50:90B11EFF74E9172D07AF2577C408BF63")]
    [InlineData("box", 2, 5, true, "2:5435605C1EE7E1F4FAF3BB5688B4AE28")]
    [InlineData("box", 10, 5, true, "10:2F7C37F39285D4FB14D095954B77613E")]
    [InlineData("box", 50, 5, true, "50:DA2AFDCEE80C6DD1C3697A43002C7B13")]
    [InlineData("box", 50, 8, false, "50:84A68172AB6CA881169A3752B3E7F4B6")]
    [InlineData("torus", 2, 7, true, "2:8D85FBF8FDCE1E89CE747E16DBA78DCB")]
    [InlineData("torus", 10, 7, true, "12:1A1F510E25EAB97005A819C9AF5D3025")]
    [InlineData("torus", 50, 7, true, "50:4E1FCC4B43771E6ADBA3ACA610403D7F")]
    [InlineData("torus", 50, 2, false, "50:BAB6BBD44660ECCD3D8CA18D4C8F4D7B")]
    [InlineData("lprism", 2, 9, true, "2:FD74662B3634C3BEC77EE0DC862CD2A7")]
    [InlineData("lprism", 10, 9, true, "10:9DE6A9597A9F7E6876FDDDC8A6B7648B")]
    [InlineData("lprism", 50, 9, true, "52:6D22F47C602AA92511586D629DD7FF3F")]
    [InlineData("lprism", 50, 4, false, "50:79E6D7958892F5F198D40ACAB55B2AE3")]
    public void FractureOutputIsUnchanged(string shape, int fragments, int seed, bool islands, string expected)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed });
        (SceneObject source, SceneObject template, SceneObject root) = FragmenterTests.Scene(engine, Shape(shape));
        Fragmenter.Fracture(source, new FractureOptions { fragmentCount = fragments, detectFloatingFragments = islands }, template, root.Transform);

        Assert.Equal(expected, Digest(engine, root));
    }

    [Theory]
    [InlineData("sphere", 13, "14:FA5206E16FEF39E73FE543497614CF44")]
    [InlineData("torus", 14, "16:B23CAF756CB19F3316280D0A6C04FD49")]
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

    private static string Digest(Engine engine, SceneObject root)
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
