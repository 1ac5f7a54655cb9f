using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>Writes the frame being drawn to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Call before the frame ends; true when the file was written.</summary>
    public static bool Capture(string path, out string? error)
    {
        error = null;
        try
        {
            string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null) Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        // Flush the 2D batch so panels and text are in the picture, then read the back buffer.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!written) error = "the image could not be written";
        return written;
    }

    /// <summary>Where F12 puts a screenshot: the state directory, named by the local time.</summary>
    public static string NextUserPath(string stateDirectory) =>
        Path.Combine(stateDirectory, "screenshots",
            "contrail-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
