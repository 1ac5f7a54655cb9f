using System.Numerics;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Many copies of one small mesh drawn as one big mesh whose vertices are moved to their places on the
/// processor each frame. Software OpenGL pays a fixed price per instance that this avoids; texture
/// coordinates and indices are laid out once and only positions and normals are sent again.
/// </summary>
internal sealed unsafe class MergedBatches : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged; bigger ones are drawn instanced.</summary>
    public const int MaxSourceVertices = 512;
    /// <summary>Fewer copies than this are cheaper drawn instanced.</summary>
    public const int MinInstances = 8;

    private sealed class Group
    {
        public Mesh Mesh;
        public int Capacity;
        public long LastUsedFrame;
    }

    private readonly Dictionary<(GpuSubMesh, int chunk, int group), Group> groups = new();
    private readonly List<(GpuSubMesh, int, int)> sweep = new();
    private readonly Action<Mesh, int> drawIndexed;

    /// <param name="drawIndexed">Draws the first n indices of a merged mesh with the identity model matrix.</param>
    public MergedBatches(Action<Mesh, int> drawIndexed) { this.drawIndexed = drawIndexed; }

    public static bool Suits(in Mesh chunk, int instances) => instances >= MinInstances && chunk.VertexCount <= MaxSourceVertices;

    /// <summary>Fills and draws the merged meshes of one batch's chunk; returns the number of draw calls.</summary>
    public int Draw(GpuSubMesh owner, int chunkIndex, in Mesh source, ReadOnlySpan<Matrix4x4> transforms, long frame)
    {
        int perGroup = Math.Max(1, MeshChunk.MaxVertices / Math.Max(1, source.VertexCount));
        int calls = 0;
        for (int start = 0, g = 0; start < transforms.Length; start += perGroup, g++)
        {
            ReadOnlySpan<Matrix4x4> slice = transforms.Slice(start, Math.Min(perGroup, transforms.Length - start));
            Group group = Prepare(owner, chunkIndex, g, source, slice.Length, perGroup);
            group.LastUsedFrame = frame;
            Fill(group.Mesh, source, slice);
            drawIndexed(group.Mesh, slice.Length * source.TriangleCount * 3);
            calls++;
        }
        return calls;
    }

    /// <summary>Gives back merged meshes that were not drawn this frame.</summary>
    public void ReleaseUnused(long frame)
    {
        foreach (var (key, group) in groups)
            if (group.LastUsedFrame != frame) sweep.Add(key);
        foreach (var key in sweep)
        {
            Raylib.UnloadMesh(groups[key].Mesh);
            groups.Remove(key);
        }
        sweep.Clear();
    }

    private Group Prepare(GpuSubMesh owner, int chunkIndex, int groupIndex, in Mesh source, int instances, int perGroup)
    {
        var key = (owner, chunkIndex, groupIndex);
        if (groups.TryGetValue(key, out Group? group) && group.Capacity >= instances) return group;
        if (group is not null) Raylib.UnloadMesh(group.Mesh);
        // Room for growth, so a slowly growing crowd does not rebuild every frame.
        int capacity = Math.Min(perGroup, Math.Max(instances + instances / 2, MinInstances));
        group = new Group { Mesh = Layout(source, capacity), Capacity = capacity };
        groups[key] = group;
        return group;
    }

    private static Mesh Layout(in Mesh source, int copies)
    {
        int v = source.VertexCount, t = source.TriangleCount;
        var mesh = new Mesh(v * copies, t * copies);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        ReadOnlySpan<float> uv = new(source.TexCoords, v * 2);
        ReadOnlySpan<ushort> indices = new(source.Indices, t * 3);
        Span<float> uvOut = mesh.TexCoordsAs<float>();
        Span<ushort> indicesOut = mesh.IndicesAs<ushort>();
        for (int c = 0; c < copies; c++)
        {
            uv.CopyTo(uvOut.Slice(c * v * 2));
            int offset = c * v;
            for (int i = 0; i < indices.Length; i++) indicesOut[c * indices.Length + i] = (ushort)(indices[i] + offset);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static void Fill(in Mesh merged, in Mesh source, ReadOnlySpan<Matrix4x4> transforms)
    {
        int v = source.VertexCount;
        var positions = new ReadOnlySpan<Vector3>(source.Vertices, v);
        var normals = new ReadOnlySpan<Vector3>(source.Normals, v);
        var positionsOut = new Span<Vector3>(merged.Vertices, merged.VertexCount);
        var normalsOut = new Span<Vector3>(merged.Normals, merged.VertexCount);
        for (int c = 0; c < transforms.Length; c++)
        {
            Matrix4x4 m = transforms[c];
            // Normals go through the inverse transpose: the matrix with each axis divided by its squared length.
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            ax /= MathF.Max(ax.LengthSquared(), 1e-12f);
            ay /= MathF.Max(ay.LengthSquared(), 1e-12f);
            az /= MathF.Max(az.LengthSquared(), 1e-12f);
            int baseIndex = c * v;
            for (int i = 0; i < v; i++)
            {
                positionsOut[baseIndex + i] = Vector3.Transform(positions[i], m);
                Vector3 n = normals[i];
                normalsOut[baseIndex + i] = n.X * ax + n.Y * ay + n.Z * az;
            }
        }
        int bytes = transforms.Length * v * 12;
        Raylib.UpdateMeshBuffer(merged, 0, merged.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(merged, 2, merged.Normals, bytes, 0);
    }

    public void Dispose()
    {
        foreach (Group g in groups.Values) Raylib.UnloadMesh(g.Mesh);
        groups.Clear();
    }
}
