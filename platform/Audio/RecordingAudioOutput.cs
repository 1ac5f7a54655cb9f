/*
 * Turns the per-frame voice lists into a history by comparing each list with the voices still
 * open. An id not yet open starts a Playback, and an open id missing from the list closes one.
 * Loops and pauses keep their id in the list, so they extend the same entry, and a paused clip
 * still counts as sounding.
 */
namespace Contrail.Platform.Audio;

/// <summary>An audio output that writes down which clips started and stopped, and when, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>One playback of a clip: when it was first heard and when it ended (null while it sounds).</summary>
    public sealed record Playback(int VoiceId, string Clip, string Source, bool OneShot, double Started)
    {
        public double? Ended { get; internal set; }
        public float LastVolume { get; internal set; }
        public float LastPitch { get; internal set; }
    }

    private readonly List<Playback> history = new();
    /// <summary>
    /// Shares its Playback objects with history, so closing one here also updates the history
    /// entry.
    /// </summary>
    private readonly Dictionary<int, Playback> open = new();
    private readonly HashSet<int> seen = new();
    private readonly List<int> ended = new();

    public IReadOnlyList<Playback> History => history;
    public IReadOnlyList<AudioVoice> Current { get; private set; } = Array.Empty<AudioVoice>();

    public bool WasPlayed(string clipName) => history.Exists(p => p.Clip == clipName);
    public int TimesPlayed(string clipName) => history.FindAll(p => p.Clip == clipName).Count;
    public bool IsSounding(string clipName) => history.Exists(p => p.Clip == clipName && p.Ended is null);

    public void Render(IReadOnlyList<AudioVoice> voices, double time)
    {
        seen.Clear();
        foreach (AudioVoice v in voices)
        {
            seen.Add(v.Id);
            if (!open.TryGetValue(v.Id, out Playback? p))
            {
                p = new Playback(v.Id, v.Clip.Name, v.SourceName, v.OneShot, time);
                open[v.Id] = p;
                history.Add(p);
            }
            p.LastVolume = v.Volume;
            p.LastPitch = v.Pitch;
        }
        ended.Clear();
        // Ids are gathered first so that open isn't changed while its keys are walked. Ended is
        // the time of the first render without the voice: heard at 1.0 and missing at 1.5 gives
        // 1.5.
        foreach (int id in open.Keys) if (!seen.Contains(id)) ended.Add(id);
        foreach (int id in ended) { open[id].Ended = time; open.Remove(id); }
        // Copied because the mixer clears and refills the same list every frame.
        Current = voices.ToArray();
    }
}
