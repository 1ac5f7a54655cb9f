using Contrail.Game.Missions;
using Contrail.Platform.Input;

namespace Contrail.Game.Tests.FrontEnd;

/// <summary>The mission board under the keyboard: Escape leaves it, Enter starts the chosen mission, and nothing
/// behind the loading cover takes a click or a key once a mission is on its way.</summary>
public class MissionMenuKeysTests
{
    private const int MainMenu = 1, MissionMenu = 60, Level3 = 63;

    [Fact]
    public void EscapeLeavesTheBoardForTheMainMenu()
    {
        using var game = new FrontEndDriver(scene: MainMenu, store: s => s.Set("IsFirstTimePlaying", 1));
        game.Step(2);
        game.Click("Missions");
        Assert.True(game.StepUntil(() => game.Scene == MissionMenu, 120));
        game.Step(2);
        game.Tap(Key.Escape);
        Assert.True(game.StepUntil(() => game.Scene == MainMenu, 120));
    }

    [Fact]
    public void EnterStartsTheChosenMissionAndTheCoverKeepsTheBoardStill()
    {
        using var game = new FrontEndDriver(scene: MissionMenu, store: s => s.Set("IsFirstTimePlaying", 1).Set("levelscleared", 2).Set("MissionSelected", 2));
        game.Step(2);
        MenuManger board = Platform.Runtime.Engine.Current.FindComponent<MenuManger>()!;

        game.Tap(Key.Enter);
        Assert.True(board.loading!.Object.ActiveSelf, "Enter on the board did not start the chosen mission");

        // A click on another card and Escape in the wait change nothing: the third mission is still the one loaded.
        game.Click("Mission1");
        game.Tap(Key.Escape);
        Assert.Equal(2, game.Store.GetInt("MissionSelected"));
        Assert.Equal(MissionMenu, game.Scene);
        Assert.True(game.StepUntil(() => game.Scene == Level3, 600), $"scene {game.Scene} instead of the third mission");
    }
}
