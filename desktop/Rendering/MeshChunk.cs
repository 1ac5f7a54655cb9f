using System.Numerics;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// A piece of one sub-mesh ready for upload: at most 65,535 vertices with 16-bit indices in OpenGL's
/// triangle order, positions, normals and texture coordinates as separate arrays.
/// </summary>
internal sealed class MeshChunk
{
    public const int MaxVertices = ushort.MaxValue;

    public MeshChunk(float[] positions, float[] normals, float[] texCoords, ushort[] indices)
    {
        Positions = positions; Normals = normals; TexCoords = texCoords; Indices = indices;
        (Center, Radius) = Sphere(positions);
    }

    /// <summary>The centre of a sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 Center { get; }

    /// <summary>The radius of that sphere.</summary>
    public float Radius { get; }

    private static (Vector3 center, float radius) Sphere(float[] positions)
    {
        if (positions.Length < 3) return (Vector3.Zero, 0f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i + 2 < positions.Length; i += 3)
        {
            var p = new Vector3(positions[i], positions[i + 1], positions[i + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return ((min + max) * 0.5f, (max - min).Length() * 0.5f);
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] TexCoords { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}
