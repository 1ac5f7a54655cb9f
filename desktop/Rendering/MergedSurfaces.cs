using System.Numerics;
using Material = Contrail.Platform.Rendering.Material;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Small one-off meshes (fracture fragments: hundreds of them, each its own mesh, so instancing cannot group
/// them) gathered per material into a few shared vertex buffers, placed in the world on the processor and
/// drawn with one call per buffer instead of one per mesh.
/// </summary>
/// <remarks>
/// The software rasteriser this game often runs on shades vertices and sets up triangles on the calling
/// thread, so the merge also drops the triangles that face away from the eye (culling would discard them
/// anyway) and does its per-vertex work on several threads.
/// </remarks>
internal sealed class MergedSurfaces : IDisposable
{
    /// <summary>Largest sub-mesh that is merged; bigger ones are cheaper drawn on their own.</summary>
    public const int MaxSourceVertices = 4096;

    /// <summary>Below this many vertices in a frame the work stays on one thread.</summary>
    private const int ParallelVertices = 8192;

    private readonly Dictionary<Material, MergedMaterial> byMaterial = new(ReferenceEqualityComparer.Instance);
    private readonly List<MergedMaterial> used = new();
    private Placement[] pending = new Placement[256];
    private int pendingCount;
    private Vector3 eye;
    private readonly Action<int> placeOne;

    private static readonly IComparer<Placement> NearestFirst =
        Comparer<Placement>.Create(static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared));

    public MergedSurfaces() { placeOne = PlaceOne; }

    /// <summary>Materials with something to draw this frame, in the order their nearest surface was met.</summary>
    public IReadOnlyList<MergedMaterial> Materials => used;

    /// <summary>Surfaces taken this frame.</summary>
    public int SurfaceCount => pendingCount;

    /// <summary>Takes a copy of a chunk at a model matrix (row-vector form) for this frame's buffers.</summary>
    public void Add(Material material, MeshChunk chunk, in Matrix4x4 model, float distanceSquared)
    {
        if (pendingCount == pending.Length) Array.Resize(ref pending, pendingCount * 2);
        pending[pendingCount++] = new Placement { Material = material, Chunk = chunk, Model = model, DistanceSquared = distanceSquared };
    }

    /// <summary>
    /// Fills the buffers for an eye position: surfaces nearest first (so the depth test spares the shading of
    /// what they hide), in world space, with the triangles that face away from the eye left out.
    /// </summary>
    public void Build(Vector3 eyePosition)
    {
        eye = eyePosition;
        Array.Sort(pending, 0, pendingCount, NearestFirst);
        int vertices = 0;
        for (int i = 0; i < pendingCount; i++)
        {
            ref Placement p = ref pending[i];
            if (!byMaterial.TryGetValue(p.Material, out MergedMaterial? merged))
            {
                merged = new MergedMaterial(p.Material);
                byMaterial[p.Material] = merged;
            }
            if (merged.IsEmpty) used.Add(merged);
            (p.Page, p.FirstVertex, p.FirstIndex) = merged.Reserve(p.Chunk);
            vertices += p.Chunk.VertexCount;
        }
        foreach (MergedMaterial m in used) m.Allocate();

        if (vertices >= ParallelVertices) Parallel.For(0, pendingCount, placeOne);
        else for (int i = 0; i < pendingCount; i++) PlaceOne(i);

        for (int i = 0; i < pendingCount; i++)
        {
            ref Placement p = ref pending[i];
            p.Page!.Keep(p.FirstVertex, p.KeptVertices, p.FirstIndex, p.KeptIndices);
        }
    }

    private void PlaceOne(int i)
    {
        ref Placement p = ref pending[i];
        (p.KeptVertices, p.KeptIndices) = p.Page!.Place(p.Chunk, p.Model, p.FirstVertex, p.FirstIndex, eye);
    }

    /// <summary>Sends the frame's vertices to the graphics card.</summary>
    public void Upload()
    {
        foreach (MergedMaterial m in used) m.Upload();
    }

    /// <summary>Forgets the frame's surfaces, keeping the buffers for the next one.</summary>
    public void Clear()
    {
        foreach (MergedMaterial m in used) m.Clear();
        used.Clear();
        Array.Clear(pending, 0, pendingCount);
        pendingCount = 0;
    }

    public void Dispose()
    {
        foreach (MergedMaterial m in byMaterial.Values) m.Dispose();
        byMaterial.Clear();
        used.Clear();
    }

    private struct Placement
    {
        public Material Material;
        public MeshChunk Chunk;
        public Matrix4x4 Model;
        public float DistanceSquared;
        public MergedPage? Page;
        public int FirstVertex, FirstIndex, KeptVertices, KeptIndices;
    }
}

/// <summary>One material's merged surfaces: as many pages as 16-bit indices need.</summary>
internal sealed class MergedMaterial : IDisposable
{
    private readonly List<MergedPage> pages = new();
    private int pageCount;

    public MergedMaterial(Material material) { Material = material; }

    public Material Material { get; }
    public bool IsEmpty => pageCount == 0;

    /// <summary>The pages filled this frame.</summary>
    public ReadOnlySpan<MergedPage> Pages => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pages)[..pageCount];

    /// <summary>Room for a chunk: the page it goes to and where its vertices and indices start there.</summary>
    public (MergedPage page, int firstVertex, int firstIndex) Reserve(MeshChunk chunk)
    {
        if (pageCount == 0 || !pages[pageCount - 1].Fits(chunk))
        {
            if (pageCount == pages.Count) pages.Add(new MergedPage());
            pageCount++;
        }
        MergedPage page = pages[pageCount - 1];
        (int v, int i) = page.Reserve(chunk);
        return (page, v, i);
    }

    public void Allocate()
    {
        for (int i = 0; i < pageCount; i++) pages[i].Allocate();
    }

    public void Upload()
    {
        for (int i = 0; i < pageCount; i++) pages[i].Upload();
    }

    public void Clear()
    {
        for (int i = 0; i < pageCount; i++) pages[i].Clear();
        pageCount = 0;
    }

    public void Dispose()
    {
        foreach (MergedPage p in pages) p.Dispose();
        pages.Clear();
        pageCount = 0;
    }
}
