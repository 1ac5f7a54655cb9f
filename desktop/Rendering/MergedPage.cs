using System.Numerics;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// World-space vertices of many small meshes in one vertex array, refilled every frame: room is reserved
/// for each surface first, then the surfaces are placed (on any thread, each into its own range), then the
/// kept triangles are packed together. The graphics buffers grow to the largest frame seen and are rewritten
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

    /// <summary>Vertices placed this frame.</summary>
    public int VertexCount => reservedVertices;

    /// <summary>Indices of the triangles kept this frame, packed from the start.</summary>
    public int IndexCount { get; private set; }

    public ReadOnlySpan<float> Positions => positions.AsSpan(0, reservedVertices * 3);
    public ReadOnlySpan<float> Normals => normals.AsSpan(0, reservedVertices * 3);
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

    /// <summary>
    /// Writes a chunk's vertices in world space into its reserved range and the indices of its triangles that
    /// face the eye at the start of its index range; returns how many indices were kept. Touches nothing
    /// outside its own ranges, so chunks can be placed in parallel.
    /// </summary>
    public int Place(MeshChunk chunk, in Matrix4x4 model, int firstVertex, int firstIndex, Vector3 eye)
    {
        int n = chunk.VertexCount;
        // Normals go through the same scale-corrected matrix the shader uses for instanced copies.
        Matrix4x4 normalMatrix = NormalMatrix(model);
        ReadOnlySpan<float> p = chunk.Positions, nr = chunk.Normals;
        Span<float> outP = positions.AsSpan(firstVertex * 3, n * 3), outN = normals.AsSpan(firstVertex * 3, n * 3);
        for (int i = 0; i < n; i++)
        {
            Vector3 world = Vector3.Transform(new Vector3(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]), model);
            Vector3 normal = Vector3.TransformNormal(new Vector3(nr[i * 3], nr[i * 3 + 1], nr[i * 3 + 2]), normalMatrix);
            outP[i * 3] = world.X; outP[i * 3 + 1] = world.Y; outP[i * 3 + 2] = world.Z;
            outN[i * 3] = normal.X; outN[i * 3 + 1] = normal.Y; outN[i * 3 + 2] = normal.Z;
        }
        chunk.TexCoords.AsSpan().CopyTo(texCoords.AsSpan(firstVertex * 2, n * 2));

        ReadOnlySpan<ushort> source = chunk.Indices;
        Span<ushort> target = indices.AsSpan(firstIndex, source.Length);
        int kept = 0;
        for (int t = 0; t + 2 < source.Length; t += 3)
        {
            int a = source[t], b = source[t + 1], c = source[t + 2];
            if (!FacesEye(outP, a, b, c, eye)) continue;
            target[kept++] = (ushort)(a + firstVertex);
            target[kept++] = (ushort)(b + firstVertex);
            target[kept++] = (ushort)(c + firstVertex);
        }
        return kept;
    }

    /// <summary>
    /// Whether a triangle in OpenGL's order (the scene's order reversed) shows its front to the eye, as the
    /// rasteriser's back-face culling would judge it. Edge-on triangles are kept and left to it.
    /// </summary>
    private static bool FacesEye(ReadOnlySpan<float> world, int a, int b, int c, Vector3 eye)
    {
        var pa = new Vector3(world[a * 3], world[a * 3 + 1], world[a * 3 + 2]);
        var pb = new Vector3(world[b * 3], world[b * 3 + 1], world[b * 3 + 2]);
        var pc = new Vector3(world[c * 3], world[c * 3 + 1], world[c * 3 + 2]);
        // Scene triangles are clockwise from outside (outward = (B − A) × (C − A)); the upload swapped B and C.
        Vector3 outward = Vector3.Cross(pc - pa, pb - pa);
        return Vector3.Dot(outward, eye - pa) >= 0f;
    }

    /// <summary>Moves a placed chunk's kept indices down to the end of the packed ones (in reservation order).</summary>
    public void Keep(int firstIndex, int kept)
    {
        if (kept > 0 && firstIndex != IndexCount) indices.AsSpan(firstIndex, kept).CopyTo(indices.AsSpan(IndexCount, kept));
        IndexCount += kept;
    }

    /// <summary>A matrix whose rows are the model's axes divided by their squared lengths.</summary>
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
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
        if (reservedVertices == 0) return;
        if (!hasGpu || gpuVertexCapacity < reservedVertices || gpuIndexCapacity < IndexCount) AllocateGpu();
        fixed (float* pp = positions) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexVertices, pp, reservedVertices * 3 * sizeof(float), 0);
        fixed (float* np = normals) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexNormals, np, reservedVertices * 3 * sizeof(float), 0);
        fixed (float* tp = texCoords) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexTexCoords, tp, reservedVertices * 2 * sizeof(float), 0);
        if (IndexCount > 0)
            fixed (ushort* ip = indices) Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexIndices, ip, IndexCount * sizeof(ushort), 0);
    }

    /// <summary>Graphics buffers with room for this frame and some growth, replacing smaller ones.</summary>
    private void AllocateGpu()
    {
        if (hasGpu) Raylib.UnloadMesh(gpu);
        int vertices = Math.Min(MeshChunk.MaxVertices, Math.Max(reservedVertices + reservedVertices / 2, 1024));
        int triangles = Math.Max(reservedIndices / 3 + reservedIndices / 6, 1024);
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
        IndexCount = 0;
    }

    public void Dispose()
    {
        if (hasGpu) Raylib.UnloadMesh(gpu);
        hasGpu = false;
    }
}
