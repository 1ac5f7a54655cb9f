using Contrail.Platform.MiniMap;
using Contrail.Platform.Rendering;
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

    protected override void OnCreated() => instance = this;

    protected override void OnStarted()
    {
        G_Analytics.LogEvent("Gameplay", "UserInGameplay", 3);
        int plane = Data.SelectedPlaneIndex;
        SceneObject? followed = plane < mainPlane.Length ? mainPlane[plane] : null;
        MiniMap? map = minimap == null ? null : minimap!.GetComponent<MiniMap>();
        if (map != null && followed != null) map!.Target = followed!.Transform;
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
        Camera? camera = mainCamera == null ? null : mainCamera!.GetComponent<Camera>();
        if (camera != null) camera!.FarClip = distance;
    }
}
