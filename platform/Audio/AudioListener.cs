using Contrail.Platform.Scene;

namespace Contrail.Platform.Audio;

/// <summary>The ears of the scene, usually on the camera: spatial sounds are heard from here.</summary>
public sealed class AudioListener : Component
{
}
