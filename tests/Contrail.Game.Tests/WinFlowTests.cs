/*
 * Reports a win to UIManager and checks, after the delay before the panel opens, the coins, unlock
 * flags, texts, log and analytics that follow. Each test writes the starting progress to the
 * engine's store and loads it into the static Data before the interface is created. Time is
 * advanced in frames of 0.1 s, so frame counts divided by ten are seconds.
 */
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Analytics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>What winning each kind of level pays, unlocks, shows and reports.</summary>
public class WinFlowTests
{
    /// <summary>
    /// Winning a level unlocks the one after it, up to level 9, which has none and so hides the
    /// next button. Levels 0, 6 and 8 also unlock modes 1, 2 and 3. The other rows unlock no mode
    /// and expect the log line instead.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, bool, bool> Wins => new()
    {
        // level won, coins before, next level already unlocked, level unlocked (-1 none), mode unlocked (-1 none), next button shown, "Invalid mode" logged
        { 0, 0, false, 1, 1, true, false },
        { 3, 50, false, 4, -1, true, true },
        { 5, 10, true, 6, -1, true, true },
        { 6, 0, false, 7, 2, true, false },
        { 8, 0, false, 9, 3, true, false },
        { 9, 0, false, -1, -1, false, true },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_pays_two_hundred_and_unlocks_by_the_level_won(int level, int coins, bool nextUnlocked, int unlockedLevel, int unlockedMode, bool nextShown, bool invalidMode)
    {
        using var engine = new Engine();
        engine.Store.SetInt("CurrentLevel", level);
        engine.Store.SetInt("Coins", coins);
        if (nextUnlocked) engine.Store.SetInt("unlockLevel_" + (level + 1), 1);
        // Data is static, so without this load it could still hold the flags of an earlier test.
        Data.LoadData();
        var ui = new SceneObject(engine, "UI").AddComponent<UIManager>();
        ui.winPanel = new SceneObject(engine, "Win");
        ui.winPanel.SetActive(false);
        ui.winNextButton = new SceneObject(engine, "Next", ui.winPanel.Transform);
        ui.rewardText = new SceneObject(engine, "Reward", ui.winPanel.Transform).AddComponent<Text>();
        engine.Frame(0.1f);

        ui.OnLevelWin();
        // 29 frames are 2.9 s, with the panel still hidden. Two more make 3.1 s, so it opens at
        // about three seconds.
        engine.Run(29, 0.1f);
        Assert.False(ui.winPanel.ActiveSelf);
        engine.Run(2, 0.1f);

        Assert.True(ui.winPanel.ActiveSelf);
        Assert.Equal(nextShown, ui.winNextButton.ActiveSelf);
        Assert.Equal(coins + 200, engine.Store.GetInt("Coins"));
        // Shows the reward and not the new total, with the leading space as part of the text.
        Assert.Equal(" 200", ui.rewardText.Content);
        for (int i = 1; i < 10; i++)
        {
            // A flag is expected if this win set it or if it was set beforehand. In the row for
            // level 5 both conditions name level 6, which must simply stay unlocked.
            bool expected = i == unlockedLevel || (nextUnlocked && i == level + 1);
            Assert.Equal(expected ? 1 : 0, engine.Store.GetInt("unlockLevel_" + i));
        }
        for (int m = 0; m < 4; m++) Assert.Equal(m == unlockedMode ? 1 : 0, engine.Store.GetInt("unlockMode_" + m));
        Assert.Equal(invalidMode, engine.Captured.Contains("Invalid mode"));
        var events = ((RecordingAnalyticsProvider)AnalyticsService.Of(engine).Provider).Events;
        Assert.Equal("Gameplay:LevelPassed_:" + level, events[^1].Id);
    }

    [Fact]
    public void A_second_win_report_in_the_same_run_pays_nothing_more()
    {
        using var engine = new Engine();
        engine.Store.SetInt("CurrentLevel", 2);
        Data.LoadData();
        var ui = new SceneObject(engine, "UI").AddComponent<UIManager>();
        engine.Frame(0.1f);
        ui.OnLevelWin();
        engine.Run(10, 0.1f);
        // Comes one second after the first report, before the win panel is due. The six seconds
        // that follow outlast the delay of either report, so a second payment would show up as
        // 400.
        ui.OnLevelWin();
        engine.Run(60, 0.1f);
        Assert.Equal(200, engine.Store.GetInt("Coins"));
    }
}
