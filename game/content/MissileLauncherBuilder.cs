/*
 * Assembles one launcher as a tree of scene objects: bunker and turret under the launcher, missile
 * under the turret, so turning the turret also aims the missile. Build makes the meshes with
 * MeshBuilder, adds colliders, map marker, smoke trail and launch sound, and ends with a Missle
 * component that receives the turret, missile, sound and speed. The trail's puffs come from
 * TrailPuffs and hang from the caller's parent instead, so they do not move along with the
 * missile.
 */
using System.Numerics;
using Contrail.Game.Effects;
using Contrail.Game.Missions;
using Contrail.Platform.Audio;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Builds a missile launcher: a bunker with a turret that turns toward its target and a missile on its rails
/// that leaves a glowing exhaust and a smoke trail when it flies.
/// </summary>
internal static class MissileLauncherBuilder
{
    /// <summary>
    /// Each launcher makes this many puff objects up front, so a longer trail costs that many more
    /// objects per launcher.
    /// </summary>
    public const int TrailLength = 48;

    /// <summary>A launcher on the ground at <paramref name="onGround"/>; the missile carries <paramref name="missileTag"/>.</summary>
    public static Missle Build(Engine engine, Transform parent, LevelObjectPalette look, EffectMeshes meshes, Vector3 onGround, string missileTag, float missileSpeed)
    {
        SceneObject launcher = SceneParts.Node(engine, "MissileLauncher", parent, onGround);
        var bunker = new MeshBuilder(2);
        // The height runs from 1.5 - 1.5 = 0 up to 3, so the bunker stands on the launcher's
        // origin; the plate above fills 3 to 3.4, which is where the turret node sits.
        bunker.Taper(new Vector2(0f, 1.5f), -5f, 9f, 3f, 5f, 7f, 3f, 0);
        bunker.Box(new Vector3(0f, 3.2f, 0f), new Vector3(4f, 0.4f, 4f), 1);
        SceneParts.Model(engine, "Bunker", launcher.Transform, bunker.Build("Bunker"), new[] { look.Olive, look.DarkMetal });
        // The collider keeps the rear width of 9 along the whole length, although the front
        // narrows to 7.
        SceneParts.Box(launcher, new Vector3(0f, 1.5f, 0f), new Vector3(9f, 3f, 10f));

        SceneObject turret = SceneParts.Node(engine, "Turret", launcher.Transform, new Vector3(0f, 3.4f, 0f));
        var turretMesh = new MeshBuilder(2);
        turretMesh.Cylinder(Vector3.Zero, new Vector3(0f, 1.2f, 0f), 1.8f, 10, 0);
        turretMesh.Box(new Vector3(-1.4f, 2.2f, 0.5f), new Vector3(0.4f, 2.2f, 1.2f), 0);
        turretMesh.Box(new Vector3(1.4f, 2.2f, 0.5f), new Vector3(0.4f, 2.2f, 1.2f), 0);
        turretMesh.Box(new Vector3(0f, 2.6f, 0.5f), new Vector3(2.4f, 0.25f, 6f), 1);
        SceneParts.Model(engine, "TurretBody", turret.Transform, turretMesh.Build("Turret"), new[] { look.Olive, look.DarkMetal });

        // The missile sits on the rails, nose up at 30 degrees toward the turret's front.
        SceneObject missile = SceneParts.Node(engine, "Missile", turret.Transform, new Vector3(0f, 3.2f, 0.5f), new Vector3(-30f, 0f, 0f));
        missile.Tag = missileTag;
        var body = new MeshBuilder(3);
        body.Cylinder(new Vector3(0f, 0f, -2.4f), new Vector3(0f, 0f, 1.8f), 0.32f, 8, 0);
        // An explicit top radius of 0 closes the nose to a point; left out, the default of -1
        // would repeat the lower radius and give a straight cylinder.
        body.Cylinder(new Vector3(0f, 0f, 1.8f), new Vector3(0f, 0f, 2.9f), 0.32f, 8, 1, 0f);
        for (int k = 0; k < 4; k++)
        {
            // Four fins, a quarter turn apart. Their roots start at 0.3, just inside the body's
            // radius of 0.32, so they join it without a gap, and the cross product points across
            // the fin to give its thickness of 0.06.
            float a = MathF.Tau * k / 4f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            body.Panel(dir * 0.3f + new Vector3(0f, 0f, -1.4f), dir * 0.3f + new Vector3(0f, 0f, -2.4f), dir * 0.9f + new Vector3(0f, 0f, -2.1f), dir * 0.9f + new Vector3(0f, 0f, -2.5f),
                Vector3.Cross(dir, Vector3.UnitZ) * 0.06f, 1);
        }
        SceneParts.Model(engine, "MissileBody", missile.Transform, body.Build("Missile"), new[] { look.MissileBody, look.MissileNose, look.Exhaust });
        var flame = new MeshBuilder(1);
        flame.Cylinder(new Vector3(0f, 0f, -2.4f), new Vector3(0f, 0f, -4.2f), 0.28f, 8, 0, 0f);
        SceneParts.Model(engine, "Exhaust", missile.Transform, flame.Build("Exhaust"), new[] { look.Exhaust });
        missile.AddComponent<Platform.Physics.SphereCollider>(s => { s.Radius = 0.5f; s.Center = new Vector3(0f, 0f, 1.5f); });
        missile.AddComponent<Platform.Physics.SphereCollider>(s => { s.Radius = 0.5f; s.Center = new Vector3(0f, 0f, -1.5f); });
        missile.AddComponent<MiniMapMarker>(m => m.Kind = MiniMapMarkerKind.Target);
        SmokeTrail trail = missile.AddComponent<SmokeTrail>(t => t.tail = new Vector3(0f, 0f, -3f));
        trail.puffs = TrailPuffs(engine, parent, meshes);

        // The source sits on the launcher, so the sound keeps coming from the bunker after the
        // missile has left.
        AudioSource sound = launcher.AddComponent<AudioSource>(a => { a.Clip = LevelObjectSounds.MissileLaunch(); a.SpatialBlend = 1f; a.MaxDistance = 1500f; });
        return launcher.AddComponent<Missle>(m =>
        {
            m.rotatorObject = turret;
            m.missile = missile;
            m.missileSound = sound;
            m.missileSpeed = missileSpeed;
        });
    }

    private static EffectPuff[] TrailPuffs(Engine engine, Transform parent, EffectMeshes meshes)
    {
        SceneObject holder = SceneParts.Node(engine, "MissileTrail", parent, Vector3.Zero);
        var puffs = new EffectPuff[TrailLength];
        for (int i = 0; i < puffs.Length; i++)
        {
            SceneObject obj = SceneParts.Model(engine, "TrailPuff", holder.Transform, meshes.Ball, new[] { meshes.HazeFor(meshes.Ball, "TrailPuff") });
            puffs[i] = obj.AddComponent<EffectPuff>(p =>
            {
                p.waitForRestart = true;
                p.life = 1.8f;
                p.startScale = Vector3.One * 0.7f;
                p.endScale = Vector3.One * 4f;
                p.velocity = new Vector3(0f, 1f, 0f);
                p.drag = 0.5f;
                p.startColor = new Color(1f, 0.85f, 0.6f, 0.9f);
                p.endColor = new Color(0.75f, 0.75f, 0.75f, 0f);
                p.startGlow = 0.8f; p.endGlow = 0f;
            });
        }
        return puffs;
    }
}
