using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>Fades the light of an effect: its intensity drops by a fixed rate every second.</summary>
public sealed class FlashLight : Behaviour
{
    /// <summary>Intensity lost per second.</summary>
    public float LightMult;

    protected override void OnUpdate()
    {
        Light? light = GetComponent<Light>();
        if (light.IsAlive()) light.Intensity -= LightMult * Time.DeltaTime;
    }
}
