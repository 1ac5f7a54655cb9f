namespace Contrail.Game.Content;

/// <summary>
/// A small seeded white-noise source with one low-pass stage, so every synthesised clip is built the same
/// sample for sample on every run.
/// </summary>
internal struct SynthNoise
{
    private uint state;
    private float low;

    public SynthNoise(uint seed) { state = seed * 2654435761u + 1u; low = 0f; }

    /// <summary>The next white-noise sample in [-1, 1).</summary>
    public float Next()
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / 8388608f - 1f;
    }

    /// <summary>The input low-passed: a smaller factor lets through lower frequencies only.</summary>
    public float LowPass(float x, float factor)
    {
        low += (x - low) * factor;
        return low;
    }
}
