using Contrail.Platform.Audio;

namespace Contrail.Desktop.Showcase;

/// <summary>Sounds made in code for the showcase: a soft looping wind and a short click.</summary>
public static class ShowcaseSounds
{
    public const int SampleRate = 22050;

    /// <summary>Low filtered noise that loops without a seam (the ends fade into each other).</summary>
    public static AudioClip Wind(float seconds = 2f)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var random = new Random(11);
        float smooth = 0f;
        for (int i = 0; i < n; i++)
        {
            smooth += ((float)random.NextDouble() * 2f - 1f - smooth) * 0.02f;
            samples[i] = smooth * 0.6f;
        }
        int fade = SampleRate / 10;
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            samples[i] = samples[i] * t + samples[n - fade + i] * (1f - t);
        }
        Array.Resize(ref samples, n - fade);
        return new AudioClip("Wind", samples, SampleRate);
    }

    /// <summary>A 40 ms tone with a quick decay.</summary>
    public static AudioClip Click()
    {
        int n = SampleRate / 25;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            samples[i] = MathF.Sin(2f * MathF.PI * 880f * t) * MathF.Exp(-t * 90f) * 0.5f;
        }
        return new AudioClip("Click", samples, SampleRate);
    }
}
