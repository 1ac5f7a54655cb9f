using Contrail.Platform.Audio;

namespace Contrail.Game.Scenes;

/// <summary>The menus' music, made in code: a bright arpeggio over D, B minor, G and A with a soft pad under it.</summary>
internal static class MenuMusic
{
    private const int SampleRate = 22050;
    private const float BeatSeconds = 0.3f;

    private static readonly float[][] Chords =
    {
        new[] { 293.66f, 369.99f, 440.00f, 587.33f },
        new[] { 246.94f, 293.66f, 369.99f, 493.88f },
        new[] { 196.00f, 246.94f, 293.66f, 392.00f },
        new[] { 220.00f, 277.18f, 329.63f, 440.00f },
    };

    private static readonly int[] Pattern = { 0, 2, 1, 3, 2, 1, 3, 2 };

    public static AudioClip Loop()
    {
        int noteSamples = (int)(BeatSeconds * SampleRate);
        var samples = new float[Chords.Length * Pattern.Length * noteSamples];
        int at = 0;
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            float[] chord = Chords[bar];
            for (int step = 0; step < Pattern.Length; step++, at += noteSamples)
            {
                float hz = chord[Pattern[step]];
                for (int i = 0; i < noteSamples; i++)
                {
                    float t = (float)i / SampleRate;
                    float global = (float)(at + i) / SampleRate;
                    float pluck = MathF.Exp(-t * 5f) * MathF.Min(1f, t * 300f);
                    float tone = MathF.Sin(MathF.Tau * hz * t) + 0.25f * MathF.Sin(MathF.Tau * 3f * hz * t);
                    float pad = MathF.Sin(MathF.Tau * chord[0] * 0.5f * global) + 0.5f * MathF.Sin(MathF.Tau * chord[1] * 0.5f * global);
                    samples[at + i] = 0.14f * tone * pluck + 0.05f * pad;
                }
            }
        }
        return new AudioClip("MenuMusic", samples, SampleRate);
    }
}
