using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>The boat with the person to rescue: reaching it with no rings left starts the level clear.</summary>
public sealed class BoatScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Body" || GameplayControl.rings != 0) return;
        // Planes sit under a parent that shows and hides them together, so the plane is looked for up the hierarchy too.
        AirplaneControl? plane = other.Transform.Root.Object.GetComponent<AirplaneControl>() ?? other.GetComponentInParent<AirplaneControl>();
        if (plane == null) return;
        plane!.CallLevelClear(3f);
    }
}
