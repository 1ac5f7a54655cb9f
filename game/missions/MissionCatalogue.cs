using System.Globalization;

namespace Contrail.Game.Missions;

/// <summary>What a mission asks of the pilot, in the order it asks it.</summary>
public enum MissionKind
{
    /// <summary>Take off and land at the destination airport.</summary>
    Training,
    /// <summary>Fly the red rings, then land at the destination airport.</summary>
    RingsThenLanding,
    /// <summary>Carry the passengers to the airport of another island.</summary>
    Passengers,
    /// <summary>Reach the boat with the person on it.</summary>
    Rescue,
    /// <summary>Fly the red rings, then reach the boat.</summary>
    RingsThenRescue,
    /// <summary>Fly the checkpoint chain, then land at the destination airport.</summary>
    CheckpointRace,
    /// <summary>Fly the checkpoint chain, then reach the boat.</summary>
    CheckpointsThenRescue,
}

/// <summary>The thirty mission scenes "Level1" to "Level30": their objective texts, stated times and kinds.</summary>
public static class MissionCatalogue
{
    public const int Count = 30;

    /// <summary>Objective of the scenes outside the catalogue, and of "Level15", "Level17" and "Level20".</summary>
    public const string DefaultText = "Go through all the checkpoints to reach your destination in 90 seconds";

    private static readonly (string text, int seconds, MissionKind kind)[] missions =
    {
        ("Training - Take off and landing", 0, MissionKind.Training),
        ("Training - Take off and land carefully", 0, MissionKind.Training),
        ("Training - Collect all red rings and land on the other airport", 0, MissionKind.RingsThenLanding),
        ("First official flight - You now have passengers. carefully take them to the other island", 0, MissionKind.Passengers),
        ("Rescue mission - Rescue the man on a boat", 0, MissionKind.Rescue),
        ("Collect all red rings and go back to the island to complete your first outing as a pilot", 0, MissionKind.RingsThenLanding),
        ("Rescue mission - Collect all red rings and rescue the man on a boat", 0, MissionKind.RingsThenRescue),
        ("Rescue mission - Rescue the man on a boat in 90 seconds", 90, MissionKind.Rescue),
        ("Go through all the checkpoints to reach your destination in 150 seconds", 150, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 120 seconds", 120, MissionKind.CheckpointsThenRescue),
        ("Take the passengers to the other island in 120 seconds", 120, MissionKind.Passengers),
        ("Rescue mission - Collect all red rings and rescue the man on a boat in 100 seconds", 100, MissionKind.RingsThenRescue),
        ("Go through all the checkpoints to reach your destination in 100 seconds", 100, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 100 seconds", 100, MissionKind.CheckpointsThenRescue),
        ("Go through all the checkpoints to reach your destination in 90 seconds", 90, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 90 seconds", 90, MissionKind.CheckpointsThenRescue),
        ("Go through all the checkpoints to reach your destination in 90 seconds", 90, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 90 seconds", 90, MissionKind.CheckpointsThenRescue),
        ("Go through all the checkpoints and rescue the man on boat in 90 seconds", 90, MissionKind.CheckpointsThenRescue),
        ("Go through all the checkpoints to reach your destination in 90 seconds", 90, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 75 seconds", 75, MissionKind.CheckpointsThenRescue),
        ("Take the passengers to the other island in 75 seconds", 75, MissionKind.Passengers),
        ("Rescue mission - Collect all red rings and rescue the man on a boat in 75 seconds", 75, MissionKind.RingsThenRescue),
        ("Go through all the checkpoints to reach your destination in 75 seconds", 75, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 75 seconds", 75, MissionKind.CheckpointsThenRescue),
        ("Go through all the checkpoints to reach your destination in 75 seconds", 75, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 60 seconds", 60, MissionKind.CheckpointsThenRescue),
        ("Go through all the checkpoints to reach your destination in 75 seconds", 75, MissionKind.CheckpointRace),
        ("Go through all the checkpoints and rescue the drowning man in 60 seconds", 60, MissionKind.CheckpointsThenRescue),
        ("Go through all the checkpoints and rescue the drowning man in 55 seconds", 55, MissionKind.CheckpointsThenRescue),
    };

    /// <summary>Whether a mission number is one of the catalogue's, 0 to 29.</summary>
    public static bool IsMission(int number) => number >= 0 && number < Count;

    /// <summary>The objective of mission 0 to 29, or null outside.</summary>
    public static string? TextOf(int number) => IsMission(number) ? missions[number].text : null;

    /// <summary>The stated time of a mission in seconds; 0 when it has none or is outside the catalogue.</summary>
    public static int SecondsOf(int number) => IsMission(number) ? missions[number].seconds : 0;

    public static MissionKind KindOf(int number) => IsMission(number) ? missions[number].kind : MissionKind.CheckpointRace;

    /// <summary>Whether the mission is cleared by reaching a boat rather than by landing.</summary>
    public static bool IsRescue(int number) => KindOf(number) is MissionKind.Rescue or MissionKind.RingsThenRescue or MissionKind.CheckpointsThenRescue;

    /// <summary>The scene of mission N: "Level" followed by N + 1.</summary>
    public static string SceneName(int number) => "Level" + (number + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The mission played in a scene, by an exact, case-sensitive match of the whole name; -1 for any other name.</summary>
    public static int NumberOfScene(string? scene)
    {
        if (scene is null || !scene.StartsWith("Level", StringComparison.Ordinal)) return -1;
        for (int n = 0; n < Count; n++)
            if (string.Equals(scene, SceneName(n), StringComparison.Ordinal)) return n;
        return -1;
    }

    /// <summary>The objective shown in a scene: the scene's mission text, or the default one ("Level15", "Level17", "Level20" and names outside the catalogue).</summary>
    public static string TextForScene(string? scene)
    {
        int n = NumberOfScene(scene);
        if (n < 0 || n == 14 || n == 16 || n == 19) return DefaultText;
        return missions[n].text;
    }
}
