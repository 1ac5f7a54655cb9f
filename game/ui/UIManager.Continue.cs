using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The rewarded continue: the plane flies again from the last checkpoint passed.</summary>
public sealed partial class UIManager
{
    /// <summary>Throttle and speed the plane continues at.</summary>
    private const float ContinueSpeed = 0.35f;

    /// <summary>The reward was earned: the crashed plane flies on from the last checkpoint.</summary>
    public void SuccessReward()
    {
        // An advert that ends after the player left the level has no plane to put back.
        if (IsDestroyed || !ReferenceEquals(instance, this)) return;
        SceneObject? plane = SelectedPlane();
        if (!plane.IsAlive()) return;
        plane.SetActive(true);
        AirplaneControl? control = plane.GetComponent<AirplaneControl>();
        if (control != null)
        {
            control!.flying = true;
            control.isBlasting = false;
        }
        isLevelFail = false;
        warningImage?.SetActive(false);
        if (control != null)
        {
            control!.speed = ContinueSpeed;
            if (control.slider != null) control.slider!.Value = ContinueSpeed;
            control.isWarningSoundPlaying = true;
        }
        Invoke(nameof(StopTheWarningSound), 4f);
        GameManager? manager = GameManager.instance;
        CameraScript? follow = !manager.IsAlive() || manager.mainCamera == null ? null : manager.mainCamera!.GetComponent<CameraScript>();
        if (follow.IsAlive()) follow.Enabled = true;
        failPanel?.SetActive(false);
        LevelManager? levels = LevelManager.instance;
        if (levels.IsAlive() && levels.spawnPosition != null) plane.Transform.Position = levels.spawnPosition!.Position;
        plane.Transform.Rotation = Rotations.Euler(new Vector3(0f, -90f, 0f));
        plane.GetComponent<Platform.Audio.AudioSource>()?.Play();
        retryRewardPanel?.SetActive(false);
    }

    /// <summary>No rewarded advert could be shown: nothing changes and the offer stays open.</summary>
    public void FailReward()
    {
        if (IsDestroyed) return;
        Log.Info("Reward failed!");
    }
}
