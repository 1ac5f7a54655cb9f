using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>
/// One link of a checkpoint chain: passing it hides it, shows the next one and moves the respawn point there.
/// Its sounds belong on another object, since the checkpoint's own object is switched off as it is passed.
/// </summary>
public sealed class CheckPoint : Behaviour
{
    public SceneObject? nextCheckPoint;
    public AudioSource? checkSound;
    public AudioSource? pilotSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Body") return;
        Object.SetActive(false);
        if (nextCheckPoint == null)
        {
            Log.Info($"Checkpoint '{Name}' is the last of its chain.");
            return;
        }
        nextCheckPoint!.SetActive(true);
        LevelManager? levels = LevelManager.instance;
        if (levels == null)
            Log.Warning($"Checkpoint '{Name}' was passed but the scene has no level manager; the respawn point stays where it was.");
        else
        {
            levels!.lastCheckPoint = Transform;
            if (levels.spawnPosition is null)
                Log.Warning($"Checkpoint '{Name}' was passed but the level manager has no spawn position to move.");
            else levels.spawnPosition.Position = Transform.Position;
        }
        // Chime and voice play whatever the sound setting says, as the rings do.
        PlayFromStart(checkSound);
        PlayFromStart(pilotSound);
    }

    private static void PlayFromStart(AudioSource? source)
    {
        if (source == null) return;
        source!.Stop();
        source.Play();
    }
}
