namespace Contrail.Fracture;

/// <summary>What fires a run-time fracture.</summary>
public enum TriggerType
{
    Collision = 0,
    Trigger = 1,
    Keyboard = 2,
}
