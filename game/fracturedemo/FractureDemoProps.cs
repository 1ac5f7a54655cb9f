using System.Numerics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// The things to break in the fracture demo: crates, a pillar, a ring and an L-shaped bracket that the cut
/// plane slices and a projectile shatters, and a brick wall broken in advance whose frozen pieces a hit knocks loose.
/// </summary>
internal static class FractureDemoProps
{
    public const string CrateName = "Crate";
    public const string PillarName = "Pillar";
    public const string RingName = "Ring";
    public const string BracketName = "Bracket";
    public const string WallName = "Brick Wall";

    /// <summary>The brick wall's centre and size; it stands across the far end of the room.</summary>
    public static readonly Vector3 WallCentre = new(0f, 1.5f, 8.2f);
    public static readonly Vector3 WallSize = new(6f, 3f, 0.5f);
    public const int WallPanels = 3;
    public const int PiecesPerPanel = 24;

    /// <summary>A hit must push harder than this to bring a wall panel down; a falling piece does not.</summary>
    public const float WallReleaseForce = 60f;
    /// <summary>Only projectiles shatter the sliceable props, and only when they hit hard.</summary>
    public const float ShatterForce = 150f;

    /// <summary>Low friction on the breakables, so the upper piece of a slanted cut slides off and shows the cut face.</summary>
    private static readonly PhysicsMaterial Slick = new("Slick") { Friction = 0.2f };

    public static readonly Vector3[] CratePlaces = { new(-3.2f, 0.5f, 3.2f), new(-2.0f, 0.5f, 3.6f), new(-2.6f, 1.5f, 3.4f) };
    public static readonly Vector3 PillarPlace = new(3.2f, 1.5f, 4.2f);
    public static readonly Vector3 RingPlace = new(0.4f, 0.3f, 2.4f);
    public static readonly Vector3 BracketPlace = new(1.9f, 0.55f, 1.6f);

    public static void Build(Engine engine, FractureDemoLook look)
    {
        var props = new SceneObject(engine, "Props");
        Mesh crate = DemoMeshes.Box(Vector3.One, CrateName);
        for (int i = 0; i < CratePlaces.Length; i++)
        {
            SceneObject c = Breakable(engine, props.Transform, $"{CrateName} {i + 1}", crate, look.Crate, look.CrateInside, CratePlaces[i], mass: 1f);
            c.Transform.Rotation = Contrail.Platform.Mathematics.Rotations.Euler(0f, 12f * i - 10f, 0f);
            c.AddComponent<BoxCollider>(b => { b.Size = Vector3.One; b.Material = Slick; });
        }

        SceneObject pillar = Breakable(engine, props.Transform, PillarName, DemoMeshes.Box(new Vector3(0.8f, 3f, 0.8f), PillarName), look.Pillar, look.PillarInside, PillarPlace, mass: 4f);
        pillar.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.8f, 3f, 0.8f); b.Material = Slick; });

        // Concave shapes: a cut can leave two separate parts on one side, so each part becomes its own piece.
        SceneObject ring = Breakable(engine, props.Transform, RingName, DemoMeshes.Torus(0.8f, 0.28f, 40, 16, RingName), look.Ring, look.RingInside, RingPlace, mass: 1.5f, islands: true);
        ring.AddComponent<MeshCollider>(m => { m.SharedMesh = ring.GetComponent<MeshFilter>()!.SharedMesh; m.Convex = true; m.Material = Slick; });

        SceneObject bracket = Breakable(engine, props.Transform, BracketName, DemoMeshes.LPrism(0.55f, 0.7f, BracketName), look.Bracket, look.BracketInside, BracketPlace, mass: 2f, islands: true);
        bracket.AddComponent<MeshCollider>(m => { m.SharedMesh = bracket.GetComponent<MeshFilter>()!.SharedMesh; m.Convex = true; m.Material = Slick; });

        BuildWall(engine, props.Transform, look);
    }

    /// <summary>A body that the cut plane slices (again, for a few generations) and that a projectile shatters.</summary>
    private static SceneObject Breakable(Engine engine, Transform parent, string name, Mesh mesh, Material outside, Material inside, Vector3 position,
        float mass, bool islands = false)
    {
        SceneObject obj = SceneParts.Model(engine, name, parent, mesh, new[] { outside }, position);
        obj.AddComponent<Rigidbody>(b => { b.Mass = mass; b.Drag = 0.05f; b.AngularDrag = 0.2f; });
        obj.AddComponent<UniqueMaterial>();
        obj.AddComponent<Slice>(s =>
        {
            s.sliceOptions.enableReslicing = true;
            s.sliceOptions.maxResliceCount = 4;
            s.sliceOptions.insideMaterial = inside;
            s.sliceOptions.detectFloatingFragments = islands;
            s.callbackOptions.onCompleted = () => FractureDemoSounds.PlayNearPlayer(engine, FractureDemoSounds.Swish);
        });
        obj.AddComponent<FractureComponent>(f =>
        {
            f.targetObject = obj;
            f.triggerOptions.minimumCollisionForce = ShatterForce;
            f.triggerOptions.filterCollisionsByTag = true;
            f.triggerOptions.triggerAllowedTags.Add(Projectile.ProjectileTag);
            f.fractureOptions.fragmentCount = 14;
            f.fractureOptions.insideMaterial = inside;
            f.fractureOptions.detectFloatingFragments = islands;
            f.refractureOptions.enableRefracturing = true;
            f.callbackOptions.onFracture = (_, _, point) => FractureDemoSounds.PlayAt(engine, FractureDemoSounds.Shatter, point);
        });
        return obj;
    }

    private static void BuildWall(Engine engine, Transform parent, FractureDemoLook look)
    {
        // Three panels, each broken in advance: a hit on one brings that panel down and leaves the others standing.
        float width = WallSize.X / WallPanels;
        var size = new Vector3(width, WallSize.Y, WallSize.Z);
        for (int i = 0; i < WallPanels; i++)
        {
            var centre = new Vector3(WallCentre.X - WallSize.X * 0.5f + width * (i + 0.5f), WallCentre.Y, WallCentre.Z);
            string name = $"{WallName} {i + 1}";
            SceneObject panel = SceneParts.Model(engine, name, parent, FractureDemoMeshes.TiledBox(size, 1.5f, name), new[] { look.Bricks }, centre);
            panel.AddComponent<BoxCollider>(b => b.Size = size);
            panel.AddComponent<Rigidbody>(b => b.AngularDrag = 0.3f);
            panel.AddComponent<Prefracture>(p =>
            {
                p.fractureOptions.fragmentCount = PiecesPerPanel;
                // Cuts straight through the wall's thickness break it like masonry rather than into slivers.
                p.fractureOptions.zAxis = false;
                p.fractureOptions.insideMaterial = look.BricksInside;
                p.fractureOptions.textureScale = new Vector2(0.5f, 0.5f);
                p.triggerOptions.minimumCollisionForce = WallReleaseForce;
                p.callbackOptions.onCompleted = () => FractureDemoSounds.PlayAt(engine, FractureDemoSounds.Crumble, centre);
            });
        }
    }
}
