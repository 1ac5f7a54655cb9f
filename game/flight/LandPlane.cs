using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>The free-flight roll-out: once enabled, rolls the plane forward for two seconds and then holds it still.</summary>
public sealed class LandPlane : Behaviour
{
    /// <summary>Roll-out speed in units per second.</summary>
    public const float RollSpeed = 20f;

    public bool isLandingPlane;

    protected override void OnStarted() => Invoke(nameof(StopLanding), 2f);

    protected override void OnFixedUpdate()
    {
        if (isLandingPlane) Enabled = false;
        else Transform.Translate(new Vector3(0f, 0f, RollSpeed * Time.DeltaTime), Space.Self);
    }

    /// <summary>Ends the roll: the plane's body turns kinematic and stands.</summary>
    public void StopLanding()
    {
        isLandingPlane = true;
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body.IsAlive()) body.IsKinematic = true;
    }
}
