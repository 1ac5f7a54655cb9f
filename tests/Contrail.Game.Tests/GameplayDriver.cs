using Contrail.Platform.Input;
using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Scenes;
using Contrail.Game.UI;

using Contrail.Game.Ads;
using Contrail.Platform.Ads;
using Contrail.Platform.Animation;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Tests;

/// <summary>Loads the real gameplay scene headless and plays it through the mouse, as a player would.</summary>
internal sealed class GameplayDriver : IDisposable
{
    public const float Dt = 1f / 50f;
    public readonly Engine Engine;
    private bool mouseDown;
    private Vector2 mouse;
    public readonly HashSet<Key> Keys = new();
    /// <summary>Gamepad buttons held; a gamepad counts as connected once any is given.</summary>
    public readonly HashSet<GamepadButton> Pad = new();

    /// <summary>Loads the gameplay scene, or the given scene; the device is offline unless asked, and adverts come from a local provider with the given settings.</summary>
    public GameplayDriver(int level, int plane, int tutorial = 1, bool online = false, LocalAdSettings? ads = null, Action<Engine>? prepare = null, int scene = GameScenes.FirstScene)
    {
        JoyStick.inputVector = Vector2.Zero;
        Engine = new Engine(new EngineOptions { Seed = 7 });
        Engine.Store.SetInt("CurrentLevel", level);
        Engine.Store.SetInt("SelectedPlane", plane);
        Engine.Store.SetInt("IsTutorial", tutorial);
        Reachability.Of(Engine).Mode = online ? ReachabilityMode.AlwaysOnline : ReachabilityMode.AlwaysOffline;
        AdServices.EnsureLocal(Engine, ads);
        prepare?.Invoke(Engine);
        GameScenes.Register(Engine);
        Engine.Scenes.Load(scene);
    }

    public InputState Input => InputState.Of(Engine);
    public GameManager Game => GameManager.instance!;
    public UIManager UI => UIManager.instance!;
    public AirplaneControl Plane => AirplaneControl.instance!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            Input.SetPointer(mouse);
            Input.SetPointerButton(PointerButton.Left, mouseDown);
            foreach (Key key in Enum.GetValues<Key>()) if (key != Key.None) Input.SetKey(key, Keys.Contains(key));
            if (Pad.Count > 0) Input.SetGamepadConnected(true);
            foreach (GamepadButton button in Enum.GetValues<GamepadButton>()) Input.SetGamepadButton(button, Pad.Contains(button));
            Engine.Frame(Dt);
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Plays the cut-scene out and confirms the task panel with a click.</summary>
    public void StartFlying()
    {
        Assert.True(StepUntil(() => Game.planeParent!.ActiveSelf, 600), "the cut-scene never ended");
        Button ok = UI.taskPanel!.GetComponentInChildren<Button>()!;
        Animator card = UI.taskPanel.GetComponentInChildren<Animator>()!;
        Assert.True(StepUntil(() => card.GetCurrentStateName() == "Open", 60), "the task panel never opened");
        Click(ok.GetComponent<RectTransform>()!);
        Assert.True(UI.NowStartTheLevel);
    }

    public static Vector2 ScreenPoint(RectTransform rect, Vector2 local) => RectTransformUtility.LocalPointToScreenPoint(rect, local);

    public void Press(RectTransform rect, Vector2 local)
    {
        mouse = ScreenPoint(rect, local);
        mouseDown = true;
        Step();
    }

    public void DragTo(RectTransform rect, Vector2 local)
    {
        mouse = ScreenPoint(rect, local);
        Step();
    }

    public void Release()
    {
        mouseDown = false;
        Step();
    }

    public void Click(RectTransform rect)
    {
        Press(rect, Vector2.Zero);
        Release();
    }

    private readonly CleanLog cleanLog = new();

    /// <summary>Lets warnings containing this text through the clean-log check at the end of the scenario.</summary>
    public void ExpectWarning(string fragment) => cleanLog.Expect(fragment);

    /// <summary>Steps game seconds at the driver's frame time.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Waits for a panel's card to finish opening, then clicks one of its buttons with the mouse.</summary>
    public void ClickOn(SceneObject panel, string buttonName)
    {
        Animator card = panel.GetComponentInChildren<Animator>()!;
        Button? button = null;
        foreach (Button b in panel.GetComponentsInChildren<Button>()) if (b.Object.Name == buttonName) button = b;
        Assert.True(button is not null, $"{panel.Name} has no {buttonName}");
        Assert.True(StepUntil(() => card.GetCurrentStateName() == "Open" && button!.IsInteractable(), 60), $"{panel.Name} never opened");
        Click(button!.GetComponent<RectTransform>()!);
    }

    /// <summary>Ends the scenario: the log must hold no error and no warning the scenario did not expect.</summary>
    public void Dispose()
    {
        JoyStick.inputVector = Vector2.Zero;
        Engine.Dispose();
        cleanLog.Check(Engine.Captured);
    }
}
