/*
 * Checks the objective text chosen from the active scene's name, the text chosen from the stored
 * "MissionSelected" number, and the menu that locks and starts missions by the stored
 * "levelscleared" count. Stored mission numbers start at 0 and scene names at 1, so number 4 is
 * Level5. The helpers ObjectiveText and Menu build an engine, load scene 0 and run one frame, so
 * the components have already acted when a test gets them. The caller owns the returned engine and
 * must dispose it.
 */
using Contrail.Game.Missions;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests.Missions;

/// <summary>The mission objectives chosen by scene name and by stored number, and the mission menu's locks.</summary>
public class MissionCatalogueTests
{
    private const string Default = "Go through all the checkpoints to reach your destination in 90 seconds";

    /// <summary>
    /// The name must match exactly: another case, a leading zero or a number outside 1 to 30 gives
    /// the default text.
    /// </summary>
    [Theory]
    [InlineData("Level1", "Training - Take off and landing")]
    [InlineData("Level4", "First official flight - You now have passengers. carefully take them to the other island")]
    [InlineData("Level19", "Go through all the checkpoints and rescue the man on boat in 90 seconds")]
    [InlineData("Level30", "Go through all the checkpoints and rescue the drowning man in 55 seconds")]
    [InlineData("Level15", Default)]
    [InlineData("Level17", Default)]
    [InlineData("Level20", Default)]
    [InlineData("Menu", Default)]
    [InlineData("level1", Default)]
    [InlineData("Level01", Default)]
    [InlineData("Level31", Default)]
    [InlineData("Level0", Default)]
    [InlineData("", Default)]
    public void MissionScriptChoosesTheObjectiveFromTheExactSceneName(string scene, string expected)
    {
        using var engine = new Engine();
        Text? shown = null;
        engine.Scenes.Register(0, scene.Length == 0 ? "Unnamed" : scene, e =>
        {
            var obj = new SceneObject(e, "Objective");
            // The starting text differs from every expected one, so even a default result proves
            // that the script wrote it.
            shown = obj.AddComponent<Text>(t => t.Content = "before");
            obj.AddComponent<MissionScript>(m => m.objectiveText = shown);
        });
        engine.Scenes.Load(0);
        engine.Run(1, 0.02f);
        Assert.Equal(scene.Length == 0 ? Default : expected, shown!.Content);
    }

    private static (Engine engine, Text text) ObjectiveText(Action<Engine>? setUp = null)
    {
        var engine = new Engine();
        setUp?.Invoke(engine);
        Text? text = null;
        engine.Scenes.Register(0, "Menu", e =>
        {
            var obj = new SceneObject(e, "Chosen");
            // MissionObjectiveText is handed no reference, so it has to work on the Text that
            // shares its object.
            text = obj.AddComponent<Text>(t => t.Content = "as built");
            obj.AddComponent<MissionObjectiveText>();
        });
        engine.Scenes.Load(0);
        engine.Run(1, 0.02f);
        return (engine, text!);
    }

    [Fact]
    public void TheStoredNumberPicksTheTextEveryFrameAndANumberOutsideLeavesIt()
    {
        var (engine, text) = ObjectiveText();
        using (engine)
        {
            // An empty store reads mission 0.
            Assert.Equal("Training - Take off and landing", text.Content);
            // Number 18 is the nineteenth mission, so the text is the one Level19 shows.
            engine.Store.SetInt("MissionSelected", 18);
            engine.Run(1, 0.02f);
            Assert.Equal("Go through all the checkpoints and rescue the man on boat in 90 seconds", text.Content);
            // Valid numbers are 0 to 29. 30 is the first one past the end and -1 the first one
            // below, and each must leave the previous text standing.
            foreach (int outside in new[] { 30, 31, -1 })
            {
                engine.Store.SetInt("MissionSelected", outside);
                engine.Run(1, 0.02f);
                Assert.Equal("Go through all the checkpoints and rescue the man on boat in 90 seconds", text.Content);
            }
            // A valid number takes effect again, so the numbers outside the range did not stop the
            // updates.
            engine.Store.SetInt("MissionSelected", 14);
            engine.Run(1, 0.02f);
            Assert.Equal(Default, text.Content);
        }
    }

    /// <summary>
    /// A null argument leaves its key out of the store, which is a different case from storing 0.
    /// The values go in before the scene loads, so the menu finds them from its first frame.
    /// </summary>
    private static (Engine engine, MenuManger menu, SceneObject[] highlights, SceneObject accept, SceneObject locked) Menu(int? cleared, int? selected = null)
    {
        var engine = new Engine();
        if (cleared is { } c) engine.Store.SetInt("levelscleared", c);
        if (selected is { } s) engine.Store.SetInt("MissionSelected", s);
        engine.Scenes.Register(0, "Menu", e => new SceneObject(e, "Menu").AddComponent<MenuManger>(m =>
        {
            m.GraphicArray = new SceneObject?[30];
            for (int i = 0; i < 30; i++) m.GraphicArray[i] = new SceneObject(e, "Highlight" + i);
            m.AcceptBtn = new SceneObject(e, "AcceptBtn");
            m.LockImage = new SceneObject(e, "LockImage");
        }));
        // The mission scenes must be registered for a start to have somewhere to go. Build index n
        // holds "Level" + n, one more than the stored mission number.
        for (int n = 1; n <= 30; n++) engine.Scenes.Register(n, "Level" + n, e => new SceneObject(e, "World"));
        engine.Scenes.Load(0);
        engine.Run(1, 0.02f);
        MenuManger menu = engine.FindComponent<MenuManger>()!;
        var highlights = new SceneObject[30];
        for (int i = 0; i < 30; i++) highlights[i] = menu.GraphicArray[i]!;
        return (engine, menu, highlights, menu.AcceptBtn!, menu.LockImage!);
    }

    /// <summary>
    /// A mission is open when its number is not above the cleared count: with 5 cleared, 0 to 5 are
    /// open and 6 is locked. A missing count acts as 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(null, 0, true)]
    [InlineData(null, 1, false)]
    [InlineData(29, 29, true)]
    // A value no clear could have written unlocks nothing past the first mission.
    [InlineData(1000, 7, false)]
    [InlineData(-4, 0, true)]
    [InlineData(-4, 1, false)]
    public void AMissionOpensWhenTheMissionsBeforeItAreCleared(int? cleared, int mission, bool open)
    {
        var (engine, menu, highlights, accept, locked) = Menu(cleared);
        using (engine)
        {
            menu.Level_selected(mission);
            // A locked mission is stored as well. The fallback -99 matches no row, so a missing
            // write cannot pass unnoticed.
            Assert.Equal(mission, engine.Store.GetInt("MissionSelected", -99));
            Assert.Equal(open, accept.ActiveSelf);
            Assert.Equal(!open, locked.ActiveSelf);
            // Exactly one highlight is on, the selected mission's, whether it is open or locked.
            for (int i = 0; i < 30; i++) Assert.Equal(i == mission, highlights[i].ActiveSelf);
        }
    }

    [Fact]
    public void ACorruptClearedCountIsReportedOnce()
    {
        var (engine, menu, _, _, _) = Menu(cleared: 77);
        using (engine)
        {
            // Two selections meet the same bad count of 77, yet only one warning may appear in the
            // log.
            menu.Level_selected(3);
            menu.Level_selected(0);
            int warnings = 0;
            foreach (var line in engine.Captured.Lines) if (line.Text.Contains("\"levelscleared\" of 77", StringComparison.Ordinal)) warnings++;
            Assert.Equal(1, warnings);
        }
    }

    [Theory]
    [InlineData(4, 4, "Level5")]
    [InlineData(0, 0, "Level1")]
    // A stored number outside the catalogue loads the first mission rather than a scene that does not exist.
    [InlineData(29, 31, "Level1")]
    [InlineData(29, -1, "Level1")]
    public void StartLoadsTheSceneOfTheStoredMissionAfterTheLoadingPanel(int cleared, int selected, string scene)
    {
        var (engine, menu, _, _, _) = Menu(cleared, selected);
        using (engine)
        {
            // Despite its name this starts the stored mission. After 100 frames of 0.02 s, 2
            // seconds, the menu is still up behind its panel; by 220 frames, 4.4 seconds, the
            // scene has changed.
            menu.Load_Level1();
            engine.Run(100, 0.02f);
            Assert.Equal("Menu", engine.Scenes.ActiveName);
            engine.Run(120, 0.02f);
            Assert.NotNull(MenuManger.async2);
            Assert.Equal(scene, engine.Scenes.ActiveName);
        }
    }

    [Fact]
    public void ALockedMissionIsNotLoadedEvenWhenAsked()
    {
        // With 2 cleared, missions 0 to 2 are open and 9 is locked. Calling level1load directly
        // shows that the refusal does not depend on the accept button being hidden.
        var (engine, menu, _, _, _) = Menu(cleared: 2, selected: 9);
        using (engine)
        {
            menu.level1load();
            engine.Run(10, 0.02f);
            Assert.Equal("Menu", engine.Scenes.ActiveName);
        }
    }
}
