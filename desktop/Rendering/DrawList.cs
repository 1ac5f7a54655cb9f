using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>Copies of one uploaded sub-mesh with one material: drawn with one instanced call per chunk.</summary>
internal sealed class DrawBatch
{
    public GpuSubMesh SubMesh = null!;
    public Material Material = null!;
    public int MaterialOrder;
    /// <summary>Model matrices in Raylib's form.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[4];
    public int Count;

    public void Add(in Matrix4x4 raylibTransform)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = raylibTransform;
    }
}

/// <summary>One see-through surface, drawn on its own after the opaque ones, farthest first.</summary>
internal struct TransparentItem
{
    public GpuSubMesh SubMesh;
    public Material Material;
    public Matrix4x4 Transform;
    public float DistanceSquared;
}

/// <summary>
/// The frame's surfaces gathered for drawing: opaque ones grouped by sub-mesh and material and ordered by
/// material, see-through ones sorted back to front. Reused frame after frame without allocating.
/// </summary>
internal sealed class DrawList
{
    private readonly Dictionary<(GpuSubMesh, Material), DrawBatch> lookup = new();
    private readonly Dictionary<Material, int> materialOrder = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawBatch> batches = new();
    private readonly Stack<DrawBatch> spare = new();
    private TransparentItem[] transparent = new TransparentItem[16];
    private int transparentCount;

    private static readonly IComparer<DrawBatch> ByMaterial =
        Comparer<DrawBatch>.Create(static (a, b) => a.MaterialOrder.CompareTo(b.MaterialOrder));
    private static readonly IComparer<TransparentItem> FarthestFirst =
        Comparer<TransparentItem>.Create(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));

    public IReadOnlyList<DrawBatch> Batches => batches;
    public ReadOnlySpan<TransparentItem> Transparent => transparent.AsSpan(0, transparentCount);

    public void Clear()
    {
        foreach (DrawBatch b in batches)
        {
            b.Count = 0;
            b.SubMesh = null!;
            b.Material = null!;
            spare.Push(b);
        }
        batches.Clear();
        lookup.Clear();
        materialOrder.Clear();
        Array.Clear(transparent, 0, transparentCount);
        transparentCount = 0;
    }

    public void AddOpaque(GpuSubMesh subMesh, Material material, in Matrix4x4 raylibTransform)
    {
        if (!lookup.TryGetValue((subMesh, material), out DrawBatch? batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new DrawBatch();
            batch.SubMesh = subMesh;
            batch.Material = material;
            if (!materialOrder.TryGetValue(material, out int order)) { order = materialOrder.Count; materialOrder[material] = order; }
            batch.MaterialOrder = order;
            lookup[(subMesh, material)] = batch;
            batches.Add(batch);
        }
        batch.Add(raylibTransform);
    }

    public void AddTransparent(GpuSubMesh subMesh, Material material, in Matrix4x4 raylibTransform, float distanceSquared)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparentCount * 2);
        transparent[transparentCount++] = new TransparentItem
        {
            SubMesh = subMesh, Material = material, Transform = raylibTransform, DistanceSquared = distanceSquared,
        };
    }

    /// <summary>Orders opaque batches by material (fewer shader changes) and see-through items farthest first.</summary>
    public void Sort()
    {
        batches.Sort(ByMaterial);
        Array.Sort(transparent, 0, transparentCount, FarthestFirst);
    }
}
