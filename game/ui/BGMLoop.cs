using Contrail.Platform.Audio;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The background music object: the first one survives scene loads and a later one meeting it is removed.</summary>
public sealed class BGMLoop : Behaviour
{
    public const string MusicTag = "BGMLoop";

    /// <summary>The surviving music source; none until the first music object is made.</summary>
    public static AudioSource? BGM;

    protected override void OnCreated()
    {
        if (!BGM || !ReferenceEquals(BGM!.Engine, Engine)) BGM = GetComponent<AudioSource>();
        List<SceneObject> found = Engine.FindAllWithTag(MusicTag);
        if (found.Count >= 2)
        {
            // The kept one stays: the newcomer is the copy that goes.
            SceneObject extra = ReferenceEquals(found[1], BGM?.Object) ? found[0] : found[1];
            Engine.Destroy(extra);
            if (ReferenceEquals(extra, Object)) return;
        }
        Engine.KeepAcrossLoads(Object);
    }

    /// <summary>Stops the menu music for good: the loading routines call this just before they load a scene.</summary>
    public static void DestroyMusic()
    {
        if (BGM) BGM!.Engine.Destroy(BGM.Object);
    }
}
