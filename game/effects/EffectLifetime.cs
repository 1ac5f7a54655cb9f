using Contrail.Platform.Scene;

namespace Contrail.Game.Effects;

/// <summary>Removes an effect's copy once it has played out.</summary>
internal sealed class EffectLifetime : Behaviour
{
    public float seconds = 5f;

    protected override void OnStarted() => Engine.Destroy(Object, seconds);
}
