/*
 * Holds the enabled animators and moves each forward once per frame. Animators add and remove
 * themselves through their enable and disable hooks, and OnAfterUpdate picks the time step each
 * one asks for. An exception is reported against its animator, and the others still advance.
 */
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Animation;

/// <summary>Advances every live animator once a frame, after the updates and before the late updates.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<Animator> animators = new();

    public AnimationSystem(Engine engine) => this.engine = engine;

    public static AnimationSystem Of(Engine engine) => engine.GetService(static e => new AnimationSystem(e));

    public int Order => FrameOrder.Animation;

    internal void Register(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Unregister(Animator a) => animators.Remove(a);

    public void OnAfterUpdate()
    {
        // Indexed, because advancing an animator can switch objects on or off and so change this
        // list, which would make a foreach throw.
        for (int i = 0; i < animators.Count; i++)
        {
            Animator a = animators[i];
            if (!a.IsActiveAndEnabled) continue;
            float dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? engine.Time.UnscaledDeltaTime : engine.Time.FrameDeltaTime;
            try { a.Advance(dt); }
            catch (Exception e) { engine.ReportException(a, e); }
        }
    }
}
