/*
 * Plays the states of a shared AnimatorController on one object and its children. Each frame
 * AnimationSystem calls Advance, which moves the clocks, starts or finishes a transition, and then
 * has Apply write the resulting pose. The controller holds the definition, while parameter values,
 * clocks and resolved targets belong to the animator. During a transition both current and next
 * are set and both clips run; otherwise next and transition are null. Game code steers it through
 * SetBool, which takes effect at the next Advance, or Play, which poses the object at once.
 */
using System.Numerics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Animation;

/// <summary>Whether an animator runs on game time (stops when paused) or real time (menus during a pause).</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What an animator layer is playing: the state's name and how far through its clip it is.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs a state machine on its object: keeps the boolean parameters, follows transitions whose conditions
/// hold, and applies the current clip (blended with the next during a transition) to the object and its children.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private List<(string name, bool value)> parameters = new();
    /// <summary>
    /// Caches the object each track drives. A null entry means the path was not found, and it is
    /// not searched for again until the cache is replaced.
    /// </summary>
    private Dictionary<AnimationTrack, Transform?> targets = new();
    private AnimatorState? current, next;
    private AnimatorTransition? transition;
    private float currentTime, nextTime, transitionTime;
    private bool warnedMissing;

    public AnimatorController? Controller
    {
        get => controller;
        // Copies the parameter defaults, so animators sharing a controller keep separate values.
        // Assigning even the same controller restarts playback from the default state; the pose is
        // not written until the next Advance.
        set
        {
            controller = value;
            parameters = new();
            if (value is not null) foreach (var p in value.Parameters) parameters.Add(p);
            targets = new();
            current = value?.DefaultState;
            next = null;
            transition = null;
            currentTime = nextTime = transitionTime = 0f;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public bool GetBool(string name)
    {
        // An unknown name reads as false, so a transition condition that wants false holds for it.
        foreach (var p in parameters) if (p.name == name) return p.value;
        return false;
    }

    /// <summary>Sets a parameter; an unknown name is logged once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].name != name) continue;
            parameters[i] = (name, value);
            return;
        }
        if (!warnedMissing && owner is not null)
        {
            warnedMissing = true;
            Engine.Log.Warning($"Animator on '{Name}' has no parameter '{name}'.");
        }
    }

    public bool HasParameter(string name) => parameters.Exists(p => p.name == name);

    /// <summary>The current state's name on a layer; machines here have one layer, 0.</summary>
    public string GetCurrentStateName(int layer = 0) => layer == 0 && current is not null ? current.Name : "";

    /// <summary>
    /// During a transition this still describes the source state. NormalizedTime is not wrapped for
    /// loops: 2 s into a 0.8 s clip gives 2.5.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        layer != 0 || current is null ? default : new AnimatorStateInfo(current.Name, Normalized(current, currentTime), current.Clip?.Length ?? 0f);

    public bool IsInTransition(int layer = 0) => layer == 0 && transition is not null;

    /// <summary>Jumps to a state at once, without a transition.</summary>
    public void Play(string stateName)
    {
        AnimatorState? s = controller?.FindState(stateName);
        if (s is null) { Engine.Log.Warning($"Animator on '{Name}' has no state '{stateName}'."); return; }
        // Drops any running transition but leaves the parameters alone, so the next Advance may
        // leave this state again if a transition holds.
        current = s;
        currentTime = 0f;
        next = null;
        transition = null;
        Apply();
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(Engine).Register(this);
    protected internal override void OnDisabled() => AnimationSystem.Of(Engine).Unregister(this);

    protected internal override void OnCopied()
    {
        // The copy needs its own cache, to find its own children, and its own parameter list,
        // which starts with the present values.
        targets = new();
        parameters = new(parameters);
    }

    /// <summary>
    /// A running transition cannot be interrupted, since Choose is asked only when there is none.
    /// With a 0.25 s transition and steps of 0.1 s at normal speeds, the firing frame shows weight
    /// 0, the next two 0.4 and 0.8, and the third reaches 0.3 s and finishes.
    /// </summary>
    internal void Advance(float dt)
    {
        if (controller is null || current is null) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        dt *= Speed;
        currentTime += dt * current.Speed;
        if (transition is not null && next is not null)
        {
            nextTime += dt * next.Speed;
            transitionTime += dt;
            if (transitionTime >= transition.Duration) Finish();
        }
        else
        {
            AnimatorTransition? fire = Choose();
            if (fire is not null) Begin(fire);
        }
        Apply();
    }

    /// <summary>
    /// Transitions from any state take precedence, then the current state's own, each in the order
    /// added. One leading to the current state is skipped, or it would restart that state while its
    /// conditions hold.
    /// </summary>
    private AnimatorTransition? Choose()
    {
        foreach (AnimatorTransition t in controller!.AnyStateTransitions)
            if (!ReferenceEquals(t.To, current) && Holds(t)) return t;
        foreach (AnimatorTransition t in current!.Transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.Conditions.Count == 0 && t.ExitTime is null) return false; // would fire forever
        foreach (AnimatorCondition c in t.Conditions) if (GetBool(c.Parameter) != c.Value) return false;
        // Played time is not wrapped, so an exit time of 1.5 on a looping clip means halfway
        // through the second pass.
        return t.ExitTime is not { } exit || Normalized(current!, currentTime) >= exit;
    }

    private void Begin(AnimatorTransition t)
    {
        transition = t;
        next = t.To;
        nextTime = 0f;
        transitionTime = 0f;
        // Finishing here lets the Apply in the same Advance show the new state in full.
        if (t.Duration <= 0f) Finish();
    }

    private void Finish()
    {
        current = next;
        // The next clip has been running during the blend; carrying its time over avoids a jump
        // back to its start.
        currentTime = nextTime;
        next = null;
        transition = null;
    }

    private static float Normalized(AnimatorState s, float time)
    {
        float length = s.Clip?.Length ?? 0f;
        // A state with no clip, or a single-key pose, counts as fully played, so an exit time up
        // to 1 passes at once.
        return length <= 0f ? 1f : time / length;
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        float length = clip.Length;
        // Also keeps the remainder below from dividing by zero, which would give NaN.
        if (length <= 0f) return 0f;
        return clip.Loop ? time % length : MathF.Min(time, length);
    }

    /// <summary>
    /// Tracks found in both clips blend by weight w: 0 towards 1200 at 0.25 gives 300. Tracks only
    /// in the current clip apply in full, and keep their last value once the state is left unless
    /// something else writes them.
    /// </summary>
    private void Apply()
    {
        AnimationClip? a = current?.Clip;
        AnimationClip? b = transition is not null ? next?.Clip : null;
        float w = transition is null ? 0f : transition.Duration <= 0f ? 1f : Math.Clamp(transitionTime / transition.Duration, 0f, 1f);
        if (a is not null)
        {
            float ta = ClipTime(a, currentTime);
            foreach (AnimationTrack track in a.Tracks)
            {
                float v = track.Curve.Evaluate(ta);
                AnimationTrack? other = b is null ? null : Match(b, track);
                if (other is not null) v += (other.Curve.Evaluate(ClipTime(b!, nextTime)) - v) * w;
                Write(track, v);
            }
        }
        if (b is not null)
        {
            float tb = ClipTime(b, nextTime);
            foreach (AnimationTrack track in b.Tracks)
            {
                if (a is not null && Match(a, track) is not null) continue;
                Transform? target = Target(track);
                if (target is null) continue;
                // With no matching source track, the blend starts from the object's present value,
                // read afresh each frame. From 0 towards 10, weights 0.4 and 0.8 give 4, then 8.8.
                float from = Read(target, track.Property);
                Write(track, from + (track.Curve.Evaluate(tb) - from) * w);
            }
        }
    }

    /// <summary>
    /// Compares path and property but not the curve; the record's own equality would include the
    /// curve.
    /// </summary>
    private static AnimationTrack? Match(AnimationClip clip, AnimationTrack track)
    {
        foreach (AnimationTrack t in clip.Tracks)
            if (t.Property == track.Property && t.Path == track.Path) return t;
        return null;
    }

    private Transform? Target(AnimationTrack track)
    {
        // A target destroyed since it was cached is looked up again.
        if (targets.TryGetValue(track, out Transform? t) && (t is null || !t.Object.IsDestroyed)) return t;
        t = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        targets[track] = t;
        return t;
    }

    private void Write(AnimationTrack track, float v)
    {
        Transform? t = Target(track);
        if (t is null) return;
        switch (track.Property)
        {
            case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimatedProperty.AnchoredX: SetAnchored(t, v, null); break;
            case AnimatedProperty.AnchoredY: SetAnchored(t, null, v); break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            case AnimatedProperty.RotationX: t.LocalEulerAngles = t.LocalEulerAngles with { X = v }; break;
            case AnimatedProperty.RotationY: t.LocalEulerAngles = t.LocalEulerAngles with { Y = v }; break;
            case AnimatedProperty.RotationZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }; break;
            case AnimatedProperty.Alpha: SetAlpha(t.Object, v); break;
            // A blend from 1 to 0 keeps the object active until the weight passes one half.
            // SetActive is called only on a change.
            case AnimatedProperty.Active: bool on = v >= 0.5f; if (t.Object.ActiveSelf != on) t.Object.SetActive(on); break;
        }
    }

    private static void SetAnchored(Transform t, float? x, float? y)
    {
        // A null x or y keeps that axis. Objects without a RectTransform move by local position
        // instead.
        RectTransform? rt = t.Object.GetComponent<RectTransform>();
        if (rt is null)
        {
            Vector3 p = t.LocalPosition;
            t.LocalPosition = new Vector3(x ?? p.X, y ?? p.Y, p.Z);
            return;
        }
        Vector2 a = rt.AnchoredPosition;
        rt.AnchoredPosition = new Vector2(x ?? a.X, y ?? a.Y);
    }

    private static void SetAlpha(SceneObject obj, float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (obj.GetComponent<CanvasGroup>() is { } group) { group.Alpha = v; return; }
        // Without a canvas group, every graphic on this object is changed, but none on its
        // children.
        foreach (Component c in obj.Components)
            if (c is Graphic g) g.Color = g.Color with { A = v };
    }

    /// <summary>
    /// Must mirror Write, including its fallbacks, so that a blend starts from the value Write
    /// would replace. Alpha reads as 1 when there is nothing to fade.
    /// </summary>
    private static float Read(Transform t, AnimatedProperty p) => p switch
    {
        AnimatedProperty.PositionX => t.LocalPosition.X,
        AnimatedProperty.PositionY => t.LocalPosition.Y,
        AnimatedProperty.PositionZ => t.LocalPosition.Z,
        AnimatedProperty.AnchoredX => t.Object.GetComponent<RectTransform>()?.AnchoredPosition.X ?? t.LocalPosition.X,
        AnimatedProperty.AnchoredY => t.Object.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? t.LocalPosition.Y,
        AnimatedProperty.ScaleX => t.LocalScale.X,
        AnimatedProperty.ScaleY => t.LocalScale.Y,
        AnimatedProperty.ScaleZ => t.LocalScale.Z,
        AnimatedProperty.RotationX => t.LocalEulerAngles.X,
        AnimatedProperty.RotationY => t.LocalEulerAngles.Y,
        AnimatedProperty.RotationZ => t.LocalEulerAngles.Z,
        AnimatedProperty.Alpha => t.Object.GetComponent<CanvasGroup>()?.Alpha ?? t.Object.GetComponent<Graphic>()?.Color.A ?? 1f,
        AnimatedProperty.Active => t.Object.ActiveSelf ? 1f : 0f,
        _ => 0f,
    };
}
