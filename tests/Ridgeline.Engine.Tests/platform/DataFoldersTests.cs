/*
 * Checks where DataFolders puts the store and the log on each system, and which folders named by
 * the user it turns down. The location tests pass in the system, a lookup for settings and a home
 * path instead of reading this machine's, then compare the two paths as a pair. The folder tests
 * work on real paths and call Unusable, which gives null for a folder that will do and otherwise a
 * text saying what is wrong.
 */
using static Ridgeline.Engine.DataFolders;

namespace Ridgeline.Engine.Tests.Platform;

public sealed class DataFoldersTests
{
    private const string Home = "/home/ann";

    // Settings as "NAME=value,NAME=value"; the Windows values are in this machine's path form,
    // since "rooted" is judged by the system the tests run on.
    public static TheoryData<string, string, string, string> Places => new()
    {
        { "Linux", "", "/home/ann/.local/share/ridgeline", "/home/ann/.local/state/ridgeline" },
        { "Linux", "XDG_DATA_HOME=/d,XDG_STATE_HOME=/s", "/d/ridgeline", "/s/ridgeline" },
        { "Linux", "XDG_DATA_HOME=rel/d,XDG_STATE_HOME=", "/home/ann/.local/share/ridgeline", "/home/ann/.local/state/ridgeline" },
        { "Windows", "APPDATA=/roam,LOCALAPPDATA=/local", "/roam/ridgeline", "/local/ridgeline" },
        { "Windows", "XDG_DATA_HOME=/d", "/home/ann/AppData/Roaming/ridgeline", "/home/ann/AppData/Local/ridgeline" },
        { "MacOS", "XDG_DATA_HOME=/d,XDG_STATE_HOME=/s", "/home/ann/Library/Application Support/ridgeline", "/home/ann/Library/Logs/ridgeline" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_system_keeps_the_store_and_the_log_in_its_usual_place(string system, string settings, string store, string log)
    {
        // Only empty pieces between commas are removed, so "XDG_DATA_HOME=rel/d,XDG_STATE_HOME="
        // gives two pairs, the second with an empty value. That row thus covers a relative and an
        // empty setting, and both must fall back to the home folder. An empty settings text gives
        // no pairs.
        var values = settings.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // A name the row does not give yields null, just as an unset environment variable would.
        string? Setting(string name) => values.GetValueOrDefault(name);
        var host = Enum.Parse<HostSystem>(system);

        Assert.Equal((store, log), (DataFolders.Data(host, Setting, Home), State(host, Setting, Home)));
    }

    [Fact]
    public void A_data_dir_given_on_the_command_line_holds_both()
    {
        // Both calls return the given path itself, with no "ridgeline" subfolder added.
        Assert.Equal(("/tmp/x", "/tmp/x"), (DataFolders.Data("/tmp/x"), State("/tmp/x")));
    }

    // Folders named on the command line that cannot hold progress, each with the words that say why.
    public static TheoryData<string, Func<string, string>, string> UnusableFolders => new()
    {
        { "a file", t => { File.WriteAllText(Path.Combine(t, "f"), ""); return Path.Combine(t, "f"); }, "is a file, not a folder" },
        { "a device", _ => "/dev/null", "is a device, not a folder" },
        { "a named pipe", t => { System.Diagnostics.Process.Start("mkfifo", [Path.Combine(t, "p")])!.WaitForExit(); return Path.Combine(t, "p"); }, "is a named pipe, not a folder" },
        { "a link loop", t => { File.CreateSymbolicLink(Path.Combine(t, "loop"), Path.Combine(t, "loop")); return Path.Combine(t, "loop"); }, "symbolic link that leads to no folder" },
        { "a 5000-character name", t => Path.Combine(t, new string('a', 5000)), "is a name too long for the system (" },
        { "the process folder", _ => "/proc", "cannot be written" },
        { "the system folder", _ => "/sys", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_named_data_folder_that_cannot_hold_progress_is_refused_with_what_it_is(string what, Func<string, string> make, string told)
    {
        var temp = Directory.CreateTempSubdirectory("ridgeline-dir-").FullName;
        try
        {
            // The row's function makes its obstacle inside temp and returns the path; the rows for
            // system paths ignore temp.
            var problem = Unusable(make(temp));
            // A null answer means the folder is usable. Comparing with true turns that into a
            // failed assertion that names the row, not a null reference.
            Assert.True(problem?.Contains(told) == true, $"{what}: {problem}");
            // This bound bites on the 5000-character name: a message that repeated the whole path
            // would fail here.
            Assert.True(problem.Length < 300, $"{what}: a line too long to read");
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void A_folder_a_link_to_one_and_one_still_to_make_are_usable_and_left_clean()
    {
        var temp = Directory.CreateTempSubdirectory("ridgeline-dir-").FullName;
        try
        {
            // Neither "new" nor "data" exists yet, so Unusable has to create both levels, which
            // the check on made confirms.
            var made = Path.Combine(temp, "new", "data");
            var link = Path.Combine(temp, "link");
            // The link points at the folder that contains it. The recursive delete at the end
            // removes the link itself and does not follow it.
            File.CreateSymbolicLink(link, temp);

            Assert.Equal((null, null, null), (Unusable(temp), Unusable(link), Unusable(made)));
            Assert.True(Directory.Exists(made));
            // The search covers temp's top level, which was passed both directly and through the
            // link; it does not go down into new/data.
            Assert.Empty(Directory.GetFiles(temp, ".ridgeline-probe-*"));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
