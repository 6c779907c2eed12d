namespace Ridgeline.Desktop.Render;

/// <summary>Where a picture may be written: checked before a run, so a bad path is said at once and not after the game ran.</summary>
internal static class PictureFile
{
    /// <summary>
    /// Why a picture (or, with <paramref name="folder"/>, a folder of pictures) cannot go to
    /// <paramref name="path"/>, or null when it can: the nearest part of the path that exists
    /// must be a folder, and the picture itself no folder.
    /// </summary>
    public static string? Problem(string path, bool folder = false)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or PathTooLongException or NotSupportedException)
        {
            return ex.Message;
        }
        if (!folder && Directory.Exists(full)) return $"{full} is a folder";
        if (!folder && File.Exists(full)) return null;
        for (var dir = folder ? full : Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
            if (new FileInfo(dir).LinkTarget is { } target) return $"{dir} is a link to {target}, which is not there";
        }
        return null;
    }

    /// <summary>Makes the picture's folder and checks the file can be written; the reason when it cannot.</summary>
    public static string? Prepare(string fullPath)
    {
        if (Problem(fullPath) is { } problem) return problem;
        try
        {
            var dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (File.Open(fullPath, FileMode.OpenOrCreate, FileAccess.Write)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
