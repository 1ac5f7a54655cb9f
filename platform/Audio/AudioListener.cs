using Contrail.Platform.Scene;

namespace Contrail.Platform.Audio;

/// <summary>The ears of the scene, usually on the camera: spatial sounds are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => LiveComponents<AudioListener>.Of(Engine).Add(this);
    protected internal override void OnDisabled() => LiveComponents<AudioListener>.Of(Engine).Remove(this);
}
