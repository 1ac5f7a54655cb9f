using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>A ring to fly through: passing it with the plane's body lowers the count of rings still to fly through.</summary>
public sealed class RingScript : Behaviour
{
    private AudioSource? myAudio;
    private MeshRenderer? mesh;
    public AudioClip? ringSound;

    protected override void OnCreated()
    {
        myAudio = GetComponent<AudioSource>();
        mesh = GetComponent<MeshRenderer>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Body") return;
        GameplayControl.rings -= 1;
        if (GameplayControl.rings < 0) GameplayControl.rings = 0;
        // The ring chimes whatever the sound setting says: it is the player's only confirmation.
        if (myAudio.IsAlive() && ringSound is not null) myAudio.PlayOneShot(ringSound);
        if (mesh != null) Engine.Destroy(mesh);
        Engine.Destroy(Object, 2f);
        Engine.Destroy(this);
    }
}
