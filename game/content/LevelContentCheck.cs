using Contrail.Game.Missions;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Looks over a level once when it is switched on and says in the log what would leave a player stuck: a
/// target level with nothing tagged "Enemy" to fly into, or checkpoints that no chain ever switches on. The
/// level is left as it is and stays playable.
/// </summary>
public sealed class LevelContentCheck : Behaviour
{
    /// <summary>Whether the level is won by flying into a target (levels 1 to 9).</summary>
    public bool needsTarget;

    protected override void OnStarted()
    {
        if (needsTarget && !HasTarget(Transform))
            Log.Warning($"Level '{Name}' has no target tagged \"{BreakablePart.EnemyTag}\": it can be flown but not won.");
        string? unreached = Unreached(Object);
        if (unreached is not null)
            Log.Warning($"Level '{Name}' has a gap in its checkpoint chain: {unreached} never switched on by the checkpoint before.");
    }

    /// <summary>Whether something between a checkpoint and the level is switched off, so switching the checkpoint on cannot show it.</summary>
    private static bool UnderSwitchedOff(Transform t, Transform level)
    {
        for (Transform? p = t.Parent; p != null && !ReferenceEquals(p, level); p = p.Parent)
            if (!p.Object.ActiveSelf) return true;
        return false;
    }

    private static bool HasTarget(Transform t)
    {
        // A drone counts while still switched off: the task panel wakes it.
        if (t.Object.Tag == BreakablePart.EnemyTag) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (HasTarget(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>The names of the level's checkpoints that its chain does not reach, or null when it reaches them all.</summary>
    private static string? Unreached(SceneObject level)
    {
        List<CheckPoint> all = level.GetComponentsInChildren<CheckPoint>(includeInactive: true);
        if (all.Count == 0) return null;
        var reached = new HashSet<CheckPoint>();
        foreach (CheckPoint start in all)
        {
            if (!start.Object.ActiveSelf) continue;
            for (CheckPoint? c = start; c != null && reached.Add(c!); c = c!.nextCheckPoint?.GetComponent<CheckPoint>()) { }
        }
        List<string>? names = null;
        foreach (CheckPoint c in all)
            if (!reached.Contains(c) || UnderSwitchedOff(c.Transform, level.Transform)) (names ??= new List<string>()).Add("'" + c.Name + "'");
        if (names is null) return null;
        return (names.Count == 1 ? "checkpoint " : "checkpoints ") + string.Join(", ", names) + (names.Count == 1 ? " is" : " are");
    }
}
