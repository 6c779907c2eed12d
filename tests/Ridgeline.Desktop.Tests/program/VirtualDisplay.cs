using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Ridgeline.Desktop.Tests.Program;

/// <summary>
/// A test that starts its own virtual display. Where Xvfb is missing it is skipped, so the tests
/// pass on a machine with only the SDK; CI sets <see cref="VirtualDisplay.RequireSetting"/> and
/// there a missing Xvfb fails the test instead.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class NeedsXvfbFactAttribute : FactAttribute
{
    public NeedsXvfbFactAttribute([CallerMemberName] string test = "")
    {
        if (VirtualDisplay.Installed || Environment.GetEnvironmentVariable(VirtualDisplay.RequireSetting) == "1") return;
        Skip = VirtualDisplay.Missing;
        // The runner prints a skipped test's name but not its reason: the name says what to install.
        DisplayName = $"{test} {VirtualDisplay.Missing}";
    }
}

/// <summary>The same for a theory: every row is skipped where Xvfb is missing.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class NeedsXvfbTheoryAttribute : TheoryAttribute
{
    public NeedsXvfbTheoryAttribute([CallerMemberName] string test = "")
    {
        if (VirtualDisplay.Installed || Environment.GetEnvironmentVariable(VirtualDisplay.RequireSetting) == "1") return;
        Skip = VirtualDisplay.Missing;
        DisplayName = $"{test} {VirtualDisplay.Missing}";
    }
}

/// <summary>
/// An Xvfb server on a display number it picks itself (so a display started meanwhile by
/// someone else on the machine is never taken), ended when disposed.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>Set to 1, a display test runs (and fails) where Xvfb is missing.</summary>
    public const string RequireSetting = "RIDGELINE_REQUIRE_DISPLAY";

    public const string Missing = "needs Xvfb: install the package xvfb (apt-get install xvfb)";

    private static readonly Lazy<bool> installed = new(CanStart);

    private readonly Process server;
    private bool stopped;

    /// <summary>Starts the server, with <paramref name="options"/> after its own (say "-extension", "GLX" to leave GLX out).</summary>
    public VirtualDisplay(params string[] options)
        : this("1280x720", options)
    {
    }

    private VirtualDisplay(string screen, string[] options)
    {
        if (!Installed) throw new InvalidOperationException($"This test {Missing}; {RequireSetting}=1 asks for every display test to run.");
        // Xvfb writes the number it found free on its output once it takes connections.
        server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{screen}x24", "-nolisten", "tcp", .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
        {
            Stop();
            throw new InvalidOperationException("the virtual display did not start");
        }
        Name = $":{n}";
    }

    /// <summary>A display whose screen is <paramref name="screen"/> pixels ("1920x1080"), so a window opens at an offset on it.</summary>
    public static VirtualDisplay OfSize(string screen) => new(screen, []);

    /// <summary>Whether an Xvfb here can be started at all (a file that is no program counts as missing).</summary>
    public static bool Installed => installed.Value;

    /// <summary>The display's name, as DISPLAY takes it (":93").</summary>
    public string Name { get; } = "";

    /// <summary>A display number with neither a socket nor a lock file, for a display that is named but not there.</summary>
    public static string FreeName()
    {
        for (var n = 90; n < 1000; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("no free display number");
    }

    /// <summary>Ends the server, as a display that goes away under a running program.</summary>
    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        // Asked to end, the server closes every connection and removes its lock and socket.
        if (!server.HasExited) RealProgram.Signal(server.Id, RealProgram.SIGTERM);
        if (!server.WaitForExit(10_000)) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    public void Dispose() => Stop();

    private static bool CanStart()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("Xvfb", ["-version"]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false });
            if (probe == null) return false;
            probe.StandardError.ReadToEndAsync();
            probe.StandardOutput.ReadToEndAsync();
            if (!probe.WaitForExit(10_000)) probe.Kill();
            return true;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
