using System.Numerics;
using Contrail.Game.Core;
using Contrail.Platform.Input;
using Contrail.Platform.Rendering;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The take-off cut-scene can be skipped, and a skip ends it the way playing it out does.</summary>
public class CutsceneSkipTests
{
    public enum SkipInput { Enter, Space, Escape, Click, GamepadA }

    [Theory]
    [InlineData(SkipInput.Enter)]
    [InlineData(SkipInput.Space)]
    [InlineData(SkipInput.Escape)]
    [InlineData(SkipInput.Click)]
    [InlineData(SkipInput.GamepadA)]
    public void A_skip_ends_the_cut_scene_at_once_and_nothing_else(SkipInput skip)
    {
        using var driver = new GameplayDriver(level: 0, plane: 0);
        Assert.True(driver.StepUntil(() => driver.Game.takeOffCutscene!.ActiveSelf, 100), "the cut-scene never began");
        driver.Step(10);
        Assert.False(driver.Game.planeParent!.ActiveSelf);

        switch (skip)
        {
            case SkipInput.Click:
                driver.Press(driver.UI.taskPanel!.GetComponent<RectTransform>()!, Vector2.Zero);
                driver.Release();
                break;
            case SkipInput.GamepadA:
                driver.Pad.Add(GamepadButton.South);
                driver.Step();
                driver.Pad.Clear();
                driver.Step();
                break;
            default:
                driver.Keys.Add(skip switch { SkipInput.Enter => Key.Enter, SkipInput.Space => Key.Space, _ => Key.Escape });
                driver.Step();
                driver.Keys.Clear();
                driver.Step();
                break;
        }

        // As at the cut-scene's own end: its models gone, the flying plane and the controls shown, the view handed back.
        Assert.False(driver.Game.takeOffCutscene!.ActiveSelf);
        Assert.True(driver.Game.planeParent!.ActiveSelf);
        Assert.True(driver.Game.mainCanvas!.ActiveSelf);
        Assert.Equal(3000f, driver.Game.mainCamera!.GetComponent<Camera>()!.FarClip);
        // The skipping press is used up: the task is not confirmed and the game is not paused.
        driver.Step(5);
        Assert.False(driver.UI.NowStartTheLevel);
        Assert.False(driver.UI.pausePanel!.ActiveSelf);
        Assert.True(driver.UI.taskPanel!.ActiveInHierarchy);
    }
}
