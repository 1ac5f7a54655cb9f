using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.UI;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>
/// The plane's crash sensor: the runway is harmless, the landing area wins free flight and crashes the plane
/// elsewhere, a target wins the target levels with an explosion, and anything else is a crash.
/// </summary>
public sealed class BlastDetector : Behaviour
{
    private bool isWinCalled;
    private bool reportedMissing;

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        if (tag == "TakeOffArea") return;
        AirplaneControl? plane = AirplaneControl.instance;
        UIManager? ui = UIManager.instance;
        // A sinking plane has let go of its controller; what it meets under water is not judged.
        if (plane is not null && plane.IsDestroyed) return;
        if (plane.IsAlive() && plane.IsSinking) return;
        if (plane == null)
        {
            ReportMissing("plane");
            return;
        }
        // A scene without the in-level interface (a mission scene) still sees the plane explode; only the report is skipped.
        int level = GameManager.CurrentChoice.Level;
        if (tag == "LandingArea")
        {
            if (isWinCalled) return;
            if (level == 0) LandFreeFlight(ui);
            else
            {
                Log.Info("(Handled) Blast number 2");
                plane!.Blast();
                if (ui.IsAlive()) ui.OnLevelFail();
            }
        }
        else if (tag == "Enemy")
        {
            if (level == 0)
            {
                Log.Info("NOT BLAST!");
                return;
            }
            plane!.Blast();
            if (ui.IsAlive()) ui.OnLevelWin();
        }
        else
        {
            plane!.Blast();
            Log.Info("(Handled) Blast number 2");
            if (ui.IsAlive()) ui.OnLevelFail();
        }
    }

    // The free-flight landing: the flight controller lets go and the plane rolls out under gravity.
    private void LandFreeFlight(UIManager? ui)
    {
        GameManager? manager = GameManager.instance;
        SceneObject? selected = manager.IsAlive() ? manager.FlyingPlane : null;
        if (selected == null) ReportMissing("selected plane");
        else
        {
            AirplaneControl? control = selected!.GetComponent<AirplaneControl>();
            if (control.IsAlive()) control.Enabled = false;
            Rigidbody? body = selected.GetComponent<Rigidbody>();
            if (body.IsAlive()) body.UseGravity = true;
            LandPlane? roll = selected.GetComponent<LandPlane>();
            if (roll.IsAlive()) roll.Enabled = true;
            else Log.Warning($"Plane '{selected.Name}' has no roll-out; it stops where it landed.");
        }
        if (ui.IsAlive()) ui.OnLevelWin();
        Log.Info("Level 0 called");
        isWinCalled = true;
    }

    private void ReportMissing(string what)
    {
        if (reportedMissing) return;
        reportedMissing = true;
        Log.Warning($"Crash sensor on '{Name}' found no {what}; what the plane meets is not judged.");
    }
}
