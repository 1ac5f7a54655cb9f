/*
 * Drives the local advert network through loading, showing and closing, and checks its callbacks
 * and the overlay it wants drawn. The network is a system of the engine, so its delays and
 * countdowns move only as frames are run. A test normally initialises it, asks for a load, runs
 * past the load delay, shows the advert and then taps, waits or presses a key. Harness writes the
 * callbacks into one list, which lets a test check their order across kinds of advert.
 */
using System.Numerics;
using Contrail.Platform.Ads;
using Contrail.Platform.Device;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;
using Contrail.Platform.Tests.UI;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.Ads;

public class LocalAdNetworkTests
{
    /// <summary>
    /// Seconds per frame. The harness's delays of 0.1 s and 0.3 s are one and three of these
    /// frames.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>A network with every callback written down as a line.</summary>
    private sealed class Harness : IDisposable
    {
        public readonly UIFixture UI;
        public readonly LocalAdNetwork Ads;
        public readonly List<string> Calls = new();

        /// <summary>
        /// With exceptions left null the choice of policy is the fixture's. One test passes its own
        /// so that a throwing callback is logged.
        /// </summary>
        public Harness(AdFillMode fill, float probability = 0.5f, int seed = 7, BehaviourExceptionPolicy? exceptions = null)
        {
            UI = new UIFixture(exceptions: exceptions);
            Ads = new LocalAdNetwork(UI.Engine, new LocalAdSettings { Fill = fill, FillProbability = probability, Seed = seed, LoadDelay = 0.3f, InitializeDelay = 0.1f });
            // Hooks the network into the engine's frames, which is what lets Run move its delays
            // and countdowns along.
            UI.Engine.AddSystem(Ads);
            Ads.BannerLoaded += s => Calls.Add($"banner loaded {s}");
            Ads.BannerFailedToLoad += (s, _) => Calls.Add($"banner failed {s}");
            Ads.InterstitialLoaded += p => Calls.Add($"interstitial loaded {p}");
            Ads.InterstitialFailedToLoad += (p, _) => Calls.Add($"interstitial failed {p}");
            Ads.InterstitialClosed += p => Calls.Add($"interstitial closed {p}");
            Ads.RewardedLoaded += p => Calls.Add($"rewarded loaded {p}");
            Ads.RewardedFailedToLoad += (p, _) => Calls.Add($"rewarded failed {p}");
            Ads.RewardedFailedToShow += (p, _) => Calls.Add($"rewarded failed to show {p}");
            Ads.RewardEarned += p => Calls.Add($"earned {p}");
            Ads.RewardedClosed += (p, r) => Calls.Add($"rewarded closed {p} {r}");
        }

        public Engine Engine => UI.Engine;

        /// <summary>
        /// Three frames are 0.3 s, longer than the 0.1 s initialise delay, so the network is ready
        /// when this returns and "initialized" heads the list.
        /// </summary>
        public void Initialized()
        {
            Ads.Initialize(() => Calls.Add("initialized"));
            Engine.Run(3, Frame);
        }

        /// <summary>
        /// Rounds before the cast, since a quotient such as 2.9999 would otherwise be cut down and
        /// lose a frame.
        /// </summary>
        public void Run(float seconds) => Engine.Run((int)MathF.Round(seconds / Frame), Frame);

        public void Dispose() => UI.Dispose();
    }

    [Fact]
    public void A_filled_rewarded_advert_counts_down_then_earns_and_closes_on_a_later_frame()
    {
        using var h = new Harness(AdFillMode.Always);
        h.Initialized();
        h.Ads.LoadRewarded("Rewarded");
        // The load has been asked for but has not called back: results arrive on a later frame,
        // never inside LoadRewarded here.
        Assert.Equal(new[] { "initialized" }, h.Calls);
        h.Run(0.5f);
        Assert.True(h.Ads.IsRewardedReady("Rewarded"));

        h.Ads.ShowRewarded("Rewarded");
        h.Run(1f);
        AdOverlayItem shown = Assert.Single(h.Ads.BuildOverlay());
        Assert.Equal(AdOverlayKind.Rewarded, shown.Kind);
        // The advert lasts five seconds, so after one second four are left and a fifth has been
        // watched.
        Assert.Equal(4f, shown.SecondsLeft!.Value, 1);
        Assert.Equal(0.2f, shown.Watched!.Value, 2); // one second of five
        Assert.NotNull(shown.CloseButton);

        h.Run(3f);
        Assert.Equal(0.8f, h.Ads.BuildOverlay()[0].Watched!.Value, 2);
        // Takes the advert to 5.5 s, past its end, so it closes with no tap at all.
        h.Run(1.5f);
        // Compares the whole list, so the order is fixed as well: the reward is reported before
        // the close.
        Assert.Equal(new[] { "initialized", "rewarded loaded Rewarded", "earned Rewarded", "rewarded closed Rewarded Finished" }, h.Calls);
        Assert.False(h.Ads.IsRewardedReady("Rewarded")); // used up until loaded again
        Assert.Empty(h.Ads.BuildOverlay());
    }

    [Fact]
    public void Closing_a_rewarded_advert_early_gives_no_reward_and_the_press_reaches_no_widget()
    {
        using var h = new Harness(AdFillMode.Always);
        // At 4000 by 4000 the probe is larger than the screen, so it lies under the close button
        // wherever that is drawn.
        var behind = h.UI.Widget("under the close button", 0, 0, 4000, 4000).Object.AddComponent<PointerProbe>();
        h.Initialized();
        h.Ads.LoadRewarded("R");
        h.Run(0.5f);
        h.Ads.ShowRewarded("R");
        h.Run(1f);

        Rect close = h.Ads.BuildOverlay()[0].CloseButton!.Value;
        h.UI.Click(close.Center);
        // Longer than the full five seconds, so a countdown that went on after the close would
        // have paid out by now.
        h.Run(6f);

        Assert.DoesNotContain(h.Calls, c => c.StartsWith("earned", StringComparison.Ordinal));
        Assert.Contains("rewarded closed R Skipped", h.Calls);
        // The press that closed the advert must not also land on the game behind it.
        Assert.Empty(behind.Events);
        h.UI.Click(h.UI.ScreenOf(0, 0)); // widgets take the pointer again once it has gone
        Assert.Contains("click", behind.Events);
    }

    [Fact]
    public void With_no_fill_loads_fail_and_showing_reports_failure()
    {
        using var h = new Harness(AdFillMode.Never);
        h.Initialized();
        h.Ads.LoadRewarded("R");
        h.Ads.LoadInterstitial("I");
        h.Ads.LoadBanner(BannerSlot.Standard, AdSize.Banner, AdPosition.Bottom);
        h.Run(0.5f);
        h.Ads.ShowRewarded("R");
        h.Ads.ShowInterstitial("I");
        h.Run(0.2f);

        Assert.Contains("rewarded failed R", h.Calls);
        Assert.Contains("interstitial failed I", h.Calls);
        Assert.Contains("banner failed Standard", h.Calls);
        Assert.Contains("rewarded failed to show R", h.Calls);
        // The two kinds differ: a rewarded advert that cannot be shown reports it by callback,
        // while for an interstitial the test looks for a warning in the log.
        Assert.True(h.Engine.Captured.ContainsWarning("Interstitial 'I' is not ready"));
        Assert.Empty(h.Ads.BuildOverlay());
    }

    [Fact]
    public void Loading_before_initialising_fails_through_the_callback()
    {
        using var h = new Harness(AdFillMode.Always);
        h.Ads.LoadRewarded("R");
        // Shorter than the 0.3 s load delay, so the refusal has to come without waiting that delay
        // out.
        h.Run(0.2f);
        Assert.Equal(new[] { "rewarded failed R" }, h.Calls);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_once_its_close_button_appears()
    {
        using var h = new Harness(AdFillMode.Always);
        h.Initialized();
        h.Ads.LoadInterstitial("I");
        h.Run(0.5f);
        h.Ads.ShowInterstitial("I");
        h.Run(1f);
        AdOverlayItem waiting = h.Ads.BuildOverlay()[0];
        Assert.Null(waiting.CloseButton);
        // The player sees where the close button will come and how long it takes: about 3 s less the 1 s shown.
        Assert.Equal(2f, waiting.SecondsLeft!.Value, 0.15f);
        Assert.NotNull(waiting.CloseButtonSoon);
        // The announced position is display only. TapAt returns false and the advert stays up.
        Assert.False(h.Ads.TapAt(waiting.CloseButtonSoon!.Value.Center), "the advert closed before its close button came");
        // The input frame is begun before the key is set, so that the engine frame below sees
        // Escape as newly pressed. Even then the advert must stay.
        h.UI.Input.BeginFrame();
        h.UI.Input.SetKey(Key.Escape, true);
        h.Engine.Frame(Frame);
        Assert.True(h.Ads.IsShowingFullScreen);

        h.UI.Input.SetKey(Key.Escape, false);
        // With the first second and the Escape frame this makes 3.6 s on show, past the three
        // seconds the button takes to appear.
        h.Run(2.5f);
        Rect close = h.Ads.BuildOverlay()[0].CloseButton!.Value;
        // The point is 40 pixels to the left of the button at the same height, still over the
        // advert, so only the button itself may close it.
        Assert.False(h.Ads.TapAt(new Vector2(close.X - 40f, close.Center.Y)), "a tap beside the close button closed the advert");
        Assert.True(h.Ads.IsShowingFullScreen);
        h.UI.Click(close.Center);
        h.Run(0.2f);
        Assert.False(h.Ads.IsShowingFullScreen);
        Assert.Contains("interstitial closed I", h.Calls);
    }

    [Theory]
    [InlineData(ReachabilityMode.AlwaysOnline, true)]
    [InlineData(ReachabilityMode.AlwaysOffline, false)]
    public void Played_offline_no_advert_arrives_whatever_the_fill(ReachabilityMode mode, bool filled)
    {
        using var h = new Harness(AdFillMode.Always);
        // Set before initialising. Fill is Always in both rows, so reachability alone decides the
        // outcome.
        Reachability.Of(h.Engine).Mode = mode;
        h.Initialized();
        h.Ads.LoadBanner(BannerSlot.Standard, AdSize.Banner, AdPosition.Bottom);
        h.Ads.LoadInterstitial("I");
        h.Ads.LoadRewarded("R");
        h.Run(0.5f);
        Assert.Equal(filled, h.Ads.IsBannerLoaded(BannerSlot.Standard));
        Assert.Equal(filled, h.Ads.IsInterstitialReady("I"));
        Assert.Equal(filled, h.Ads.IsRewardedReady("R"));
        // Offline, each of the three loads reports its failure once, giving 3. Online there is
        // none.
        Assert.Equal(filled ? 0 : 3, h.Calls.Count(c => c.Contains("failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Banners_show_and_hide_in_their_position_and_size()
    {
        using var h = new Harness(AdFillMode.Always);
        h.Initialized();
        h.Ads.LoadBanner(BannerSlot.Standard, AdSize.SmartBanner, AdPosition.Bottom);
        h.Ads.LoadBanner(BannerSlot.Custom, AdSize.MediumRectangle, AdPosition.TopLeft);
        h.Ads.ShowBanner(BannerSlot.Standard);
        h.Ads.ShowBanner(BannerSlot.Custom);
        // Showing a banner before it has loaded is remembered: it appears once the load completes,
        // with no second ShowBanner call.
        Assert.Empty(h.Ads.BuildOverlay()); // not loaded yet
        h.Run(0.5f);

        var items = h.Ads.BuildOverlay();
        // The strip spans the width and rests on the bottom edge: 980 + 100 = 1080. The rectangle
        // starts at the top left corner.
        Assert.Equal(new Rect(0, 980, 1920, 100), items.Single(i => i.Kind == AdOverlayKind.BannerStrip).ScreenRect);
        Assert.Equal(new Rect(0, 0, 600, 500), items.Single(i => i.Kind == AdOverlayKind.MediumRectangle).ScreenRect);
        h.Ads.HideBanner(BannerSlot.Custom);
        Assert.Single(h.Ads.BuildOverlay());
    }

    [Fact]
    public void Probability_fill_repeats_with_its_seed_and_gives_both_outcomes()
    {
        // Builds a new network for each call, so the seed starts from the beginning and two calls
        // can be compared.
        static string Outcomes(int seed)
        {
            using var h = new Harness(AdFillMode.Probability, 0.5f, seed);
            h.Initialized();
            // 0.4 s outlasts the 0.3 s load delay, so each of the twelve loads is settled before
            // the next is asked for.
            for (int i = 0; i < 12; i++) { h.Ads.LoadRewarded("R"); h.Run(0.4f); }
            return string.Join(",", h.Calls.Where(c => c.StartsWith("rewarded", StringComparison.Ordinal)));
        }
        string first = Outcomes(3);
        Assert.Equal(first, Outcomes(3));
        // Both outcomes must occur among the twelve. With a fixed seed this gives the same answer
        // on every run, but another seed or fewer loads could break it.
        Assert.Contains("rewarded loaded", first);
        Assert.Contains("rewarded failed", first);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_later_callbacks_still_run()
    {
        using var h = new Harness(AdFillMode.Always, exceptions: BehaviourExceptionPolicy.LogOnce);
        // Added after the harness's own handler for the same event. The interstitial is loaded
        // second, so its callback shows that the network carried on after the throw.
        h.Ads.RewardedLoaded += _ => throw new InvalidOperationException("game bug");
        h.Initialized();
        h.Ads.LoadRewarded("R");
        h.Ads.LoadInterstitial("I");
        h.Run(0.5f);
        Assert.Contains("interstitial loaded I", h.Calls);
        Assert.Contains(h.Engine.Captured.Lines, l => l.Text.Contains("game bug", StringComparison.Ordinal));
    }
}
