using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>Keeps the rigid body on its object asleep, so a prop stands until something knocks it.</summary>
public sealed class SleepBody : Behaviour
{
    private Rigidbody? body;

    protected override void OnStarted() => body = GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        if (body.IsAlive()) body.Sleep();
    }
}
