using System.Globalization;
using System.Text;

namespace Ridgeline.Engine;

/// <summary>
/// One running copy of the game per data folder. Each copy keeps the whole store in memory
/// and writes all of it, so a second copy writing the same folder would undo the first
/// one's progress. The owner holds a lock on <see cref="FileName"/> in the folder and writes
/// its process id there. The lock belongs to the running process: when it ends, however it
/// ends, the system lets go, so a lock file left by a dead copy is simply taken over.
/// The lock file is only ever a regular file of its own: a link there is never followed (taking
/// the lock would empty whatever it points at), and a folder, a pipe or a socket there holds no
/// lock, so the folder is not taken and the caller runs without saving.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "ridgeline.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder for this process. Returns null when another running copy holds it
    /// (<paramref name="ownerPid"/> is its process id when it could be read), or when the lock
    /// cannot be taken for any other reason (<paramref name="problem"/> says why, naming the file).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out int? ownerPid, out string? problem)
    {
        ownerPid = null;
        problem = null;
        FileStream file;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            file = Posix.OpenForLocking(path);
        }
        catch (NotAFileException ex)
        {
            problem = $"{ex.Message}, so no lock can be held on the folder (remove it to save again)";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the lock file {path} could not be made ({(ex is UnauthorizedAccessException ? "permission denied" : ex.Message)})";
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
