/*
 * Pins down the text format of a level file: header, map, waypoint routes, soldier lines and the
 * message for each mistake. Good is one sound level, and each row of Mistakes breaks it by
 * replacing text, so the expected line numbers hang on its exact layout. The builder and validator
 * tests parse Good too, so an edit to it reaches them. Crowd generates levels around the soldier
 * limit, and the last theory gives Load paths that it has to refuse.
 */
using Ridgeline.Game.Levels;

namespace Ridgeline.Game.Tests.Levels;

public sealed class LevelParserTests
{
    // A small sound level; each error case below breaks one thing in it.
    internal const string Good = """
        name: Test Yard
        mode: 1
        mission: Mission5
        briefing: Plant the bomb.
        enemies: 2
        fog: on
        fog colour: #a0b0c0

        map:
        ##############
        #P...........#
        #.....1....1.#
        #..........E.#
        #.##.........#
        #.##....K..E.#
        ##############
        end

        waypoints:
        1: 6,2 11,2

        soldiers:
        2 at 11,3 patrol 1 first 2 once
        3 at 11,5 post attack 40
        """;

    [Fact]
    public void A_sound_file_gives_its_header_map_routes_and_soldiers()
    {
        var level = LevelParser.Parse(Good, "test.txt");
        // 'Mission5' in the file becomes kind 4: the names count from 1, the kinds from 0.
        Assert.Equal(("Test Yard", 1, 4, 2, true), (level.Name, level.Mode, level.MissionKind, level.Enemies, level.Fog));
        Assert.Equal(new Ridgeline.Engine.Rgba(0xa0, 0xb0, 0xc0), level.FogColor);
        Assert.Equal((14, 7), (level.Width, level.Height));
        // Cells are column, then row, both counted from 0 at the map's top left corner.
        Assert.Equal([new Cell(6, 2), new Cell(11, 2)], level.Waypoints[1].Cells);
        var patrol = level.Soldiers[0];
        Assert.Equal((2, new Cell(11, 3), 1, 2, true), (patrol.Faction, patrol.At, patrol.PatrolGroup, patrol.FirstWaypoint, patrol.PatrolOnce));
        // A soldier line without a patrol gives group 0, and one that names no tag gets 'Soldier'.
        Assert.Equal((3, 0, 40f, "Soldier"), (level.Soldiers[1].Faction, level.Soldiers[1].PatrolGroup, level.Soldiers[1].AttackRange, level.Soldiers[1].Tag));
        Assert.Equal("Plant the bomb", level.Title); // the kind's headline when none is given
        Assert.Equal(new Cell(8, 5), level.Find('K'));
    }

    public static TheoryData<string, string, string, string> Mistakes() => new()
    {
        { "an unknown cell letter", "#.##....K..E.#", "#.##..Q.K..E.#", "line 15: unknown map cell 'Q' in column 7" },
        { "a missing header key", "enemies: 2\n", "", "missing key 'enemies'" },
        { "an unknown header key", "fog: on", "fgo: on", "line 6: unknown key 'fgo'" },
        { "a soldier on a wall", "3 at 11,5 post", "3 at 2,4 post", "line 24: the soldier at 2,4 stands on a wall ('#')" },
        { "a waypoint group that does not exist", "patrol 1 first 2", "patrol 4", "line 23: the soldier patrols group 4, which does not exist" },
        { "a first waypoint past the route's end", "first 2 once", "first 3", "line 23: first waypoint 3 is past the end of group 1" },
        { "a waypoint listed on the wrong cell", "1: 6,2 11,2", "1: 6,2 10,2", "line 20: waypoint 10,2 of group 1 is '.' on the map, not '1'" },
        { "a map soldier without a line", "3 at 11,5 post attack 40", "", "line 15: the map's soldier 'E' at 11,5 has no line" },
        { "an enemy drawn as a friend", "#.....1....1.#\n#..........E.#", "#.....1....1.#\n#..........F.#", "line 23: the soldier at 11,3 is an enemy, so its map cell should be 'E'" },
        { "a ragged map row", "#P...........#", "#P..........#", "line 11: map row 1 is 13 cells wide" },
        { "a map without its end line", "end\n", "", "line 17: empty line inside the map (close the map with a line 'end')" },
        { "a bomb mission without its spot", "#.##....K..E.#", "#.##.......E.#", "Mission5 needs exactly one 'K' (the bomb spot)" },
        { "a bad colour", "#a0b0c0", "blue", "line 7: 'fog colour' takes a colour '#rrggbb', not 'blue'" },
        { "an enemy total above the enemy soldiers: never won", "enemies: 2", "enemies: 5", "line 5: 'enemies: 5' but the level has 2 enemy soldiers" },
        { "an enemy total below the enemy soldiers: won too soon", "enemies: 2", "enemies: 1", "line 5: 'enemies: 1' but the level has 2 enemy soldiers" },
        { "no enemy to kill: won at once", "enemies: 2", "enemies: 0", "line 5: 'enemies' takes a whole number from 1 to 64, not '0'" },
        { "a follower of a hostile faction", "3 at 11,5 post attack 40", "3 at 11,5 post follow", "only a faction 1 soldier that does not hunt can follow" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_names_the_file_and_line(string mistake, string find, string replace, string expected)
    {
        // Replace changes every match, so the text to find must occur once. Entries with a line
        // break match only while this source is saved with bare newlines, because a raw string
        // keeps the source's own line ends.
        var text = Good.Replace(find, replace);
        Assert.NotEqual(Good, text); // the fixture really changed
        var e = Assert.Throws<LevelFormatException>(() => LevelParser.Parse(text, "test.txt"));
        Assert.StartsWith("test.txt", e.Message);
        Assert.True(e.Message.Contains(expected), $"{mistake}: {e.Message}");
    }

    // A yard with one row of enemy soldiers, each on its own line.
    private static string Crowd(int soldiers)
    {
        // The soldiers' row has wide - 3 cells, which is MaxSoldiers + 2, so a crowd one over the
        // limit still fits inside the walls.
        var wide = LevelParser.MaxSoldiers + 5;
        var lines = new List<string> { "name: Crowd", "mode: 1", "mission: Mission1", "briefing: A crowd.", $"enemies: {soldiers}", "map:" };
        lines.Add(new string('#', wide));
        lines.Add("#P" + new string('.', wide - 3) + "#");
        // PadRight fills the row out to the wall, since the parser refuses map rows of unequal
        // width.
        lines.Add("#." + new string('E', soldiers).PadRight(wide - 3, '.') + "#");
        lines.Add(new string('#', wide));
        lines.Add("end");
        lines.Add("soldiers:");
        // The first 'E' is in column 2 of row 2, so columns 2 to soldiers + 1 give each map
        // soldier its line.
        lines.AddRange(Enumerable.Range(2, soldiers).Select(c => $"2 at {c},2 post"));
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_level_with_more_soldiers_than_a_frame_can_carry_is_refused_at_the_first_one_too_many()
    {
        // The limit itself is allowed, and HostileCount shows that no soldier was dropped on the
        // way.
        Assert.Equal(LevelParser.MaxSoldiers, LevelParser.Parse(Crowd(LevelParser.MaxSoldiers), "crowd.txt").HostileCount);
        var e = Assert.Throws<LevelFormatException>(() => LevelParser.Parse(Crowd(LevelParser.MaxSoldiers + 1), "crowd.txt"));
        // Line 13 holds the first soldier.
        Assert.Equal($"crowd.txt line {13 + LevelParser.MaxSoldiers}: {LevelParser.MaxSoldiers + 1} soldiers; a level holds at most {LevelParser.MaxSoldiers}", e.Message);
    }

    [Theory]
    [InlineData("missing", "cannot be read")]
    [InlineData("pipe", "is not a plain file")]
    [InlineData("device", "is not a plain file")]
    [InlineData("too large", "is larger than 1 MiB")]
    public void A_file_that_is_missing_or_would_hang_or_fill_memory_is_a_message_not_a_crash(string kind, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("ridgeline-level-").FullName;
        try
        {
            var path = Path.Combine(folder, "level07.txt");
            // This device never runs out of bytes, so a loader that read to the end would not
            // return.
            if (kind == "device") path = "/dev/zero";
            if (kind == "pipe")
            {
                // Opening a pipe that has no writer blocks, so a plain open would hang the test
                // instead of failing it. The mkfifo command ties this case to Unix-like systems.
                using var make = System.Diagnostics.Process.Start("mkfifo", [path]);
                // The pipe has to exist before Load runs, or this would turn into the missing
                // case.
                make.WaitForExit();
            }
            // The first line adds 10 bytes to MaxFileBytes of '#', which puts the file just over
            // the limit.
            if (kind == "too large") File.WriteAllText(path, "name: Big\n" + new string('#', LevelParser.MaxFileBytes));
            var e = Assert.Throws<LevelFormatException>(() => LevelParser.Load(path));
            Assert.Contains($"{Path.GetFileName(path)}: cannot be read", e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
