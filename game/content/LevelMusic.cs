using Contrail.Platform.Audio;

namespace Contrail.Game.Content;

/// <summary>The level's music: a calm looping arpeggio over C, A minor, F and G with a bass under it.</summary>
internal static class LevelMusic
{
    private static readonly ArpeggioTune Tune = new(
        "LevelMusic",
        new[]
        {
            new[] { 261.63f, 329.63f, 392.00f, 523.25f },
            new[] { 220.00f, 261.63f, 329.63f, 440.00f },
            new[] { 174.61f, 220.00f, 261.63f, 349.23f },
            new[] { 196.00f, 246.94f, 293.66f, 392.00f },
        },
        new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 2, 1, 3 },
        BeatSeconds: 0.25f, Decay: 7f, Attack: 400f, Overtone: 2f, OvertoneWeight: 0.3f, ToneGain: 0.16f,
        RootDroneGain: 0.028f, SecondDroneGain: 0f);

    public static AudioClip Loop() => Tune.Loop();
}
