using Contrail.Platform.Audio;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>The blast wave of an explosion effect: one of its sounds at the blast and a push for every body in reach.</summary>
public sealed class Explosion : Behaviour
{
    /// <summary>How hard bodies within the radius are pushed away.</summary>
    public int Force;
    /// <summary>Reach of the blast, in units.</summary>
    public int Radius;
    /// <summary>Blast sounds; one of them, chosen at random, plays where the blast is.</summary>
    public AudioClip[] Sounds = System.Array.Empty<AudioClip>();

    /// <summary>How much the push seems to come from below, so bodies are thrown up as well as out.</summary>
    public const float UpwardsModifier = 3f;

    protected override void OnStarted()
    {
        System.Numerics.Vector3 centre = Transform.Position;
        List<Collider> colliders = PhysicsWorld.Of(Engine).OverlapSphere(centre, Radius);
        if (Sounds is { Length: > 0 })
        {
            AudioClip clip = Sounds[Engine.Random.Range(0, Sounds.Length)];
            AudioMixer.PlayClipAtPoint(clip, centre);
        }
        foreach (Collider c in colliders)
        {
            Rigidbody? body = c.Object.GetComponent<Rigidbody>();
            if (body.IsAlive()) body.AddExplosionForce(Force, centre, Radius, UpwardsModifier);
        }
    }
}
