using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>
/// A convex collider made from a mesh's vertices: the shape is their convex hull, at the object's scale.
/// A mesh with fewer than four points off one plane has no hull; the collider then has no shape and says so in the log.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;
    private bool convex = true;

    // The shape for one mesh version and scale; shared by copies, since it is never changed in place.
    private HullShape? hull;
    private Mesh? hullMesh;
    private int hullVersion = -1;
    private Vector3 hullScale;
    private bool hullMeasured;

    /// <summary>Where the shapes of meshes met before are kept, across colliders and loads; null to build every shape afresh.</summary>
    internal static HullShapeCache? ShapeCache = HullShapeCache.Shared;

    // Shapes built ahead of time (PrepareShape), found through the mesh itself: the shapes cache has to read a
    // mesh's whole contents to find its entry, which for a fracture's hundreds of fragments took milliseconds of
    // the step they joined in.
    private static readonly ConditionalWeakTable<Mesh, PreparedHull> prepared = new();

    private sealed record PreparedHull(int Version, Vector3 Scale, HullShape Shape);

    public Mesh? SharedMesh { get => sharedMesh; set { sharedMesh = value; ShapeChanged(); } }

    /// <summary>Always treated as convex; concave meshes are not simulated.</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            if (!value) Engine.Log.Warning($"MeshCollider on '{Name}': only convex mesh colliders are simulated; it stays convex.");
            convex = true;
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        Mesh? mesh = sharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            if (mesh is not null) Engine.Log.Warning($"MeshCollider on '{Name}': the mesh '{mesh.Name}' has no vertices; the collider has no shape.");
            return null;
        }
        bool forBody = AttachedBodyObject() is not null;
        if (hull is null || !ReferenceEquals(hullMesh, mesh) || hullVersion != mesh.Version || hullScale != scale || (forBody && !hullMeasured))
        {
            hull = null;
            HullShapeCache? cache = ShapeCache;
            if (forBody && cache is not null && prepared.TryGetValue(mesh, out PreparedHull? ready) && ready.Version == mesh.Version && ready.Scale == scale)
            {
                Keep(ready.Shape, mesh, scale, forBody);
                return ready.Shape.Copy();
            }
            if (cache is not null && cache.TryGet(mesh, scale, forBody, out HullShape? kept))
            {
                Keep(kept, mesh, scale, forBody);
                return kept.Copy();
            }
            if (!TryBuild(mesh, scale, forBody, out HullShape? built, out string? problem, out bool warned))
            {
                Engine.Log.Warning($"MeshCollider on '{Name}': the mesh '{mesh.Name}' {problem}; the collider has no shape.");
                return null;
            }
            if (warned) Engine.Log.Warning($"MeshCollider on '{Name}': the mesh '{mesh.Name}' {problem}.");
            Keep(built, mesh, scale, forBody);
            // A shape whose building was warned about is built again next time, so the warning is not lost.
            if (!warned) cache?.Add(mesh, scale, forBody, built);
            return built.Copy();
        }
        // A shape joins one body only; the copy shares the points and the mass figures.
        return hull.Copy();
    }

    private void Keep(HullShape shape, Mesh mesh, Vector3 scale, bool forBody)
    {
        hull = shape;
        hullMeasured = forBody;
        hullMesh = mesh;
        hullVersion = mesh.Version;
        hullScale = scale;
    }

    /// <summary>
    /// Builds, ahead of time, the shape a mesh collider on a body will need for this mesh at this scale (a fracture's
    /// fragments, cut during a load), and keeps it where the collider will look for it first. A mesh that would
    /// not give a shape, or only with a warning, is left for the collider to build and report.
    /// </summary>
    public static void PrepareShape(Mesh mesh, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        HullShapeCache? cache = ShapeCache;
        if (cache is null || mesh.VertexCount == 0) return;
        if (!cache.TryGet(mesh, scale, true, out HullShape? shape))
        {
            if (!TryBuild(mesh, scale, forBody: true, out shape, out _, out bool warned) || warned) return;
            cache.Add(mesh, scale, true, shape);
        }
        prepared.AddOrUpdate(mesh, new PreparedHull(mesh.Version, scale, shape));
    }

    /// <summary>
    /// The hull of the mesh's points at the scale, with (for a body) the mass of the solid its own triangles bound,
    /// so the physics library never has to sample the shape for it; false with the problem when there is no hull.
    /// A shape built with a warning (a closed mesh that encloses nothing) comes with warned set and the problem.
    /// </summary>
    private static bool TryBuild(Mesh mesh, Vector3 scale, bool forBody, [NotNullWhen(true)] out HullShape? shape, out string? problem, out bool warned)
    {
        shape = null;
        problem = null;
        warned = false;
        Vector3[] positions = mesh.GetPositions();
        var points = new JVector[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i] * scale;
            if (!p.IsFinite()) { problem = "has a vertex that is not a number"; return false; }
            points[i] = p.ToJ();
        }
        if (!ConvexHullCheck.SpansVolume(points)) { problem = "needs at least four points off one plane to make a convex shape"; return false; }
        JVector[] hullPoints = HullPoints(points, out bool exact);
        // Only a body's colliders need a mass; static scenery skips the measuring. An open mesh's mass is
        // estimated from its hull when a body first needs it.
        if (!forBody) { shape = new HullShape(hullPoints); return true; }
        switch (SolidMass.Measure(mesh, positions, scale, out float volume, out Vector3 center, out var inertia))
        {
            case SolidKind.Solid:
                shape = new HullShape(hullPoints, volume, center, inertia, centerInside: exact);
                return true;
            case SolidKind.Empty:
                HullShape.BoxOf(hullPoints, out volume, out center, out inertia);
                problem = "is closed but encloses no volume; its mass is spread as a box around its points";
                warned = true;
                shape = new HullShape(hullPoints, volume, center, inertia, centerInside: false);
                return true;
            default:
                shape = new HullShape(hullPoints);
                return true;
        }
    }

    /// <summary>The nearest object at or above this one with a rigid body, or null for static scenery.</summary>
    private Scene.SceneObject? AttachedBodyObject()
    {
        for (Scene.Transform? t = Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Rigidbody>() is not null) return t.Object;
        return null;
    }

    /// <summary>
    /// Most meshes a convex collider is made from are small (a fracture fragment, a crate): their own distinct
    /// vertices are the shape exactly and cost nothing to find. Only large meshes are thinned to sampled hull
    /// points, which keeps each support query of the contact test short.
    /// </summary>
    internal const int MaximumExactHullPoints = 256;

    /// <summary>The mesh's distinct points, or (exact false) points sampled on the hull of a large mesh.</summary>
    private static JVector[] HullPoints(JVector[] points, out bool exact)
    {
        exact = true;
        var distinct = new HashSet<Vector3>(points.Length);
        var result = new List<JVector>(Math.Min(points.Length, MaximumExactHullPoints));
        foreach (JVector p in points)
        {
            if (!distinct.Add(p.ToNumerics())) continue;
            if (distinct.Count > MaximumExactHullPoints)
            {
                exact = false;
                return ShapeHelper.SampleHull(points, 3).ToArray();
            }
            result.Add(p);
        }
        return result.ToArray();
    }
}

/// <summary>Tells whether points enclose a volume (are not all on one plane, line or point).</summary>
internal static class ConvexHullCheck
{
    public static bool SpansVolume(ReadOnlySpan<JVector> points)
    {
        if (points.Length < 4) return false;
        // Extent of the cloud sets the tolerance, so tiny and huge meshes are judged alike.
        JVector a = points[0];
        int ib = -1; float best = 0f;
        for (int i = 1; i < points.Length; i++) { float d = (points[i] - a).LengthSquared(); if (d > best) { best = d; ib = i; } }
        if (ib < 0) return false;
        float size = MathF.Sqrt(best);
        float eps = 1e-5f * size;
        JVector ab = points[ib] - a;
        int ic = -1; best = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            float d = JVector.Cross(ab, points[i] - a).LengthSquared();
            if (d > best) { best = d; ic = i; }
        }
        if (ic < 0 || MathF.Sqrt(best) / size <= eps) return false;
        JVector normal = JVector.Normalize(JVector.Cross(ab, points[ic] - a));
        for (int i = 0; i < points.Length; i++)
            if (MathF.Abs(JVector.Dot(normal, points[i] - a)) > eps) return true;
        return false;
    }
}
