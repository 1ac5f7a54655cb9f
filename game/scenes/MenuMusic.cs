using Contrail.Game.Content;
using Contrail.Platform.Audio;

namespace Contrail.Game.Scenes;

/// <summary>The menus' music, made in code: a bright arpeggio over D, B minor, G and A with a soft pad under it.</summary>
internal static class MenuMusic
{
    private static readonly ArpeggioTune Tune = new(
        "MenuMusic",
        new[]
        {
            new[] { 293.66f, 369.99f, 440.00f, 587.33f },
            new[] { 246.94f, 293.66f, 369.99f, 493.88f },
            new[] { 196.00f, 246.94f, 293.66f, 392.00f },
            new[] { 220.00f, 277.18f, 329.63f, 440.00f },
        },
        new[] { 0, 2, 1, 3, 2, 1, 3, 2 },
        BeatSeconds: 0.3f, Decay: 5f, Attack: 300f, Overtone: 3f, OvertoneWeight: 0.25f, ToneGain: 0.14f,
        RootDroneGain: 0.05f, SecondDroneGain: 0.025f);

    private static readonly object Gate = new();
    private static AudioClip? made;

    /// <summary>The tune, rendered once for the run: every menu screen and the splash share the clip.</summary>
    /// <param name="progress">The share rendered so far, while it is being rendered; a clip made already reports 1 at once.</param>
    public static AudioClip Loop(Action<float>? progress = null)
    {
        lock (Gate)
        {
            made ??= Tune.Loop(progress);
            progress?.Invoke(1f);
            return made;
        }
    }
}
