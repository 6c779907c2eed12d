/*
 * Checks what the voice library does when sound is missing, from a single bad clip to no manifest
 * at all. Each test points a library at a temporary folder, asks for clips and reads both the log
 * and the length the caption falls back to.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Tests.Missions;

public sealed class VoiceLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, and Dispose removes
    /// it with whatever was written there.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("voice").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_damaged_or_missing_clip_is_logged_once_and_its_caption_keeps_the_lines_length()
    {
        // A real committed clip, the same clip cut in half, and one that is not there.
        var shipped = VoiceLibrary.Shared.Line("callout.won")!;
        var bytes = File.ReadAllBytes(Path.Combine(VoiceLibrary.Shared.Directory!, shipped.File));
        File.WriteAllBytes(Path.Combine(dir, "good.wav"), bytes);
        File.WriteAllBytes(Path.Combine(dir, "cut.wav"), bytes[..(bytes.Length / 2)]);
        // Fields are parted by tabs, and the line starting with # holds the column names.
        File.WriteAllLines(Path.Combine(dir, VoiceLibrary.ManifestName),
        [
            "# id\tspeaker\tseconds\tfile\ttext",
            $"good\tHQ\t{shipped.Seconds}\tgood.wav\t{shipped.Text}",
            "cut\tHQ\t2.5\tcut.wav\tHalf a line.",
            "gone\tScout\t1.5\tgone.wav\tNo file at all.",
        ]);
        var voices = new VoiceLibrary(dir);
        using var log = new PlatformLog(null, echo: false);

        Assert.Equal(shipped.Seconds, voices.Clip("good", log)!.Length, 0.02f);
        Assert.Null(voices.Clip("cut", log));
        Assert.Null(voices.Clip("gone", log));
        // Asked for a second time to show that a known bad clip gives null again without another
        // log line.
        Assert.Null(voices.Clip("cut", log));

        Assert.True(log.HasLoggedContaining("Voice line cut: cut.wav is cut short"));
        Assert.True(log.HasLogged("Voice line gone: gone.wav is missing; it is shown without its sound"));
        // Three failed requests for two bad clips leave two lines, and the good clip leaves none.
        Assert.Equal(2, log.LineCount);
        // Without its sound the caption stays as long as the line was said.
        Assert.Equal(2.5f, voices.Seconds("cut", null, "Half a line."));
    }

    [Fact]
    public void Without_a_manifest_every_line_is_silent_and_read_at_a_reading_pace()
    {
        // This folder is never created, so there is no manifest to read.
        var voices = new VoiceLibrary(Path.Combine(dir, "nowhere"));
        using var log = new PlatformLog(null, echo: false);
        Assert.Null(voices.Clip("callout.won", log));
        Assert.True(log.HasLoggedContaining("no voice manifest"));
        // Four words at 2.5 a second plus 0.8 s make 2.4 s.
        Assert.Equal(0.8f + 4 / 2.5f, voices.Seconds("callout.won", null, "Mission complete. Well done."), 3);
    }
}
