/*
 * Builds the analytics events and passes them to the platform's service. Each level start,
 * completion or failure is sent twice: as a progression event, then through LogEvent as a design
 * event whose id ends in the level number. NumberText formats that number. The class keeps no
 * state.
 */
using System.Globalization;
using Contrail.Platform.Analytics;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Core;

/// <summary>The game's only way to the analytics service: turns its vocabulary into design, progression and advert events.</summary>
public static class G_Analytics
{
    /// <summary>
    /// Looked up again on each use, so events follow whichever engine is current instead of a
    /// cached one.
    /// </summary>
    private static AnalyticsService Service => AnalyticsService.Of(Engine.Current);

    public static void initialize() => Service.Initialize();

    /// <summary>One design event "category:name:value"; the number travels only inside the id.</summary>
    public static void LogEvent(string? eventCategory, string? eventName, float value) =>
        Service.DesignEvent(eventCategory + ":" + eventName + ":" + NumberText(value));

    public static void LogScreen(string? screenName) => Service.DesignEvent("screenName:" + screenName);

    public static void LogLevelStart(int levelNo)
    {
        Service.ProgressionEvent(ProgressionStatus.Start, "GamePlay", "Level", levelNo);
        // The level becomes a float here, and level 3 gives the id "GamePlay:LevelMode:3".
        LogEvent("GamePlay", "LevelMode", levelNo);
    }

    public static void LogLevelComplete(int levelNo)
    {
        Service.ProgressionEvent(ProgressionStatus.Complete, "GamePlay", "Level", levelNo);
        LogEvent("LevelComplete", "levelNumber", levelNo);
    }

    public static void LogLevelFail(int levelNo)
    {
        Service.ProgressionEvent(ProgressionStatus.Fail, "GamePlay", "Level", levelNo);
        LogEvent("LevelFail", "levelNumber", levelNo);
    }

    public static void rewardedVideoFailed(string? scene, int value) =>
        Service.AdEvent(AdAction.FailedShow, AdType.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void rewardGivenToUser(string? scene, int value) =>
        Service.AdEvent(AdAction.RewardReceived, AdType.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void GameOver() => Service.EndRun();

    /// <summary>Shortest general decimal form: whole numbers as plain digits ("3", "0", "-1"), never "-0" or an exponent.</summary>
    internal static string NumberText(float value)
    {
        // Negative zero also equals 0f, so it leaves here as "0".
        if (value == 0f) return "0";
        // The bound keeps the cast within long's range; infinity fails it, and NaN fails the
        // equality.
        if (MathF.Floor(value) == value && MathF.Abs(value) < 1e15f)
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        // Invariant culture keeps the point in 2.5 on systems that write a decimal comma.
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
