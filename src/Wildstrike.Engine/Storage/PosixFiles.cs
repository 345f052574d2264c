using System.Runtime.InteropServices;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// The few POSIX calls .NET does not offer: telling a pipe or device from a file without blocking on it, and
/// syncing a folder so a rename in it survives a power cut. Elsewhere than Linux and macOS they do nothing.
/// </summary>
static class PosixFiles
{
    static bool Posix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    // O_NONBLOCK: opening a FIFO for reading must not wait for a writer.
    static int NonBlock => OperatingSystem.IsLinux() ? 0x800 : 0x4;

    const int SeekCur = 1;

    /// <summary>
    /// False when <paramref name="path"/> is something other than a seekable file (a FIFO, socket or terminal),
    /// which a saved-file reader must not open the normal way: reading one can block for ever.
    /// </summary>
    public static bool IsSeekableFile(string path)
    {
        if (!Posix)
            return true;
        int fd = open(path, NonBlock);
        if (fd < 0)
            return true; // The normal open reports why.
        try
        {
            return lseek(fd, 0, SeekCur) >= 0;
        }
        finally
        {
            _ = close(fd);
        }
    }

    /// <summary>Called with the folder after each successful sync; tests watch the order of rename and sync.</summary>
    internal static Action<string>? Synced { get; set; }

    /// <summary>Forces the folder's entries (a rename just made in it) to disk; errors are ignored.</summary>
    public static void SyncDirectory(string directory)
    {
        if (!Posix)
            return;
        int fd = open(directory, 0);
        if (fd < 0)
            return;
        bool ok = fsync(fd) == 0;
        _ = close(fd);
        if (ok)
            Synced?.Invoke(directory);
    }

#pragma warning disable SYSLIB1054, CA2101 // Plain blittable calls; the marshalled path is UTF-8 as the file system expects.
    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern long lseek(int fd, long offset, int whence);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
#pragma warning restore SYSLIB1054, CA2101
}
