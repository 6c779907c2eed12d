using System.Runtime.InteropServices;
using System.Text;

namespace Ridgeline.Engine;

/// <summary>
/// Reads a text file that someone named (a script, a level file), refusing what would hang
/// the game or fill its memory: a pipe, a device, a folder, or a file over a size cap.
/// </summary>
public static class PlainTextFile
{
    private const int AtCurrentFolder = -100;
    private const uint TypeOnly = 0x1;
    private const int ModeOffset = 28;
    private const int TypeBits = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Folder = 0x4000;
    private const int NoSuchFile = 2;
    private static bool typeCheckMissing = !OperatingSystem.IsLinux();

    /// <summary>
    /// The whole text of <paramref name="path"/>, at most <paramref name="maxBytes"/> bytes long.
    /// Throws an <see cref="IOException"/> whose message says what is wrong with the file.
    /// </summary>
    public static string Read(string path, int maxBytes)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new IOException("no file was named");
        CheckKind(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Read one byte past the cap, so a file that grows while it is read is still refused.
        var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
        var length = 0;
        int got;
        while (length < buffer.Length && (got = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += got;
            if (length == buffer.Length && length <= maxBytes) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
        }
        if (length > maxBytes) throw new IOException($"{path} is larger than {Size(maxBytes)}");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The text of one of the game's own files in its data folder, or null when there is none.
    /// Only a regular file is read: a link is never followed (a <see cref="NotAFileException"/>
    /// names what is there instead), a pipe never waited on, and past <paramref name="maxBytes"/>
    /// an <see cref="IOException"/> says the file is too large.
    /// </summary>
    public static string? ReadOwn(string path, int maxBytes)
    {
        var kind = Posix.KindOf(path);
        if (kind == PathKind.Missing) return null;
        if (kind is not (PathKind.File or PathKind.Unknown)) throw new NotAFileException(path, kind);
        using var stream = Posix.OpenForReading(path);
        if (stream.Length > maxBytes) throw new IOException($"{path} is larger than {Size(maxBytes)}");
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        int got;
        while (length < buffer.Length && (got = stream.Read(buffer, length, buffer.Length - length)) > 0) length += got;
        if (length > maxBytes) throw new IOException($"{path} is larger than {Size(maxBytes)}");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static void CheckKind(string path)
    {
        var mode = StatusMode(path);
        if (mode == null)
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
            return;
        }
        if (mode == -NoSuchFile) throw new FileNotFoundException($"there is no file {path}", path);
        if (mode < 0) return;
        var type = mode.Value & TypeBits;
        if (type == Folder) throw new IOException($"{path} is a folder, not a file");
        if (type != RegularFile) throw new IOException($"{path} is not a plain file (a pipe or a device cannot be read as one)");
    }

    // The file's type and mode bits, following links; minus the error number when it cannot be
    // asked; null where the system has no way to ask (then only folders are told apart).
    private static int? StatusMode(string path)
    {
        if (typeCheckMissing) return null;
        var status = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, TypeOnly, status) != 0) return -Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            typeCheckMissing = true;
            return null;
        }
        return BitConverter.ToUInt16(status, ModeOffset);
    }

    private static string Size(int bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes >> 10} KiB";

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);
}
