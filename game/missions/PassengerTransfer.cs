using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>
/// The passengers of a transport mission: they wait beside the plane at the start airport, are aboard once it
/// rolls, and stand at the destination once the landing there has cleared the mission.
/// </summary>
public sealed class PassengerTransfer : Behaviour
{
    /// <summary>Ground speed (m/s) at which the plane counts as under way, with everyone aboard.</summary>
    public const float UnderWaySpeed = 2f;

    public GameplayControl? control;
    /// <summary>The group waiting at the start airport.</summary>
    public SceneObject? waiting;
    /// <summary>The same group at the destination, shown once they are delivered.</summary>
    public SceneObject? arrived;
    public int count;

    /// <summary>True once the passengers are aboard.</summary>
    public bool Aboard { get; private set; }
    /// <summary>True once they are delivered at the destination.</summary>
    public bool Delivered { get; private set; }

    protected override void OnStarted() => arrived?.SetActive(false);

    protected override void OnUpdate()
    {
        if (!Aboard)
        {
            AirplaneControl? plane = AirplaneControl.instance;
            if (plane == null || !plane!.IsActiveAndEnabled || plane.rigBody == null || plane.rigBody!.Velocity.Length() < UnderWaySpeed) return;
            Aboard = true;
            waiting?.SetActive(false);
            return;
        }
        if (Delivered || control == null || !control!.IsLevelClear) return;
        Delivered = true;
        arrived?.SetActive(true);
    }
}
