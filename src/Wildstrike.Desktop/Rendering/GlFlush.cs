using System.Runtime.InteropServices;

namespace Wildstrike.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to GL to start on (glFlush). A software GL shades a frame's pixels only
/// once it is handed over; handing over the bulk of it early lets its threads shade while the program is
/// still sending the rest. Does nothing where the GL library cannot be found.
/// </summary>
static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = Find();

    static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }

    public static void Now()
    {
        if (flush != null)
            flush();
    }
}
