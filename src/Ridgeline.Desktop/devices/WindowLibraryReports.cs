using Raylib_cs;

namespace Ridgeline.Desktop.Devices;

/// <summary>
/// Listens to what the window library reports while it opens the window. When it cannot make
/// one it says so and then carries on as if it had, which ends in a crash; the report comes
/// first, so the game can stop there with the library's own reason.
/// </summary>
internal static unsafe class WindowLibraryReports
{
    // The library's lines that mean no window will come.
    private static readonly string[] Fatal = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];
    private const string ErrorPrefix = "GLFW: Error: ";
    private const string DescriptionMark = "Description: ";

    private static Action<string>? onFailure;
    private static string? lastError;

    /// <summary>
    /// Until <see cref="Stop"/>, a report that the window cannot be made calls
    /// <paramref name="failed"/> with the reason, which is expected to end the process.
    /// </summary>
    public static void Watch(Action<string> failed)
    {
        onFailure = failed;
        lastError = null;
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>The window is open: the library prints its own lines again.</summary>
    public static void Stop()
    {
        onFailure = null;
        Raylib.SetTraceLogCallback(null);
        // An error the library got over (a missing extension) is still worth its line.
        if (lastError != null) Console.WriteLine("WARNING: " + lastError);
        lastError = null;
    }

    /// <summary>The reason to give for a fatal line: the library's last error, else the line itself.</summary>
    public static string Reason(string fatalLine, string? lastErrorLine)
    {
        if (lastErrorLine != null)
        {
            var at = lastErrorLine.IndexOf(DescriptionMark, StringComparison.Ordinal);
            var reason = at >= 0 ? lastErrorLine[(at + DescriptionMark.Length)..] : lastErrorLine[ErrorPrefix.Length..];
            if (reason.Trim().Length > 0) return reason.Trim();
        }
        return fatalLine.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
            ? "the window library could not start on this display"
            : "the display refused a window with an OpenGL 3.3 context";
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (line.StartsWith(ErrorPrefix, StringComparison.Ordinal))
        {
            // Held back: it is the reason of a failure that may follow, or printed once the window is open.
            if (lastError != null) Console.WriteLine("WARNING: " + lastError);
            lastError = line;
            return;
        }
        foreach (var fatal in Fatal)
        {
            if (!line.StartsWith(fatal, StringComparison.Ordinal) || onFailure is not { } failed) continue;
            failed(Reason(line, lastError));
            return;
        }
        // Anything else reads as it did before the game listened.
        if (level >= (int)TraceLogLevel.Warning) Console.WriteLine($"{(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {line}");
    }
}
