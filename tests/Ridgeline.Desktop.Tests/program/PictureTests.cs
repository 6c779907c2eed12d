/*
 * Starts the built program with picture paths that cannot be written and checks how it says so. A
 * path on the command line is checked before the game runs: code 2, one line of error and no data
 * folder. A path inside a window script is reported as that line runs, and the run ends with code
 * 1. Both use the plain file `a-file`, which the constructor puts where a folder would be needed.
 */
namespace Ridgeline.Desktop.Tests.Program;

/// <summary>Pictures asked for where none can be written: said at once, with the reason, not after the game ran.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PictureTests : IDisposable
{
    private readonly RealProgram program = new();

    public PictureTests() => File.WriteAllText(Path.Combine(program.Folder, "a-file"), "");

    public void Dispose() => program.Dispose();

    private string InFolder(string name) => Path.Combine(program.Folder, name);

    /// <summary>
    /// Paths are relative here because this static table has no folder yet; the test makes them
    /// absolute. `--autoplay` takes the picture path as a folder, so a plain file is wrong there.
    /// </summary>
    public static TheoryData<string, string[], string> BadPictures => new()
    {
        { "under a file", ["--screenshot", "a-file/shot.png"], "a-file is a file, not a folder" },
        { "a folder", ["--screenshot", "."], " is a folder" },
        { "the bot's folder a file", ["--autoplay", "1", "--screenshot", "a-file"], "a-file is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_cannot_be_written_is_a_bad_command_line(string name, string[] args, string reason)
    {
        _ = name;
        // Only the paths are moved into the test's folder; flags and the "1" pass through as they
        // are.
        var full = args.Select(a => a.StartsWith("a-file") || a == "." ? InFolder(a) : a);
        var run = program.Run(["--data-dir", program.Data, .. full]);

        Assert.True(run.Code == 2, run.Out + run.Err);
        var said = Assert.Single(run.Err.Trim().Split('\n'));
        Assert.StartsWith("ridgeline: --screenshot ", said);
        Assert.EndsWith(reason, said);
        Assert.False(Directory.Exists(program.Data)); // nothing ran
    }

    [NeedsXvfbFact]
    public void A_window_script_says_why_a_picture_was_not_written()
    {
        using var display = new VirtualDisplay();
        // The failed picture does not end the script: the next line still writes its own, into a
        // folder that did not exist before.
        var script = program.Script("shots.txt", ["scene DriverCheck", $"screenshot {InFolder("a-file/shot.png")}", $"screenshot {InFolder("pictures/shot.png")}"]);
        var run = program.Run(["--data-dir", program.Data, "--script", script], display.Name);

        Assert.True(run.Code == 1, run.Out + run.Err);
        Assert.Contains($"no picture written to {InFolder("a-file/shot.png")}: {InFolder("a-file")} is a file, not a folder", run.Out);
        Assert.DoesNotContain("window run", run.Out);
        Assert.True(new FileInfo(InFolder("pictures/shot.png")).Length > 1000);
    }
}
