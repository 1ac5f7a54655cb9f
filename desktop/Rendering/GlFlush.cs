using System.Runtime.InteropServices;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Hands what has been submitted so far to the graphics driver to start drawing (OpenGL's glFlush), which the
/// C# binding does not expose. With a software rasteriser this lets its threads draw while the main thread goes on
/// submitting; on a platform without the library it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glFlush", out IntPtr address))
                return (delegate* unmanaged<void>)address;
        return null;
    }
}
