using System.Collections;
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Audio;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>How a flight ends: touchdown at an airport, explosion, the crash rules on contact, sinking and the rescue climb-out.</summary>
public sealed partial class AirplaneControl
{
    /// <summary>How long the touchdown smoke and the splashes stay, and how long a sinking plane is seen, in seconds.</summary>
    public const float EffectLife = 3f;
    /// <summary>Heights the water and surface splashes are put at.</summary>
    public const float WaterSplashHeight = 12f, SurfaceSplashHeight = 13f;

    private bool isSinking;

    /// <summary>The plane has gone into the water.</summary>
    public bool IsSinking => isSinking;

    /// <summary>The plane has exploded or gone into the water: what is left no longer flies.</summary>
    public bool IsWrecked => isBlasting || isSinking;
    private List<string> reportedMissing = new();

    /// <summary>Touches down when fast enough with the gear open; otherwise, unless already rolling with the gear open, explodes.</summary>
    public void Land()
    {
        bool gearOpen = landingGearAnim.IsAlive() && landingGearAnim.GetBool("Open");
        if (normalizedSpeed > StallSpeed && gearOpen)
        {
            if (Data.SFX == 0) PlayOnce(screechSFX, nameof(screechSFX));
            flying = false;
            if (landingGearButton.IsAlive()) landingGearButton.Interactable = false;
            if (rigBody != null)
            {
                rigBody!.UseGravity = true;
                rigBody.Constraints = RigidbodyConstraints.None;
            }
            SpawnSmoke(smokePos1, nameof(smokePos1));
            SpawnSmoke(smokePos2, nameof(smokePos2));
            return;
        }
        if (!flying && gearOpen)
        {
            Log.Info("NOT BLAST!");
            return;
        }
        Blast();
        Log.Info("(handled) Blast number 0");
        ReportFail();
    }

    /// <summary>Explodes the plane once until a retry re-arms it: effect, plane hidden, camera held, retry offered after a checkpoint. A sinking plane does not explode.</summary>
    public void Blast()
    {
        // A plane that has gone into the water is lost to the sea; meeting the sea bed on the way down is no second end.
        if (isBlasting || isSinking) return;
        RaiseBlast(1f);
        Spawn(blastObj, nameof(blastObj), Transform.Position, Transform.Rotation);
        Object.SetActive(false);
        if (camScript.IsAlive())
        {
            // A chasing camera backs off to watch the explosion; one already held elsewhere stays where it is.
            if (camScript.Enabled) camScript.GetComponent<ImpactView>()?.Watch(Transform.Position);
            camScript.Enabled = false;
        }
        Log.Info("Plane is blasting!");
        isBlasting = true;
        if (GameManager.CurrentChoice.Level == 0) ReportFail();

        UIManager? ui = UIManager.instance;
        LevelManager? levels = LevelManager.instance;
        Transform? checkPoint = levels.IsAlive() ? levels.lastCheckPoint : null;
        if (checkPoint is not null)
        {
            if (ui.IsAlive()) ui.retryButton?.SetActive(true);
            Log.Info("IF = " + Describe(checkPoint));
        }
        else
        {
            if (ui.IsAlive()) ui.retryButton?.SetActive(false);
            Log.Info("ELSE = ");
        }
    }

    /// <summary>Falls into the sea: splashes, sinks and is removed; the level controller, where there is one, ends the level.</summary>
    public void Sink()
    {
        // Every collider of the plane can enter the water in the same step; the plane sinks once.
        if (isSinking) return;
        isSinking = true;
        RaiseGameOver(3f);
        Vector3 at = Transform.Position;
        SceneObject? surface = Spawn(surfaceSplash, nameof(surfaceSplash), at, !surfaceSplash.IsAlive() ? Quaternion.Identity : surfaceSplash.Transform.Rotation);
        SceneObject? water = Spawn(waterSplash, nameof(waterSplash), at, !waterSplash.IsAlive() ? Quaternion.Identity : waterSplash.Transform.Rotation);
        if (water.IsAlive()) water.Transform.Position = new Vector3(at.X, WaterSplashHeight, at.Z);
        if (surface.IsAlive()) surface.Transform.Position = new Vector3(at.X, SurfaceSplashHeight, at.Z);
        if (water != null) Engine.Destroy(water, EffectLife);
        if (surface != null) Engine.Destroy(surface, EffectLife);

        StopSound();
        // The splash plays where the plane went in, not on the plane's own source, so stopping the plane's sound
        // when the level ends does not cut it short.
        if (Data.SFX == 0)
        {
            if (splashSFX is null) ReportMissing(nameof(splashSFX));
            else AudioMixer.PlayClipAtPoint(splashSFX, at);
        }
        if (sink.IsAlive()) sink.Enabled = true;
        else ReportMissing(nameof(sink));
        if (camScript != null) Engine.Destroy(camScript);
        Engine.Destroy(Object, EffectLife);
        Engine.Destroy(this);

        // Without a level controller nobody would end the level: the player would watch the sea with no way on.
        // The interface shows the failure instead, and no retry, since the plane is gone.
        if (!GameplayControl.IsPresent(Engine))
        {
            UIManager? ui = UIManager.instance;
            if (ui != null)
            {
                ui!.OnLevelFail();
                ui.retryButton?.SetActive(false);
            }
        }
    }

    /// <summary>The rescue climb-out: the countdown stops, the nose goes up, and the level clear is raised after the delay.</summary>
    public void CallLevelClear(float delay)
    {
        StartRoutine(LevelClear(delay));
        alwaysUp = true;
        GameplayControl.stopTimer = true;
    }

    private static IEnumerator LevelClear(float delay)
    {
        yield return new WaitSeconds(delay);
        RaiseLevelClear(0f);
    }

    /// <summary>Shows the interface's fail panel at once; bound to scene events.</summary>
    public void LevelFail()
    {
        UIManager? ui = UIManager.instance;
        if (ui.IsAlive()) ui.failPanel?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Water") Sink();
    }

    // The crash rules, applied to every point of a first contact; Blast and the interface absorb repeats.
    protected override void OnContact(Contact contact)
    {
        if (isSinking) return;
        int level = GameManager.CurrentChoice.Level;
        IReadOnlyList<ContactPoint> points = contact.Points;
        for (int i = 0; i < points.Count; i++)
        {
            ContactPoint point = points[i];
            string other = point.OtherCollider.Tag;
            if (other == "Enemy")
            {
                if (level >= 1 && level <= 9)
                {
                    Blast();
                    UIManager? ui = UIManager.instance;
                    if (ui.IsAlive()) ui.OnLevelWin();
                }
            }
            else if (point.ThisCollider.Tag == "Body")
            {
                if (other == "TakeOffArea") continue;
                if (other == "LandingArea")
                {
                    Log.Info("NOT BLAST");
                    continue;
                }
                Blast();
                Log.Info("(handled) Blast number 1");
                ReportFail();
            }
            else Log.Info("NOT BLAST");
        }
    }

    /// <summary>How a checkpoint is named in the log.</summary>
    internal static string Describe(Transform checkPoint) => checkPoint.Object.Name + " (Transform)";

    private static void ReportFail()
    {
        UIManager? ui = UIManager.instance;
        if (ui.IsAlive()) ui.OnLevelFail();
    }

    private void SpawnSmoke(Transform? at, string field)
    {
        if (at is null)
        {
            ReportMissing(field);
            return;
        }
        SceneObject? puff = Spawn(smoke, nameof(smoke), at.Position, at.Rotation);
        if (puff != null) Engine.Destroy(puff, EffectLife);
    }

    private SceneObject? Spawn(SceneObject? template, string field, Vector3 position, Quaternion rotation)
    {
        if (template == null)
        {
            ReportMissing(field);
            return null;
        }
        return Engine.Copy(template!, position, rotation);
    }

    private void PlayOnce(AudioClip? clip, string field)
    {
        if (clip is null) ReportMissing(field);
        else myAudio?.PlayOneShot(clip);
    }

    // An effect the plane was given no template or sound for is skipped; the flight's rules still apply.
    private void ReportMissing(string field)
    {
        if (reportedMissing.Contains(field)) return;
        reportedMissing.Add(field);
        Log.Warning($"Plane '{Name}' has no {field}; that effect is skipped.");
    }
}
