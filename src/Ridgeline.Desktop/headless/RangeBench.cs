using System.Globalization;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Checks;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// The firing range: for every level, how long one soldier of its strength, and a squad of four,
/// take to bring down a player standing still in the open 20 m away (the median over ten seeds),
/// printed as "bench range_levelNN_20m_s" and "bench range_levelNN_squad_s" lines.
/// </summary>
internal static class RangeBench
{
    private const float Distance = 20f;
    private const int Seeds = 10;
    private const int Squad = 4;

    public static int Run(int seed, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        for (var level = 1; level <= GameModes.LevelCount; level++)
        {
            var single = FiringRange.MedianTimeToFall(level, 1, Distance, seed, Seeds);
            var squad = FiringRange.MedianTimeToFall(level, Squad, Distance, seed, Seeds);
            output.WriteLine(string.Create(inv, $"bench range_level{level:00}_20m_s {single:0.0} s"));
            output.WriteLine(string.Create(inv, $"bench range_level{level:00}_squad_s {squad:0.0} s"));
        }
        return 0;
    }
}
