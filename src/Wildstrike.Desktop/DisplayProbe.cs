using System.Runtime.InteropServices;

namespace Wildstrike.Desktop;

/// <summary>
/// Checks that an X display can be opened before raylib tries: raylib 5.5 crashes the process when its
/// window system fails to start, instead of reporting it.
/// <para>
/// The probe's connection stays open until the window is closed. An X server with no other client resets
/// itself when its last client leaves; closing the probe at once would start that reset just as the window
/// library connects, and the library would then fail and crash.
/// </para>
/// </summary>
sealed class DisplayProbe : IDisposable
{
    IntPtr library;
    IntPtr display;
    readonly XCloseDisplay? close;

    DisplayProbe(IntPtr library, IntPtr display, XCloseDisplay? close)
    {
        this.library = library;
        this.display = display;
        this.close = close;
    }

    /// <summary>
    /// An open connection when a window can be attempted (dispose it after the window has closed); otherwise
    /// null, and <paramref name="problem"/> says why not.
    /// </summary>
    public static DisplayProbe? Open(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new DisplayProbe(IntPtr.Zero, IntPtr.Zero, null);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "DISPLAY is not set: start the game from a desktop session (or under Xvfb)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "libX11 is not installed";
            return null;
        }
        var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
        var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
        var handle = open(IntPtr.Zero);
        if (handle == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            problem = $"cannot open the X display '{name}'";
            return null;
        }
        return new DisplayProbe(x11, handle, close);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
            close?.Invoke(display);
        display = IntPtr.Zero;
        if (library != IntPtr.Zero)
            NativeLibrary.Free(library);
        library = IntPtr.Zero;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int XCloseDisplay(IntPtr display);
}
