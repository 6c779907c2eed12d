using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ridgeline.Engine;

/// <summary>
/// The few file calls the runtime does not offer: opening a file without waiting for the other
/// end (a named pipe left where the store or the log should be would hang the start), and syncing a folder so
/// that a rename inside it survives a power cut. Elsewhere than Linux they fall back to plain calls.
/// </summary>
internal static class Posix
{
    // The same on every Linux the game runs on (x86-64 and 64-bit Arm).
    private const int OpenReadOnly = 0;
    private const int OpenWriteOnly = 1;
    private const int OpenCreate = 0x40;
    private const int OpenAppend = 0x400;
    private const int ReadWriteByOwnerReadByAll = 0x1A4; // 0644
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int NoAccess = 13;
    private const int NotPermitted = 1;

    /// <summary>Opens a file for reading without blocking on a named pipe or device; errors are the runtime's own exceptions.</summary>
    public static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var fd = open(Terminated(path), OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0) throw Failure(path);
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>
    /// Opens a file for appending, made if missing, without blocking: a named pipe that nobody
    /// reads is refused at once instead of stopping the start. Errors are the runtime's own exceptions.
    /// </summary>
    public static FileStream OpenForAppending(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        var fd = open(Terminated(path), OpenWriteOnly | OpenCreate | OpenAppend | OpenNonBlocking | OpenCloseOnExec, ReadWriteByOwnerReadByAll);
        if (fd < 0) throw Failure(path);
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 1);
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

    private static Exception Failure(string path)
    {
        var errno = Marshal.GetLastPInvokeError();
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno is NoAccess or NotPermitted ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static byte[] Terminated(string path) => Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
