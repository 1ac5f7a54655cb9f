using Contrail.Platform.Runtime;
using Contrail.Platform.Storage;

namespace Contrail.Game.Core;

/// <summary>The game's only access to the persistent store: progress, choices, sound settings and unlock flags.</summary>
public static class Data
{
    /// <summary>Number of levels of the gameplay scene.</summary>
    public const int LevelCount = 10;
    /// <summary>Number of planes.</summary>
    public const int PlaneCount = 6;
    /// <summary>Number of modes: free flight, beginner, intermediate, expert.</summary>
    public const int ModeCount = 4;

    /// <summary>Ask the main menu to show an interstitial when it next starts.</summary>
    public static bool showAd;

    /// <summary>Level unlock flags; working copy between <see cref="LoadData"/> and <see cref="SaveData"/>.</summary>
    public static readonly int[] unlockLevel = new int[LevelCount];
    /// <summary>Plane unlock flags.</summary>
    public static readonly int[] unlockPlane = new int[PlaneCount];
    /// <summary>Mode unlock flags.</summary>
    public static readonly int[] unlockMode = new int[ModeCount];

    // Key texts built once so the flag loops allocate nothing.
    private static readonly string[] levelKeys = Keys("unlockLevel_", LevelCount);
    private static readonly string[] planeKeys = Keys("unlockPlane_", PlaneCount);
    private static readonly string[] modeKeys = Keys("unlockMode_", ModeCount);

    private static IKeyValueStore Store => Engine.Current.Store;

    public static int IsFirstTimePlaying { get => Store.GetInt("IsFirstTimePlaying", 0); set => Store.SetInt("IsFirstTimePlaying", value); }
    public static int SelectedMode { get => Store.GetInt("SelectedMode", -1); set => Store.SetInt("SelectedMode", value); }
    public static int IsTutorial { get => Store.GetInt("IsTutorial", 0); set => Store.SetInt("IsTutorial", value); }
    public static int CurrentLevel { get => Store.GetInt("CurrentLevel", 0); set => Store.SetInt("CurrentLevel", value); }
    public static int SelectedPlane { get => Store.GetInt("SelectedPlane", 0); set => Store.SetInt("SelectedPlane", value); }
    /// <summary>The coin balance; a negative stored balance (a damaged store) reads 0, with one warning per store, and stays stored until coins are next written.</summary>
    public static int Coins
    {
        get
        {
            int coins = Store.GetInt("Coins", 0);
            return coins >= 0 ? coins : NegativeCoins(coins);
        }
        set => Store.SetInt("Coins", value);
    }
    public static int SFX { get => Store.GetInt("SFX", 0); set => Store.SetInt("SFX", value); }
    public static int Music { get => Store.GetInt("Music", 0); set => Store.SetInt("Music", value); }

    /// <summary>
    /// The stored level as an index the level arrays can take. A value outside 0..9 (a damaged or foreign
    /// store) falls back to the free-flight level 0 with a warning; the stored value is left as it is.
    /// </summary>
    public static int CurrentLevelIndex => SafeIndex(CurrentLevel, LevelCount, "CurrentLevel");

    /// <summary>The stored plane as an index the plane arrays can take; out of range falls back to plane 0.</summary>
    public static int SelectedPlaneIndex => SafeIndex(SelectedPlane, PlaneCount, "SelectedPlane");

    private static IKeyValueStore? negativeCoinsReported;

    private static int NegativeCoins(int stored)
    {
        IKeyValueStore store = Store;
        if (!ReferenceEquals(negativeCoinsReported, store))
        {
            negativeCoinsReported = store;
            Engine.Current.Log.Warning($"The store holds {stored} coins; a balance cannot be negative, so it reads 0.");
        }
        return 0;
    }

    private static int SafeIndex(int value, int count, string key)
    {
        if (value >= 0 && value < count) return value;
        Engine.Current.Log.Warning($"Stored {key} {value} is outside 0..{count - 1}; using 0.");
        return 0;
    }

    /// <summary>Fills the three flag arrays from the store (levels, then planes, then modes); missing keys read 0.</summary>
    public static void LoadData()
    {
        IKeyValueStore store = Store;
        for (int i = 0; i < LevelCount; i++) unlockLevel[i] = store.GetInt(levelKeys[i], 0);
        for (int i = 0; i < PlaneCount; i++) unlockPlane[i] = store.GetInt(planeKeys[i], 0);
        for (int i = 0; i < ModeCount; i++) unlockMode[i] = store.GetInt(modeKeys[i], 0);
        ReportLongerFlagLists(store);
    }

    private static IKeyValueStore? checkedStore;

    /// <summary>
    /// A store written with more levels, planes or modes than this game has keeps those extra flags untouched;
    /// the game says once per store that it does not use them.
    /// </summary>
    private static void ReportLongerFlagLists(IKeyValueStore store)
    {
        if (ReferenceEquals(checkedStore, store)) return;
        checkedStore = store;
        ReportBeyond(store, "unlockLevel_", LevelCount, "levels");
        ReportBeyond(store, "unlockPlane_", PlaneCount, "planes");
        ReportBeyond(store, "unlockMode_", ModeCount, "modes");
    }

    private static void ReportBeyond(IKeyValueStore store, string prefix, int count, string what)
    {
        string key = prefix + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (store.HasKey(key))
            Engine.Current.Log.Warning($"The store holds {key}, a flag past the {count} {what} of this game; flags past them are kept as they are and not used.");
    }

    /// <summary>Writes all twenty flags, changed or not, in the same order as <see cref="LoadData"/>.</summary>
    public static void SaveData()
    {
        IKeyValueStore store = Store;
        for (int i = 0; i < LevelCount; i++) store.SetInt(levelKeys[i], unlockLevel[i]);
        for (int i = 0; i < PlaneCount; i++) store.SetInt(planeKeys[i], unlockPlane[i]);
        for (int i = 0; i < ModeCount; i++) store.SetInt(modeKeys[i], unlockMode[i]);
    }

    private static string[] Keys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}
