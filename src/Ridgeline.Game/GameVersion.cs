using System.Reflection;

namespace Ridgeline.Game;

/// <summary>The game's version, as the build stamped it (Version in Directory.Build.props, or the release tag).</summary>
public static class GameVersion
{
    /// <summary>The version, such as "0.3.0" or "0.4.0-rc.1".</summary>
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
