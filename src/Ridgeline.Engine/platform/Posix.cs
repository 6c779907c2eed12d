using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ridgeline.Engine;

/// <summary>
/// The few file calls the runtime does not offer: opening a file without waiting for a writer
/// (a named pipe left where a store should be would hang the start), and syncing a folder so
/// that a rename inside it survives a power cut. Elsewhere than Linux they fall back to plain calls.
/// </summary>
internal static class Posix
{
    // The same on every Linux the game runs on (x86-64 and 64-bit Arm).
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int NoAccess = 13;
    private const int NotPermitted = 1;

    /// <summary>Opens a file for reading without blocking on a named pipe or device; errors are the runtime's own exceptions.</summary>
    public static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var fd = open(Terminated(path), OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
            if (errno is NoAccess or NotPermitted) throw new UnauthorizedAccessException(message);
            throw new IOException(message, errno);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>Writes a folder's entries to disk (after a rename in it); false when that could not be done.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        var fd = open(Terminated(folder), OpenReadOnly | OpenCloseOnExec);
        if (fd < 0) return false;
        var synced = fsync(fd) == 0;
        close(fd);
        return synced;
    }

    private static byte[] Terminated(string path) => Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
