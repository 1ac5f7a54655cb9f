using Contrail.Platform.Audio;

namespace Contrail.Game.Content;

/// <summary>Synthesised sounds of the level objects: the ring chime, the checkpoint chime and radio call, and a missile's launch.</summary>
internal static class LevelObjectSounds
{
    public const int SampleRate = 22050;

    /// <summary>A bright rising two-note chime.</summary>
    public static AudioClip RingChime() => Make("RingChime", 0.7f, t =>
        Bell(t, 0f, 988f) + Bell(t, 0.09f, 1319f));

    /// <summary>A fuller three-note arpeggio for a checkpoint.</summary>
    public static AudioClip CheckpointChime() => Make("CheckpointChime", 1.1f, t =>
        Bell(t, 0f, 784f) + Bell(t, 0.1f, 988f) + Bell(t, 0.2f, 1175f) * 1.2f);

    /// <summary>The pilot's radio call: a squelch click, a few syllables of band-limited buzz, and the click off.</summary>
    public static AudioClip PilotCall()
    {
        uint state = 77;
        float low = 0f;
        return Make("PilotCall", 0.9f, t =>
        {
            state = state * 1664525u + 1013904223u;
            float white = (state >> 8) / 8388608f - 1f;
            low += (white - low) * 0.35f;
            float click = (t < 0.02f || t is > 0.84f and < 0.86f) ? white * 0.5f : 0f;
            float talking = t is > 0.08f and < 0.8f ? 1f : 0f;
            // Syllables: the buzz swells and falls about six times a second, with a wandering pitch.
            float syllables = MathF.Max(0f, MathF.Sin(MathF.Tau * 6.3f * t)) * talking;
            float pitch = 190f + 40f * MathF.Sin(MathF.Tau * 1.7f * t);
            float buzz = MathF.Sign(MathF.Sin(MathF.Tau * pitch * t)) * 0.5f + MathF.Sin(MathF.Tau * pitch * 3f * t) * 0.3f;
            return click + syllables * (0.22f * buzz + 0.18f * low) + 0.03f * white * talking;
        });
    }

    /// <summary>The roar of a missile leaving its rails: a hard burst of noise settling into a hiss.</summary>
    public static AudioClip MissileLaunch()
    {
        uint state = 91;
        float low = 0f;
        return Make("MissileLaunch", 2.4f, t =>
        {
            state = state * 1664525u + 1013904223u;
            float white = (state >> 8) / 8388608f - 1f;
            low += (white - low) * 0.2f;
            float burst = MathF.Min(1f, t * 30f) * MathF.Exp(-t * 4f);
            float hiss = MathF.Exp(-t * 0.8f) * (white - low) * 0.35f;
            return burst * low * 1.6f + hiss;
        });
    }

    private static float Bell(float t, float start, float hz)
    {
        if (t < start) return 0f;
        float u = t - start;
        float envelope = MathF.Min(1f, u * 300f) * MathF.Exp(-u * 6f);
        return 0.22f * envelope * (MathF.Sin(MathF.Tau * hz * u) + 0.3f * MathF.Sin(MathF.Tau * hz * 2.01f * u));
    }

    private static AudioClip Make(string name, float seconds, Func<float, float> sample)
    {
        int count = (int)(seconds * SampleRate);
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = Math.Clamp(sample((float)i / SampleRate), -1f, 1f);
        int fade = Math.Min(count, SampleRate / 50);
        for (int i = 0; i < fade; i++) samples[count - 1 - i] *= (float)i / fade;
        return new AudioClip(name, samples, SampleRate);
    }
}
