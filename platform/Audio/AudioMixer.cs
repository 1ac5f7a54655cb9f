/*
 * Advances every playback position at frame start and rebuilds the voice list from those positions
 * at frame end. Sources register while enabled and hold their own playing, paused and position
 * fields, which the loops here read and write; one-shots exist only in this class's list. Both
 * kinds draw ids from one counter, so an output can follow a sound from frame to frame by its id.
 * Distance, pan and master volume are worked out afresh for each voice and never stored back.
 */
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Audio;

/// <summary>
/// The engine's sound service: keeps every playing source and one-shot, moves them through their clips in
/// real time (sound does not stop with the time scale), and hands the voices to the audio output each frame.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<AudioSource> sources = new();
    private readonly List<OneShot> oneShots = new();
    private readonly List<AudioVoice> voices = new();
    /// <summary>
    /// Incremented before use, so the first id is 1. A source takes a new id on each Play, which
    /// makes a restart look like a new voice to the output.
    /// </summary>
    private int lastVoiceId;
    private float masterVolume = 1f;

    private sealed class OneShot
    {
        public int Id;
        public AudioClip Clip = null!;
        public AudioSource? Source;
        public Vector3 Point;
        public float Volume;
        public float Position;
    }

    public AudioMixer(Engine engine) => this.engine = engine;

    public static AudioMixer Of(Engine engine) => engine.GetService(static e => new AudioMixer(e));

    public int Order => FrameOrder.Audio;

    /// <summary>Where the sound goes; none until the desktop or a test plugs one in.</summary>
    public IAudioOutput? Output { get; set; }

    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? Maths.Clamp01(value) : masterVolume; }

    /// <summary>The voices handed to the output at the end of the last frame.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Plays a clip once at a point in the world, fully spatial, with no source object.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        Of(Engine.Current).AddOneShot(null, clip, volume, position);
    }

    internal int NextVoiceId() => ++lastVoiceId;

    /// <summary>
    /// A source listed twice would be advanced twice per frame and produce two voices with the same
    /// id.
    /// </summary>
    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void AddOneShot(AudioSource? source, AudioClip clip, float volume, Vector3 point = default)
    {
        // Math.Clamp lets NaN through, so non-finite volumes are dropped before the clamp below.
        if (!float.IsFinite(volume)) return;
        oneShots.Add(new OneShot { Id = NextVoiceId(), Clip = clip, Source = source, Point = point, Volume = Math.Clamp(volume, 0f, 1f) });
    }

    internal bool HasOneShotsOf(AudioSource s)
    {
        foreach (OneShot o in oneShots) if (ReferenceEquals(o.Source, s)) return true;
        return false;
    }

    internal void StopOneShotsOf(AudioSource s) => oneShots.RemoveAll(o => ReferenceEquals(o.Source, s));

    /// <summary>Moves playback on by this frame's real time, ending clips that ran out.</summary>
    public void OnFrameStart()
    {
        float dt = engine.Time.UnscaledDeltaTime;
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            AudioSource s = sources[i];
            if (s == null) { sources.RemoveAt(i); continue; }
            if (!s.playing || s.paused || s.Clip is null) continue;
            s.position += dt * s.Pitch;
            float length = s.Clip.Length;
            if (s.position < length) continue;
            // The remainder keeps the overshoot: a 2 s loop that reaches 2.05 resumes at 0.05, so
            // it doesn't drift. An empty clip has length 0, where the remainder would be NaN, so
            // it ends even when looping.
            if (s.Loop && length > 0f) s.position %= length;
            else { s.playing = false; s.position = 0f; }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            OneShot o = oneShots[i];
            // A one-shot made without a source skips this test; one whose source is gone or
            // inactive is dropped.
            if (o.Source is not null && (o.Source == null || !o.Source.IsActiveAndEnabled)) { oneShots.RemoveAt(i); continue; }
            if (o.Source is not null && o.Source.paused) continue;
            // Uses the source's current pitch, so changing it also alters one-shots already
            // sounding; at pitch 0 they stay in place and don't end.
            o.Position += dt * (o.Source?.Pitch ?? 1f);
            if (o.Position >= o.Clip.Length) oneShots.RemoveAt(i);
        }
    }

    /// <summary>Builds this frame's voices and hands them to the output.</summary>
    public void OnFrameEnd()
    {
        voices.Clear();
        Transform? ears = FindListener();
        foreach (AudioSource s in sources)
        {
            // Paused sources are still listed, because the output takes a missing voice to have
            // ended.
            if (s == null || !s.playing || s.Clip is null) continue;
            voices.Add(MakeVoice(s.voiceId, s.Clip, s, s.position, s.EffectiveVolume, s.Pitch, s.SpatialBlend, s.Transform.Position, ears, s.Loop, s.paused, false));
        }
        foreach (OneShot o in oneShots)
        {
            AudioSource? s = o.Source;
            bool hasSource = s is not null && s != null;
            // The source's volume scales the one-shot's own, so Mute silences it too. Without a
            // source it is fully spatial at the stored point.
            voices.Add(MakeVoice(o.Id, o.Clip, s, o.Position, o.Volume * (hasSource ? s!.EffectiveVolume : 1f), hasSource ? s!.Pitch : 1f,
                hasSource ? s!.SpatialBlend : 1f, hasSource ? s!.Transform.Position : o.Point, ears, false, hasSource && s!.paused, true));
        }
        // A throwing output is unplugged, so the error is logged once instead of every frame,
        // while positions keep advancing.
        try { Output?.Render(voices, engine.Time.RealTimeSinceStartup); }
        catch (Exception e) { engine.Log.Error($"The audio output failed: {e.Message}"); Output = null; }
    }

    private AudioVoice MakeVoice(int id, AudioClip clip, AudioSource? source, float position, float volume, float pitch,
        float blend, Vector3 at, Transform? ears, bool loop, bool paused, bool oneShot)
    {
        float pan = 0f, gain = 1f;
        if (blend > 0f && ears is not null)
        {
            Vector3 offset = at - ears.Position;
            float distance = offset.Length();
            float min = MathF.Max(source?.MinDistance ?? 1f, 0.01f);
            // Keeps max from falling below min, since Math.Clamp throws when its bounds are
            // reversed; the 0.01 floor above keeps the divisor over zero.
            float max = MathF.Max(source?.MaxDistance ?? 500f, min);
            // Inverse distance: with min 1 and distance 4 this is 0.25, and a blend of 0.5 then
            // gives a gain of 1 - 0.75 * 0.5 = 0.625.
            float attenuation = min / Math.Clamp(distance, min, max);
            gain = 1f + (attenuation - 1f) * blend;
            // At almost zero distance there is no direction to normalise, so the pan stays
            // centred.
            if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, ears.Right) * blend;
        }
        return new AudioVoice(id, clip, source is null || source == null ? "" : source.Name, position,
            volume * gain * masterVolume, pitch, pan, loop, paused, oneShot, at);
    }

    private Transform? FindListener()
    {
        // With no listener this returns null, and MakeVoice leaves spatial sounds unattenuated and
        // centred.
        AudioListener? listener = LiveComponents<AudioListener>.Of(engine).First;
        return listener?.Transform;
    }
}
