using System.Numerics;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// A small mesh's vertices and face normals already placed in the world, kept while its model matrix stays the
/// same (a frozen fragment, a piece at rest), so a frame that only moves the eye re-culls it without placing it again.
/// </summary>
internal sealed class PlacedChunk
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector3[] faces = [];

    /// <summary>The model matrix of the last frame that drew the chunk.</summary>
    public Matrix4x4 Model;

    /// <summary>The last frame that drew the chunk at <see cref="Model"/>.</summary>
    public long Frame;

    /// <summary>Another placement of the same chunk (a mesh drawn more than once a frame), or null.</summary>
    public PlacedChunk? Next;

    /// <summary>Whether the world copies below are those of <see cref="Model"/>.</summary>
    public bool Ready { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;

    /// <summary>Each triangle's outward direction in the world (not of unit length), in OpenGL's triangle order.</summary>
    public ReadOnlySpan<Vector3> Faces => faces;

    /// <summary>Forgets the world copies: the chunk has moved.</summary>
    public void Invalidate() => Ready = false;

    /// <summary>Places every vertex and face of a chunk in the world by <see cref="Model"/>.</summary>
    public void Fill(MeshChunk chunk)
    {
        int n = chunk.VertexCount, triangles = chunk.TriangleCount;
        if (positions.Length != n) { positions = new Vector3[n]; normals = new Vector3[n]; }
        if (faces.Length != triangles) faces = new Vector3[triangles];
        Matrix4x4 normalMatrix = MergedPage.NormalMatrix(Model);
        ReadOnlySpan<float> p = chunk.Positions, nr = chunk.Normals;
        for (int i = 0; i < n; i++)
        {
            positions[i] = Vector3.Transform(new Vector3(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]), Model);
            normals[i] = Vector3.TransformNormal(new Vector3(nr[i * 3], nr[i * 3 + 1], nr[i * 3 + 2]), normalMatrix);
        }
        ReadOnlySpan<ushort> indices = chunk.Indices;
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = positions[indices[t * 3]], b = positions[indices[t * 3 + 1]], c = positions[indices[t * 3 + 2]];
            faces[t] = MergedPage.Outward(a, b, c);
        }
        Ready = true;
    }
}
