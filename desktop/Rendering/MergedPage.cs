using System.Numerics;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// World-space vertices of many small meshes in one vertex array, refilled when they or the eye move: room is reserved
/// for each surface first, then the surfaces are placed (on any thread, each into its own range), then the
/// kept triangles and their vertices are packed together. The graphics buffers grow to the largest frame seen and are rewritten
/// in place.
/// </summary>
internal sealed unsafe class MergedPage : IDisposable
{
    private float[] positions = new float[3 * 1024];
    private float[] normals = new float[3 * 1024];
    private float[] texCoords = new float[2 * 1024];
    private ushort[] indices = new ushort[3 * 1024];
    private int reservedVertices, reservedIndices;
    private Mesh gpu;
    private bool hasGpu;
    private int gpuVertexCapacity, gpuIndexCapacity;

    /// <summary>Vertices of the kept triangles, packed from the start.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Indices of the kept triangles, packed from the start.</summary>
    public int IndexCount { get; private set; }

    public ReadOnlySpan<float> Positions => positions.AsSpan(0, VertexCount * 3);
    public ReadOnlySpan<float> Normals => normals.AsSpan(0, VertexCount * 3);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>The uploaded vertex array; valid after <see cref="Upload"/>.</summary>
    public Mesh Gpu => gpu;

    public bool Fits(MeshChunk chunk) => reservedVertices + chunk.VertexCount <= MeshChunk.MaxVertices;

    /// <summary>Claims the room a chunk needs and says where it starts.</summary>
    public (int firstVertex, int firstIndex) Reserve(MeshChunk chunk)
    {
        var at = (reservedVertices, reservedIndices);
        reservedVertices += chunk.VertexCount;
        reservedIndices += chunk.Indices.Length;
        return at;
    }

    /// <summary>Grows the arrays to what was reserved; call before placing.</summary>
    public void Allocate()
    {
        Grow(ref positions, reservedVertices * 3);
        Grow(ref normals, reservedVertices * 3);
        Grow(ref texCoords, reservedVertices * 2);
        Grow(ref indices, reservedIndices);
    }

    // Per-thread scratch: a chunk's vertices in the world, and where each kept one went (−1: not kept).
    [ThreadStatic] private static Vector3[]? scratchWorld;
    [ThreadStatic] private static int[]? scratchSlot;

    /// <summary>
    /// Writes, at the start of a chunk's reserved ranges, the triangles of it that face the eye (indices counted
    /// from the range's first vertex) and only the vertices they use, in world space. Returns how many of each
    /// were kept. Touches nothing outside its own ranges, so chunks can be placed in parallel.
    /// </summary>
    public (int vertices, int indices) Place(MeshChunk chunk, in Matrix4x4 model, int firstVertex, int firstIndex, Vector3 eye)
    {
        int n = chunk.VertexCount;
        Vector3[] world = scratchWorld is { } w && w.Length >= n ? w : (scratchWorld = new Vector3[Math.Max(n, 256)]);
        ReadOnlySpan<float> p = chunk.Positions;
        for (int i = 0; i < n; i++) world[i] = Vector3.Transform(new Vector3(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]), model);
        return Keep(chunk, world, default, default, NormalMatrix(model), firstVertex, firstIndex, eye);
    }

    /// <summary>The same as <see cref="Place(MeshChunk, in Matrix4x4, int, int, Vector3)"/>, from a chunk already placed in the world.</summary>
    public (int vertices, int indices) Place(MeshChunk chunk, PlacedChunk placed, int firstVertex, int firstIndex, Vector3 eye) =>
        Keep(chunk, placed.Positions, placed.Normals, placed.Faces, default, firstVertex, firstIndex, eye);

    /// <summary>
    /// The culling and copying shared by both ways of placing: faces and normals come from the world copies when
    /// given, otherwise they are worked out here (normals by <paramref name="normalMatrix"/>, only for kept vertices).
    /// </summary>
    private (int vertices, int indices) Keep(MeshChunk chunk, ReadOnlySpan<Vector3> world, ReadOnlySpan<Vector3> worldNormals,
        ReadOnlySpan<Vector3> faces, in Matrix4x4 normalMatrix, int firstVertex, int firstIndex, Vector3 eye)
    {
        int n = chunk.VertexCount;
        int[] slot = scratchSlot is { } sl && sl.Length >= n ? sl : (scratchSlot = new int[Math.Max(n, 256)]);
        slot.AsSpan(0, n).Fill(-1);
        bool placedNormals = worldNormals.Length == n, placedFaces = faces.Length == chunk.TriangleCount;
        ReadOnlySpan<float> nr = chunk.Normals, uv = chunk.TexCoords;
        ReadOnlySpan<ushort> source = chunk.Indices;
        Span<ushort> target = indices.AsSpan(firstIndex, source.Length);
        int keptIndices = 0, keptVertices = 0;
        for (int t = 0; t + 2 < source.Length; t += 3)
        {
            int a = source[t], b = source[t + 1], c = source[t + 2];
            Vector3 outward = placedFaces ? faces[t / 3] : Outward(world[a], world[b], world[c]);
            // Edge-on triangles are kept and left to the rasteriser's own culling.
            if (!(Vector3.Dot(outward, eye - world[a]) >= 0f)) continue;
            for (int corner = 0; corner < 3; corner++)
            {
                int v = corner == 0 ? a : corner == 1 ? b : c;
                if (slot[v] < 0)
                {
                    int k = keptVertices++, o = (firstVertex + k) * 3, u = (firstVertex + k) * 2;
                    Vector3 at = world[v];
                    // Normals go through the same scale-corrected matrix the shader uses for instanced copies.
                    Vector3 normal = placedNormals ? worldNormals[v]
                        : Vector3.TransformNormal(new Vector3(nr[v * 3], nr[v * 3 + 1], nr[v * 3 + 2]), normalMatrix);
                    positions[o] = at.X; positions[o + 1] = at.Y; positions[o + 2] = at.Z;
                    normals[o] = normal.X; normals[o + 1] = normal.Y; normals[o + 2] = normal.Z;
                    texCoords[u] = uv[v * 2]; texCoords[u + 1] = uv[v * 2 + 1];
                    slot[v] = k;
                }
                target[keptIndices++] = (ushort)slot[v];
            }
        }
        return (keptVertices, keptIndices);
    }

    /// <summary>
    /// The outward direction of a triangle in OpenGL's order (the scene's order reversed): the side the
    /// rasteriser's back-face culling keeps when the eye is in front of it.
    /// </summary>
    internal static Vector3 Outward(Vector3 a, Vector3 b, Vector3 c) =>
        // Scene triangles are clockwise from outside (outward = (B − A) × (C − A)); the upload swapped B and C.
        Vector3.Cross(c - a, b - a);

    /// <summary>
    /// Packs a placed chunk's kept vertices and triangles after those packed before it (chunks in reservation
    /// order), turning its indices into the page's.
    /// </summary>
    public void Keep(int firstVertex, int keptVertices, int firstIndex, int keptIndices)
    {
        int vertexBase = VertexCount;
        if (firstVertex != vertexBase && keptVertices > 0)
        {
            positions.AsSpan(firstVertex * 3, keptVertices * 3).CopyTo(positions.AsSpan(vertexBase * 3));
            normals.AsSpan(firstVertex * 3, keptVertices * 3).CopyTo(normals.AsSpan(vertexBase * 3));
            texCoords.AsSpan(firstVertex * 2, keptVertices * 2).CopyTo(texCoords.AsSpan(vertexBase * 2));
        }
        Span<ushort> from = indices.AsSpan(firstIndex, keptIndices), to = indices.AsSpan(IndexCount, keptIndices);
        for (int i = 0; i < keptIndices; i++) to[i] = (ushort)(from[i] + vertexBase);
        VertexCount += keptVertices;
        IndexCount += keptIndices;
    }

    /// <summary>A matrix whose rows are the model's axes divided by their squared lengths.</summary>
    internal static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        static float Inverse(float x, float y, float z) => 1f / MathF.Max(x * x + y * y + z * z, 1e-12f);
        float a = Inverse(m.M11, m.M12, m.M13), b = Inverse(m.M21, m.M22, m.M23), c = Inverse(m.M31, m.M32, m.M33);
        return new Matrix4x4(
            m.M11 * a, m.M12 * a, m.M13 * a, 0f,
            m.M21 * b, m.M22 * b, m.M23 * b, 0f,
            m.M31 * c, m.M32 * c, m.M33 * c, 0f,
            0f, 0f, 0f, 1f);
    }

    public void Upload()
    {
        if (IndexCount == 0) return;
        if (!hasGpu || gpuVertexCapacity < VertexCount || gpuIndexCapacity < IndexCount) AllocateGpu();
        fixed (float* pp = positions) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexVertices, pp, VertexCount * 3 * sizeof(float), 0);
        fixed (float* np = normals) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexNormals, np, VertexCount * 3 * sizeof(float), 0);
        fixed (float* tp = texCoords) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexTexCoords, tp, VertexCount * 2 * sizeof(float), 0);
        fixed (ushort* ip = indices) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexIndices, ip, IndexCount * sizeof(ushort), 0);
    }

    /// <summary>Graphics buffers with room for this frame and some growth, replacing smaller ones.</summary>
    private void AllocateGpu()
    {
        if (hasGpu) Raylib.UnloadMesh(gpu);
        int vertices = Math.Min(MeshChunk.MaxVertices, Math.Max(VertexCount + VertexCount / 2, 1024));
        int triangles = Math.Max(IndexCount / 3 + IndexCount / 6, 1024);
        var m = new Mesh(vertices, triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        Raylib.UploadMesh(ref m, true);
        gpu = m;
        hasGpu = true;
        gpuVertexCapacity = vertices;
        gpuIndexCapacity = triangles * 3;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    public void Clear()
    {
        reservedVertices = 0;
        reservedIndices = 0;
        VertexCount = 0;
        IndexCount = 0;
    }

    public void Dispose()
    {
        if (hasGpu) Raylib.UnloadMesh(gpu);
        hasGpu = false;
    }
}
