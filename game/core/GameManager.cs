using Contrail.Platform.MiniMap;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Core;

/// <summary>
/// Prepares the gameplay scene for the chosen plane: shows its cut-scene models, points the mini-map at it,
/// plays the take-off cut-scene and hands the view back when the cut-scene ends.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Far clip of the main camera while flying.</summary>
    public const float FlyingFarClip = 3000f;

    public static GameManager? instance;

    public SceneObject? mainCamera;
    public SceneObject? minimap;
    public SceneObject? mainCanvas;
    public SceneObject? planeParent;
    public SceneObject?[] mainPlane = new SceneObject?[Data.PlaneCount];
    public Transform?[] cameraTarget = new Transform?[Data.PlaneCount];
    public SceneObject?[] takeOffPlane = new SceneObject?[Data.PlaneCount];
    public SceneObject?[] wheelPlane = new SceneObject?[Data.PlaneCount];
    public SceneObject? takeOffCutscene;

    private GameChoice? choice;

    /// <summary>The level and plane this scene flies, resolved once when the scene starts; everything in it reads them here.</summary>
    public GameChoice Choice => choice ??= GameChoice.FromStore();

    /// <summary>The choice of the running gameplay scene, or the stored one where no manager runs (a scene without one, a test).</summary>
    public static GameChoice CurrentChoice
    {
        get
        {
            // The slot is never cleared, so a manager left by an engine that is no longer running does not count.
            GameManager? manager = instance;
            Engine? engine = Engine.CurrentOrNull;
            if (manager.IsAlive() && ReferenceEquals(manager.Object.Engine, engine)) return manager.Choice;
            return engine is null ? GameChoice.FromStore() : StoredChoice.Of(engine).Choice;
        }
    }

    /// <summary>The chosen level.</summary>
    public int Level => Choice.Level;

    /// <summary>The chosen plane.</summary>
    public int Plane => Choice.Plane;

    /// <summary>The chosen flying plane, or none when the scene has no plane at that index.</summary>
    public SceneObject? FlyingPlane => Plane < mainPlane.Length ? mainPlane[Plane] : null;

    /// <summary>The chosen plane's camera target, or none.</summary>
    public Transform? CameraTarget => Plane < cameraTarget.Length ? cameraTarget[Plane] : null;

    protected override void OnCreated()
    {
        instance = this;
        _ = Choice;
    }

    protected override void OnStarted()
    {
        G_Analytics.LogEvent("Gameplay", "UserInGameplay", 3);
        int plane = Plane;
        SceneObject? followed = FlyingPlane;
        MiniMap? map = minimap.IsAlive() ? minimap.GetComponent<MiniMap>() : null;
        if (map.IsAlive() && followed.IsAlive()) map.Target = followed.Transform;
        for (int i = 0; i < takeOffPlane.Length; i++)
        {
            bool chosen = i == plane;
            takeOffPlane[i]?.SetActive(chosen);
            if (i < wheelPlane.Length) wheelPlane[i]?.SetActive(chosen);
        }
        Invoke(nameof(PlayTakeOff), 0.4f);
    }

    /// <summary>Plays the take-off cut-scene with the main camera blind.</summary>
    public void PlayTakeOff()
    {
        takeOffCutscene?.SetActive(true);
        SetFarClip(0f);
    }

    /// <summary>Called by the cut-scene when it ends: the flying plane and the controls appear.</summary>
    public void StopTakeOffCutscene()
    {
        takeOffCutscene?.SetActive(false);
        planeParent?.SetActive(true);
        mainCanvas?.SetActive(true);
        SetFarClip(FlyingFarClip);
    }

    private void SetFarClip(float distance)
    {
        Camera? camera = mainCamera.IsAlive() ? mainCamera.GetComponent<Camera>() : null;
        if (camera.IsAlive()) camera.FarClip = distance;
    }
}
