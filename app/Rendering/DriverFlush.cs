using System.Runtime.InteropServices;

namespace Korvel.App.Rendering;

/// <summary>
/// glFlush, which the graphics library does not offer: it hands the commands given so far to the driver without waiting.
/// A software renderer then starts drawing them on its own threads while this one goes on giving the next ones. Where the
/// OpenGL library cannot be found it does nothing.
/// </summary>
internal static unsafe class DriverFlush
{
    private static readonly delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
