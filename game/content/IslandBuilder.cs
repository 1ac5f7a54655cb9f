/*
 * Puts the island together from code: detailed meshes to look at, with simpler shapes for
 * collisions. Build lays the terrain and its ground colliders, then the runway, landing field,
 * sea, landmarks and vegetation; these steps draw into MeshBuilders, turn them into models through
 * SceneParts and add boxes or hulls. A sub-mesh number given to a MeshBuilder picks the material
 * at that position in the model's array, so the two must stay in step. The runway and field boxes
 * fill the holes that GroundColliders leaves. The position constants place the landmarks and also
 * keep trees away from them, and level code such as FreeFlightLevel reads them too.
 */
using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>Builds the island scenery: ground, runway, sea, trees, rocks and landmarks, with their colliders.</summary>
internal static class IslandBuilder
{
    /// <summary>
    /// Tags set on the runway, sea and landing field objects. Each of those objects also carries
    /// its own collider, so a contact can be told apart by the tag of what was touched.
    /// </summary>
    public const string TakeOffAreaTag = "TakeOffArea";
    public const string WaterTag = "Water";
    public const string LandingAreaTag = "LandingArea";

    /// <summary>Height of the sea's surface.</summary>
    public const float SeaLevel = 0f;

    /// <summary>The runway: along x, centred on the pad, its surface this high.</summary>
    public const float RunwayLength = 800f, RunwayWidth = 40f, RunwayTop = IslandTerrain.PadHeight + 0.1f;

    /// <summary>Where the planes line up: the east end of the runway, nose to the west (-x).</summary>
    public static readonly Vector3 StartPoint = new(RunwayLength / 2f - 40f, RunwayTop, IslandTerrain.PadCentre.Y);

    /// <summary>
    /// The height here is a placeholder: BuildLandmarks replaces Y with one worked out from the
    /// terrain. The hangar and the tower stand on the pad and use their heights as given.
    /// </summary>
    public static readonly Vector3 LighthouseAt = new(-1020f, 0f, 150f);
    public static readonly Vector3 HangarAt = new(260f, IslandTerrain.PadHeight, -245f);
    public static readonly Vector3 TowerAt = new(-80f, IslandTerrain.PadHeight, -250f);
    /// <summary>
    /// A point in plan, so its Y is the world's z.
    /// </summary>
    public static readonly Vector2 VillageCentre = new(-620f, -330f);

    public static SceneObject Build(Engine engine, Palette palette)
    {
        var root = new SceneObject(engine, "Island");
        SceneParts.Model(engine, "Terrain", root.Transform, IslandTerrain.BuildMesh(),
            new[] { palette.Sand, palette.Grass, palette.DarkGrass, palette.Rock, palette.SeaFloor });
        GroundColliders.Build(engine, root.Transform);
        BuildRunway(engine, root.Transform, palette);
        BuildLandingField(engine, root.Transform, palette);
        // The sea takes no parent and is created with null, so it does not belong to the returned
        // Island root; moving or removing that root leaves the water behind.
        BuildSea(engine, palette);
        BuildLandmarks(engine, root.Transform, palette);
        BuildVegetation(engine, root.Transform, palette);
        return root;
    }

    /// <summary>
    /// Modelled around the middle of the runway's surface, so y = 0 here ends up at RunwayTop.
    /// Markings reach from -0.01 to 0.05: sunk a little into the asphalt, and high enough not to
    /// flicker against it.
    /// </summary>
    private static void BuildRunway(Engine engine, Transform parent, Palette palette)
    {
        var b = new MeshBuilder(2);
        b.Box(new Vector3(0, -0.2f, 0), new Vector3(RunwayLength, 0.4f, RunwayWidth), 0);
        // Centre-line dashes 20 long with gaps of 20. With a length of 800, x runs from -340 to
        // 300, giving 17 dashes, the last ending at 320 and so clear of the threshold bars that
        // begin at 369.
        for (float x = -RunwayLength / 2 + 60f; x < RunwayLength / 2 - 60f; x += 40f)
            b.Box(new Vector3(x + 10f, 0.02f, 0), new Vector3(20f, 0.06f, 1f), 1);
        foreach (float end in new[] { -1f, 1f })
        {
            // Seven bars spaced 4.6 apart have their outer centres at ±13.8 and outer edges at
            // ±14.8, inside the runway's half width of 20.
            for (int s = -3; s <= 3; s++)
                b.Box(new Vector3(end * (RunwayLength / 2 - 18f), 0.02f, s * 4.6f), new Vector3(26f, 0.06f, 2f), 1);
            b.Box(new Vector3(end * (RunwayLength / 2 - 3f), 0.02f, 0), new Vector3(1.2f, 0.06f, RunwayWidth - 2f), 1);
        }
        SceneObject runway = SceneParts.Model(engine, "Runway", parent, b.Build("Runway"), new[] { palette.Asphalt, palette.Marking },
            new Vector3(IslandTerrain.PadCentre.X, RunwayTop, IslandTerrain.PadCentre.Y));
        // The tag covers the whole box added below, so the grass of the pad beside the asphalt
        // counts as take-off area too. GroundColliders skips cells wholly inside the pad and
        // relies on this box to be solid there.
        runway.Tag = TakeOffAreaTag;
        // The whole flattened pad is safe ground, so a plane that runs wide still rolls.
        SceneParts.Box(runway, new Vector3(0, -2f, 0), new Vector3(IslandTerrain.PadHalf.X * 2f, 4f, IslandTerrain.PadHalf.Y * 2f));
    }

    /// <summary>Top of the landing field's strip.</summary>
    public const float FieldTop = IslandTerrain.FieldHeight + 0.1f;
    /// <summary>
    /// The size of the painted strip only; the solid box spans the whole field. FreeFlightLevel
    /// adds 20 to the length for its touchdown trigger, so a change here resizes that as well.
    /// </summary>
    public const float FieldStripLength = 420f, FieldStripWidth = 50f;

    // A grass field with a pale strip down its middle, threshold bars and chevrons: it reads as "land here" from the air.
    private static void BuildLandingField(Engine engine, Transform parent, Palette palette)
    {
        // The layers are stacked by height: grass ends at 0, the strip at 0.03 and the markings at
        // 0.07, so each shows above the one under it.
        var b = new MeshBuilder(3);
        Vector2 half = IslandTerrain.FieldHalf;
        b.Box(new Vector3(0, -0.15f, 0), new Vector3(half.X * 2f, 0.3f, half.Y * 2f), 2);
        b.Box(new Vector3(0, 0.01f, 0), new Vector3(FieldStripLength, 0.04f, FieldStripWidth), 0);
        for (float x = -FieldStripLength / 2 + 40f; x < FieldStripLength / 2 - 40f; x += 36f)
            b.Box(new Vector3(x + 9f, 0.05f, 0), new Vector3(18f, 0.04f, 1.2f), 1);
        // Nine bars at each end, centred 198 from the middle and 16 long, cover 190 to 206 of the
        // strip's 210. The centre dashes stop at 172, so they do not run into them.
        foreach (float end in new[] { -1f, 1f })
            for (int s = -4; s <= 4; s++)
                b.Box(new Vector3(end * (FieldStripLength / 2 - 12f), 0.05f, s * 5f), new Vector3(16f, 0.04f, 2.2f), 1);
        SceneObject field = SceneParts.Model(engine, "LandingField", parent, b.Build("LandingField"), new[] { palette.Asphalt, palette.Marking, palette.Grass },
            new Vector3(IslandTerrain.FieldCentre.X, FieldTop, IslandTerrain.FieldCentre.Y));
        field.Tag = LandingAreaTag;
        // The top of the box is level with FieldTop, and its footprint is the full field, the same
        // area whose cells GroundColliders.UnderSlab leaves out.
        SceneParts.Box(field, new Vector3(0, -2f, 0), new Vector3(half.X * 2f, 4f, half.Y * 2f));
    }

    /// <summary>
    /// The surface is drawn at y = 0, which agrees with SeaLevel without reading it; changing one
    /// means changing the other.
    /// </summary>
    private static void BuildSea(Engine engine, Palette palette)
    {
        var b = new MeshBuilder(1);
        const float half = 6000f;
        b.QuadAway(new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half), new Vector3(0, -1, 0), 0);
        SceneObject sea = SceneParts.Model(engine, "Sea", null, b.Build("Sea"), new[] { palette.Water });
        sea.Tag = WaterTag;
        // A trigger reports contact but does not hold anything up, so a plane sinks into the water
        // instead of rolling on it. It reaches from the surface down to -50.
        SceneParts.Box(sea, new Vector3(0, -25f, 0), new Vector3(half * 2f, 50f, half * 2f), trigger: true);
    }

    /// <summary>
    /// One array serves the lighthouse, hangar, tower, windsock and houses, so its order has to
    /// follow the sub-mesh numbers that Landmarks draws with.
    /// </summary>
    private static Material[] LandmarkMaterials(Palette p) => new[] { p.Wall, p.Roof, p.Metal, p.Red, p.Glass, p.Lamp, p.Asphalt };

    private static void BuildLandmarks(Engine engine, Transform parent, Palette palette)
    {
        Material[] materials = LandmarkMaterials(palette);

        var lighthouse = new MeshBuilder(Landmarks.SubMeshes);
        Landmarks.Lighthouse(lighthouse);
        // The base is sunk 1 into the ground to hide gaps on a slope, but not below y = 0. Ground
        // at 6 puts it at 5; ground at 0.4 is raised to 1 and puts it at 0.
        float lighthouseGround = MathF.Max(1f, IslandTerrain.Height(LighthouseAt.X, LighthouseAt.Z));
        SceneObject lh = SceneParts.Model(engine, "Lighthouse", parent, lighthouse.Build("Lighthouse"), materials,
            LighthouseAt with { Y = lighthouseGround - 1f });
        // Two stacked boxes: a wide foot from 0 to 4 and the slimmer shaft from 4 to 41.
        SceneParts.Box(lh, new Vector3(0, 2f, 0), new Vector3(18f, 4f, 18f));
        SceneParts.Box(lh, new Vector3(0, 22.5f, 0), new Vector3(10f, 37f, 10f));

        var hangar = new MeshBuilder(Landmarks.SubMeshes);
        Landmarks.Hangar(hangar);
        SceneObject hg = SceneParts.Model(engine, "Hangar", parent, hangar.Build("Hangar"), materials, HangarAt);
        SceneParts.Box(hg, new Vector3(0, 10.5f, 0), new Vector3(60f, 21f, 45f));

        var tower = new MeshBuilder(Landmarks.SubMeshes);
        Landmarks.Tower(tower);
        SceneObject tw = SceneParts.Model(engine, "ControlTower", parent, tower.Build("ControlTower"), materials, TowerAt);
        // Three boxes meet without gaps: the base from 0 to 6, the shaft from 6 to 25 and the
        // wider cab from 25 to 31.5.
        SceneParts.Box(tw, new Vector3(0, 3f, 0), new Vector3(14f, 6f, 14f));
        SceneParts.Box(tw, new Vector3(0, 15.5f, 0), new Vector3(6f, 19f, 6f));
        SceneParts.Box(tw, new Vector3(0, 28.25f, 0), new Vector3(14.4f, 6.5f, 14.4f));

        var sock = new MeshBuilder(Landmarks.SubMeshes);
        Landmarks.Windsock(sock);
        // The windsock gets no collider, so planes pass through it.
        SceneParts.Model(engine, "Windsock", parent, sock.Build("Windsock"), materials,
            new Vector3(-RunwayLength / 2f, IslandTerrain.PadHeight, IslandTerrain.PadCentre.Y + 35f));

        var village = new SceneObject(engine, "Village", parent);
        var houses = new MeshBuilder(Landmarks.SubMeshes);
        for (int i = 0; i < 14; i++)
        {
            // Steps of 2.399 radians, about 137.5 degrees, with a radius growing by the square
            // root of i, spread the houses in a spiral without rows. The radius runs from 25 for
            // the first to about 112 for the last.
            float angle = i * 2.399f, radius = 25f + 11f * MathF.Sqrt(i) * 2.2f;
            var at = new Vector2(VillageCentre.X + MathF.Cos(angle) * radius, VillageCentre.Y + MathF.Sin(angle) * radius);
            float ground = IslandTerrain.Height(at.X, at.Y);
            // Spots on the shore or in the water are dropped, not moved, so the village can have
            // fewer than 14 houses.
            if (ground < 2.5f) continue;
            float yaw = IslandTerrain.Hash(i, 7) * 40f;
            // System.Numerics applies the left matrix first: the house turns about its own origin
            // and then moves. Swapped, it would swing round the world's origin. Placement must be
            // set before House draws.
            houses.Placement = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at.X, ground - 0.3f, at.Y);
            Vector3 size = Landmarks.House(houses, IslandTerrain.Hash(i, 3));
            // The mesh turns by the same yaw, so the box follows the walls and the roof.
            SceneObject collider = SceneParts.Node(engine, "House", village.Transform, new Vector3(at.X, ground - 0.3f, at.Y), new Vector3(0f, yaw, 0f));
            SceneParts.Box(collider, new Vector3(0, size.Y / 2f, 0), size);
        }
        SceneParts.Model(engine, "Houses", village.Transform, houses.Build("Houses"), materials);
    }

    private static void BuildVegetation(Engine engine, Transform parent, Palette palette)
    {
        var trees = new MeshBuilder(2);
        var rocks = new MeshBuilder(1);
        var solids = new List<Vector3[]>();
        int treeCount = 0, rockCount = 0;
        // Visits 61 by 45 grid points 40 apart and puts at most one tree or rock at each. The
        // limits of 260 and 60 fill in scan order, from low x to high x, so loosening a test below
        // can use them up before the far side is reached.
        for (int i = -30; i <= 30; i++)
            for (int j = -22; j <= 22; j++)
            {
                float x = i * 40f + IslandTerrain.Hash(i, j) * 16f, z = j * 40f + IslandTerrain.Hash(j, i) * 16f;
                float h = IslandTerrain.Height(x, z);
                if (h < 4f || IslandTerrain.OnPad(x, z) || IslandTerrain.OnField(x, z) || OnApproach(x, z) || NearBuildings(x, z)) continue;
                float pick = IslandTerrain.Hash(i * 3 + 11, j * 5 - 7);
                if (h < 75f && pick > 0.35f && treeCount < 260)
                {
                    float size = 0.8f + 0.5f * MathF.Abs(IslandTerrain.Hash(i + 40, j));
                    var basePoint = new Vector3(x, h - 0.5f, z);
                    trees.Cylinder(basePoint, basePoint + new Vector3(0, 4f * size, 0), 0.7f * size, 5, 1);
                    // The canopy starts at 3 × size, below the trunk's top at 4 × size, so no gap
                    // shows between them. TreeHull repeats the numbers 3, 14, 4.2 and 7; change
                    // both together.
                    trees.Cylinder(basePoint + new Vector3(0, 3f * size, 0), basePoint + new Vector3(0, 14f * size, 0), 4.2f * size, 7, 0, 0f);
                    solids.Add(TreeHull(basePoint, size));
                    treeCount++;
                }
                else if (pick < -0.8f && rockCount < 60)
                {
                    float size = 2f + 3f * MathF.Abs(IslandTerrain.Hash(i, j + 90));
                    // Centred at ground height, so the lower half is buried. RockHull must receive
                    // the same centre and radii for the solid to match.
                    rocks.Ball(new Vector3(x, h, z), new Vector3(size * 1.3f, size * 0.8f, size), 3, 6, 0);
                    solids.Add(RockHull(new Vector3(x, h, z), new Vector3(size * 1.3f, size * 0.8f, size)));
                    rockCount++;
                }
            }
        SceneParts.Model(engine, "Trees", parent, trees.Build("Trees"), new[] { palette.Leaves, palette.Trunk });
        SceneParts.Model(engine, "Rocks", parent, rocks.Build("Rocks"), new[] { palette.Rock });
        // Each tree and rock is solid as drawn: the hull of its own corners.
        var colliders = new SceneObject(engine, "VegetationColliders", parent);
        // The drawn trees and rocks are merged into two meshes, but each solid keeps its own: one
        // convex hull over them all would close the air between them. Points alone are enough, so
        // no triangles are given.
        foreach (Vector3[] hull in solids)
        {
            var mesh = new Mesh("Vegetation");
            mesh.SetData(hull, ReadOnlySpan<Vector3>.Empty, ReadOnlySpan<Vector2>.Empty, Array.Empty<int>());
            colliders.AddComponent<MeshCollider>(m => m.SharedMesh = mesh);
        }
    }

    // The canopy cone over the trunk: a ring of seven at its foot, the tip, and the trunk's foot.
    private static Vector3[] TreeHull(Vector3 basePoint, float size)
    {
        // Points 0 to 6 are the canopy's ring, 7 the tip and 8 the foot. The trunk adds a single
        // point, so the hull narrows to it below the canopy.
        var points = new Vector3[9];
        for (int k = 0; k < 7; k++)
        {
            float a = MathF.Tau * k / 7f;
            points[k] = basePoint + new Vector3(MathF.Cos(a) * 4.2f * size, 3f * size, MathF.Sin(a) * 4.2f * size);
        }
        points[7] = basePoint + new Vector3(0f, 14f * size, 0f);
        points[8] = basePoint;
        return points;
    }

    /// <summary>
    /// Six points, one radius out along each axis in both directions; their hull is an octahedron.
    /// </summary>
    private static Vector3[] RockHull(Vector3 centre, Vector3 radii)
    {
        var points = new Vector3[6];
        points[0] = centre + new Vector3(radii.X, 0, 0); points[1] = centre - new Vector3(radii.X, 0, 0);
        points[2] = centre + new Vector3(0, radii.Y, 0); points[3] = centre - new Vector3(0, radii.Y, 0);
        points[4] = centre + new Vector3(0, 0, radii.Z); points[5] = centre - new Vector3(0, 0, radii.Z);
        return points;
    }

    /// <summary>The corridor east of the landing field that planes fly low along to land: kept clear of trees.</summary>
    public static bool OnApproach(float x, float z) =>
        x > IslandTerrain.FieldCentre.X && x < IslandTerrain.FieldCentre.X + IslandTerrain.FieldHalf.X + 360f
        && MathF.Abs(z - IslandTerrain.FieldCentre.Y) < IslandTerrain.FieldHalf.Y + 60f;

    /// <summary>
    /// Distances are taken in plan from each centre to the plant's centre, so the radii must cover
    /// half the building plus the canopy. The hangar's box, 60 by 45, has corners 37.5 out, which
    /// leaves 22.5 of its 60 free.
    /// </summary>
    private static bool NearBuildings(float x, float z) =>
        Vector2.Distance(new Vector2(x, z), VillageCentre) < 110f
        || Vector2.Distance(new Vector2(x, z), new Vector2(LighthouseAt.X, LighthouseAt.Z)) < 30f
        || Vector2.Distance(new Vector2(x, z), new Vector2(HangarAt.X, HangarAt.Z)) < 60f
        || Vector2.Distance(new Vector2(x, z), new Vector2(TowerAt.X, TowerAt.Z)) < 30f
        || BuildingPads.Covers(x, z, 12f);
}
