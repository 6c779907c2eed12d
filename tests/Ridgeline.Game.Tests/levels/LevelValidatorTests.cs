/*
 * Checks the rules that make a well-formed level playable: soldiers within reach, clear sight
 * lines, room around the spawn, a car run that fits its countdown, and fog and mode that suit the
 * level number. CarRun and Sniper are small sound levels, and each row of Faults spoils one by
 * replacing text. The changed text must still parse, or the parser would throw before
 * LevelValidator sees it. Sound_fixtures_pass is the baseline that lets a reported problem be
 * blamed on the change.
 */
using Ridgeline.Game.Levels;

namespace Ridgeline.Game.Tests.Levels;

public sealed class LevelValidatorTests
{
    private const string CarRun = """
        name: Run
        mode: 1
        mission: Mission2
        briefing: Drive.
        enemies: 1

        map:
        ################
        #P.............#
        #..rrrrrrrrrrr.#
        #..rCrrrrrrrrD.#
        #..rrrrrrrrrrr.#
        #..............#
        #...........E..#
        ################
        end

        soldiers:
        2 at 12,6 post
        """;

    private const string Sniper = """
        name: Tower
        mode: 1
        mission: Mission3
        briefing: Snipe.
        enemies: 1
        spawn tower: 6

        map:
        ##############################
        #............................#
        #..........................E.#
        #............................#
        #P...........................#
        ##############################
        end

        soldiers:
        2 at 27,2 post
        """;

    [Fact]
    public void Sound_fixtures_pass()
    {
        // The level numbers 3, 6 and 4 all belong to mode 1, as the fixtures' headers say.
        Assert.Empty(LevelValidator.Check(LevelParser.Parse(CarRun, "run.txt"), 3));
        Assert.Empty(LevelValidator.Check(LevelParser.Parse(Sniper, "tower.txt"), 6));
        Assert.Empty(LevelValidator.Check(LevelParser.Parse(LevelParserTests.Good, "test.txt"), 4));
    }

    /// <summary>
    /// Each row holds a label, a fixture, the text to find, its replacement, the level number and
    /// the expected message. The number has to suit the mode, so mode 2 rows use 13 and 14. In the
    /// fog row the target is 26 columns from the spawn: at 3 m a cell that is 78 m, past the 70 m
    /// limit.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string> Faults() => new()
    {
        { "a soldier walled in", CarRun, "#..............#\n#...........E..#", "#...........#..#\n#..........#E#.#", 3, "the soldier of line 19 at 12,6 cannot be reached" },
        { "a car run longer than its countdown", CarRun, "mode: 1", "mode: 1\ncell: 4", 3, "" },
        { "a standing sniper with a wall in the way", Sniper, "#............................#\n#P", "#.................B..........#\n#P", 6, "no line of sight to the target of line 18" },
        { "a fogged-mode level without fog", CarRun, "mode: 1", "mode: 2", 13, "set 'fog: on'" },
        { "a level in the wrong mode", CarRun, "mode: 1", "mode: 3", 3, "level 3 belongs to mode 1, the file says mode 3" },
        { "a standing sniper's target beyond the fog's draw distance", Sniper, "mode: 1", "mode: 2\nfog: on\ncell: 3", 14, "beyond the fog's draw distance of 70 m" },
        { "an enemy beside the spawn", CarRun, "#P.............#", "#P.E...........#", 3, "starts 4 m from the spawn" },
        { "a wall just behind the spawn", CarRun, "#..rrrrrrrrrrr.#\n#..rC", "#..rrrrrrrrrrr.#\n##.rC", 3, "the spawn at 1,1 has '#' at 1,3 2 cells behind it; leave 3 open cells" },
        { "the spawn facing east with the west wall at its back", CarRun, "enemies: 1", "enemies: 1\nspawn yaw: 90", 3, "the spawn at 1,1 has '#' at 0,1 1 cells behind it" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported(string fault, string fixture, string find, string replace, int number, string expected)
    {
        var text = fixture.Replace(find, replace);
        // The label selects this extra step, so renaming the row would skip it. Repeating column 5
        // another 74 times widens each map row from 16 to 90 cells and moves the soldier from
        // column 12 to 86, so its line has to follow.
        if (fault.StartsWith("a car run", StringComparison.Ordinal))
        {
            // Stretch the road to 90 cells of 4 m: 350 m of driving does not fit in 30 s.
            text = string.Join("\n", text.Split('\n').Select(l => l.Length == 16 && l[0] == '#' ? l[..5] + new string(l[5], 74) + l[5..] : l)).Replace("2 at 12,6", "2 at 86,6");
            expected = "the car run takes about";
        }
        // The added 'E' needs its own soldier line and a higher enemy total, or the parser would
        // refuse the text first.
        if (fault.StartsWith("an enemy beside", StringComparison.Ordinal)) text = text.Replace("2 at 12,6 post", "2 at 12,6 post\n2 at 3,1 post").Replace("enemies: 1", "enemies: 2");
        Assert.NotEqual(fixture, text);
        var problems = LevelValidator.Check(LevelParser.Parse(text, "case.txt"), number);
        var all = string.Join("\n", problems);
        Assert.True(problems.Count > 0, $"{fault}: nothing reported");
        // One change can break several rules, so the expected message may be anywhere among the
        // problems.
        Assert.True(all.Contains(expected), $"{fault}: {all}");
    }
}
