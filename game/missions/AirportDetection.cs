using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>The trigger around a runway: hands the plane to touchdown handling and records which airport it reached.</summary>
public sealed class AirportDetection : Behaviour
{
    public TutorialScript? tut;
    private bool touch;
    private bool reportedNoTutorial;

    protected override void OnStarted() => touch = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // Planes sit under a parent that shows and hides them together, so the plane is looked for up the hierarchy too.
        AirplaneControl? plane = other.Transform.Root.Object.GetComponent<AirplaneControl>() ?? other.GetComponentInParent<AirplaneControl>();
        if (plane == null) return;
        plane!.Land();
        GameplayControl.airportID = Tag;
        if (Tag != "Airport2" || Engine.Scenes.ActiveName != "Level1" || touch) return;
        touch = true;
        if (tut.IsAlive()) tut.StoppingTutorial();
        else if (!reportedNoTutorial)
        {
            reportedNoTutorial = true;
            Log.Warning($"Airport '{Name}' has no tutorial to open the braking hint on.");
        }
    }
}
