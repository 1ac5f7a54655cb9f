using System.Diagnostics;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Device;

/// <summary>Opens web addresses in the player's browser. Only http and https go out; anything else is logged and ignored.</summary>
public sealed class Browser
{
    private readonly Engine engine;

    public Browser(Engine engine) => this.engine = engine;

    public static Browser Of(Engine engine) => engine.GetService(static e => new Browser(e));

    /// <summary>Starts the system's opener with the address as one argument (never through a shell); replaceable for tests.</summary>
    public Action<string> Launcher { get; set; } = LaunchSystemOpener;

    /// <summary>Opens an address; true if it was handed to the opener.</summary>
    public bool OpenUrl(string? address)
    {
        if (!IsOpenable(address, out Uri? uri))
        {
            engine.Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            Launcher(uri!.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            engine.Log.Warning($"Could not open '{uri!.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return false;
        foreach (char c in address) if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static void LaunchSystemOpener(string url)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) { info.FileName = "rundll32"; info.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) info.FileName = "open";
        else info.FileName = "xdg-open";
        info.ArgumentList.Add(url);
        using Process? p = Process.Start(info);
    }
}
