using System.ComponentModel;
using System.Diagnostics;
using Wildstrike.Engine;

namespace Wildstrike.Desktop.Host;

/// <summary>
/// Opens a web address with the system's opener (xdg-open on Linux, open on macOS, the shell's default on
/// Windows). The address is one argument of its own, never a command line for a shell; the bridge has
/// already refused anything but http(s).
/// </summary>
static class SystemUrlOpener
{
    public static void Open(string url)
    {
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
                info = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(url);
            }
            info.RedirectStandardOutput = !OperatingSystem.IsWindows();
            info.RedirectStandardError = !OperatingSystem.IsWindows();
            using var p = Process.Start(info);
            Log.Info($"Opening {url}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open {url}: {e.Message}");
        }
    }
}
