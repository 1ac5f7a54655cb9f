using System.Runtime.InteropServices;

namespace Contrail.Desktop.Launch;

/// <summary>
/// Finds out, before the window library tries (and crashes the process on failure), whether an X display
/// can be reached; when not, one line says what is missing and how to get it.
/// </summary>
public static class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise the one-line reason and what to do.</summary>
    public static string? Problem() => OperatingSystem.IsLinux()
        ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        : null;

    /// <summary>The check for a given DISPLAY (and WAYLAND_DISPLAY) value.</summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        const string Otherwise = "or run without a window with --headless";
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(waylandDisplay)
                ? $"No display: DISPLAY is not set. Start the game from a desktop session, under a virtual display (xvfb-run -a dotnet run --project desktop -c Release), {Otherwise}."
                : $"No X display: DISPLAY is not set, and the game draws through X11. Turn on Xwayland in the desktop session, {Otherwise}.";
        }
        if (!NativeLibrary.TryLoad(X11Library, out IntPtr x11))
            return $"The X11 client library ({X11Library}) is missing: install it (Debian and Ubuntu: apt-get install libx11-6), {Otherwise}.";
        try
        {
            if (!CanOpen(x11, display))
                return $"Cannot open the X display '{display}': no X server answers there or it refused the connection. Check DISPLAY (and xhost or XAUTHORITY), {Otherwise}.";
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }

    private static unsafe bool CanOpen(IntPtr x11, string display)
    {
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            return true; // an odd library: let the window library try and report
        var openDisplay = (delegate* unmanaged<byte*, IntPtr>)open;
        var closeDisplay = (delegate* unmanaged<IntPtr, int>)close;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        fixed (byte* p = name)
        {
            IntPtr connection = openDisplay(p);
            if (connection == IntPtr.Zero) return false;
            closeDisplay(connection);
            return true;
        }
    }
}
