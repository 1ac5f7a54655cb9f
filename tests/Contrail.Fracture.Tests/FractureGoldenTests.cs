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
/// </summary>
public class FractureGoldenTests
{
    [Theory]
    [InlineData("sphere", 2, 3, true, "2:75857EEFEF91A6801426BF94DE35A6C1")]
    [InlineData("sphere", 10, 3, true, "10:C2CAE71213FA0F10C3C6B99A87F78F58")]
    [InlineData("sphere", 50, 3, true, "50:ED4C8D3AD463C4DA6A257D1E2B489927")]
    [InlineData("sphere", 50, 11, false, "50:A58B0FFBB56A68917D65757C19E853B8")]
    [InlineData("box", 2, 5, true, "2:41DF2A034A75435FF9FB374399EF3C96")]
    [InlineData("box", 10, 5, true, "10:9F02A333251A1573EFDB5C225DA5EC5A")]
    [InlineData("box", 50, 5, true, "50:A15A51EAC643AB4884A82110C6EEF835")]
    [InlineData("box", 50, 8, false, "50:933D42169FEDC009EFB9B75933F42A0F")]
    [InlineData("torus", 2, 7, true, "2:36BEF5355DDDF250B7E8038B612C39CC")]
    [InlineData("torus", 10, 7, true, "12:1BD1902E5A267C163E2C89BD3DCC0541")]
    [InlineData("torus", 50, 7, true, "50:57EC6AF31AC0AD038AD4519B51C980C3")]
    [InlineData("torus", 50, 2, false, "50:6E541E95AEB8A43A166C02AFD9580697")]
    [InlineData("lprism", 2, 9, true, "2:84E8DB8A1F8A535DE09B5509161379AE")]
    [InlineData("lprism", 10, 9, true, "10:F40AC5C1859BCA98414285110F3BFBDE")]
    [InlineData("lprism", 50, 9, true, "52:8736ABD31B96E3D3603D54F6B232625B")]
    [InlineData("lprism", 50, 4, false, "50:D1F91BAC48F7E2AC9DB7D3871CD10DC6")]
    public void FractureOutputIsUnchanged(string shape, int fragments, int seed, bool islands, string expected)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed });
        (SceneObject source, SceneObject template, SceneObject root) = FragmenterTests.Scene(engine, Shape(shape));
        Fragmenter.Fracture(source, new FractureOptions { fragmentCount = fragments, detectFloatingFragments = islands }, template, root.Transform);

        Assert.Equal(expected, Digest(engine, root));
    }

    [Theory]
    [InlineData("sphere", 13, "14:7513F7A8CE8B56A67B13C5292D50A5CD")]
    [InlineData("torus", 14, "16:E7F7F95F6F6F4E65A333B0992C93DA66")]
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
