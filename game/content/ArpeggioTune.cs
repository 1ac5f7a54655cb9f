using Contrail.Platform.Audio;

namespace Contrail.Game.Content;

/// <summary>A looping plucked arpeggio over a chord progression with a low drone under it, made in code; the menu and level tunes are two settings of it.</summary>
internal sealed record ArpeggioTune(
    string Name, float[][] Chords, int[] Pattern, float BeatSeconds,
    float Decay, float Attack, float Overtone, float OvertoneWeight, float ToneGain,
    float RootDroneGain, float SecondDroneGain)
{
    private const int SampleRate = 22050;

    /// <summary>Renders one pass through the progression; the clip loops seamlessly at a bar line. Reports the share rendered after each bar.</summary>
    public AudioClip Loop(Action<float>? progress = null)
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
                    float pluck = MathF.Exp(-t * Decay) * MathF.Min(1f, t * Attack);
                    float tone = MathF.Sin(MathF.Tau * hz * t) + OvertoneWeight * MathF.Sin(MathF.Tau * Overtone * hz * t);
                    float drone = RootDroneGain * MathF.Sin(MathF.Tau * chord[0] * 0.5f * global)
                                + SecondDroneGain * MathF.Sin(MathF.Tau * chord[1] * 0.5f * global);
                    samples[at + i] = ToneGain * tone * pluck + drone;
                }
            }
            progress?.Invoke((bar + 1f) / Chords.Length);
        }
        return new AudioClip(Name, samples, SampleRate);
    }
}
