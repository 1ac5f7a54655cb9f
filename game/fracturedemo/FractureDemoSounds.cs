using System.Numerics;
using Contrail.Game.Content;
using Contrail.Platform.Audio;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// The fracture demo's sounds, synthesised once: a shatter when a prop breaks, a crumble when a wall panel comes
/// down, a swish when the plane slices, a whoosh when a ball is thrown and a thud when it bursts.
/// </summary>
internal static class FractureDemoSounds
{
    public const int SampleRate = 22050;

    private static readonly float[] KnockTimes = { 0.05f, 0.21f, 0.38f, 0.6f };

    public static readonly AudioClip Shatter = Make("Shatter", 0.7f, 11, ShatterSample);
    public static readonly AudioClip Crumble = Make("Crumble", 0.9f, 23, CrumbleSample);
    public static readonly AudioClip Swish = Make("Swish", 0.28f, 37, SwishSample);
    public static readonly AudioClip Whoosh = Make("Whoosh", 0.22f, 41, WhooshSample);
    public static readonly AudioClip Thud = Make("Thud", 0.3f, 53, ThudSample);

    /// <summary>Plays a clip where something happened, unless the scene is still being built.</summary>
    public static void PlayAt(Engine engine, AudioClip clip, Vector3 point, float volume = 1f)
    {
        if (!engine.Authoring.IsPlaying || !float.IsFinite(point.X + point.Y + point.Z)) return;
        AudioMixer.PlayClipAtPoint(clip, point, volume);
    }

    /// <summary>Plays a clip at the listener: for what happens in front of the player's own hands.</summary>
    public static void PlayNearPlayer(Engine engine, AudioClip clip, float volume = 1f)
    {
        Camera? camera = Camera.Main(engine);
        if (camera is not null) PlayAt(engine, clip, camera.Transform.Position, volume);
    }

    // ---- synthesis: each sample from its time, with a small seeded noise source ----

    private delegate float Sample(float t, float length, ref SynthNoise noise);

    private static AudioClip Make(string name, float seconds, uint seed, Sample sample)
    {
        int count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var noise = new SynthNoise(seed);
        for (int i = 0; i < count; i++)
            samples[i] = Math.Clamp(sample((float)i / SampleRate, seconds, ref noise), -1f, 1f);
        // A few milliseconds of fade at the end, so no clip stops with a click.
        int fade = Math.Min(count, SampleRate / 200);
        for (int i = 0; i < fade; i++) samples[count - 1 - i] *= (float)i / fade;
        return new AudioClip(name, samples, SampleRate);
    }

    // Bright noise in a few quick bursts, with glassy tinks on top.
    private static float ShatterSample(float t, float length, ref SynthNoise noise)
    {
        float white = noise.Next();
        float bright = white - noise.LowPass(white, 0.25f);
        float bursts = 0f;
        for (int k = 0; k < 4; k++)
        {
            float start = k * 0.055f;
            if (t >= start) bursts += MathF.Exp(-(t - start) * (18f + 6f * k));
        }
        float tinks = 0.25f * MathF.Sin(MathF.Tau * 3150f * t) * MathF.Exp(-t * 22f)
            + 0.18f * MathF.Sin(MathF.Tau * 4620f * t) * MathF.Exp(-MathF.Max(0f, t - 0.06f) * 26f) * (t > 0.06f ? 1f : 0f);
        return 0.55f * bright * MathF.Min(bursts, 1.4f) + tinks * 0.6f;
    }

    // Low rumbling noise with a few heavy knocks as bricks land.
    private static float CrumbleSample(float t, float length, ref SynthNoise noise)
    {
        float low = noise.LowPass(noise.Next(), 0.06f) * 3f;
        float envelope = MathF.Min(1f, t * 40f) * MathF.Exp(-t * 3.2f);
        float knocks = 0f;
        foreach (float at in KnockTimes)
            if (t >= at) knocks += MathF.Sin(MathF.Tau * 70f * (t - at)) * MathF.Exp(-(t - at) * 30f);
        return 0.6f * low * envelope + 0.35f * knocks * MathF.Exp(-t * 1.5f);
    }

    // Airy noise that swells and fades, its pitch falling.
    private static float SwishSample(float t, float length, ref SynthNoise noise)
    {
        float u = t / length;
        float white = noise.Next();
        float airy = white - noise.LowPass(white, 0.5f - 0.35f * u);
        float envelope = MathF.Sin(MathF.PI * MathF.Min(u * 1.4f, 1f));
        float tone = 0.12f * MathF.Sin(MathF.Tau * (900f - 500f * u) * t);
        return (0.45f * airy + tone) * envelope;
    }

    // A soft push of air.
    private static float WhooshSample(float t, float length, ref SynthNoise noise)
    {
        float u = t / length;
        float soft = noise.LowPass(noise.Next(), 0.12f) * 2.5f;
        return 0.5f * soft * MathF.Sin(MathF.PI * u);
    }

    // A low knock with a short click.
    private static float ThudSample(float t, float length, ref SynthNoise noise)
    {
        float body = MathF.Sin(MathF.Tau * (95f - 40f * t) * t) * MathF.Exp(-t * 14f);
        float click = noise.Next() * MathF.Exp(-t * 120f);
        return 0.7f * body + 0.3f * click;
    }
}
