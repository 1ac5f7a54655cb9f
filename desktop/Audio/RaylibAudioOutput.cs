/*
 * Keeps native sounds in step with the list of voices handed to Render each frame. A voice id seen
 * for the first time gets a Playing entry, a known id has its volume, pitch, pan and pause state
 * updated, and an id no longer listed is stopped and freed. The constructor settles once whether a
 * device is open, and Render does nothing without one. Non-looping voices play aliases of a
 * per-clip sound kept until Dispose, while each looping voice streams from its own WAV copy in
 * native memory.
 */
using System.Runtime.InteropServices;
using Contrail.Platform.Audio;
using Contrail.Platform.Logging;
using Raylib_cs;

namespace Contrail.Desktop.Audio;

/// <summary>
/// Plays the mixer's voices on the sound card: one-shots and plain plays as sounds (aliases of one loaded
/// copy of each clip, so a clip can overlap itself), loops as seamless streams. Volume, pitch and pan follow
/// the voices every frame. Without an audio device everything stays silent and nothing fails.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Playing
    {
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// The WAV bytes the stream reads while it plays, so they must outlive Music; null for a
        /// non-looping voice.
        /// </summary>
        public void* WavData;
        public bool IsMusic, Paused;
        /// <summary>
        /// The Render pass that last listed this voice.
        /// </summary>
        public long Frame;
    }

    /// <summary>
    /// Keyed by object identity, so two clips with equal contents are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> playing = new();
    private readonly List<int> ended = new();
    private long frame;

    public RaylibAudioOutput(Log log)
    {
        if (NoSoundSystem())
        {
            log.Info("No sound card or sound server was found; the game plays without sound.");
            return;
        }
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Info("No audio device could be opened; the game plays without sound.");
    }

    /// <summary>
    /// A Linux machine with no sound card, no sound server and no ALSA configuration of its own (a build
    /// server): opening a device there only fills the console with the sound library's complaints.
    /// </summary>
    private static bool NoSoundSystem()
    {
        // Any single sign of a sound system below is enough to let the device be tried.
        if (!OperatingSystem.IsLinux()) return false;
        if (Directory.Exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return false;
        return true;
    }

    public bool IsReady { get; }

    public int PlayingCount => playing.Count;

    public void Render(IReadOnlyList<AudioVoice> voices, double time)
    {
        if (!IsReady) return;
        frame++;
        for (int i = 0; i < voices.Count; i++)
        {
            AudioVoice v = voices[i];
            // A skipped voice is not stamped with the current frame, so if it was already playing
            // it is stopped below.
            if (v.Clip.SampleCount == 0 || v.Clip.SampleRate <= 0) continue;
            if (!playing.TryGetValue(v.Id, out Playing? p))
            {
                p = Start(v);
                playing[v.Id] = p;
            }
            p.Frame = frame;
            Apply(p, v);
        }
        // In pass 8, a voice last listed in pass 7 still holds 7 and is ended.
        foreach (var (id, p) in playing) if (p.Frame != frame) ended.Add(id);
        foreach (int id in ended)
        {
            Stop(playing[id]);
            playing.Remove(id);
        }
        ended.Clear();
    }

    private Playing Start(in AudioVoice v)
    {
        var p = new Playing();
        if (v.Loop)
        {
            p.IsMusic = true;
            int bytes;
            p.WavData = WavEncoder.Encode(v.Clip, out bytes);
            // The library picks its decoder from this zero-terminated extension. The pin covers
            // only the call, while WavData is unmanaged and stays put.
            fixed (byte* type = ".wav\0"u8) p.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)p.WavData, bytes);
            p.Music.Looping = true;
            Raylib.PlayMusicStream(p.Music);
            // The position wraps into the clip: 7.5 in a clip of length 3 seeks to 1.5.
            if (v.Position > 0f && v.Clip.Length > 0f) Raylib.SeekMusicStream(p.Music, v.Position % v.Clip.Length);
        }
        else
        {
            p.Sound = Raylib.LoadSoundAlias(BaseSound(v.Clip));
            Raylib.PlaySound(p.Sound);
        }
        return p;
    }

    private static void Apply(Playing p, in AudioVoice v)
    {
        float volume = Math.Clamp(v.Volume, 0f, 1f), pitch = Math.Clamp(v.Pitch, 0.05f, 8f);
        // The library's pan runs from 1 (left) to 0 (right); the mixer's from -1 (left) to 1 (right).
        float pan = Math.Clamp(0.5f - v.Pan * 0.5f, 0f, 1f);
        if (p.IsMusic)
        {
            Raylib.SetMusicVolume(p.Music, volume);
            Raylib.SetMusicPitch(p.Music, pitch);
            Raylib.SetMusicPan(p.Music, pan);
            // Paused starts false, matching a voice just started, so one that begins paused is
            // paused in its first pass.
            if (v.Paused != p.Paused) { if (v.Paused) Raylib.PauseMusicStream(p.Music); else Raylib.ResumeMusicStream(p.Music); }
            // The stream's buffers are refilled only by this call, so loops depend on Render
            // running regularly.
            Raylib.UpdateMusicStream(p.Music);
        }
        else
        {
            Raylib.SetSoundVolume(p.Sound, volume);
            Raylib.SetSoundPitch(p.Sound, pitch);
            Raylib.SetSoundPan(p.Sound, pan);
            if (v.Paused != p.Paused) { if (v.Paused) Raylib.PauseSound(p.Sound); else Raylib.ResumeSound(p.Sound); }
        }
        p.Paused = v.Paused;
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out Sound sound)) return sound;
        // The samples need pinning only during the load, which copies them into the sound's own
        // buffer.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = sound;
        return sound;
    }

    private static void Stop(Playing p)
    {
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
            // Freed only once the stream that reads it is unloaded.
            NativeMemory.Free(p.WavData);
        }
        else
        {
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
        }
    }

    public void Dispose()
    {
        // Aliases share the sample data of the sounds in clips, so they go first, and the device
        // closes last.
        foreach (Playing p in playing.Values) if (IsReady) Stop(p);
        playing.Clear();
        foreach (Sound s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
