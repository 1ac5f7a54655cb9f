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
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] TexCoords { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}
