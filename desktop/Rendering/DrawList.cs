using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>Copies of one uploaded sub-mesh with one material: drawn with one instanced call per chunk.</summary>
internal sealed class DrawBatch
{
    public GpuSubMesh SubMesh = null!;
    public Material Material = null!;
    public int MaterialOrder;
    /// <summary>Distance squared from the eye to the nearest surface of any batch of this batch's material.</summary>
    public float MaterialNearest;
    /// <summary>Model matrices in row-vector form, until they go into the frame's instance buffer.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[4];
    public int Count;
    /// <summary>Where this batch's matrices start in the instance buffer.</summary>
    public int FirstInstance;

    public void Add(in Matrix4x4 model)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = model;
    }
}

/// <summary>One see-through surface, drawn on its own after the opaque ones, farthest first.</summary>
internal struct TransparentItem
{
    public GpuSubMesh SubMesh;
    public Material Material;
    public Matrix4x4 Transform;
    public float DistanceSquared;
    public int Instance;
    /// <summary>How much of a soft puff shows; 1 for other surfaces.</summary>
    public float Opacity;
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

    // The material's nearest surface first, so the depth test spares the shading of what lies behind it; a
    // material's batches stay together, so nearness costs no extra material switches.
    private static readonly IComparer<DrawBatch> NearestMaterialFirst = Comparer<DrawBatch>.Create(static (a, b) =>
    {
        int near = a.MaterialNearest.CompareTo(b.MaterialNearest);
        return near != 0 ? near : a.MaterialOrder.CompareTo(b.MaterialOrder);
    });
    private readonly List<float> materialNearest = new();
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
        materialNearest.Clear();
        Array.Clear(transparent, 0, transparentCount);
        transparentCount = 0;
    }

    public void AddOpaque(GpuSubMesh subMesh, Material material, in Matrix4x4 model, float distanceSquared)
    {
        if (!lookup.TryGetValue((subMesh, material), out DrawBatch? batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new DrawBatch();
            batch.SubMesh = subMesh;
            batch.Material = material;
            if (!materialOrder.TryGetValue(material, out int order))
            {
                order = materialOrder.Count;
                materialOrder[material] = order;
                materialNearest.Add(float.MaxValue);
            }
            batch.MaterialOrder = order;
            lookup[(subMesh, material)] = batch;
            batches.Add(batch);
        }
        batch.Add(model);
        if (distanceSquared < materialNearest[batch.MaterialOrder]) materialNearest[batch.MaterialOrder] = distanceSquared;
    }

    public void AddTransparent(GpuSubMesh subMesh, Material material, in Matrix4x4 model, float distanceSquared, float opacity = 1f)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparentCount * 2);
        transparent[transparentCount++] = new TransparentItem
        {
            SubMesh = subMesh, Material = material, Transform = model, DistanceSquared = distanceSquared, Opacity = opacity,
        };
    }

    /// <summary>
    /// Orders opaque batches by material (fewer uniform changes), the material with the nearest surface first, and
    /// see-through items farthest first, then
    /// puts every matrix into the instance buffer in drawing order (the caller uploads it).
    /// </summary>
    public void Finish(InstanceBuffer instances)
    {
        foreach (DrawBatch b in batches) b.MaterialNearest = materialNearest[b.MaterialOrder];
        batches.Sort(NearestMaterialFirst);
        Array.Sort(transparent, 0, transparentCount, FarthestFirst);
        instances.Clear();
        foreach (DrawBatch b in batches)
        {
            b.FirstInstance = instances.Count;
            for (int i = 0; i < b.Count; i++) instances.Add(b.Transforms[i]);
        }
        for (int i = 0; i < transparentCount; i++) transparent[i].Instance = instances.Add(transparent[i].Transform);
    }
}
