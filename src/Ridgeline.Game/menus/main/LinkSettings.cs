using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Ui;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The addresses of the game's external links (more games, rating, the privacy policy): a
/// setting, read from the file <see cref="FileName"/> beside the key store, one
/// "NAME ADDRESS" a line. None is built in: a link with no usable address stays empty, and
/// its button shows it is not available.
/// </summary>
public sealed class LinkSettings : IEngineSystem
{
    /// <summary>The settings file, in the store's folder.</summary>
    public const string FileName = "links.txt";

    /// <summary>The page with more games.</summary>
    public const string MoreGames = "more-games";

    /// <summary>The page where the player rates the game.</summary>
    public const string Rate = "rate";

    /// <summary>The privacy-policy document.</summary>
    public const string PrivacyPolicy = "privacy-policy";

    private static readonly string[] Names = [MoreGames, Rate, PrivacyPolicy];

    private readonly Dictionary<string, string> addresses = new(StringComparer.Ordinal);

    private LinkSettings()
    {
    }

    /// <summary>The world's link settings, empty until read.</summary>
    public static LinkSettings For(World world) => world.GetSystem<LinkSettings>() ?? world.AddSystem(new LinkSettings());

    /// <summary>The address of link <paramref name="name"/>, or the empty string when it is not set.</summary>
    public string Address(string name) => addresses.TryGetValue(name, out var a) ? a : "";

    /// <summary>Opens <paramref name="address"/>, or, when it is not set, says so on <paramref name="notice"/> and opens nothing.</summary>
    public static void Open(World world, string address, ShortNotice? notice)
    {
        if (address.Length == 0) notice?.Show(ShortNotice.NotAvailable);
        else world.Platform.OpenLink(address);
    }

    /// <summary>Greys a link button whose address is not set; it stays pressable, to say why nothing opens.</summary>
    public static void Look(Button button, string address)
    {
        if (address.Length == 0) UiStyle.Unavailable(button);
    }

    /// <summary>Largest settings file that is read: three lines of addresses are far below it.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads <see cref="FileName"/> in <paramref name="folder"/>; no file leaves every link unset.
    /// Only a plain file is read: a link, a pipe or a device there is named and left alone.
    /// </summary>
    public void Load(string folder, PlatformLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (PlainTextFile.ReadOwn(path, MaxFileBytes) is { } text) Read(text, FileName, log);
        }
        catch (NotAFileException ex)
        {
            log.Write($"{FileName} was not read: {ex.Message}; the link buttons stay unavailable");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"{FileName} could not be read ({ex.Message}); the link buttons stay unavailable");
        }
    }

    /// <summary>
    /// Takes the lines of a settings text: "NAME ADDRESS", blank lines and lines starting with
    /// "#" skipped. A line it cannot use is logged with its number and leaves its link as it was.
    /// </summary>
    public void Read(string text, string source, PlatformLog log)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var where = source + " line " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2)
            {
                log.Write($"{where}: expected a link name and one address, as in \"{MoreGames} https://...\"");
                continue;
            }
            var (name, address) = (parts[0], parts[1]);
            if (Array.IndexOf(Names, name) < 0)
            {
                log.Write($"{where}: unknown link \"{name}\" (the links are {string.Join(", ", Names)})");
                continue;
            }
            if (!PlatformServices.IsWebLink(address))
            {
                log.Write($"{where}: \"{address}\" is not an http or https address; the {name} link stays unset");
                continue;
            }
            addresses[name] = address;
        }
    }
}
