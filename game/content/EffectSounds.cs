using Contrail.Platform.Audio;

namespace Contrail.Game.Content;

/// <summary>
/// Synthesised sounds of how a flight ends: three explosions (a deep boom, a sharp crack, a long rolling blast),
/// the screech of tyres touching down and the splash of a plane going into the sea.
/// </summary>
internal static class EffectSounds
{
    public const int SampleRate = 22050;

    private static readonly float[] RumbleTimes = { 0.45f, 0.9f, 1.5f };
    private static readonly float[] BubbleTimes = { 0.35f, 0.6f, 0.8f, 1.05f };

    public static AudioClip[] Explosions() => new[]
    {
        Make("ExplosionBoom", 2.2f, 101, (float t, ref SynthNoise n) => Blast(t, ref n, thump: 48f, crack: 0.35f, decay: 2.2f)),
        Make("ExplosionCrack", 1.6f, 202, (float t, ref SynthNoise n) => Blast(t, ref n, thump: 70f, crack: 0.8f, decay: 3.2f)),
        Make("ExplosionRoll", 3f, 303, (float t, ref SynthNoise n) => Blast(t, ref n, thump: 38f, crack: 0.25f, decay: 1.4f) + Rumble(t, ref n)),
    };

    public static AudioClip Screech() => Make("TyreScreech", 0.75f, 404, ScreechSample);

    public static AudioClip Splash() => Make("Splash", 1.6f, 505, SplashSample);

    // ---- synthesis ----

    private delegate float Sample(float t, ref SynthNoise noise);

    private static AudioClip Make(string name, float seconds, uint seed, Sample sample)
    {
        int count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var noise = new SynthNoise(seed);
        for (int i = 0; i < count; i++) samples[i] = Math.Clamp(sample((float)i / SampleRate, ref noise), -1f, 1f);
        int fade = Math.Min(count, SampleRate / 50);
        for (int i = 0; i < fade; i++) samples[count - 1 - i] *= (float)i / fade;
        return new AudioClip(name, samples, SampleRate);
    }

    // A falling low thump under a burst of noise that dulls as it dies away.
    private static float Blast(float t, ref SynthNoise noise, float thump, float crack, float decay)
    {
        float attack = MathF.Min(1f, t * 400f);
        float body = MathF.Exp(-t * decay);
        float pitch = thump * (1f + 1.5f * MathF.Exp(-t * 8f));
        float low = MathF.Sin(MathF.Tau * pitch * t) * MathF.Exp(-t * decay * 1.3f);
        float white = noise.Next();
        // The noise is dark and heavy after the first crack: a low-pass that closes over time.
        float cutoff = 0.05f + 0.6f * MathF.Exp(-t * 10f);
        float dark = noise.LowPass(white, cutoff);
        float crackle = t < 0.08f ? white * crack * (1f - t / 0.08f) : 0f;
        return attack * (0.75f * low + 1.4f * dark * body) + crackle;
    }

    // Slow secondary bangs in the tail of the long blast.
    private static float Rumble(float t, ref SynthNoise noise)
    {
        float s = 0f;
        foreach (float at in RumbleTimes)
            if (t > at) s += 0.35f * MathF.Sin(MathF.Tau * 55f * (t - at)) * MathF.Exp(-(t - at) * 6f);
        return s;
    }

    // A squeal that slides down as the wheel spins up, with rubber noise under it.
    private static float ScreechSample(float t, ref SynthNoise noise)
    {
        float envelope = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 3.2f);
        float hz = 1900f - 500f * t + 60f * MathF.Sin(MathF.Tau * 13f * t);
        float tone = MathF.Sin(MathF.Tau * hz * t) + 0.4f * MathF.Sin(MathF.Tau * hz * 1.5f * t);
        float white = noise.Next();
        float hiss = white - noise.LowPass(white, 0.3f);
        return envelope * (0.35f * tone + 0.45f * hiss);
    }

    // The slap of hitting the water, then a wash of spray and a few bubbles.
    private static float SplashSample(float t, ref SynthNoise noise)
    {
        float white = noise.Next();
        float slap = MathF.Exp(-t * 25f) * 0.9f * noise.LowPass(white, 0.5f) * 2f;
        float wash = MathF.Min(1f, t * 8f) * MathF.Exp(-t * 2.2f) * (white - noise.LowPass(white, 0.15f)) * 0.5f;
        float bubbles = 0f;
        foreach (float at in BubbleTimes)
            if (t > at) bubbles += 0.18f * MathF.Sin(MathF.Tau * (420f + 900f * (t - at)) * (t - at)) * MathF.Exp(-(t - at) * 30f);
        return slap + wash + bubbles;
    }
}
