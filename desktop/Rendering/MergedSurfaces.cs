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
/// anyway) and does its per-vertex work on several threads. Work is not redone for what did not move: a frame
/// whose surfaces, placements and eye are those of the last one keeps the last one's buffers as they are, and a
/// surface whose placement has not changed since the last frame is re-culled from its kept world copy.
/// </remarks>
internal sealed class MergedSurfaces : IDisposable
{
    /// <summary>Largest sub-mesh that is merged; bigger ones are cheaper drawn on their own.</summary>
    public const int MaxSourceVertices = 4096;

    /// <summary>Below this many vertices in a frame the work stays on one thread.</summary>
    private const int ParallelVertices = 8192;

    /// <summary>Frames a kept world copy may go undrawn before it is given up (the fragment is gone or hidden).</summary>
    private const int PlacedGraceFrames = 120;

    private readonly Dictionary<Material, MergedMaterial> byMaterial = new(ReferenceEqualityComparer.Instance);
    private readonly List<MergedMaterial> used = new();
    // What the buffers hold now: the materials filled, and the surfaces and eye they were filled for.
    private readonly List<MergedMaterial> built = new();
    private Placement[] builtFor = new Placement[256];
    private int builtCount = -1;
    private Vector3 builtEye;
    private readonly Dictionary<MeshChunk, PlacedChunk> placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshChunk> sweep = new();
    private long frame;
    private Placement[] pending = new Placement[256];
    private int pendingCount;
    private Vector3 eye;
    private readonly Action<int> placeOne;

    // The sub-mesh breaks ties (a piece's outside and its cut faces lie at one distance), so the same surfaces come out
    // in the same order whatever order they were added in, and a still frame is known as one.
    private static readonly IComparer<Placement> NearestFirst = Comparer<Placement>.Create(static (a, b) =>
    {
        int byDistance = a.DistanceSquared.CompareTo(b.DistanceSquared);
        return byDistance != 0 ? byDistance : a.SubMesh.CompareTo(b.SubMesh);
    });

    public MergedSurfaces() { placeOne = PlaceOne; }

    /// <summary>Materials with something to draw this frame, in the order their nearest surface was met.</summary>
    public IReadOnlyList<MergedMaterial> Materials => used;

    /// <summary>Surfaces taken this frame.</summary>
    public int SurfaceCount => pendingCount;

    /// <summary>Whether the last <see cref="Build"/> kept the buffers of the frame before unchanged.</summary>
    public bool Reused { get; private set; }

    /// <summary>Surfaces of the last <see cref="Build"/> re-culled from a kept world copy rather than placed again.</summary>
    public int PlacedFromCopies { get; private set; }

    /// <summary>Takes a copy of a chunk (of the mesh's sub-mesh <paramref name="subMesh"/>) at a model matrix (row-vector form) for this frame's buffers.</summary>
    public void Add(Material material, MeshChunk chunk, in Matrix4x4 model, float distanceSquared, int subMesh = 0)
    {
        if (pendingCount == pending.Length) Array.Resize(ref pending, pendingCount * 2);
        pending[pendingCount++] = new Placement { Material = material, Chunk = chunk, Model = model, DistanceSquared = distanceSquared, SubMesh = subMesh };
    }

    /// <summary>
    /// Fills the buffers for an eye position: surfaces nearest first (so the depth test spares the shading of
    /// what they hide), in world space, with the triangles that face away from the eye left out.
    /// </summary>
    public void Build(Vector3 eyePosition)
    {
        frame++;
        eye = eyePosition;
        Array.Sort(pending, 0, pendingCount, NearestFirst);
        Reused = SameAsBuilt();
        if (Reused)
        {
            used.AddRange(built);
            PlacedFromCopies = 0;
            return;
        }

        foreach (MergedMaterial m in built) m.Clear();
        built.Clear();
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
        int fromCopies = MatchWorldCopies();
        foreach (MergedMaterial m in used) m.Allocate();

        if (vertices >= ParallelVertices) Parallel.For(0, pendingCount, placeOne);
        else for (int i = 0; i < pendingCount; i++) PlaceOne(i);

        for (int i = 0; i < pendingCount; i++)
        {
            ref Placement p = ref pending[i];
            p.Page!.Keep(p.FirstVertex, p.KeptVertices, p.FirstIndex, p.KeptIndices);
        }
        PlacedFromCopies = fromCopies;
        Remember();
        SweepCopies();
    }

    /// <summary>
    /// Finds for each surface the kept world copy of its placement in the frame before, to cull it from this frame;
    /// surfaces without one (new, or moved since: a moving piece is placed once a frame either way, so copying it
    /// would only add work) are placed the plain way and take a copy to be filled if they stay where they are.
    /// </summary>
    private int MatchWorldCopies()
    {
        int matched = 0;
        for (int i = 0; i < pendingCount; i++)
        {
            ref Placement p = ref pending[i];
            p.Copy = null;
            if (!placed.TryGetValue(p.Chunk, out PlacedChunk? copy)) continue;
            for (; copy is not null; copy = copy.Next)
            {
                if (copy.Frame != frame - 1 || !copy.Model.Equals(p.Model)) continue;
                copy.Frame = frame;
                p.Copy = copy;
                matched++;
                break;
            }
        }
        // The rest take a copy not claimed this frame (or a new one) and start it at their placement.
        for (int i = 0; i < pendingCount; i++)
        {
            ref Placement p = ref pending[i];
            if (p.Copy is not null) continue;
            placed.TryGetValue(p.Chunk, out PlacedChunk? head);
            PlacedChunk? free = head;
            while (free is not null && free.Frame == frame) free = free.Next;
            if (free is null)
            {
                free = new PlacedChunk { Next = head };
                placed[p.Chunk] = free;
            }
            free.Model = p.Model;
            free.Frame = frame;
            free.Invalidate();
        }
        return matched;
    }

    private void PlaceOne(int i)
    {
        ref Placement p = ref pending[i];
        if (p.Copy is { } copy)
        {
            // A copy serves one surface a frame, so filling it here is safe on any thread.
            if (!copy.Ready) copy.Fill(p.Chunk);
            (p.KeptVertices, p.KeptIndices) = p.Page!.Place(p.Chunk, copy, p.FirstVertex, p.FirstIndex, eye);
        }
        else (p.KeptVertices, p.KeptIndices) = p.Page!.Place(p.Chunk, p.Model, p.FirstVertex, p.FirstIndex, eye);
    }

    /// <summary>
    /// Fills the world copies of the surfaces the last <see cref="Build"/> placed the plain way, as the next frame would
    /// if they have not moved by then: for a load that knows where pieces will first stand.
    /// </summary>
    public void FillCopies()
    {
        for (int i = 0; i < pendingCount; i++)
        {
            ref Placement p = ref pending[i];
            if (p.Copy is not null || !placed.TryGetValue(p.Chunk, out PlacedChunk? copy)) continue;
            for (; copy is not null; copy = copy.Next)
                if (copy.Frame == frame && !copy.Ready && copy.Model.Equals(p.Model)) { copy.Fill(p.Chunk); break; }
        }
    }

    /// <summary>Whether this frame asks for exactly what the buffers already hold: the same surfaces, placements, order and eye.</summary>
    private bool SameAsBuilt()
    {
        if (builtCount != pendingCount || builtEye != eye) return false;
        for (int i = 0; i < pendingCount; i++)
        {
            ref Placement a = ref pending[i], b = ref builtFor[i];
            if (!ReferenceEquals(a.Chunk, b.Chunk) || !ReferenceEquals(a.Material, b.Material) || !a.Model.Equals(b.Model)) return false;
        }
        // The kept copies stay in step with the frames, so a later change is still told from a still piece.
        for (int i = 0; i < pendingCount; i++)
            if (placed.TryGetValue(pending[i].Chunk, out PlacedChunk? copy))
                for (; copy is not null; copy = copy.Next)
                    if (copy.Frame == frame - 1) copy.Frame = frame;
        return true;
    }

    private void Remember()
    {
        built.AddRange(used);
        if (builtFor.Length < pendingCount) builtFor = new Placement[pending.Length];
        Array.Copy(pending, builtFor, pendingCount);
        for (int i = 0; i < pendingCount; i++) builtFor[i].Copy = null;
        builtCount = pendingCount;
        builtEye = eye;
    }

    private void SweepCopies()
    {
        if (frame % PlacedGraceFrames != 0) return;
        foreach (var (chunk, head) in placed)
        {
            long last = 0;
            for (PlacedChunk? copy = head; copy is not null; copy = copy.Next) last = Math.Max(last, copy.Frame);
            if (frame - last > PlacedGraceFrames) sweep.Add(chunk);
        }
        foreach (MeshChunk chunk in sweep) placed.Remove(chunk);
        sweep.Clear();
    }

    /// <summary>Sends the frame's vertices to the graphics card, unless they are those it already has.</summary>
    public void Upload()
    {
        if (Reused) return;
        foreach (MergedMaterial m in used) m.Upload();
    }

    /// <summary>Forgets the frame's surfaces, keeping the buffers (and what they hold) for the next one.</summary>
    public void Clear()
    {
        used.Clear();
        Array.Clear(pending, 0, pendingCount);
        pendingCount = 0;
    }

    public void Dispose()
    {
        foreach (MergedMaterial m in byMaterial.Values) m.Dispose();
        byMaterial.Clear();
        used.Clear();
        built.Clear();
        builtCount = -1;
        placed.Clear();
    }

    private struct Placement
    {
        public Material Material;
        public MeshChunk Chunk;
        public Matrix4x4 Model;
        public float DistanceSquared;
        public int SubMesh;
        public MergedPage? Page;
        public PlacedChunk? Copy;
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
