namespace Contrail.Platform.Runtime;

/// <summary>
/// An engine service that runs at fixed points of the frame: the physics world after the fixed updates,
/// the widget event system at the start of the frame, animation after the updates.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within a phase; every system's place is listed in <see cref="FrameOrder"/>.</summary>
    int Order => FrameOrder.Default;
    void OnFrameStart() { }
    /// <summary>After each fixed step's fixed updates (the physics step goes here).</summary>
    void OnFixedStep() { }
    void OnAfterUpdate() { }
    void OnAfterLateUpdate() { }
    void OnFrameEnd() { }
}

/// <summary>Whether code runs while a scene is being authored or while the game plays.</summary>
public sealed class AuthoringState
{
    /// <summary>True while a scene is being built, as an editor would before play.</summary>
    public bool InEditor { get; internal set; }

    /// <summary>False while a scene is being built, true once it plays.</summary>
    public bool IsPlaying { get; internal set; } = true;
}

/// <summary>Implemented by components with work to do while their scene is authored (pre-computed data).</summary>
public interface IAuthoringStep
{
    void RunWhileAuthoring();
}
