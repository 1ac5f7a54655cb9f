/*
 * Plays clips through AudioSource components and the engine's AudioMixer, with a recording output
 * in place of a real device. Setup installs that output, tests start sounds, and stepped frames
 * advance playback, so positions and endings follow from frame count times step. State is then
 * read from two sides: the source, for what it believes is playing, and the output, for which
 * voices sounded and how loud. The output must be in place before anything plays, or its history
 * would miss the sound.
 */
using System.Numerics;
using Contrail.Platform.Audio;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Makes a silent clip of the given length: at 100 samples per second, 0.5 s becomes 50
    /// samples. The cast drops any fraction of a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    private static (Engine engine, AudioSource source, RecordingAudioOutput output) Setup()
    {
        var engine = new Engine();
        var output = new RecordingAudioOutput();
        AudioMixer.Of(engine).Output = output;
        var source = new SceneObject(engine, "speaker").AddComponent<AudioSource>();
        return (engine, source, output);
    }

    [Fact]
    public void A_clip_plays_to_its_end_pauses_and_stops()
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        source.Clip = Clip("beep", 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // Ten frames of 0.02 s reach 0.2 s of the 0.5 s clip, so it is still sounding when paused.
        engine.Run(10, 0.02f);
        Assert.True(output.IsSounding("beep"));

        source.Pause();
        Assert.False(source.IsPlaying);
        float at = source.Time;
        engine.Run(10, 0.02f);
        Assert.Equal(at, source.Time);

        source.UnPause();
        // About 0.3 s remains and these frames cover 0.6 s, so the clip ends by itself. Resuming
        // continues the same voice, which is why the play count stays at one.
        engine.Run(30, 0.02f);
        Assert.False(source.IsPlaying);
        Assert.False(output.IsSounding("beep"));
        Assert.Equal(1, output.TimesPlayed("beep"));
    }

    [Fact]
    public void A_looped_clip_keeps_playing_until_stopped_and_plays_through_a_frozen_time_scale()
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        // Playback runs on unscaled time, so a zero time scale does not hold it still.
        engine.Time.TimeScale = 0f;
        source.Clip = Clip("engine", 0.1f);
        source.Loop = true;
        source.Play();
        engine.Run(30, 0.02f);
        Assert.True(source.IsPlaying);
        // The frames cover 0.6 s, six laps of the clip; the position wraps instead of growing past
        // 0.1 s.
        Assert.InRange(source.Time, 0f, 0.1f);
        source.Stop();
        engine.Run(1);
        Assert.False(source.IsPlaying);
        Assert.NotNull(output.History[0].Ended);
    }

    [Fact]
    public void Pitch_speeds_playback_up()
    {
        var (engine, source, _) = Setup();
        using var __ = engine;
        source.Clip = Clip("hum", 10f);
        source.Pitch = 2f;
        source.Play();
        engine.Run(10, 0.05f);
        // Ten frames of 0.05 s at double pitch advance the clip by 0.5 × 2 = 1 s.
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void One_shots_overlap_and_a_missing_clip_plays_nothing()
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        source.PlayOneShot(Clip("click", 0.1f));
        source.PlayOneShot(Clip("click", 0.1f), 0.5f);
        source.PlayOneShot(null);
        source.Play(); // no clip
        engine.Run(1);
        // Two one-shots of equal clips get a voice each, while the null clip and the source
        // without a clip add none and log nothing.
        Assert.Equal(2, output.Current.Count);
        // One-shots count towards IsPlaying although the source has no clip of its own.
        Assert.True(source.IsPlaying);
        engine.Run(10);
        Assert.False(source.IsPlaying);
        Assert.Empty(engine.Captured.Lines);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound_and_reactivating_plays_on_awake_again()
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        source.Clip = Clip("warning", 5f);
        // The source was already live when this was set, so the object is switched off and on to
        // trigger it.
        source.PlayOnAwake = true;
        source.Object.SetActive(false);
        source.Object.SetActive(true);
        Assert.True(source.IsPlaying);
        engine.Run(1);
        source.Object.SetActive(false);
        engine.Run(1);
        Assert.False(source.IsPlaying);
        Assert.False(output.IsSounding("warning"));
    }

    [Fact]
    public void A_clip_played_at_a_point_is_quieter_far_from_the_listener_and_panned_to_its_side()
    {
        var (engine, _, output) = Setup();
        using var __ = engine;
        new SceneObject(engine, "ears").AddComponent<AudioListener>();
        AudioMixer.PlayClipAtPoint(Clip("boom", 1f), new Vector3(10, 0, 0));
        AudioMixer.PlayClipAtPoint(Clip("near", 1f), new Vector3(0, 0, 0.5f));
        engine.Run(1);
        AudioVoice far = output.Current.Single(v => v.Clip.Name == "boom");
        AudioVoice near = output.Current.Single(v => v.Clip.Name == "near");
        // The listener is at the origin, so 10 units away gives a volume of 1/10. The near clip at
        // 0.5 units stays at 1: volume does not rise above full. Pan is positive towards +X.
        Assert.Equal(0.1f, far.Volume, 3);
        Assert.True(far.Pan > 0.9f);
        Assert.Equal(1f, near.Volume, 3);
    }
}
