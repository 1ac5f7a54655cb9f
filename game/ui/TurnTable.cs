using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>Turns a model on its stand about the vertical axis, in real time so a paused game still shows it turning.</summary>
public sealed class TurnTable : Behaviour
{
    public float degreesPerSecond = 30f;
    private float angle = 200f;

    protected override void OnUpdate()
    {
        angle = (angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Rotations.Euler(0f, angle, 0f);
    }
}
