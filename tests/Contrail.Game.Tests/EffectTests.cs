using System.Numerics;
using Contrail.Game.Content;
using Contrail.Game.Effects;
using Contrail.Game.Flight;
using Contrail.Platform.Audio;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>The effect components of explosions (blast wave, debris kick, fading light) and the templates made of them.</summary>
public class EffectTests : IDisposable
{
    private const float Step = 1f / 50f;
    private readonly Engine engine = new(new EngineOptions { Seed = 5 });
    private readonly RecordingAudioOutput audio = new();

    public EffectTests()
    {
        engine.MakeCurrent();
        AudioMixer.Of(engine).Output = audio;
        PhysicsWorld.Of(engine).Gravity = Vector3.Zero;
    }

    public void Dispose() => engine.Dispose();

    private Rigidbody Ball(string name, Vector3 at)
    {
        var obj = new SceneObject(engine, name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        return obj.AddComponent<Rigidbody>(r => { r.Mass = 1f; r.Drag = 0f; });
    }

    private static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    [Fact]
    public void TheBlastPlaysOneOfItsSoundsAndPushesOnlyTheBodiesInReachOutAndUp()
    {
        Rigidbody near = Ball("Near", new Vector3(6f, 0f, 0f));
        Rigidbody far = Ball("Far", new Vector3(0f, 0f, 25f));
        var staticProp = new SceneObject(engine, "Wall");
        staticProp.Transform.Position = new Vector3(-4f, 0f, 0f);
        staticProp.AddComponent<BoxCollider>();
        engine.Frame(Step);

        var blast = new SceneObject(engine, "Blast");
        blast.AddComponent<Explosion>(e => { e.Force = 500; e.Radius = 20; e.Sounds = new[] { Clip("BoomA"), Clip("BoomB"), Clip("BoomC") }; });
        engine.Run(3, Step);

        Assert.Equal(1, audio.TimesPlayed("BoomA") + audio.TimesPlayed("BoomB") + audio.TimesPlayed("BoomC"));
        Assert.True(near.Velocity.X > 0.5f, $"the near ball was not pushed away: {near.Velocity}");
        Assert.True(near.Velocity.Y > 0f, $"the push did not lift the near ball: {near.Velocity}");
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void ABlastWithNoSoundsIsSilentAndStillPushes()
    {
        Rigidbody near = Ball("Near", new Vector3(0f, 0f, 3f));
        engine.Frame(Step);
        new SceneObject(engine, "Blast").AddComponent<Explosion>(e => { e.Force = 500; e.Radius = 10; });
        engine.Run(3, Step);
        Assert.Empty(audio.History);
        Assert.True(near.Velocity.Z > 0.5f);
    }

    [Theory]
    // A fixed kick: a force of 100 N over one 0.02 s step gives a 1 kg body 2 m/s.
    [InlineData(false, 100f, 2f)]
    [InlineData(true, 100f, 2f)]
    public void DebrisIsKickedOnceWithinTheSetForce(bool random, float force, float speedLimit)
    {
        var pieces = new List<(Rigidbody body, AddForce kick)>();
        for (int i = 0; i < 12; i++)
        {
            Rigidbody body = Ball("Piece" + i, new Vector3(i * 3f, 0f, 0f));
            AddForce kick = body.Object.AddComponent<AddForce>(f =>
            {
                f.Force = new Vector3(force, force, force);
                f.RandomForce = random;
                f.TurqueForce = new Vector3(1f, 2f, 3f);
                f.RandomTurque = random;
            });
            pieces.Add((body, kick));
        }
        engine.Run(5, Step);
        var seen = new HashSet<float>();
        foreach (var (body, kick) in pieces)
        {
            Vector3 v = body.Velocity;
            foreach (float c in new[] { v.X, v.Y, v.Z })
                Assert.InRange(c, -speedLimit - 1e-3f, speedLimit + 1e-3f);
            Assert.InRange(kick.TurqueForce.Z, -3f, 3f);
            seen.Add(MathF.Round(v.X, 3));
            if (!random) Assert.Equal(new Vector3(2f, 2f, 2f), v, new Vector3Comparer(1e-3f));
            Assert.NotEqual(Vector3.Zero, body.AngularVelocity);
        }
        // Drawn at random, twelve pieces fly twelve different ways.
        if (random) Assert.True(seen.Count > 8, $"only {seen.Count} different kicks");
        // Without a body the kick does nothing and nothing fails.
        new SceneObject(engine, "NoBody").AddComponent<AddForce>(f => { f.Force = Vector3.One; f.RandomForce = true; });
        engine.Run(2, Step);
    }

    [Fact]
    public void TheFlashFadesByItsRateEverySecond()
    {
        var obj = new SceneObject(engine, "Flash");
        Light light = obj.AddComponent<Light>(l => l.Intensity = 3f);
        obj.AddComponent<FlashLight>(f => f.LightMult = 2f);
        engine.Run(25, Step);
        Assert.Equal(2f, light.Intensity, 3);
    }

    [Fact]
    public void ACopiedExplosionFlashesBurnsThrowsDebrisAndGoesAway()
    {
        var meshes = new EffectMeshes();
        var holder = new SceneObject(engine, "Templates");
        holder.SetActive(false);
        SceneObject template = EffectTemplates.BuildExplosion(engine, holder.Transform, meshes, 1f);
        var ground = new SceneObject(engine, "Ground");
        ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -1f, 0f); b.Size = new Vector3(400f, 2f, 400f); });
        PhysicsWorld.Of(engine).Gravity = new Vector3(0f, -9.81f, 0f);
        engine.Frame(Step);

        var crash = new Vector3(10f, 2f, -5f);
        SceneObject copy = engine.Copy(template, crash, Quaternion.CreateFromYawPitchRoll(1f, 0.2f, 0f));
        engine.Run(10, Step);

        Assert.Equal(1, audio.History.Count(p => p.Clip.StartsWith("Explosion", StringComparison.Ordinal)));
        Light light = copy.GetComponent<Light>()!;
        Assert.InRange(light.Intensity, 0.1f, 2.99f);
        List<EffectPuff> fire = copy.GetComponentsInChildren<EffectPuff>().Where(p => p.Name == "Fire").ToList();
        Assert.Contains(fire, p => p.GetComponent<MeshRenderer>()!.Enabled && p.Transform.LocalScale.X > 1f);
        // The template's own parts keep their shared look; each copy burns on materials of its own.
        Material copyFire = fire[0].GetComponent<MeshRenderer>()!.SharedMaterials[0];
        Material templateFire = template.GetComponentsInChildren<EffectPuff>(includeInactive: true).First(p => p.Name == "Fire").GetComponent<MeshRenderer>()!.SharedMaterials[0];
        Assert.NotSame(templateFire, copyFire);
        // Balls of fire and smoke are drawn as soft puffs, copies too; the flat blast ring keeps its mesh.
        Assert.True(copyFire.SoftPuff && templateFire.SoftPuff);
        Assert.All(copy.GetComponentsInChildren<EffectPuff>().Where(p => p.Name == "Smoke"), p => Assert.True(p.GetComponent<MeshRenderer>()!.SharedMaterials[0].SoftPuff));
        Assert.False(copy.GetComponentsInChildren<EffectPuff>().Single(p => p.Name == "BlastRing").GetComponent<MeshRenderer>()!.SharedMaterials[0].SoftPuff);

        List<Rigidbody> debris = copy.GetComponentsInChildren<Rigidbody>();
        Assert.True(debris.Count >= 6, $"{debris.Count} pieces of debris");
        Assert.All(debris, d => Assert.True(d.Velocity.Length() > 5f, $"a piece lies still: {d.Velocity}"));
        float meanRise = debris.Average(d => d.Transform.Position.Y - crash.Y);
        Assert.True(meanRise > 1f, $"the debris is not thrown up: {meanRise}");

        engine.Run(60 * 50 / 10, Step);
        Assert.True(light.Intensity <= 0f);
        engine.Run(60 * 5, Step);
        Assert.True(copy.IsDestroyed, "the explosion's copy stays in the scene");
        Assert.False(template.IsDestroyed);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
