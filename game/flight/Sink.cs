using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>While enabled, pulls its object under water at 100 units per second.</summary>
public sealed class Sink : Behaviour
{
    protected override void OnFixedUpdate() =>
        Transform.Translate(new Vector3(0f, -100f * Time.DeltaTime, 0f), Space.Self);
}
