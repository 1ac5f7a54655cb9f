using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Game.Content;

/// <summary>
/// Level 9, the missile: the longest course, eight gates round the whole island, then the missile standing
/// on its pad at the east edge of the army base, whose buildings are solid ground here. Three launchers
/// guard it. The missile is whole until it is hit, then breaks apart.
/// </summary>
internal static class MissileLevel
{
    public static readonly Vector3[] Route = [.. TargetCourse.RoundTheIsland, new(800f, 80f, -200f), new(450f, 80f, 120f)];

    /// <summary>Where the pad stands, from the middle of the base.</summary>
    public static readonly Vector3 PadOffset = new(62f, 0f, 8f);

    /// <summary>The missile's size: a big rocket, tall enough to stand out over the base and be hit above its pad.</summary>
    public const float MissileHalfHeight = 14f, MissileRadius = 2.8f;

    /// <summary>The least height of the missile's plinth over the ground it stands on.</summary>
    public const float MinPlinth = 2f;

    // The lowest natural ground under the pad's square, before the base's ground was levelled.
    private static float HillsideUnderPad()
    {
        float x = ArmyBase.Site.X + PadOffset.X, z = ArmyBase.Site.Y + PadOffset.Z, low = float.PositiveInfinity;
        for (float dx = -6f; dx <= 6f; dx += 6f)
            for (float dz = -6f; dz <= 6f; dz += 6f)
                low = MathF.Min(low, IslandTerrain.NaturalHeight(x + dx, z + dz));
        return low - 0.5f;
    }

    public static void Build(Engine engine, Transform levelRoot, LevelObjectPalette look, TargetLook target, EffectMeshes meshes)
    {
        TargetCourse.Chain(engine, levelRoot, look, Route);
        var site = SceneParts.Node(engine, "ArmyBase", levelRoot,
            new Vector3(ArmyBase.Site.X, TargetCourse.SiteHeight(ArmyBase.Site.X, ArmyBase.Site.Y), ArmyBase.Site.Y));
        ArmyBase.Buildings(engine, site.Transform, target, asTarget: false);

        // The pad stands on the base's levelled ground, a raised plinth whose top is as high as the hillside
        // east of the base, where the missile was set up: it stands out over the hangars beside it.
        float padGround = TargetCourse.SiteHeight(ArmyBase.Site.X + PadOffset.X, ArmyBase.Site.Y + PadOffset.Z, 6f) - site.Transform.Position.Y;
        float plinth = MathF.Max(MinPlinth, HillsideUnderPad() - site.Transform.Position.Y - padGround + MinPlinth);
        Vector3 padAt = PadOffset with { Y = padGround };
        var pad = new MeshBuilder(1);
        pad.Box(Vector3.Zero, new Vector3(12f, plinth, 12f), 0);
        SceneObject padObject = SceneParts.Model(engine, "MissilePad", site.Transform, pad.Build("MissilePad"), new[] { target.Concrete }, padAt + new Vector3(0f, plinth / 2f, 0f));
        SceneParts.Box(padObject, Vector3.Zero, new Vector3(12f, plinth, 12f));

        var body = new MeshBuilder(1);
        body.Cylinder(new Vector3(0f, -MissileHalfHeight, 0f), new Vector3(0f, MissileHalfHeight, 0f), MissileRadius, 12, 0, 0.6f);
        SceneObject missile = SceneParts.Model(engine, "Missile", site.Transform, body.Build("ArmyMissile"), new[] { target.Metal }, padAt + new Vector3(0f, plinth + MissileHalfHeight, 0f));
        missile.Tag = BreakablePart.EnemyTag;
        SceneParts.Box(missile, Vector3.Zero, new Vector3(MissileRadius * 2f, MissileHalfHeight * 2f, MissileRadius * 2f));
        missile.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.Mass = 20f; });
        missile.AddComponent<Platform.MiniMap.MiniMapMarker>(m => m.Kind = Platform.MiniMap.MiniMapMarkerKind.Target);
        missile.AddComponent<FractureComponent>(f =>
        {
            f.targetObject = missile;
            f.triggerOptions.triggerType = Contrail.Fracture.TriggerType.Trigger;
            // Only the plane breaks it: a gate, a ring or a missile passing through leaves it whole.
            f.triggerOptions.filterCollisionsByTag = true;
            f.triggerOptions.triggerAllowedTags.Add(PlaneBuilder.SensorTag);
            f.fractureOptions.fragmentCount = 14;
            f.fractureOptions.insideMaterial = target.Warning;
        });

        Vector2 at = ArmyBase.Site;
        TargetCourse.Launcher(engine, levelRoot, look, meshes, at.X + 160f, at.Y - 80f, "Missile-1", 120f);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, at.X - 140f, at.Y + 120f, "Missile-2", 120f);
        TargetCourse.Launcher(engine, levelRoot, look, meshes, at.X + 40f, at.Y + 170f, "Missile-1", 120f);
    }
}
