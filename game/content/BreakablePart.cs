using System.Numerics;
using Contrail.Fracture;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// One solid block of a crash target, broken in advance into frozen fragments tagged "Enemy": the plane's
/// impact releases the whole block, which falls apart and tumbles.
/// </summary>
internal static class BreakablePart
{
    public const string EnemyTag = "Enemy";
    /// <summary>
    /// Kilograms per cubic metre of a block's bounds: far lighter than stone, since the blocks are hollow
    /// buildings, and enough that a piece weighs about what the plane does, so the impact sends pieces
    /// tumbling rather than flinging them off like feathers.
    /// </summary>
    public const float Density = 20f;

    /// <summary>Broken masonry on grass and on itself: rough, and hardly bouncing, so a heap on a slope stays a heap.</summary>
    public static readonly PhysicsMaterial Rubble = new("Rubble") { Friction = 0.9f, Bounciness = 0.05f };

    /// <summary>A box of the given size, its centre at <paramref name="centre"/> (local to the parent), turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Box(Engine engine, Transform parent, string name, Vector3 centre, Vector3 size, Material outside, Material inside, int pieces, float yaw = 0f)
    {
        var mesh = new MeshBuilder(1);
        mesh.Box(Vector3.Zero, size, 0);
        return Solid(engine, parent, name, mesh.Build(name), outside, inside, centre, yaw, pieces, b => b.Size = size);
    }

    /// <summary>A gable roof or a tapering block: a box whose top is narrowed to <paramref name="topWidth"/> across x.</summary>
    public static SceneObject Wedge(Engine engine, Transform parent, string name, Vector3 centre, Vector3 size, float topWidth, Material outside, Material inside, int pieces, float yaw = 0f)
    {
        var mesh = new MeshBuilder(1);
        Vector3 h = size * 0.5f;
        float t = topWidth * 0.5f;
        Span<Vector3> bottom = stackalloc Vector3[4] { new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z) };
        Span<Vector3> top = stackalloc Vector3[4] { new(-t, h.Y, -h.Z), new(t, h.Y, -h.Z), new(t, h.Y, h.Z), new(-t, h.Y, h.Z) };
        mesh.Hexahedron(bottom, top, 0);
        return Solid(engine, parent, name, mesh.Build(name), outside, inside, centre, yaw, pieces, b => b.Size = size);
    }

    /// <summary>A round tower or tank: a prism of <paramref name="sides"/> sides standing on its base.</summary>
    public static SceneObject Round(Engine engine, Transform parent, string name, Vector3 baseCentre, float radius, float height, float topRadius, int sides, Material outside, Material inside, int pieces)
    {
        var mesh = new MeshBuilder(1);
        mesh.Cylinder(new Vector3(0f, -height * 0.5f, 0f), new Vector3(0f, height * 0.5f, 0f), radius, sides, 0, topRadius);
        float r = MathF.Max(radius, topRadius);
        return Solid(engine, parent, name, mesh.Build(name), outside, inside, baseCentre + new Vector3(0f, height * 0.5f, 0f), 0f, pieces,
            b => b.Size = new Vector3(r * 1.9f, height, r * 1.9f));
    }

    private static SceneObject Solid(Engine engine, Transform parent, string name, Mesh mesh, Material outside, Material inside, Vector3 centre, float yaw, int pieces, Action<BoxCollider> shape)
    {
        SceneObject part = SceneParts.Model(engine, name, parent, mesh, new[] { outside }, centre, new Vector3(0f, yaw, 0f));
        part.Tag = EnemyTag;
        part.AddComponent<BoxCollider>(b => { shape(b); b.Material = Rubble; });
        part.AddComponent<Rigidbody>(b => { b.Mass = 40f; b.Drag = 0.2f; b.AngularDrag = 1.5f; });
        if (parent.Object.GetComponent<DebrisSettling>() is null) parent.Object.AddComponent<DebrisSettling>();
        if (parent.Object.GetComponent<StructureCollapse>() is null) parent.Object.AddComponent<StructureCollapse>();
        part.AddComponent<Prefracture>(p =>
        {
            p.fractureOptions.fragmentCount = pieces;
            p.fractureOptions.insideMaterial = inside;
            // Any touch of the plane brings the block down: its trigger volume is a contact without force.
            p.triggerOptions.minimumCollisionForce = 0f;
            p.callbackOptions.onCompleted = StructureCollapse.For(engine, parent, part.Transform, mesh.Bounds.Volume * Density);
        });
        return part;
    }
}
