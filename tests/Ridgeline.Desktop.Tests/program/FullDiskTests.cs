using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Tests.Program;

/// <summary>A test that mounts a small file system of its own (a user namespace and tmpfs); skipped, with the reason, where that is not allowed.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class NeedsOwnMountFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> allowed = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-r", "-m", "true"]) { RedirectStandardError = true, UseShellExecute = false });
            if (probe == null) return false;
            probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    });

    public NeedsOwnMountFactAttribute([CallerMemberName] string test = "")
    {
        if (allowed.Value) return;
        Skip = "needs unshare (util-linux) and user namespaces, to mount a full disk of its own";
        DisplayName = $"{test} {Skip}";
    }
}

/// <summary>A disk with no room left under the data folder: the player is told on screen, a checked run fails.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FullDiskTests : IDisposable
{
    private readonly RealProgram program = new();

    public void Dispose() => program.Dispose();

    // The data folder on a 64 KiB file system filled to the last block, in a mount only the program sees.
    private string[] FullDisk => ["unshare", "-r", "-m", "sh", "-c",
        "mount -t tmpfs -o size=64k tmpfs \"$0\" && (dd if=/dev/zero of=\"$0/fill\" bs=1k count=128 2>/dev/null; true) && exec \"$@\"",
        program.Data];

    [NeedsOwnMountFact]
    public void A_script_run_on_a_full_disk_says_progress_was_not_saved_and_fails()
    {
        Directory.CreateDirectory(program.Data);
        var script = program.Script("play.txt", ["store int grenade 3", "scene DriverCheck", "frames 5"]);
        var run = program.Run(["--headless", "--data-dir", program.Data, "--script", script], through: FullDisk);

        Assert.True(run.Code == 1, run.Out + run.Err);
        Assert.Contains($"an error was logged: Key store could not be written to {Path.Combine(program.Data, KeyStore.FileName)}: No space left on device", run.Out);
        Assert.Contains("1 expectation(s) failed", run.Out);
    }

    [Fact]
    public void A_failed_save_shows_a_notice_until_a_later_save_goes_through()
    {
        var folder = Path.Combine(program.Folder, "store");
        var log = new PlatformLog(null, echo: false);
        var world = new World(new WorldOptions { Store = KeyStore.Open(folder, log), Log = log });
        SaveFailures.Watch(world);

        world.Store.SetInt("grenade", 3);
        log.Write($"Key store could not be written to {folder}/keys.json: No space left on device : '{folder}/keys.json.tmp'");
        world.Step(1 / 60.0);
        Assert.Equal("Progress could not be saved (No space left on device); the game tries again at the next save.", world.Platform.Notice);

        // The disk has room again: the next save goes through and the notice goes.
        Assert.True(world.Store.Flush());
        world.Step(1 / 60.0);
        Assert.Null(world.Platform.Notice);
    }
}
