using System.Runtime.InteropServices;

namespace Lodgora.Engine;

/// <summary>
/// Flushes a folder's entries to the disk, so that a file just renamed into it is still there after a power loss.
/// Only where the system has it (Linux, macOS); elsewhere, and on file systems that refuse it, nothing happens.
/// </summary>
internal static class DirectorySync
{
    public static void Flush(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd;
        try { fd = Open(dir, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (fd < 0) return;
        try { _ = FSync(fd); }
        finally { _ = Close(fd); }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
