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
/// </summary>
public class FractureGoldenTests
{
    [Theory]
    [InlineData("sphere", 2, 3, true, "2:2B56C573C2F486A14E813C43743936B8")]
    [InlineData("sphere", 10, 3, true, "10:ECF2597E4413CD0C2691CCC9F69C790D")]
    [InlineData("sphere", 50, 3, true, "50:FE499692F61E02E1E6B80460BDACFC3C")]
    [InlineData("sphere", 50, 11, false, "50:B31AE7D165F7C65A4211E692F3974B85")]
    [InlineData("box", 2, 5, true, "2:0F1ABC3BD6DE60CB6B0422D7535627D9")]
    [InlineData("box", 10, 5, true, "10:829216F54DEE6032372AA8A439CAA21B")]
    [InlineData("box", 50, 5, true, "50:76ACB833B6D352D788BBACB8692762BC")]
    [InlineData("box", 50, 8, false, "50:4DB15339F62C8BAD0239163EFEF3ED73")]
    [InlineData("torus", 2, 7, true, "2:77D1B14D6382A403EF865943098C7DC8")]
    [InlineData("torus", 10, 7, true, "12:927F49F41ED7E7FBE98270E0EF61B1D5")]
    [InlineData("torus", 50, 7, true, "50:590F87B36AF4D18C43F019B4BD141571")]
    [InlineData("torus", 50, 2, false, "50:0BE4007F6961694A2E77960667A06B34")]
    [InlineData("lprism", 2, 9, true, "2:7A094B701811B2BBF4F268D185876F67")]
    [InlineData("lprism", 10, 9, true, "10:919EA3FA033A1F9FEA2A552A542DADD5")]
    [InlineData("lprism", 50, 9, true, "52:6C69BC9DFE686C4304DF192931203F66")]
    [InlineData("lprism", 50, 4, false, "50:64939260753AB6CB06B8D00E7B11CBAC")]
    public void FractureOutputIsUnchanged(string shape, int fragments, int seed, bool islands, string expected)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed });
        (SceneObject source, SceneObject template, SceneObject root) = FragmenterTests.Scene(engine, Shape(shape));
        Fragmenter.Fracture(source, new FractureOptions { fragmentCount = fragments, detectFloatingFragments = islands }, template, root.Transform);

        Assert.Equal(expected, Digest(engine, root));
    }

    [Theory]
    [InlineData("sphere", 13, "14:32F46F474E29A49F959567B558EE9D08")]
    [InlineData("torus", 14, "16:E88C0257558462740B8D058CA702E312")]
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
