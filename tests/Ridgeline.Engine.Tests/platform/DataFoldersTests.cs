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
        var values = settings.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('=')).ToDictionary(p => p[0], p => p[1]);
        string? Setting(string name) => values.GetValueOrDefault(name);
        var host = Enum.Parse<HostSystem>(system);

        Assert.Equal((store, log), (DataFolders.Data(host, Setting, Home), State(host, Setting, Home)));
    }

    [Fact]
    public void A_data_dir_given_on_the_command_line_holds_both()
    {
        Assert.Equal(("/tmp/x", "/tmp/x"), (DataFolders.Data("/tmp/x"), State("/tmp/x")));
    }
}
