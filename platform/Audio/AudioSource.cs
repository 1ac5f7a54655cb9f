using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Audio;

/// <summary>A sound player on a scene object: plays its clip (looped or not) and one-shot clips over it.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f, pitch = 1f, spatialBlend;
    internal bool playing, paused;
    internal float position;
    internal int voiceId;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts the clip whenever the object becomes active, as a scene's ambient or warning sound does.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Volume in 0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Maths.Clamp01(value) : volume; }

    /// <summary>Playback speed (and so the pitch), 0..3; 1 is the clip as recorded.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Maths.Clamp(value, 0f, 3f) : pitch; }

    /// <summary>0 = heard the same everywhere, 1 = fully placed in the world at this object's position.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsFinite(value) ? Maths.Clamp01(value) : spatialBlend; }

    /// <summary>Distance within which a spatial sound is heard at full volume.</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>Beyond this distance a spatial sound gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>True while the clip plays (not while paused) and for one-shots still sounding.</summary>
    public bool IsPlaying => (playing && !paused) || (owner is not null && Mixer.HasOneShotsOf(this));

    /// <summary>Playback position in the clip, in seconds.</summary>
    public float Time
    {
        get => position;
        set { if (float.IsFinite(value) && Clip is not null) position = Maths.Clamp(value, 0f, Clip.Length); }
    }

    private AudioMixer Mixer => AudioMixer.Of(Engine);

    /// <summary>Plays the clip from the start; with no clip nothing plays.</summary>
    public void Play()
    {
        if (Clip is null || owner is null || !IsActiveAndEnabled) return;
        playing = true;
        paused = false;
        position = 0f;
        voiceId = Mixer.NextVoiceId();
    }

    /// <summary>Plays a clip once over whatever this source plays; several may overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || owner is null || !IsActiveAndEnabled) return;
        Mixer.AddOneShot(this, clip, volumeScale);
    }

    public void Pause() { if (playing) paused = true; }
    public void UnPause() { paused = false; }

    public void Stop()
    {
        playing = paused = false;
        position = 0f;
        if (owner is not null) Mixer.StopOneShotsOf(this);
    }

    protected internal override void OnEnabled()
    {
        Mixer.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Mixer.Unregister(this);
    }

    protected internal override void OnCopied()
    {
        playing = paused = false;
        position = 0f;
        voiceId = 0;
    }

    internal float EffectiveVolume => Mute ? 0f : volume;
}
