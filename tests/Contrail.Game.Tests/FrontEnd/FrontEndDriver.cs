using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Flight;
using Contrail.Game.Scenes;
using Contrail.Platform.Ads;
using Contrail.Platform.Device;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.Storage;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests.FrontEnd;

/// <summary>
/// The game from a chosen scene with a store set up by the test, driven by mouse clicks on named buttons and
/// by keys; adverts come from the two local providers with the fills the test asks for.
/// </summary>
internal sealed class FrontEndDriver : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Engine Engine;
    private Vector2 mouse;
    private bool mouseDown;
    public readonly HashSet<Key> Keys = new();
    private readonly CleanLog cleanLog = new();
    private readonly List<string> opened = new();

    public FrontEndDriver(int scene = 0, bool online = true, AdFillMode primary = AdFillMode.Always, AdFillMode fallback = AdFillMode.Always,
        Action<StoreSetup>? store = null)
    {
        JoyStick.inputVector = Vector2.Zero;
        Core.Data.showAd = false;
        // The tap-to-continue load is kept for the run of a game; each test is a new run.
        UI.TaptoContinue.async1 = null;
        UI.Splash.HandedOverByItself = false;
        Engine = new Engine(new EngineOptions { Seed = 5 });
        store?.Invoke(new StoreSetup(Engine));
        Screen.Of(Engine).Resize(1280, 720);
        EventSystem.Of(Engine);
        Reachability.Of(Engine).Mode = online ? ReachabilityMode.AlwaysOnline : ReachabilityMode.AlwaysOffline;
        Browser.Of(Engine).Launcher = opened.Add;
        AdProviders providers = AdProviders.Of(Engine);
        providers.Primary.Fill = primary;
        providers.Fallback.Fill = fallback;
        providers.Primary.RewardedDuration = providers.Fallback.RewardedDuration = 2f;
        GameScenes.Register(Engine);
        Engine.Scenes.Load(scene);
    }

    /// <summary>Addresses handed to the system opener.</summary>
    public IReadOnlyList<string> Opened => opened;

    public IKeyValueStore Store => Engine.Store;
    public int Scene => Engine.Scenes.ActiveIndex;
    public LocalAdNetwork PrimaryAds => Engine.TryGetService<LocalAdNetwork>()!;
    public LocalAdNetwork FallbackAds => Engine.TryGetService<FallbackAdNetwork>()!.Network;

    public void Step(int frames = 1)
    {
        InputState input = InputState.Of(Engine);
        for (int i = 0; i < frames; i++)
        {
            input.BeginFrame();
            input.SetPointer(mouse);
            input.SetPointerButton(PointerButton.Left, mouseDown);
            foreach (Key key in Enum.GetValues<Key>()) if (key != Key.None) input.SetKey(key, Keys.Contains(key));
            Engine.Frame(Dt);
        }
    }

    /// <summary>
    /// Steps until the condition holds or the wall-clock limit passes: for what a worker thread finishes in its
    /// own time (a scene's data made in the background), which a count of fast headless frames cannot bound.
    /// </summary>
    public bool StepUntilWithin(Func<bool> condition, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            Step();
            System.Threading.Thread.Yield();
        }
        return condition();
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The active, interactable button of that name in the scene.</summary>
    public Button Find(string name)
    {
        Button? found = null;
        foreach (Button b in Engine.FindComponents<Button>())
            if (b.Object.Name == name && b.Object.ActiveInHierarchy) found = b;
        Assert.True(found is not null, $"no active button '{name}' in scene {Scene}");
        return found!;
    }

    /// <summary>Clicks a button with the mouse, waiting first for it to take input (panels animate open).</summary>
    public void Click(string name, SceneObject? within = null)
    {
        Button button = within is null ? Find(name) : FindIn(within, name);
        Assert.True(StepUntil(() => button.Object.ActiveInHierarchy && button.IsInteractable(), 60), $"'{name}' never took input");
        Step();
        mouse = RectTransformUtility.LocalPointToScreenPoint(button.GetComponent<RectTransform>()!, Vector2.Zero);
        mouseDown = true;
        Step();
        mouseDown = false;
        Step();
    }

    private static Button FindIn(SceneObject panel, string name)
    {
        foreach (Button b in panel.GetComponentsInChildren<Button>())
            if (b.Object.Name == name && b.Object.ActiveInHierarchy) return b;
        Assert.Fail($"{panel.Name} has no active '{name}'");
        return null!;
    }

    /// <summary>A key pressed and let go between two frames, as a brisk tap or a synthetic key event gives it.</summary>
    public void QuickTap(Key key)
    {
        InputState input = InputState.Of(Engine);
        input.BeginFrame();
        input.SetPointer(mouse);
        input.SetPointerButton(PointerButton.Left, mouseDown);
        input.TapKey(key);
        Engine.Frame(Dt);
    }

    public void Tap(Key key)
    {
        Keys.Add(key);
        Step();
        Keys.Remove(key);
        Step();
    }

    /// <summary>Lets the full-screen advert on the network run to its end.</summary>
    public void WatchAdvert(LocalAdNetwork network)
    {
        Assert.True(StepUntil(() => network.IsShowingFullScreen, 120), $"no advert came up on {network.Name}");
        Assert.True(StepUntil(() => !network.IsShowingFullScreen, 60 * 10), "the advert never ended");
        Step(2);
    }

    /// <summary>Closes the full-screen advert on the network once its close button can be pressed, as a player would.</summary>
    public void CloseAdvert(LocalAdNetwork network)
    {
        Assert.True(StepUntil(() => network.CanClose, 60 * 5), $"the advert on {network.Name} cannot be closed");
        network.PressClose();
        Step(2);
    }

    public void ExpectWarning(string fragment) => cleanLog.Expect(fragment);

    public void Dispose()
    {
        JoyStick.inputVector = Vector2.Zero;
        Core.Data.showAd = false;
        Engine.Dispose();
        cleanLog.Check(Engine.Captured);
    }
}

/// <summary>Writes store values before the first scene is built.</summary>
internal readonly struct StoreSetup
{
    private readonly Engine engine;
    public StoreSetup(Engine engine) => this.engine = engine;
    public StoreSetup Set(string key, int value) { engine.Store.SetInt(key, value); return this; }
}
