using Contrail.Platform.Audio;

namespace Contrail.Game.Content;

/// <summary>The level's music: a calm looping arpeggio over four chords, made in code.</summary>
internal static class LevelMusic
{
    private const int SampleRate = 22050;
    private const float BeatSeconds = 0.25f;

    // Four bars of sixteen notes each: the chord tones of C, A minor, F and G, in Hz.
    private static readonly float[][] Chords =
    {
        new[] { 261.63f, 329.63f, 392.00f, 523.25f },
        new[] { 220.00f, 261.63f, 329.63f, 440.00f },
        new[] { 174.61f, 220.00f, 261.63f, 349.23f },
        new[] { 196.00f, 246.94f, 293.66f, 392.00f },
    };

    private static readonly int[] Pattern = { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 2, 1, 3 };

    public static AudioClip Loop()
    {
        int noteSamples = (int)(BeatSeconds * SampleRate);
        int total = Chords.Length * Pattern.Length * noteSamples;
        var samples = new float[total];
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
                    float pluck = MathF.Exp(-t * 7f) * MathF.Min(1f, t * 400f);
                    float tone = MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * hz * t);
                    float bass = 0.35f * MathF.Sin(MathF.Tau * chord[0] * 0.5f * (at + i) / SampleRate);
                    samples[at + i] = 0.16f * tone * pluck + 0.08f * bass;
                }
            }
        }
        return new AudioClip("LevelMusic", samples, SampleRate);
    }
}
