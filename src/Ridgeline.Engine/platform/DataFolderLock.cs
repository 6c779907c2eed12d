using System.Globalization;
using System.Text;

namespace Ridgeline.Engine;

/// <summary>
/// One running copy of the game per data folder. Each copy keeps the whole store in memory
/// and writes all of it, so a second copy writing the same folder would undo the first
/// one's progress. The owner holds a lock on <see cref="FileName"/> in the folder and writes
/// its process id there. The lock belongs to the running process: when it ends, however it
/// ends, the system lets go, so a lock file left by a dead copy is simply taken over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "ridgeline.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder for this process. Returns null when another running copy holds it
    /// (<paramref name="ownerPid"/> is its process id when it could be read), or when no lock
    /// file can be made at all (<paramref name="problem"/> says why; the store will meet the same fault).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out int? ownerPid, out string? problem)
    {
        ownerPid = null;
        problem = null;
        FileStream file;
        try
        {
            Directory.CreateDirectory(folder);
            file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
        try
        {
            // Where the runtime offers no region lock the folder goes unguarded, as before.
            if (!OperatingSystem.IsMacOS()) file.Lock(0, 1);
        }
        catch (IOException)
        {
            ownerPid = ReadPid(file);
            file.Dispose();
            return null;
        }
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException)
        {
            // The lock is what counts; the id only names the owner to a second copy.
        }
        return new DataFolderLock(file);
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        var file = stream;
        stream = null;
        if (file == null) return;
        try
        {
            file.SetLength(0);
            if (!OperatingSystem.IsMacOS()) file.Unlock(0, 1);
        }
        catch (IOException)
        {
            // Closing lets go as well.
        }
        file.Dispose();
    }

    // The owner's id, or 0 when the file held none (a copy that is just starting).
    private static int ReadPid(FileStream file)
    {
        try
        {
            file.Position = 0;
            var buffer = new byte[32];
            var n = file.Read(buffer);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
