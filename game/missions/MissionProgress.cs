using Contrail.Platform.Logging;
using Contrail.Platform.Storage;

namespace Contrail.Game.Missions;

/// <summary>Reads the mission keys of the store safely: a damaged value falls back and is reported once per reader.</summary>
public sealed class MissionProgress
{
    /// <summary>Highest value "levelscleared" can honestly hold: the scene number of the last mission that has a successor.</summary>
    public const int MostCleared = MissionCatalogue.Count - 1;

    private readonly IKeyValueStore store;
    private readonly Log log;
    private bool reportedCleared, reportedSelected;

    public MissionProgress(IKeyValueStore store, Log log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>The stored "levelscleared"; a value no clear could have written reads 0, so nothing unearned unlocks.</summary>
    public int Cleared
    {
        get
        {
            int value = store.GetInt("levelscleared", 0);
            if (value >= 0 && value <= MostCleared) return value;
            if (!reportedCleared)
            {
                reportedCleared = true;
                log.Warning($"The stored \"levelscleared\" of {value} is outside 0 to {MostCleared}; only the first mission is unlocked.");
            }
            return 0;
        }
    }

    /// <summary>The stored "MissionSelected" as written, for the highlight and lock checks.</summary>
    public int SelectedRaw => store.GetInt("MissionSelected", 0);

    /// <summary>The stored "MissionSelected" for loading: a number outside the catalogue falls back to the first mission.</summary>
    public int Selected
    {
        get
        {
            int value = SelectedRaw;
            if (MissionCatalogue.IsMission(value)) return value;
            if (!reportedSelected)
            {
                reportedSelected = true;
                log.Warning($"The stored \"MissionSelected\" of {value} is not a mission; the first mission is chosen.");
            }
            return 0;
        }
    }

    /// <summary>Whether mission N may be started: "levelscleared" is at least N.</summary>
    public bool IsUnlocked(int number) => MissionCatalogue.IsMission(number) && Cleared >= number;
}
