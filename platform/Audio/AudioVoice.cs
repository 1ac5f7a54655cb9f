using System.Numerics;

namespace Contrail.Platform.Audio;

/// <summary>
/// One sound that is playing (or paused) this frame, as the audio output should render it: the clip, where
/// in it playback is, and the final volume, pitch and stereo pan after the listener and the master volume.
/// </summary>
public readonly record struct AudioVoice(
    int Id,
    AudioClip Clip,
    string SourceName,
    float Position,
    float Volume,
    float Pitch,
    float Pan,
    bool Loop,
    bool Paused,
    bool OneShot,
    Vector3 WorldPosition);

/// <summary>Where the mixer's sound goes: the desktop's speakers, or a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Called once a frame with every voice that is playing or paused; a voice missing from the list has ended.</summary>
    void Render(IReadOnlyList<AudioVoice> voices, double time);
}
