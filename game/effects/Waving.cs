using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Effects;

/// <summary>Swings an arm from side to side above the head, to catch a pilot's eye.</summary>
internal sealed class Waving : Behaviour
{
    public float degrees = 35f;
    public float perSecond = 1.6f;
    private float phase;

    protected override void OnUpdate()
    {
        phase += Time.DeltaTime * perSecond * MathF.Tau;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f + degrees * MathF.Sin(phase));
    }
}
