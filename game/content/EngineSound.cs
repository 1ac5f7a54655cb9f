using Contrail.Platform.Audio;

namespace Contrail.Game.Content;

/// <summary>Synthesised engine loops: a throbbing fundamental with harmonics and a little rough noise.</summary>
internal static class EngineSound
{
    public const int SampleRate = 22050;

    /// <summary>A seamless loop of about one second whose fundamental is <paramref name="baseHz"/>.</summary>
    public static AudioClip Loop(string name, float baseHz, int seed)
    {
        // A whole number of cycles so the loop joins without a click.
        int cycles = Math.Max(1, (int)MathF.Round(baseHz));
        float hz = cycles;
        int count = SampleRate;
        var samples = new float[count];
        uint noise = (uint)(seed * 2654435761u + 1u);
        float rough = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float phase = MathF.Tau * hz * t;
            float firing = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 4f * t);
            float s = 0.45f * MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase + 0.3f) + 0.15f * MathF.Sin(3f * phase + 1.1f) + 0.08f * MathF.Sin(5f * phase);
            noise = noise * 1664525u + 1013904223u;
            float white = (noise >> 8) / 8388608f - 1f;
            rough += (white - rough) * 0.08f;
            samples[i] = (s * (0.75f + 0.25f * firing) + rough * 0.35f) * 0.6f;
        }
        // Fade the noise seam: blend the last few milliseconds toward the start.
        const int seam = 200;
        for (int i = 0; i < seam; i++)
        {
            float w = (float)i / seam;
            samples[count - seam + i] = samples[count - seam + i] * (1f - w) + samples[i] * w;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A short two-tone warning beep, looped by its source.</summary>
    public static AudioClip Warning()
    {
        int count = SampleRate / 2;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float hz = t < 0.25f ? 880f : 660f;
            float envelope = MathF.Min(1f, MathF.Min(t, 0.5f - t) * 80f);
            samples[i] = 0.35f * MathF.Sign(MathF.Sin(MathF.Tau * hz * t)) * envelope;
        }
        return new AudioClip("Warning", samples, SampleRate);
    }

    /// <summary>A short click for the gear and buttons.</summary>
    public static AudioClip Click(string name, float hz)
    {
        int count = SampleRate / 12;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            samples[i] = 0.5f * MathF.Sin(MathF.Tau * hz * t) * MathF.Exp(-t * 40f);
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
