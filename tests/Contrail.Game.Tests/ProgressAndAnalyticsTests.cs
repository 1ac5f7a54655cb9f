/*
 * Checks what the static Data and G_Analytics classes write to the current engine. Neither is
 * handed an engine by the tests, so each test creates its Engine first, and then looks for the
 * results in that engine's Store or in its recording analytics provider. Data's unlock arrays are
 * copies in memory, moved to and from the store by LoadData and SaveData, while Coins goes
 * straight through to the store.
 */
using Contrail.Game.Core;
using Contrail.Platform.Analytics;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Tests;

/// <summary>The progress store's keys and defaults, and the analytics facade's exact events.</summary>
public class ProgressAndAnalyticsTests
{
    [Fact]
    public void EmptyStoreReadsDefaultsAndSaveWritesEveryFlagUnchanged()
    {
        using var engine = new Engine();
        // The unset mode reads -1, which keeps it apart from index 0. The values on the next line
        // read 0 when unset.
        Assert.Equal(-1, Data.SelectedMode);
        Assert.All(new[] { Data.IsFirstTimePlaying, Data.IsTutorial, Data.CurrentLevel, Data.SelectedPlane, Data.Coins, Data.SFX, Data.Music }, v => Assert.Equal(0, v));
        Data.LoadData();
        Assert.All(Data.unlockLevel.Concat(Data.unlockPlane).Concat(Data.unlockMode), v => Assert.Equal(0, v));

        // 7 is neither 0 nor 1, so finding it again after a load and a save proves that flags are
        // carried over as they are and not reduced to on or off.
        engine.Store.SetInt("unlockPlane_4", 7);
        Data.LoadData();
        Data.SaveData();
        // A save writes the keys of locked entries too: 10 levels, 6 planes and 4 modes.
        for (int i = 0; i < 10; i++) Assert.True(engine.Store.HasKey("unlockLevel_" + i));
        for (int i = 0; i < 6; i++) Assert.True(engine.Store.HasKey("unlockPlane_" + i));
        for (int i = 0; i < 4; i++) Assert.True(engine.Store.HasKey("unlockMode_" + i));
        Assert.Equal(7, engine.Store.GetInt("unlockPlane_4"));

        // An edit to the array that is not saved is lost at the next load.
        Data.unlockLevel[3] = 1;
        Data.LoadData();
        Assert.Equal(0, Data.unlockLevel[3]);
        Data.Coins = 250;
        Assert.Equal(250, engine.Store.GetInt("Coins"));
    }

    /// <summary>
    /// Each send is a lambda so that it runs inside the test, once its engine exists. In the fourth
    /// row a null first part leaves an empty field before the colon, and negative zero must print
    /// as "0", not "-0".
    /// </summary>
    public static TheoryData<Action, string> DesignEvents => new()
    {
        { () => G_Analytics.LogEvent("MainMenu", "UserInMainMenu", 0), "MainMenu:UserInMainMenu:0" },
        { () => G_Analytics.LogEvent("LevelSelection", "LevelSelected_", 9), "LevelSelection:LevelSelected_:9" },
        { () => G_Analytics.LogEvent("Gameplay", "LevelFailed_", -1), "Gameplay:LevelFailed_:-1" },
        { () => G_Analytics.LogEvent(null, "x", -0f), ":x:0" },
        { () => G_Analytics.LogScreen("MainMenu"), "screenName:MainMenu" },
    };

    [Theory]
    [MemberData(nameof(DesignEvents))]
    public void DesignEventIdsCarryTheNumberAsText(Action send, string id)
    {
        using var engine = new Engine();
        send();
        var e = Assert.Single(Recorded(engine).Events);
        Assert.Equal(AnalyticsEventKind.Design, e.Kind);
        Assert.Equal(id, e.Id);
        // The number travels inside the id alone, so the event's separate value stays empty.
        Assert.Null(e.Value);
    }

    [Fact]
    public void LevelCompleteSendsProgressionThenDesignAndRewardSendsPlacementText()
    {
        using var engine = new Engine();
        G_Analytics.LogLevelComplete(5);
        G_Analytics.rewardGivenToUser("Menu", 200);
        var events = Recorded(engine).Events;
        Assert.Equal(3, events.Count);
        // Checked by index because order counts: one completed level gives the progression event
        // and then the design event, and the reward comes third.
        Assert.Equal((ProgressionStatus.Complete, "GamePlay", "Level", 5), (events[0].Status!.Value, events[0].Progression1, events[0].Progression2, events[0].Score!.Value));
        Assert.Equal("LevelComplete:levelNumber:5", events[1].Id);
        Assert.Equal((AdAction.RewardReceived, AdType.RewardedVideo, "Menu", "200"), (events[2].AdAction!.Value, events[2].AdType!.Value, events[2].Network, events[2].Placement));
    }

    /// <summary>
    /// The cast throws if the engine was set up with a provider other than the recording one.
    /// </summary>
    private static RecordingAnalyticsProvider Recorded(Engine engine) => (RecordingAnalyticsProvider)AnalyticsService.Of(engine).Provider;
}
