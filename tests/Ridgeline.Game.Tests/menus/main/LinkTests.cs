/*
 * Checks the link buttons from both ends: what a press does with and without an address, and how
 * the settings text and file that supply the addresses are read. The button tests run on a
 * MenuFixture and compare the platform's record of opened links, the notices shown and the stored
 * acceptance. The reading tests use a bare World and call LinkSettings directly, since a line or
 * file that cannot be used shows only in the log and in an address left empty.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Ui;

namespace Ridgeline.Game.Tests.Menus.Main;

/// <summary>The menu's link buttons and the privacy notice's policy button, on the shipped menu, with and without their settings.</summary>
public sealed class LinkTests
{
    public static TheoryData<string, string, bool> LinkButtons => new()
    {
        // the button, its setting, the privacy notice accepted (else the button is the notice's)
        { "More Games", LinkSettings.MoreGames, true },
        { "Rate Us", LinkSettings.Rate, true },
        { "Privacy Policy", LinkSettings.PrivacyPolicy, false },
    };

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void A_link_with_no_address_is_greyed_says_not_available_and_opens_nothing(string label, string name, bool accepted)
    {
        // With accepted false the privacy notice is up, which is where the Privacy Policy button
        // is found; the other two buttons belong to the menu behind it.
        var f = new MenuFixture(accepted: accepted);
        Assert.Equal("", LinkSettings.For(f.World).Address(name)); // no settings file: nothing built in
        var button = f.Button(label);
        Assert.Equal(UiStyle.Muted, button.LabelColor);
        // The expected colour is taken from a new button put through the same styling call, so the
        // test follows a change of palette.
        Assert.Equal(UiStyle.Unavailable(new Button()).NormalColor, button.NormalColor);

        f.Click(label);
        Assert.True(f.Game.Shows(ShortNotice.NotAvailable));
        Assert.Empty(f.World.Platform.OpenedLinks);
        Assert.Equal(!accepted, f.Game.Shows("YOUR PRIVACY")); // the privacy notice stays up
        Assert.Equal(accepted ? 1 : 0, f.Store.GetInt(GameKeys.Accept));
        // Waits a tenth of a second past the notice's display time, so that it has gone by the
        // next check.
        f.Seconds(ShortNotice.ShowSeconds + 0.1);
        Assert.False(f.Game.Shows(ShortNotice.NotAvailable));
    }

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void A_link_opens_the_address_its_setting_gives(string label, string name, bool accepted)
    {
        // A settings line is a name, a space and an address; the line starting with # is a remark
        // and must not disturb the one after it.
        var f = new MenuFixture(accepted: accepted, links: $"# addresses of the links\n{name} https://games.test/{name}\n");
        var button = f.Button(label);
        Assert.NotEqual(UiStyle.Muted, button.LabelColor);
        f.Click(label);
        Assert.Equal(["https://games.test/" + name], f.World.Platform.OpenedLinks);
        Assert.False(f.Game.Shows(ShortNotice.NotAvailable));
        Assert.Equal(!accepted, f.Game.Shows("YOUR PRIVACY")); // the notice stays until accepted
        Assert.Equal(accepted ? 1 : 0, f.Store.GetInt(GameKeys.Accept));
    }

    [Fact]
    public void A_settings_line_it_cannot_use_is_logged_with_its_number_and_sets_nothing()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        var links = LinkSettings.For(world);
        links.Read(
            "rate https://games.test/rate\n" +
            "more-games\n" +
            "privacy-policy file:///etc/passwd\n" +
            "shop https://games.test/shop\n" +
            "more-games javascript:alert(1)\n" +
            "rate https://games.test/a https://games.test/b\n",
            LinkSettings.FileName, world.Log);

        Assert.Equal(("https://games.test/rate", "", ""), (links.Address(LinkSettings.Rate), links.Address(LinkSettings.MoreGames), links.Address(LinkSettings.PrivacyPolicy)));
        foreach (var line in new[] { 2, 3, 4, 5, 6 })
            Assert.Contains(world.Log.Recent, l => l.StartsWith($"{LinkSettings.FileName} line {line}: ", StringComparison.Ordinal));
    }

    // What may lie where the settings file goes: each is named, read no further, and leaves the links unset.
    public static TheoryData<string, string> NotSettingsFiles => new()
    {
        { "a link to an endless device", "is a symbolic link to /dev/zero, not a file" },
        { "a link to a full device", "is a symbolic link to /dev/full, not a file" },
        { "a link to a good file elsewhere", "is a symbolic link to " },
        { "a named pipe nobody writes", "is a named pipe, not a file" },
        { "a file past the size cap", "is larger than 64 KiB" },
    };

    [Theory]
    [MemberData(nameof(NotSettingsFiles))]
    public async Task A_settings_file_that_is_not_a_small_plain_file_is_named_and_never_read_through(string what, string told)
    {
        var folder = Directory.CreateTempSubdirectory("ridgeline-links-").FullName;
        try
        {
            var path = Path.Combine(folder, LinkSettings.FileName);
            var good = Path.Combine(folder, "elsewhere.txt");
            // This target is a valid settings file, so an address still empty after loading shows
            // that the link itself was refused, not its content.
            File.WriteAllText(good, "rate https://games.test/rate\n");
            // Words in the case name choose what is created. The last branch starts with a usable
            // rate line and then passes the size limit, so reading just the beginning of the file
            // would set an address and fail the test. The pipe case runs the mkfifo command and
            // needs a system that has it.
            if (what.Contains("endless")) File.CreateSymbolicLink(path, "/dev/zero");
            else if (what.Contains("full")) File.CreateSymbolicLink(path, "/dev/full");
            else if (what.Contains("elsewhere")) File.CreateSymbolicLink(path, good);
            else if (what.Contains("pipe")) System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
            else File.WriteAllText(path, "rate https://games.test/rate\n" + new string('#', LinkSettings.MaxFileBytes));
            var world = new World(new WorldOptions { RethrowErrors = true });

            // Loading runs on another thread because opening a pipe without a writer, or reading
            // an endless device, could block for good.
            var load = Task.Run(() => LinkSettings.For(world).Load(folder, world.Log));
            // WhenAny returns whichever task ends first, so a load still running after ten seconds
            // fails here instead of hanging the test run.
            Assert.True(await Task.WhenAny(load, Task.Delay(10_000)) == load, $"{what}: the start waits on it");
            // WhenAny does not pass on a failure inside the load; awaiting the task itself does.
            await load;

            Assert.Equal("", LinkSettings.For(world).Address(LinkSettings.Rate));
            var line = Assert.Single(world.Log.Recent);
            // The folder name differs on each run, so the row for the good file expects only the
            // text before the link's target.
            Assert.True(line.Contains(told) && line.Contains("the link buttons stay unavailable"), $"{what}: {line}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
