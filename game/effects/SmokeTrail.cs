using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Effects;

/// <summary>
/// Leaves a trail of puffs behind a moving object (a missile): a fixed set of puffs, each reused in turn at
/// the object's tail while it moves, so a long flight costs nothing new.
/// </summary>
internal sealed class SmokeTrail : Behaviour
{
    /// <summary>The puffs, kept outside the moving object so they stay where they were left.</summary>
    public EffectPuff[] puffs = System.Array.Empty<EffectPuff>();
    /// <summary>Where the puffs are let go, in the object's own axes.</summary>
    public Vector3 tail;
    public float interval = 0.04f;
    /// <summary>Below this speed nothing is left behind (a missile waiting on its rails).</summary>
    public float minimumSpeed = 1f;

    private int next;
    private float timer;
    private Vector3 lastPosition;
    private bool hasLast;

    protected override void OnUpdate()
    {
        Vector3 here = Transform.Position;
        float dt = Time.DeltaTime;
        bool moving = hasLast && dt > 0f && Vector3.Distance(here, lastPosition) / dt >= minimumSpeed;
        lastPosition = here;
        hasLast = true;
        if (!moving || puffs.Length == 0) return;
        timer += dt;
        if (timer < interval) return;
        timer = 0f;
        EffectPuff puff = puffs[next];
        next = (next + 1) % puffs.Length;
        if (puff == null) return;
        puff.Restart(Transform.TransformPoint(tail));
    }

    // The puffs go with the trail's object when it is removed.
    protected override void OnDestroyed()
    {
        foreach (EffectPuff puff in puffs)
            if (puff != null) Engine.Destroy(puff.Object, 3f);
    }
}
