/*
 * Holds the objective texts in a fixed array whose position is the zero-based level index, and
 * looks them up with a range check.
 */
namespace Contrail.Game.Missions;

/// <summary>The objective texts of the ten levels of the gameplay scene, by level index.</summary>
public static class LevelObjectives
{
    /// <summary>
    /// Order is the key here: inserting or moving an entry shifts the text of the levels after it.
    /// For(0) gives the landing objective and For(9) the missile one, while For(10) gives null.
    /// </summary>
    private static readonly string[] texts =
    {
        "By following map clear all checkpoints and Skillfully land the plane on the designated landing area.",
        "By following map clear all checkpoints and crash the plane into tower.",
        "By following map clear all checkpoints and crash the plane into residental building.",
        "By following map clear all checkpoints and crash the plane into abandon.",
        "By following map clear all checkpoints and crash the plane into castle.",
        "By following map clear all checkpoints and crash the plane into space base.",
        "By following map clear all checkpoints and crash the plane into army base.",
        "By following map find out the enemy drone and crash the plane into it.",
        "Find out the enemy drone and crash the plane into it.",
        "Destory the missile placed in army base by follwing map.",
    };

    /// <summary>
    /// Follows the array, as the bound in For does, so an appended text needs no other change here.
    /// </summary>
    public static int Count => texts.Length;

    /// <summary>The objective of a level, or null outside 0..9.</summary>
    public static string? For(int level) => level >= 0 && level < texts.Length ? texts[level] : null;
}
