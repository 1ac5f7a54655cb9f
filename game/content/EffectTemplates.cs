using System.Numerics;
using Contrail.Game.Effects;
using Contrail.Game.Flight;
using Contrail.Platform.Audio;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// The effect templates a flight's end copies: the explosion, the touchdown smoke at a wheel, and the two splashes
/// of a plane going into the sea. Each is built once under a holder that stays switched off; copies play as they appear.
/// </summary>
internal sealed class EffectTemplates
{
    public const string HolderName = "EffectTemplates";

    /// <summary>Heights at which a sinking plane puts its water and surface splash copies, whatever the sea's height.</summary>
    public const float WaterSplashHeight = 12f, SurfaceSplashHeight = 13f;

    public SceneObject Explosion { get; private init; } = null!;
    public SceneObject TouchdownSmoke { get; private init; } = null!;
    public SceneObject WaterSplash { get; private init; } = null!;
    public SceneObject SurfaceSplash { get; private init; } = null!;
    public AudioClip Screech { get; private init; } = null!;
    public AudioClip SplashSound { get; private init; } = null!;

    /// <summary>Builds the templates. The splashes are placed at fixed heights by the plane; their parts sit down at <paramref name="seaLevel"/>.</summary>
    public static EffectTemplates Build(Engine engine, float seaLevel)
    {
        var holder = new SceneObject(engine, HolderName);
        holder.SetActive(false);
        var meshes = new EffectMeshes();
        return new EffectTemplates
        {
            Explosion = BuildExplosion(engine, holder.Transform, meshes, 1f),
            TouchdownSmoke = BuildTouchdownSmoke(engine, holder.Transform, meshes),
            WaterSplash = BuildWaterSplash(engine, holder.Transform, meshes, seaLevel - WaterSplashHeight),
            SurfaceSplash = BuildSurfaceSplash(engine, holder.Transform, meshes, seaLevel - SurfaceSplashHeight),
            Screech = EffectSounds.Screech(),
            SplashSound = EffectSounds.Splash(),
        };
    }

    /// <summary>
    /// An explosion: a white-hot flash with its fading light, a fireball of overlapping flames, a dark smoke
    /// column, burning debris thrown out by <see cref="AddForce"/>, a blast ring along the ground, and the blast wave
    /// with one of three sounds. <paramref name="size"/> scales it (1 for a plane).
    /// </summary>
    public static SceneObject BuildExplosion(Engine engine, Transform parent, EffectMeshes meshes, float size)
    {
        var root = new SceneObject(engine, "Explosion", parent);
        root.AddComponent<EffectLifetime>(l => l.seconds = 7f);
        root.AddComponent<Explosion>(e => { e.Force = 40000; e.Radius = (int)MathF.Round(30f * size); e.Sounds = EffectSounds.Explosions(); });
        Light light = root.AddComponent<Light>(l => { l.Color = new Color(1f, 0.75f, 0.4f); l.Intensity = 3f; });
        root.AddComponent<FlashLight>(f => f.LightMult = 6f);

        SceneObject flash = SceneParts.Model(engine, "Flash", root.Transform, meshes.Ball, new[] { EffectMeshes.Glow("FlashGlow") });
        flash.AddComponent<FlashGlow>(g => { g.source = light; g.radiusPerIntensity = 3.2f * size; });

        var rng = new Sequence(11);
        // The fireball: a hot core first, then licks of flame rolling out and up, from yellow through orange to a sooty red.
        for (int i = 0; i < 14; i++)
        {
            Vector3 offset = rng.InBall() * 4f * size + new Vector3(0f, 1.5f * size, 0f);
            float radius = (4f + 3f * rng.Unit()) * size;
            bool core = i < 4;
            Puff(engine, root.Transform, meshes, meshes.Ball, "Fire", core ? offset * 0.3f : offset, p =>
            {
                p.delay = core ? 0f : 0.03f * (i - 3);
                p.life = core ? 0.7f : 1f + 0.6f * rng.Unit();
                p.startScale = Vector3.One * radius * 0.4f;
                p.endScale = Vector3.One * radius * (core ? 1.5f : 1.8f);
                p.velocity = (Vector3.Normalize(offset + new Vector3(0f, 0.01f, 0f)) * 12f + new Vector3(0f, 5f, 0f)) * size;
                p.drag = 3.5f;
                p.acceleration = new Vector3(0f, 6f, 0f) * size;
                p.startColor = core ? new Color(1f, 0.86f, 0.45f, 1f) : new Color(1f, 0.62f, 0.12f, 0.95f);
                p.endColor = new Color(0.55f, 0.08f, 0.02f, 0f);
                p.startGlow = core ? 0.9f : 0.75f; p.endGlow = 0.35f;
            });
        }
        // The smoke: grey-black billows that take over from the fire and climb into a leaning column.
        for (int i = 0; i < 16; i++)
        {
            Vector3 offset = rng.InBall() * 5f * size + new Vector3(0f, 3f * size, 0f);
            Puff(engine, root.Transform, meshes, meshes.Ball, "Smoke", offset, p =>
            {
                p.delay = 0.45f + 0.15f * i;
                p.life = 3.5f + 1.5f * rng.Unit();
                p.startScale = Vector3.One * (2.5f + 1.5f * rng.Unit()) * size;
                p.endScale = Vector3.One * (8f + 6f * rng.Unit()) * size;
                p.velocity = new Vector3(rng.Signed() * 2.5f + 2f, 7f + 4f * rng.Unit(), rng.Signed() * 2.5f) * size;
                p.drag = 0.35f;
                p.startColor = new Color(0.3f, 0.27f, 0.25f, 0.7f);
                p.endColor = new Color(0.62f, 0.61f, 0.6f, 0f);
            });
        }
        Puff(engine, root.Transform, meshes, meshes.Ring, "BlastRing", Vector3.Zero, p =>
        {
            p.life = 0.7f;
            p.level = true;
            p.startScale = new Vector3(2f, 1f, 2f) * size;
            p.endScale = new Vector3(45f, 1f, 45f) * size;
            p.startColor = new Color(1f, 0.95f, 0.85f, 0.7f);
            p.endColor = new Color(1f, 0.8f, 0.6f, 0f);
            p.startGlow = 0.8f; p.endGlow = 0.2f;
        });
        for (int i = 0; i < 10; i++) Debris(engine, root.Transform, meshes, rng, size, i);
        return root;
    }

    // A burning scrap thrown out by its own kick: a dark piece with an ember glow that dies down.
    private static void Debris(Engine engine, Transform parent, EffectMeshes meshes, Sequence rng, float size, int index)
    {
        Vector3 scale = new Vector3(0.6f + 0.8f * rng.Unit(), 0.25f + 0.3f * rng.Unit(), 0.6f + 1.2f * rng.Unit()) * size;
        SceneObject piece = SceneParts.Model(engine, "Debris", parent, meshes.Cube, new[] { EffectMeshes.Ember("Debris") },
            rng.InBall() * 1.5f * size + new Vector3(0f, 1f, 0f));
        piece.Transform.LocalScale = scale;
        piece.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        piece.AddComponent<Rigidbody>(r => { r.Mass = 20f; r.Drag = 0.3f; r.AngularDrag = 0.5f; });
        // Each piece its own throw, out and up: over one 0.02 s step a force F gives a 20 kg piece F / 1000 m/s.
        float heading = MathF.Tau * (index + 0.5f * rng.Unit()) / 10f;
        Vector3 throwVelocity = new Vector3(MathF.Cos(heading) * (9f + 9f * rng.Unit()), 9f + 10f * rng.Unit(), MathF.Sin(heading) * (9f + 9f * rng.Unit())) * MathF.Sqrt(size);
        piece.AddComponent<AddForce>(f =>
        {
            f.Force = throwVelocity * 1000f;
            f.TurqueForce = new Vector3(400f, 400f, 400f);
            f.RandomTurque = true;
        });
        piece.AddComponent<EffectPuff>(p =>
        {
            p.animatesTransform = false;
            p.life = 2.5f;
            p.startColor = new Color(1f, 0.45f, 0.08f);
            p.endColor = new Color(0.16f, 0.15f, 0.14f);
            p.startGlow = 0.9f; p.endGlow = 0f;
        });
    }

    /// <summary>Tyre smoke where a wheel touches down: a grey-white burst that spreads low and thins out.</summary>
    public static SceneObject BuildTouchdownSmoke(Engine engine, Transform parent, EffectMeshes meshes)
    {
        var root = new SceneObject(engine, "TouchdownSmoke", parent);
        var rng = new Sequence(23);
        for (int i = 0; i < 7; i++)
        {
            Puff(engine, root.Transform, meshes, meshes.Ball, "TyreSmoke", rng.InBall() * 0.4f, p =>
            {
                p.delay = 0.05f * i;
                p.life = 1.6f + 0.6f * rng.Unit();
                p.startScale = new Vector3(0.6f, 0.4f, 0.6f);
                p.endScale = new Vector3(3.2f, 2f, 3.2f) * (0.8f + 0.4f * rng.Unit());
                // Left behind the rolling plane and lifting slowly.
                p.inEffectAxes = true;
                p.velocity = new Vector3(rng.Signed() * 1.5f, 1.2f + rng.Unit(), -4f - 3f * rng.Unit());
                p.drag = 1.2f;
                p.startColor = new Color(0.92f, 0.92f, 0.9f, 0.8f);
                p.endColor = new Color(0.8f, 0.8f, 0.78f, 0f);
            });
        }
        return root;
    }

    /// <summary>The splash of a plane hitting the sea: a white column and sheets of spray thrown up and out, falling back.</summary>
    public static SceneObject BuildWaterSplash(Engine engine, Transform parent, EffectMeshes meshes, float partsHeight)
    {
        var root = new SceneObject(engine, "WaterSplash", parent);
        var rng = new Sequence(37);
        // The column rises out of the water: its middle climbs as it stretches, so it never shows below the surface.
        Puff(engine, root.Transform, meshes, meshes.Ball, "Column", new Vector3(0f, partsHeight + 1.5f, 0f), p =>
        {
            p.life = 1.6f;
            p.startScale = new Vector3(3f, 1.5f, 3f);
            p.endScale = new Vector3(8f, 22f, 8f);
            p.velocity = new Vector3(0f, 16f, 0f);
            p.drag = 1.2f;
            p.startColor = new Color(0.95f, 0.98f, 1f, 0.9f);
            p.endColor = new Color(0.8f, 0.9f, 0.97f, 0f);
            p.startGlow = 0.25f;
        });
        for (int i = 0; i < 14; i++)
        {
            float angle = MathF.Tau * i / 14f + rng.Signed() * 0.2f;
            var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            Puff(engine, root.Transform, meshes, meshes.Ball, "Spray", new Vector3(0f, partsHeight, 0f) + outward * 1.5f, p =>
            {
                p.delay = 0.03f * (i % 4);
                p.life = 1.4f + 0.5f * rng.Unit();
                p.startScale = Vector3.One * 1.8f;
                p.endScale = new Vector3(5f, 3.5f, 5f);
                p.velocity = outward * (8f + 6f * rng.Unit()) + new Vector3(0f, 16f + 9f * rng.Unit(), 0f);
                p.acceleration = new Vector3(0f, -12f, 0f);
                p.startColor = new Color(1f, 1f, 1f, 0.9f);
                p.endColor = new Color(0.75f, 0.88f, 0.95f, 0f);
                p.startGlow = 0.2f;
            });
        }
        return root;
    }

    /// <summary>The mark a splash leaves on the sea: a ring of foam spreading out over a patch of churned water.</summary>
    public static SceneObject BuildSurfaceSplash(Engine engine, Transform parent, EffectMeshes meshes, float partsHeight)
    {
        var root = new SceneObject(engine, "SurfaceSplash", parent);
        for (int i = 0; i < 2; i++)
        {
            Puff(engine, root.Transform, meshes, meshes.Ring, "FoamRing", new Vector3(0f, partsHeight + 0.15f + 0.05f * i, 0f), p =>
            {
                p.delay = 0.35f * i;
                p.life = 2.6f;
                p.level = true;
                p.startScale = new Vector3(4f, 1f, 4f);
                p.endScale = new Vector3(30f, 1f, 30f);
                p.startColor = new Color(1f, 1f, 1f, 0.85f);
                p.endColor = new Color(0.85f, 0.93f, 0.97f, 0f);
                p.startGlow = 0.15f;
            });
        }
        Puff(engine, root.Transform, meshes, meshes.Disc, "Foam", new Vector3(0f, partsHeight + 0.1f, 0f), p =>
        {
            p.life = 2.8f;
            p.level = true;
            p.startScale = new Vector3(3f, 1f, 3f);
            p.endScale = new Vector3(12f, 1f, 12f);
            p.startColor = new Color(0.88f, 0.95f, 0.98f, 0.7f);
            p.endColor = new Color(0.6f, 0.8f, 0.9f, 0f);
        });
        return root;
    }

    private static SceneObject Puff(Engine engine, Transform parent, EffectMeshes meshes, Mesh mesh, string name, Vector3 at, Action<EffectPuff> configure)
    {
        SceneObject obj = SceneParts.Model(engine, name, parent, mesh, new[] { meshes.HazeFor(mesh, name) }, at);
        obj.AddComponent(configure);
        return obj;
    }

    /// <summary>A repeatable sequence of numbers for laying out an effect's parts, so every build looks the same.</summary>
    private sealed class Sequence(uint seed)
    {
        private uint state = seed * 747796405u + 2891336453u;

        public float Unit()
        {
            state = state * 1664525u + 1013904223u;
            return (state >> 8) / 16777216f;
        }

        public float Signed() => Unit() * 2f - 1f;

        public Vector3 InBall()
        {
            while (true)
            {
                var v = new Vector3(Signed(), Signed(), Signed());
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
