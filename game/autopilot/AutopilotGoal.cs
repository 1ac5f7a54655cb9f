namespace Contrail.Game.Autopilot;

/// <summary>What the automatic pilot sets out to do: win the level, or lose it in a chosen way.</summary>
public enum AutopilotGoal
{
    /// <summary>Fly the level as it asks: checkpoints and rings, then land, rescue or hit the target.</summary>
    Win,
    /// <summary>Fly into the side of the highest hill.</summary>
    Hill,
    /// <summary>Come down on the sea.</summary>
    Sea,
    /// <summary>Fly the landing with the wheels up.</summary>
    GearUp,
    /// <summary>Circle over the start until the level's time runs out.</summary>
    Timeout,
}

/// <summary>The goals' names as written on the command line.</summary>
public static class AutopilotGoals
{
    private static readonly (string name, AutopilotGoal goal)[] names =
    {
        ("win", AutopilotGoal.Win), ("hill", AutopilotGoal.Hill), ("sea", AutopilotGoal.Sea),
        ("gear-up", AutopilotGoal.GearUp), ("timeout", AutopilotGoal.Timeout),
    };

    /// <summary>"win|hill|sea|gear-up|timeout".</summary>
    public static string Choices => string.Join("|", Array.ConvertAll(names, n => n.name));

    public static string NameOf(AutopilotGoal goal)
    {
        foreach (var (name, g) in names) if (g == goal) return name;
        return goal.ToString().ToLowerInvariant();
    }

    public static bool TryParse(string? text, out AutopilotGoal goal)
    {
        string wanted = (text ?? "").Trim();
        foreach (var (name, g) in names)
            if (string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase)) { goal = g; return true; }
        goal = AutopilotGoal.Win;
        return false;
    }
}
