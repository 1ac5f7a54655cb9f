namespace Contrail.Platform.Runtime;

/// <summary>
/// Where each engine system runs within a phase of the frame (<see cref="IFrameSystem.Order"/>, lower first), all in
/// one list so the order of the frame can be read in one place. The phases themselves run in the order the engine's
/// frame gives: frame start, each fixed step, after the updates, after the late updates, frame end.
/// </summary>
public static class FrameOrder
{
    /// <summary>The local advert provider, first at frame start: a press on its overlay never reaches the widgets below it.</summary>
    public const int Adverts = -1100;

    /// <summary>The widget event system, at frame start before any game code, so game code sees this frame's presses.</summary>
    public const int Widgets = -1000;

    /// <summary>Callbacks queued from other threads (adverts), at frame start once the widgets have had the input.</summary>
    public const int MainThreadCallbacks = -900;

    /// <summary>Systems with no reason to go earlier or later: physics in the fixed step, reachability, the automatic pilot.</summary>
    public const int Default = 0;

    /// <summary>Animators, after the updates that set their parameters.</summary>
    public const int Animation = 100;

    /// <summary>The audio mixer: starts at frame start and mixes at frame end, after what the frame played.</summary>
    public const int Audio = 500;

    /// <summary>The input state, last at frame end: it drops this frame's presses only once every phase has seen them.</summary>
    public const int Input = 10_000;
}
