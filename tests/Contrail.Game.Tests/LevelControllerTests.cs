/*
 * Checks how a level ends and how its clock runs, for two separate classes: GameplayControl in the
 * mission scenes and LevelData in the gameplay levels. Controller builds a scene holding little
 * more than a GameplayControl, while TimeLimit adds a LevelData to a RulesWorld. Tests then set
 * the state, raise the end of the level through AirplaneControl, and run frames. The rings,
 * airportID and stopTimer fields are static and are reset when the controller starts, so tests set
 * them after Controller returns. A frozen mission has a time scale of 1e-7, not 0.
 */
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Missions;
using Contrail.Game.UI;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>The mission scenes' level controller and the gameplay levels' time limit.</summary>
public class LevelControllerTests
{
    /// <summary>
    /// setUp runs while the component is being added, so its values are in place before the first
    /// frame. That frame is run here, which means a timed level comes back with 0.02 s already
    /// gone. The caller disposes the engine.
    /// </summary>
    private static (Engine engine, GameplayControl control) Controller(string scene = "Level3", Action<GameplayControl>? setUp = null)
    {
        var engine = new Engine();
        engine.Scenes.Register(0, scene, e =>
        {
            var obj = new SceneObject(e, "LevelController");
            var timer = new SceneObject(e, "Timer").AddComponent<Text>();
            obj.AddComponent<GameplayControl>(c => { c.timerText = timer; setUp?.Invoke(c); });
        });
        engine.Scenes.Load(0);
        engine.Run(1, 0.02f);
        return (engine, engine.FindComponent<GameplayControl>()!);
    }

    [Fact]
    public void TheCountdownStopsAt0ShowingZeroAndTheGameIsOverASecondLater()
    {
        var (engine, control) = Controller(setUp: c => { c.timedLevel = true; c.timer = 95.7f; });
        using (engine)
        {
            int stops = 0;
            GameplayControl.SoundDelegate onStop = () => stops++;
            GameplayControl.stopLevelSounds += onStop;
            try
            {
                Assert.Equal("01:35", control.timerText!.Content);
                // 95.7 / 0.02 is about 4785 frames; the two extra ones absorb the rounding of the
                // division and of the many small subtractions.
                engine.Run((int)(95.7f / 0.02f) + 2, 0.02f);
                Assert.Equal(0f, control.timer);
                Assert.Equal("00:00", control.timerText.Content);
                Assert.True(control.IsGameOver);
                Assert.Equal(1f, engine.Time.TimeScale);
                // 52 frames are 1.04 s, just past the second between the countdown's end and the
                // freeze.
                engine.Run(52, 0.02f);
                Assert.Equal(1e-7f, engine.Time.TimeScale);
                engine.Run(10, 0.02f);
                Assert.Equal(0f, control.timer);
                Assert.Equal(1, stops);
            }
            finally { GameplayControl.stopLevelSounds -= onStop; }
        }
    }

    [Fact]
    public void TheCountdownStandsStillOnceARescueHasBegun()
    {
        var (engine, control) = Controller(setUp: c => { c.timedLevel = true; c.timer = 10f; });
        using (engine)
        {
            // Has to come after Controller, since starting the controller sets it back to false.
            // The timer then stays at 9.98, short only of the one frame run during set-up.
            GameplayControl.stopTimer = true;
            engine.Run(100, 0.02f);
            Assert.Equal(10f - 0.02f, control.timer, 4);
        }
    }

    /// <summary>
    /// The columns are rescue level, rings left, airport reached and whether the level clears.
    /// Airport names are compared with case, so "airport2" fails. A rescue level ignores the
    /// airport but still needs every ring.
    /// </summary>
    public static TheoryData<bool, int, string, bool> ClearCases => new()
    {
        { false, 0, "Airport2", true },
        { false, 0, "Airport1", false },
        { false, 0, "", false },
        { false, 0, "airport2", false },
        { false, 1, "Airport2", false },
        { true, 0, "", true },
        { true, 0, "Airport1", true },
        { true, 2, "", false },
    };

    [Theory]
    [MemberData(nameof(ClearCases))]
    public void TheClearDecisionNeedsNoRingsAndOnALandingLevelTheDestinationAirport(bool rescue, int ringsLeft, string airport, bool clears)
    {
        var (engine, control) = Controller(setUp: c => c.rescueLevel = rescue);
        using (engine)
        {
            engine.Store.SetInt("LevelScore", 40);
            GameplayControl.rings = ringsLeft;
            GameplayControl.airportID = airport;
            AirplaneControl.RaiseLevelClear(0f);
            Assert.Equal(clears, control.IsLevelClear);
            // Clearing a landing level adds 100 to the score, 40 + 100 = 140. A rescue level that
            // clears leaves it at 40, as does a refused clear.
            Assert.Equal(clears && !rescue ? 140 : 40, engine.Store.GetInt("LevelScore"));
            engine.Run(2, 0.02f);
            Assert.Equal(clears ? 1e-7f : 1f, engine.Time.TimeScale);
        }
    }

    /// <summary>
    /// Tries both orders. A game over blocks a later clear even though the clear's conditions are
    /// met, and a clear blocks both a later game over and a second clear, so the score is paid
    /// once: 100, not 200.
    /// </summary>
    [Fact]
    public void TheFirstEndOfALevelIsFinal()
    {
        var (engine, control) = Controller();
        using (engine)
        {
            GameplayControl.rings = 0;
            GameplayControl.airportID = "Airport2";
            AirplaneControl.RaiseGameOver(3f);
            AirplaneControl.RaiseLevelClear(0f);
            Assert.True(control.IsGameOver);
            Assert.False(control.IsLevelClear);
        }
        var (engine2, control2) = Controller();
        using (engine2)
        {
            GameplayControl.rings = 0;
            GameplayControl.airportID = "Airport2";
            AirplaneControl.RaiseLevelClear(0f);
            AirplaneControl.RaiseGameOver(3f);
            AirplaneControl.RaiseLevelClear(0f);
            Assert.True(control2.IsLevelClear);
            Assert.False(control2.IsGameOver);
            Assert.Equal(100, engine2.Store.GetInt("LevelScore"));
        }
    }

    /// <summary>
    /// The stored number only ever goes up: clearing Level12 turns 5 into 12 but leaves 14 alone.
    /// Level30 and Menu lie outside the range and change nothing.
    /// </summary>
    [Theory]
    [InlineData("Level12", 5, 12)]
    [InlineData("Level12", 14, 14)]
    [InlineData("Level1", 0, 1)]
    [InlineData("Level29", 3, 29)]
    [InlineData("Level30", 0, 0)]
    [InlineData("Menu", 2, 2)]
    public void AClearRaisesTheClearedLevelsOnlyForLevel1To29(string scene, int stored, int expected)
    {
        var (engine, _) = Controller(scene, c => c.rescueLevel = true);
        using (engine)
        {
            engine.Store.SetInt("levelscleared", stored);
            GameplayControl.rings = 0;
            AirplaneControl.RaiseLevelClear(0.5f);
            // The clear is raised with a delay of 0.5 s. Ten frames are 0.2 s, too early for the
            // store to change; thirty are 0.6 s.
            engine.Run(10, 0.02f);
            Assert.Equal(stored, engine.Store.GetInt("levelscleared"));
            engine.Run(20, 0.02f);
            Assert.Equal(expected, engine.Store.GetInt("levelscleared"));
        }
    }

    [Fact]
    public void StartResetsTheSharedStateAndTheAdvertMarkers()
    {
        // Dirties the static fields before the scene exists, so the checks show that starting the
        // controller cleans them.
        GameplayControl.airportID = "Airport2";
        GameplayControl.stopTimer = true;
        var (engine, control) = Controller(setUp: c => { c.numberOfRings = 0; c.timedLevel = false; });
        using (engine)
        {
            Assert.Equal("", GameplayControl.airportID);
            Assert.False(GameplayControl.stopTimer);
            Assert.Equal(0, GameplayControl.rings);
            Assert.False(control.timerText!.Object.ActiveSelf);
            foreach (string key in new[] { "adss_gameover", "adss_clear", "adss_pause", "ShowInterstitial" })
                Assert.True(engine.Store.HasKey(key) && engine.Store.GetInt(key) == 0, key);
        }
    }

    /// <summary>
    /// The rings must be in the scene when the controller starts and counts them, so this test
    /// registers its own scene and does not use Controller.
    /// </summary>
    [Fact]
    public void ARingCountAboveTheRingsPlacedIsCorrectedWithAWarning()
    {
        var engine = new Engine();
        using (engine)
        {
            engine.Scenes.Register(0, "Level5", e =>
            {
                for (int i = 0; i < 2; i++) new SceneObject(e, "Ring" + i).AddComponent<RingScript>();
                new SceneObject(e, "LevelController").AddComponent<GameplayControl>(c => c.numberOfRings = 5);
            });
            engine.Scenes.Load(0);
            engine.Run(1, 0.02f);
            Assert.Equal(2, GameplayControl.rings);
            Assert.Single(engine.Captured.Lines, l => l.Text == "Level controller 'LevelController' counts 5 rings but the scene has 2; counting 2.");
        }
    }

    [Fact]
    public void PauseLogsOncePerPauseAndFreezesResumeRestores()
    {
        var (engine, control) = Controller();
        using (engine)
        {
            int stops = 0, resumes = 0;
            GameplayControl.SoundDelegate onStop = () => stops++, onResume = () => resumes++;
            GameplayControl.stopLevelSounds += onStop;
            GameplayControl.resumeLevelSounds += onResume;
            try
            {
                control.Pause();
                control.Pause();
                Assert.Equal(1e-7f, engine.Time.TimeScale);
                control.Resume();
                Assert.Equal(1f, engine.Time.TimeScale);
                control.Pause();
                Assert.Equal(2, engine.Captured.Lines.Count(l => l.Text == "Pause is here"));
                // Each of the three pauses raises the stop event, even the one made while already
                // paused, but only the two that begin a pause write the log line.
                Assert.Equal((3, 1), (stops, resumes));
            }
            finally
            {
                GameplayControl.stopLevelSounds -= onStop;
                GameplayControl.resumeLevelSounds -= onResume;
            }
        }
    }

    /// <summary>
    /// Fractions are dropped, not rounded: 95.7 gives 1 minute and 35 seconds, and 59.99 stays at
    /// 00:59. A negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(95.7f, "01:35")]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.4f, "00:00")]
    public void TheTimeLimitShowsFlooredMinutesAndSeconds(float seconds, string shown) =>
        Assert.Equal(shown, LevelData.FormatTime(seconds));

    /// <summary>
    /// The setting and the timer text are in place before the LevelData is added, so its first step
    /// already sees both. tutorial defaults to 1, meaning the hints are done and do not hold up the
    /// clock.
    /// </summary>
    private static (RulesWorld w, LevelData limit) TimeLimit(float total, int tutorial = 1)
    {
        var w = new RulesWorld(level: 2);
        w.Engine.Store.SetInt("IsTutorial", tutorial);
        w.UI.timerText = new SceneObject(w.Engine, "TimerText").AddComponent<Text>();
        LevelData limit = new SceneObject(w.Engine, "Level2").AddComponent<LevelData>(l => l.totalTime = total);
        w.Steps(1);
        return (w, limit);
    }

    [Fact]
    public void TheTimeLimitWaitsForTheHintsAndTheTaskThenFailsOnceWithNoRetry()
    {
        var (w, limit) = TimeLimit(2f, tutorial: 0);
        using (w)
        {
            w.UI.failMessage = new SceneObject(w.Engine, "FailMessage").AddComponent<Text>();
            // While it waits, the clock shows the whole time, not 00:00.
            Assert.Equal("00:02", w.UI.timerText!.Content);
            // Confirming the task is not enough while the hints are pending: after 50 steps the
            // full 2 s are still left. Only when IsTutorial becomes 1 does the clock start.
            w.UI.NowStartTheLevel = true;
            w.Steps(50);
            Assert.Equal(2f, limit.CurrentTime);
            w.Engine.Store.SetInt("IsTutorial", 1);
            w.Steps(40);
            Assert.Equal("00:01", w.UI.timerText!.Content);
            w.Steps(80);
            Assert.Equal("00:00", w.UI.timerText.Content);
            Assert.True(w.UI.isLevelFail);
            Assert.False(w.RetryButton.ActiveSelf);
            // Shows the button again by hand. A time-out reported on every step would hide it once
            // more, so finding it active 60 steps later proves a single report.
            w.RetryButton.SetActive(true);
            w.Steps(60);
            Assert.True(w.RetryButton.ActiveSelf, "the time-out is reported once");
            Assert.True(w.FailPanel.ActiveSelf);
            Assert.Equal("Time is up. Try the level again.", w.UI.failMessage.Content);
        }
    }

    [Fact]
    public void AWinStopsTheClockWithTheTimeLeftOnScreen()
    {
        var (w, limit) = TimeLimit(100f);
        using (w)
        {
            w.UI.NowStartTheLevel = true;
            w.Steps(60);
            w.UI.isLevelWin = true;
            float left = limit.CurrentTime;
            string shown = w.UI.timerText!.Content;
            w.Steps(600);
            Assert.Equal(left, limit.CurrentTime);
            Assert.Equal(shown, w.UI.timerText.Content);
            // The 60 steps take between one and two seconds off the 100, and 98 whole seconds read
            // as 01:38. This also proves that the clock was running before the win stopped it.
            Assert.Equal("01:38", shown);
        }
    }
}
