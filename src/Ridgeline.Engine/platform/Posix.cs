using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ridgeline.Engine;

/// <summary>
/// The few file calls the runtime does not offer: opening a file without following a link and
/// without waiting for the other end (a link or a named pipe left where the store, the lock or
/// the log should be must neither redirect a write nor hang the start), asking what a path is
/// without following it, and syncing a folder so that a rename inside it survives a power cut.
/// Elsewhere than Linux they fall back to plain calls.
/// </summary>
internal static class Posix
{
    // The same on every Linux the game runs on (x86-64 and 64-bit Arm), except where noted.
    private const int OpenReadOnly = 0;
    private const int OpenWriteOnly = 1;
    private const int OpenReadWrite = 2;
    private const int OpenCreate = 0x40;
    private const int OpenAppend = 0x400;
    private const int ReadWriteByOwnerReadByAll = 0x1A4; // 0644
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int NoAccess = 13;
    private const int NotPermitted = 1;
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;

    // 64-bit Arm numbers this flag apart from x86-64.
    private static readonly int OpenNoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>
    /// Opens a regular file for reading without following a link or blocking on a pipe or device.
    /// Anything but a regular file is refused with a <see cref="NotAFileException"/>; other errors are the runtime's own exceptions.
    /// </summary>
    public static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            RefuseNonFile(path);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }
        return Checked(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec | OpenNoFollow, 0, FileAccess.Read);
    }

    /// <summary>
    /// Opens a regular file for appending, made if missing, without following a link or blocking:
    /// a named pipe that nobody reads is refused at once instead of stopping the start.
    /// </summary>
    public static FileStream OpenForAppending(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            RefuseNonFile(path);
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        }
        return Checked(path, OpenWriteOnly | OpenCreate | OpenAppend | OpenNonBlocking | OpenCloseOnExec | OpenNoFollow, ReadWriteByOwnerReadByAll, FileAccess.Write);
    }

    /// <summary>Opens a regular file for reading and writing, made if missing, never through a link (the data folder's lock).</summary>
    public static FileStream OpenForLocking(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            RefuseNonFile(path);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        }
        return Checked(path, OpenReadWrite | OpenCreate | OpenNonBlocking | OpenCloseOnExec | OpenNoFollow, ReadWriteByOwnerReadByAll, FileAccess.ReadWrite);
    }

    /// <summary>What lies at <paramref name="path"/>, a link seen as a link.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var status = new byte[256];
            try
            {
                if (statx(AtCurrentFolder, Terminated(path), AtNoFollow, WantType, status) == 0) return FromMode(status);
                return Marshal.GetLastPInvokeError() == 2 ? PathKind.Missing : PathKind.Unknown;
            }
            catch (EntryPointNotFoundException)
            {
                // An older C library: the runtime's answer below.
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.Link;
        if (Directory.Exists(path)) return PathKind.Folder;
        return info.Exists ? PathKind.File : PathKind.Missing;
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

    // Opens, then asks the opened file what it is: no one can swap the path between the two.
    private static FileStream Checked(string path, int flags, int mode, FileAccess access)
    {
        var fd = open(Terminated(path), flags, mode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // A link (refused by the no-follow flag), a socket or a folder: say what it is, not the system's number.
            var kind = KindOf(path);
            if (kind is not (PathKind.File or PathKind.Missing or PathKind.Unknown)) throw new NotAFileException(path, kind);
            throw Failure(path, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = new byte[256];
        try
        {
            if (statx(fd, [0], AtEmptyPath, WantType, status) == 0 && FromMode(status) is var kind and not PathKind.File)
                throw new NotAFileException(path, kind);
        }
        catch (EntryPointNotFoundException)
        {
            // Without the call only the open's own checks stand.
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        return new FileStream(handle, access, 1);
    }

    private static void RefuseNonFile(string path)
    {
        var kind = KindOf(path);
        if (kind is not (PathKind.File or PathKind.Missing or PathKind.Unknown)) throw new NotAFileException(path, kind);
    }

    private static PathKind FromMode(byte[] status) => (BitConverter.ToUInt16(status, ModeOffset) & 0xF000) switch
    {
        0x8000 => PathKind.File,
        0x4000 => PathKind.Folder,
        0xA000 => PathKind.Link,
        0x1000 => PathKind.Pipe,
        0xC000 => PathKind.Socket,
        0x2000 or 0x6000 => PathKind.Device,
        _ => PathKind.Unknown,
    };

    private static Exception Failure(string path, int errno)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno is NoAccess or NotPermitted ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static byte[] Terminated(string path) => Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, byte[] path, int flags, uint mask, byte[] status);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

/// <summary>What lies at a path, a link seen as itself.</summary>
public enum PathKind
{
    /// <summary>Nothing.</summary>
    Missing,

    /// <summary>A regular file.</summary>
    File,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A symbolic link, whatever it points at.</summary>
    Link,

    /// <summary>A named pipe.</summary>
    Pipe,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>A device.</summary>
    Device,

    /// <summary>Something the system would not say.</summary>
    Unknown,
}

/// <summary>A path in the data folder holds something other than a regular file; the message names it and what it is.</summary>
public sealed class NotAFileException(string path, PathKind kind)
    : IOException($"{path} is {Describe(path, kind)}, not a file")
{
    /// <summary>What was found instead of a file.</summary>
    public PathKind Kind { get; } = kind;

    /// <summary>The kind in a few words, a link with where it points.</summary>
    public static string Describe(string path, PathKind kind) => kind switch
    {
        PathKind.Folder => "a folder",
        PathKind.Link => $"a symbolic link to {Target(path)}",
        PathKind.Pipe => "a named pipe",
        PathKind.Socket => "a socket",
        PathKind.Device => "a device",
        PathKind.Missing => "missing",
        PathKind.File => "a file",
        _ => "of a kind the system does not name",
    };

    private static string Target(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget ?? "somewhere";
        }
        catch (IOException)
        {
            return "somewhere";
        }
    }
}
