using Ridgeline.Engine;

namespace Ridgeline.Desktop;

/// <summary>
/// A save that fails (a full disk) is said on screen, not only in the log: the notice stays
/// over every screen until a later save goes through.
/// </summary>
internal sealed class SaveFailures : IEngineSystem
{
    /// <summary>How the key store begins the line it logs when it cannot write its file.</summary>
    public const string LogPrefix = "Key store could not be written to ";

    private readonly World world;
    private string? shown;
    private int flushesAtFailure;

    private SaveFailures(World world) => this.world = world;

    /// <summary>Watches the world's saves.</summary>
    public static void Watch(World world)
    {
        var watch = world.AddSystem(new SaveFailures(world));
        world.Log.LineWritten += watch.OnLine;
    }

    /// <summary>The notice for a logged line that says a save failed; null for any other line.</summary>
    public static string? NoticeFor(string line)
    {
        if (!line.StartsWith(LogPrefix, StringComparison.Ordinal)) return null;
        // "...keys.json: No space left on device : '/path/keys.json.tmp'": the reason, without the paths.
        var reason = line[LogPrefix.Length..];
        var at = reason.IndexOf(": ", StringComparison.Ordinal);
        if (at >= 0) reason = reason[(at + 2)..];
        var path = reason.IndexOf(" : '", StringComparison.Ordinal);
        if (path >= 0) reason = reason[..path];
        return $"Progress could not be saved ({reason.Trim()}); the game tries again at the next save.";
    }

    void IEngineSystem.EndFrame()
    {
        if (shown == null || world.Store.FlushCount <= flushesAtFailure || world.Store.IsDirty) return;
        if (ReferenceEquals(world.Platform.Notice, shown)) world.Platform.Notice = null;
        shown = null;
    }

    // May come from another thread (a signal's save); the notice is only a reference swap.
    private void OnLine(string line)
    {
        if (NoticeFor(line) is not { } notice) return;
        flushesAtFailure = world.Store.FlushCount;
        shown = notice;
        world.Platform.Notice = notice;
    }
}
