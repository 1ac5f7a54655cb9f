/*
 * Checks the engine-bound device services: network reachability, opening web addresses and
 * vibration. The tests build their own engine, swap the service's outside contact (probe,
 * launcher, rumble motor) for a delegate and then read the result, so no network, browser or
 * gamepad is needed. Log output is part of the contract, and is read back through the engine's
 * captured messages.
 */
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Tests.Device;

public class DeviceTests
{
    [Theory]
    [InlineData(ReachabilityMode.AlwaysOffline, true, false)]
    [InlineData(ReachabilityMode.AlwaysOnline, false, true)]
    [InlineData(ReachabilityMode.Probe, true, true)]
    [InlineData(ReachabilityMode.Probe, false, false)]
    public void Reachability_follows_its_mode_or_the_probe(ReachabilityMode mode, bool probeSays, bool expected)
    {
        using var engine = new Engine();
        var reach = new Reachability(engine, _ => Task.FromResult(probeSays)) { Mode = mode };
        engine.SetService(reach);
        // In the two fixed modes the left operand is false, so this check bites only for Probe,
        // which must read unreachable until an answer is in.
        Assert.False(reach.Mode == ReachabilityMode.Probe && reach.IsInternetReachable); // nothing known before a probe
        // Refresh is not called here, so the probe has to start from the service being registered
        // and run by a frame.
        engine.Frame(0.016f);
        // Fixed modes satisfy the condition at once; only Probe waits, for at most five seconds.
        SpinWait.SpinUntil(() => reach.HasProbed || mode != ReachabilityMode.Probe, TimeSpan.FromSeconds(5));
        Assert.Equal(expected, reach.IsInternetReachable);
    }

    [Fact]
    public void A_probe_that_throws_reads_as_unreachable()
    {
        using var engine = new Engine();
        var reach = new Reachability(engine, _ => throw new InvalidOperationException("no network stack"));
        reach.Refresh();
        SpinWait.SpinUntil(() => reach.HasProbed, TimeSpan.FromSeconds(5));
        Assert.False(reach.IsInternetReachable);
    }

    /// <summary>
    /// The scheme alone does not decide: the https rows with a space or a semicolon are refused
    /// too, as are empty and null.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/;rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_reach_the_opener(string? address, bool opened)
    {
        using var engine = new Engine();
        var launched = new List<string>();
        Browser browser = Browser.Of(engine);
        browser.Launcher = launched.Add;
        Assert.Equal(opened, browser.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        // A refusal must leave a warning, and a successful open must not.
        Assert.Equal(!opened, engine.Captured.ContainsWarning("Not opening"));
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        using var engine = new Engine();
        Browser browser = Browser.Of(engine);
        browser.Launcher = _ => throw new System.ComponentModel.Win32Exception("xdg-open not found");
        Assert.False(browser.OpenUrl("https://example.org"));
        Assert.True(engine.Captured.ContainsWarning("xdg-open not found"));
    }

    [Fact]
    public void Vibration_rumbles_the_gamepad_or_logs()
    {
        using var engine = new Engine();
        Vibration v = Vibration.Of(engine);
        v.Vibrate();
        Assert.True(engine.Captured.Contains("Vibration pulse (no rumble device)"));
        // Null tells "never called" apart from a pulse of strength zero.
        float? pulse = null;
        v.Rumble = s => pulse = s;
        v.Vibrate();
        Assert.Equal(0.4f, pulse);
        // The count includes the first pulse, which was only logged.
        Assert.Equal(2, v.PulseCount);
    }
}
