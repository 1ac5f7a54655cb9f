using System.Numerics;
using Contrail.Platform.Mathematics;

namespace Contrail.Platform.Rendering;

/// <summary>What a vertex attribute carries.</summary>
public enum VertexAttributeKind { Position, Normal, TexCoord0, Color }

/// <summary>One attribute of a vertex layout: its meaning and its number of 32-bit float components.</summary>
public readonly record struct VertexAttribute(VertexAttributeKind Kind, int Dimension, int Stream = 0);

/// <summary>
/// Mesh data: an interleaved vertex buffer of 32-bit floats in a layout of attributes, 32-bit indices split
/// into sub-meshes (one material each), and bounds. Drawing is the desktop's job; it watches <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    private static readonly VertexAttribute[] StandardLayout =
    {
        new(VertexAttributeKind.Position, 3), new(VertexAttributeKind.Normal, 3), new(VertexAttributeKind.TexCoord0, 2),
    };

    private VertexAttribute[] layout = StandardLayout;
    private float[] vertexData = Array.Empty<float>();
    private int vertexCount;
    private readonly List<int[]> subMeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    public Bounds Bounds { get; set; }

    /// <summary>Grows on every change, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>True for meshes made while the game runs (fragments), which the renderer releases with them.</summary>
    public bool IsDynamic { get; set; }

    public IReadOnlyList<VertexAttribute> Layout => layout;
    public int VertexCount => vertexCount;
    public int Stride { get; private set; } = 8;
    public int SubMeshCount => subMeshes.Count;

    /// <summary>The raw interleaved vertex data, <see cref="Stride"/> floats per vertex.</summary>
    public ReadOnlySpan<float> VertexData => vertexData.AsSpan(0, vertexCount * Stride);

    // ---- layout and raw buffers ----

    /// <summary>Sets the vertex layout and size; existing data is cleared.</summary>
    public void SetVertexBufferParams(int count, params VertexAttribute[] attributes)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        SetLayout(attributes);
        vertexCount = count;
        vertexData = new float[count * Stride];
        Version++;
    }

    /// <summary>
    /// Sets the vertex layout and the whole buffer at once from interleaved vertex data of unmanaged structs (for
    /// example 32-byte vertices): <see cref="SetVertexBufferParams"/> then <see cref="SetVertexBufferData{T}"/>, without
    /// first clearing a buffer that is overwritten at once.
    /// </summary>
    public void SetVertexBuffer<T>(ReadOnlySpan<T> data, params VertexAttribute[] attributes) where T : unmanaged
    {
        ReadOnlySpan<float> floats = System.Runtime.InteropServices.MemoryMarshal.Cast<T, float>(data);
        int stride = StrideOf(attributes);
        if (floats.Length % stride != 0) throw new ArgumentException($"The data is not a whole number of {stride}-float vertices.", nameof(data));
        SetLayout(attributes);
        vertexCount = floats.Length / Stride;
        vertexData = GC.AllocateUninitializedArray<float>(floats.Length);
        floats.CopyTo(vertexData);
        Version++;
    }

    private void SetLayout(VertexAttribute[] attributes)
    {
        Stride = StrideOf(attributes);
        layout = (VertexAttribute[])attributes.Clone();
    }

    private static int StrideOf(VertexAttribute[] attributes)
    {
        if (attributes.Length == 0) throw new ArgumentException("A layout needs at least one attribute.", nameof(attributes));
        int stride = 0;
        foreach (VertexAttribute a in attributes)
        {
            if (a.Dimension is < 1 or > 4) throw new ArgumentException($"{a.Kind} has {a.Dimension} components; 1 to 4 are allowed.", nameof(attributes));
            stride += a.Dimension;
        }
        return stride;
    }

    /// <summary>Copies interleaved vertex data of unmanaged structs (for example 32-byte vertices) into the buffer.</summary>
    public void SetVertexBufferData<T>(ReadOnlySpan<T> data, int destinationVertex = 0) where T : unmanaged
    {
        ReadOnlySpan<float> floats = System.Runtime.InteropServices.MemoryMarshal.Cast<T, float>(data);
        if (floats.Length % Stride != 0) throw new ArgumentException($"The data is not a whole number of {Stride}-float vertices.", nameof(data));
        int start = destinationVertex * Stride;
        if (start + floats.Length > vertexData.Length) throw new ArgumentException("The data runs past the end of the vertex buffer.", nameof(data));
        floats.CopyTo(vertexData.AsSpan(start));
        Version++;
    }

    /// <summary>Sets the number of sub-meshes; new ones start empty.</summary>
    public void SetSubMeshCount(int count)
    {
        if (count < 1) count = 1;
        while (subMeshes.Count < count) subMeshes.Add(Array.Empty<int>());
        while (subMeshes.Count > count) subMeshes.RemoveAt(subMeshes.Count - 1);
        Version++;
    }

    /// <summary>Sets one sub-mesh's triangle indices (three per triangle, 32-bit).</summary>
    public void SetIndices(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertexCount) throw new ArgumentException($"Index {i} is outside the {vertexCount} vertices.", nameof(indices));
        if (subMesh >= subMeshes.Count) SetSubMeshCount(subMesh + 1);
        // Every entry is copied over at once, so the new array need not be cleared first.
        int[] copy = GC.AllocateUninitializedArray<int>(indices.Length);
        indices.CopyTo(copy);
        subMeshes[subMesh] = copy;
        Version++;
    }

    public int[] GetIndices(int subMesh = 0) => subMeshes[subMesh].ToArray();
    public ReadOnlySpan<int> GetIndicesSpan(int subMesh = 0) => subMeshes[subMesh];

    /// <summary>Every index of every sub-mesh, in sub-mesh order.</summary>
    public int[] GetAllIndices()
    {
        int total = 0;
        foreach (int[] s in subMeshes) total += s.Length;
        var all = new int[total];
        int at = 0;
        foreach (int[] s in subMeshes) { s.CopyTo(all, at); at += s.Length; }
        return all;
    }

    public int IndexCount(int subMesh) => subMeshes[subMesh].Length;

    // ---- attribute access ----

    public bool HasAttribute(VertexAttributeKind kind) => OffsetOf(kind, out _) >= 0;

    private int OffsetOf(VertexAttributeKind kind, out int dimension)
    {
        int offset = 0;
        foreach (VertexAttribute a in layout)
        {
            if (a.Kind == kind) { dimension = a.Dimension; return offset; }
            offset += a.Dimension;
        }
        dimension = 0;
        return -1;
    }

    public Vector3[] GetPositions() => Read3(VertexAttributeKind.Position);
    public Vector3[] GetNormals() => Read3(VertexAttributeKind.Normal);

    public Vector2[] GetUVs()
    {
        int offset = OffsetOf(VertexAttributeKind.TexCoord0, out int dim);
        var result = new Vector2[offset < 0 ? 0 : vertexCount];
        for (int v = 0; v < result.Length; v++)
        {
            int b = v * Stride + offset;
            result[v] = new Vector2(vertexData[b], dim > 1 ? vertexData[b + 1] : 0f);
        }
        return result;
    }

    private Vector3[] Read3(VertexAttributeKind kind)
    {
        int offset = OffsetOf(kind, out int dim);
        var result = new Vector3[offset < 0 ? 0 : vertexCount];
        for (int v = 0; v < result.Length; v++)
        {
            int b = v * Stride + offset;
            result[v] = new Vector3(vertexData[b], dim > 1 ? vertexData[b + 1] : 0f, dim > 2 ? vertexData[b + 2] : 0f);
        }
        return result;
    }

    /// <summary>
    /// Replaces the whole mesh with position, normal and texture coordinate arrays in the standard layout.
    /// Missing normals or coordinates are stored as zeros.
    /// </summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, params int[][] subMeshIndices)
    {
        SetVertexBufferParams(positions.Length, StandardLayout);
        for (int v = 0; v < positions.Length; v++)
        {
            int b = v * 8;
            vertexData[b] = positions[v].X; vertexData[b + 1] = positions[v].Y; vertexData[b + 2] = positions[v].Z;
            if (v < normals.Length) { vertexData[b + 3] = normals[v].X; vertexData[b + 4] = normals[v].Y; vertexData[b + 5] = normals[v].Z; }
            if (v < uvs.Length) { vertexData[b + 6] = uvs[v].X; vertexData[b + 7] = uvs[v].Y; }
        }
        SetSubMeshCount(Math.Max(1, subMeshIndices.Length));
        for (int s = 0; s < subMeshIndices.Length; s++) SetIndices(subMeshIndices[s], s);
        RecalculateBounds();
    }

    /// <summary>Recomputes the bounds from the positions.</summary>
    public void RecalculateBounds()
    {
        int offset = OffsetOf(VertexAttributeKind.Position, out int dim);
        if (offset < 0 || vertexCount == 0) { Bounds = default; return; }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int v = 0; v < vertexCount; v++)
        {
            int b = v * Stride + offset;
            var p = new Vector3(vertexData[b], dim > 1 ? vertexData[b + 1] : 0f, dim > 2 ? vertexData[b + 2] : 0f);
            if (!p.IsFinite()) continue;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
    }

    /// <summary>Recomputes smooth vertex normals from the triangles of every sub-mesh.</summary>
    public void RecalculateNormals()
    {
        int nOffset = OffsetOf(VertexAttributeKind.Normal, out _);
        if (nOffset < 0) return;
        Vector3[] positions = GetPositions();
        var normals = new Vector3[vertexCount];
        foreach (int[] indices in subMeshes)
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                Vector3 a = positions[indices[t]], b = positions[indices[t + 1]], c = positions[indices[t + 2]];
                // Clockwise triangles face the viewer in this left-handed world.
                Vector3 n = Vector3.Cross(b - a, c - a);
                normals[indices[t]] += n; normals[indices[t + 1]] += n; normals[indices[t + 2]] += n;
            }
        for (int v = 0; v < vertexCount; v++)
        {
            Vector3 n = normals[v].NormalizedOrZero();
            int b = v * Stride + nOffset;
            vertexData[b] = n.X; vertexData[b + 1] = n.Y; vertexData[b + 2] = n.Z;
        }
        Version++;
    }

    public int TriangleCount { get { int t = 0; foreach (int[] s in subMeshes) t += s.Length / 3; return t; } }
}
