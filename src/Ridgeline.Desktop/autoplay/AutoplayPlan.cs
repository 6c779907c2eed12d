using System.Globalization;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>Which levels the bot plays: "all" from a new player's start, one level, or a range.</summary>
internal sealed record AutoplayPlan(int First, int Last, bool FromScratch)
{
    private const int LevelCount = 30;

    /// <summary>Reads "all", "N" or "A-B"; null when the text is none of them.</summary>
    public static AutoplayPlan? Parse(string text, out string? error)
    {
        error = null;
        if (text == "all") return new AutoplayPlan(1, LevelCount, true);
        var dash = text.IndexOf('-', 1);
        var first = dash < 0 ? text : text[..dash];
        var last = dash < 0 ? text : text[(dash + 1)..];
        if (Level(first) is { } a && Level(last) is { } b && a <= b) return new AutoplayPlan(a, b, false);
        error = $"--autoplay takes all, a level N or a range A-B of levels from 1 to {LevelCount}, not \"{text}\"";
        return null;
    }

    private static int? Level(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= LevelCount ? n : null;
}

/// <summary>What the command line asks of the bot: the plan, the skill it plays at, and the tries a level gets.</summary>
internal sealed record AutoplayOptions(AutoplayPlan Plan, SkillProfile Skill, int Tries = AutoplayBot.DefaultTries);
