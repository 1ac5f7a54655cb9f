/*
 * Simulates an ad network inside the game, with no outside service. Load and initialise calls just
 * record a deadline on the private clock; OnFrameStart advances that clock, settles whatever is
 * due, then lets RunShowing drive the full-screen advert. Answers leave as events posted to the
 * main-thread queue. A full-screen placement goes through load, ready, show and close, and showing
 * it uses up its readiness. BuildOverlay turns the same state into rectangles to paint, and the
 * painted close button and the press tests share one rectangle.
 */
using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Input;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;

namespace Contrail.Platform.Ads;

/// <summary>
/// An ad network that serves its own adverts in the game window: a banner strip, a medium rectangle, a
/// full-screen interstitial whose close button appears after a few seconds, and a rewarded advert with a
/// countdown that earns the reward at its end or can be closed early without it. Fill and delays are settings.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IFrameSystem
{
    private sealed class BannerState
    {
        public AdSize Size;
        public AdPosition Position;
        /// <summary>
        /// Independent flags: a banner is painted while both are true, so one shown before its load
        /// is answered appears when the fill arrives.
        /// </summary>
        public bool Loaded, Visible;
        /// <summary>
        /// Clock time at which the pending load is answered; null when no load is pending.
        /// </summary>
        public double? LoadDue;
    }

    private sealed class Showing
    {
        public bool Rewarded;
        public string Placement = "";
        /// <summary>
        /// Unscaled seconds on screen, added up by RunShowing; it decides when an interstitial can
        /// be closed and when a reward is earned.
        /// </summary>
        public double Elapsed;
    }

    private readonly Engine engine;
    private readonly GameRandom fillRandom;
    private readonly Dictionary<BannerSlot, BannerState> banners = new();
    private readonly Dictionary<string, bool> interstitialReady = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> rewardedReady = new(StringComparer.Ordinal);
    /// <summary>
    /// Full-screen loads still waiting for an answer, at most one per kind and placement because
    /// QueueLoad drops repeats.
    /// </summary>
    private readonly List<(double due, bool rewarded, string placement)> loads = new();
    private readonly List<AdOverlayItem> overlay = new();
    /// <summary>
    /// Sum of the unscaled frame times, moved on in OnFrameStart alone. Every deadline here is
    /// measured against it, so a time scale of zero does not hold adverts up.
    /// </summary>
    private double now;
    private double? initializeDue;
    private Action? initializeCompleted;
    /// <summary>
    /// The full-screen advert on screen, or null. There is room for one, so both show methods
    /// refuse while it is set.
    /// </summary>
    private Showing? showing;
    /// <summary>
    /// True while this class has mouse routing switched off, so RunShowing switches it back on once
    /// and otherwise leaves the flag alone.
    /// </summary>
    private bool tookMouse;

    public LocalAdNetwork(Engine engine, LocalAdSettings? settings = null, string name = "Local")
    {
        this.engine = engine;
        Settings = settings ?? new LocalAdSettings();
        // The seed is read here once; changing Settings.Seed later does not affect the draws,
        // whereas the delays and fill mode are read at each use.
        fillRandom = new GameRandom(Settings.Seed);
        Name = name;
    }

    public LocalAdSettings Settings { get; }
    public string Name { get; }
    public bool IsSupported => Settings.Supported;
    public bool IsInitialized { get; private set; }

    /// <summary>Before the event system, so a press on the advert never reaches the widgets below it.</summary>
    public int Order => FrameOrder.Adverts;

    public bool IsShowingFullScreen => showing is not null;

    /// <summary>Whether the advert on screen is a rewarded one, whose close button gives up the reward.</summary>
    public bool IsShowingRewarded => showing is { Rewarded: true };

    public event Action<BannerSlot>? BannerLoaded;
    public event Action<BannerSlot, string>? BannerFailedToLoad;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailedToLoad;
    public event Action<string>? InterstitialClosed;
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedFailedToLoad;
    public event Action<string, string>? RewardedFailedToShow;
    public event Action<string>? RewardEarned;
    public event Action<string, AdShowResult>? RewardedClosed;

    /// <summary>
    /// Defers a callback instead of raising it inside the current call. OnFrameStart relies on
    /// this: a handler that loads or destroys an advert then cannot change the banner or load
    /// collections while they are being walked.
    /// </summary>
    private void Post(Action call) => MainThreadQueue.Of(engine).Post(call);

    /// <summary>
    /// Calls made before the network is ready share the first call's deadline, and their callbacks
    /// are combined into one delegate. Once it is ready, a callback is simply posted. On an
    /// unsupported network the callback never runs.
    /// </summary>
    public void Initialize(Action? completed)
    {
        if (!IsSupported) { engine.Log.Warning($"The {Name} ad network is not supported here."); return; }
        if (IsInitialized) { if (completed is not null) Post(completed); return; }
        initializeCompleted += completed;
        initializeDue ??= now + Settings.InitializeDelay;
    }

    // ---- banners ----

    public void LoadBanner(BannerSlot slot, AdSize size, AdPosition position)
    {
        // Loading a slot again reuses its state: the old advert stops counting as loaded and the
        // delay restarts, but Visible is kept, so a shown banner returns by itself once filled.
        if (!banners.TryGetValue(slot, out BannerState? b)) banners[slot] = b = new BannerState();
        b.Size = size;
        b.Position = position;
        b.Loaded = false;
        b.LoadDue = now + Settings.LoadDelay;
    }

    /// <summary>
    /// Does nothing for a slot without state, so LoadBanner has to come first.
    /// </summary>
    public void ShowBanner(BannerSlot slot) { if (banners.TryGetValue(slot, out BannerState? b)) b.Visible = true; }
    public void HideBanner(BannerSlot slot) { if (banners.TryGetValue(slot, out BannerState? b)) b.Visible = false; }
    /// <summary>
    /// Dropping the state also drops a pending load, which then raises neither banner event.
    /// </summary>
    public void DestroyBanner(BannerSlot slot) => banners.Remove(slot);
    public bool IsBannerLoaded(BannerSlot slot) => banners.TryGetValue(slot, out BannerState? b) && b.Loaded;
    public bool IsBannerVisible(BannerSlot slot) => banners.TryGetValue(slot, out BannerState? b) && b.Loaded && b.Visible;

    // ---- full-screen adverts ----

    public void LoadInterstitial(string placement) => QueueLoad(false, placement);
    public void LoadRewarded(string placement) => QueueLoad(true, placement);
    /// <summary>
    /// A placement that was never loaded reads as not ready; null is replaced first because a
    /// dictionary lookup throws on a null key.
    /// </summary>
    public bool IsInterstitialReady(string placement) => interstitialReady.GetValueOrDefault(placement ?? "");
    public bool IsRewardedReady(string placement) => rewardedReady.GetValueOrDefault(placement ?? "");

    private void QueueLoad(bool rewarded, string? placement)
    {
        placement ??= "";
        // Before initialisation the request is not queued for later; it fails through the event,
        // and the caller has to ask again.
        if (!IsInitialized)
        {
            string why = "the ad network is not initialised";
            if (rewarded) Post(() => RewardedFailedToLoad?.Invoke(placement, why)); else Post(() => InterstitialFailedToLoad?.Invoke(placement, why));
            return;
        }
        foreach (var l in loads) if (l.rewarded == rewarded && l.placement == placement) return; // already on its way
        loads.Add((now + Settings.LoadDelay, rewarded, placement));
    }

    public void ShowInterstitial(string placement)
    {
        placement ??= "";
        // A refused interstitial is logged and raises no event, unlike a refused rewarded advert,
        // which raises RewardedFailedToShow.
        if (showing is not null || !IsInterstitialReady(placement))
        {
            engine.Log.Warning($"Interstitial '{placement}' is not ready to show.");
            return;
        }
        interstitialReady[placement] = false;
        showing = new Showing { Rewarded = false, Placement = placement };
    }

    public void ShowRewarded(string placement)
    {
        placement ??= "";
        if (showing is not null || !IsRewardedReady(placement))
        {
            Post(() => RewardedFailedToShow?.Invoke(placement, "no rewarded advert is ready"));
            return;
        }
        // One load pays for one showing; the placement needs a new load before it can be shown
        // again.
        rewardedReady[placement] = false;
        showing = new Showing { Rewarded = true, Placement = placement };
    }

    /// <summary>Whether the close button of the advert on screen can be pressed now.</summary>
    public bool CanClose => showing is not null && (showing.Rewarded || showing.Elapsed >= Settings.InterstitialCloseDelay);

    /// <summary>Presses the close (or skip) button: an interstitial closes, a rewarded advert closes without its reward.</summary>
    public bool PressClose()
    {
        if (!CanClose) return false;
        // Keeps the advert for the posted callback, since the field is cleared first so that a
        // second press finds nothing to close.
        Showing s = showing!;
        showing = null;
        if (s.Rewarded) Post(() => RewardedClosed?.Invoke(s.Placement, AdShowResult.Skipped));
        else Post(() => InterstitialClosed?.Invoke(s.Placement));
        return true;
    }

    // ---- the frame ----

    public void OnFrameStart()
    {
        now += engine.Time.UnscaledDeltaTime;
        if (initializeDue is { } due && now >= due)
        {
            initializeDue = null;
            IsInitialized = true;
            Action? done = initializeCompleted;
            initializeCompleted = null;
            if (done is not null) Post(done);
        }
        foreach (var (slot, b) in banners)
        {
            if (b.LoadDue is not { } bd || now < bd) continue;
            // Cleared before the answer so that one load request gets one answer.
            b.LoadDue = null;
            BannerSlot s = slot;
            if (Fills()) { b.Loaded = true; Post(() => BannerLoaded?.Invoke(s)); }
            else Post(() => BannerFailedToLoad?.Invoke(s, IsOffline ? "no connection" : "no fill"));
        }
        for (int i = 0; i < loads.Count; i++)
        {
            var (loadDue, rewarded, placement) = loads[i];
            if (now < loadDue) continue;
            // Stepping back keeps the entry that slides into this slot from being skipped:
            // removing index 0 makes i -1, and the loop's increment returns it to 0.
            loads.RemoveAt(i--);
            bool filled = Fills();
            if (rewarded)
            {
                // The new answer replaces the old one, so an unfilled reload also clears a
                // placement that was ready.
                rewardedReady[placement] = filled;
                if (filled) Post(() => RewardedLoaded?.Invoke(placement)); else Post(() => RewardedFailedToLoad?.Invoke(placement, "no fill"));
            }
            else
            {
                interstitialReady[placement] = filled;
                if (filled) Post(() => InterstitialLoaded?.Invoke(placement)); else Post(() => InterstitialFailedToLoad?.Invoke(placement, "no fill"));
            }
        }
        RunShowing();
    }

    private void RunShowing()
    {
        EventSystem events = EventSystem.Of(engine);
        if (showing is null)
        {
            // Routing comes back on the frame after the advert ends, so the click that closed it
            // is not passed to the widgets underneath.
            if (tookMouse) { events.RoutesMouse = true; tookMouse = false; }
            return;
        }
        if (!tookMouse) { events.RoutesMouse = false; tookMouse = true; }
        showing.Elapsed += engine.Time.UnscaledDeltaTime;

        // Tested before the input below, so a close press on the frame the countdown ends still
        // earns the reward. RewardEarned is posted ahead of RewardedClosed.
        if (showing.Rewarded && showing.Elapsed >= Settings.RewardedDuration)
        {
            string placement = showing.Placement;
            showing = null;
            Post(() => RewardEarned?.Invoke(placement));
            Post(() => RewardedClosed?.Invoke(placement, AdShowResult.Finished));
            return;
        }

        InputState input = InputState.Of(engine);
        // A click must land on the close button, while Escape and the gamepad button work
        // anywhere. PressClose ignores them while an interstitial cannot be closed yet.
        bool clicked = input.GetPointerButtonDown(PointerButton.Left) && CloseButtonRect() is { } r && r.Contains(input.PointerPosition);
        if (clicked || input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)) PressClose();
    }

    // Played offline on purpose, no advert can arrive: every request goes unfilled, as a real network's would.
    private bool Fills() => !IsOffline && Settings.Fill switch
    {
        AdFillMode.Always => true,
        AdFillMode.Never => false,
        _ => fillRandom.Value < Math.Clamp(Settings.FillProbability, 0f, 1f),
    };

    /// <summary>
    /// Looks at the chosen reachability mode, not at whether a connection really exists.
    /// </summary>
    private bool IsOffline => Reachability.Of(engine).Mode == ReachabilityMode.AlwaysOffline;

    // ---- what the desktop paints ----

    /// <summary>The adverts on screen now, bottom to top, rebuilt on each call.</summary>
    public IReadOnlyList<AdOverlayItem> BuildOverlay()
    {
        // The same list is refilled and returned each time, so a caller must finish with one
        // result before asking for the next.
        overlay.Clear();
        Screen screen = Screen.Of(engine);
        // Sizes are written for a screen 1080 pixels high. At 720 the scale is about 0.667, so the
        // 640 by 100 strip becomes about 427 by 67.
        float s = screen.Height / 1080f;
        foreach (var (slot, b) in banners)
        {
            if (!b.Loaded || !b.Visible) continue;
            Vector2 size = b.Size switch
            {
                AdSize.SmartBanner => new Vector2(screen.Width, 100 * s),
                AdSize.MediumRectangle => new Vector2(600 * s, 500 * s),
                _ => new Vector2(640 * s, 100 * s),
            };
            // The custom slot is labelled a medium rectangle whatever its size; the rectangle
            // itself still follows the requested size.
            overlay.Add(new AdOverlayItem(slot == BannerSlot.Custom || b.Size == AdSize.MediumRectangle ? AdOverlayKind.MediumRectangle : AdOverlayKind.BannerStrip,
                Place(size, b.Position, screen), $"{Name} advert", null, null));
        }
        if (showing is not null)
        {
            var full = new Rect(0, 0, screen.Width, screen.Height);
            if (showing.Rewarded)
            {
                float left = (float)Math.Max(0, Settings.RewardedDuration - showing.Elapsed);
                float total = Settings.RewardedDuration;
                // With 2 of 5 seconds elapsed, 3 are left and the share is 0.4. A duration of zero
                // counts as fully watched, which avoids dividing by zero.
                float watched = total > 0f ? Math.Clamp((float)showing.Elapsed / total, 0f, 1f) : 1f;
                overlay.Add(new AdOverlayItem(AdOverlayKind.Rewarded, full, $"Rewarded advert: reward in {MathF.Ceiling(left):0} s", CloseButtonRect(), left, watched));
            }
            else if (CanClose) overlay.Add(new AdOverlayItem(AdOverlayKind.Interstitial, full, $"{Name} advert", CloseButtonRect(), null));
            else
            {
                float untilClose = (float)Math.Max(0, Settings.InterstitialCloseDelay - showing.Elapsed);
                overlay.Add(new AdOverlayItem(AdOverlayKind.Interstitial, full, $"{Name} advert", null, untilClose, CloseButtonSoon: CloseButtonPlace()));
            }
        }
        return overlay;
    }

    private Rect? CloseButtonRect() => CanClose ? CloseButtonPlace() : null;

    // The top-right corner, where a player looks for the close button of a full-screen advert.
    private Rect CloseButtonPlace()
    {
        Screen screen = Screen.Of(engine);
        float s = screen.Height / 1080f, size = 96 * s, margin = 24 * s;
        // At 1920 by 1080 this is a 96-pixel square at x 1800, y 24.
        return new Rect(screen.Width - size - margin, margin, size, size);
    }

    /// <summary>The close button of the advert on screen, while it can be pressed.</summary>
    public Rect? CloseButton => CloseButtonRect();

    /// <summary>A finger put on the screen at this point while an advert is up: it presses the close button when it lands on it, and nothing else.</summary>
    public bool TapAt(System.Numerics.Vector2 screenPoint) => CloseButtonRect() is { } r && r.Contains(screenPoint) && PressClose();

    private static Rect Place(Vector2 size, AdPosition position, Screen screen)
    {
        float w = screen.Width, h = screen.Height;
        // Top, Bottom and Center fall to the last case and are centred across the width.
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => w - size.X,
            _ => (w - size.X) / 2,
        };
        // Y grows downwards, so the last case, the three bottom positions, puts the banner's lower
        // edge on the screen's.
        float y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0,
            AdPosition.Center => (h - size.Y) / 2,
            _ => h - size.Y,
        };
        return new Rect(x, y, size.X, size.Y);
    }
}
