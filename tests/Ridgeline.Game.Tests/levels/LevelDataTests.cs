/*
 * Runs the shipped level files through LevelContent and LevelValidator, then compares them with
 * one another. Numbers gives the theory one case per level, so a bad level fails under its own
 * number with its problems as the message. The two facts load the whole set at once, and in that
 * list index i holds level i + 1.
 */
using Ridgeline.Game.Levels;

namespace Ridgeline.Game.Tests.Levels;

// The data check: every shipped level loads and can be played and won.
public sealed class LevelDataTests
{
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (var i = 1; i <= LevelContent.LevelCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_level_loads_and_passes_the_play_checks(int number)
    {
        var level = LevelContent.Load(number);
        var problems = LevelValidator.Check(level, number);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_thirty_levels_cover_every_mission_kind_several_times_and_differ()
    {
        var errors = new List<string>();
        var levels = LevelContent.LoadAll(errors);
        // Entries can be null, so load errors are reported here before the loop below reads each
        // level.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Kinds run from 0 to 5; a level with any other kind would throw at the count below.
        var kinds = new int[6];
        var maps = new HashSet<string>();
        var names = new HashSet<string>();
        foreach (var level in levels)
        {
            kinds[level!.MissionKind]++;
            // The whole map is one string, so maps that differ in a single cell count as
            // different.
            maps.Add(string.Join("\n", level.Rows));
            names.Add(level.Name);
        }
        Assert.All(kinds, k => Assert.True(k >= 3, $"mission counts {string.Join(",", kinds)}"));
        Assert.Equal(30, maps.Count);
        Assert.Equal(30, names.Count);
    }

    [Fact]
    public void Enemy_numbers_rise_through_the_first_mode_and_the_third_mode_mixes_factions_with_followers()
    {
        var errors = new List<string>();
        var levels = LevelContent.LoadAll(errors);
        Assert.True(levels[0]!.Enemies <= 3, "the tutorial level stays gentle");
        Assert.True(levels[9]!.Enemies > levels[1]!.Enemies);
        Assert.Equal(0, levels[0]!.MissionKind); // won by clearing the yard, which ends the tutorial too
        // Indexes 20 to 29 are levels 21 to 30, the third mode. Faction 2 is required in each; the
        // tower mission is excused only from the two checks after it.
        for (var i = 20; i < 30; i++)
        {
            var l = levels[i]!;
            Assert.Contains(l.Soldiers, s => s.Faction == 2);
            // The tower post is the one lone fight: one army, no squad below.
            if (l.MissionKind == (int)Ridgeline.Game.Missions.Mission.Mission3) continue;
            Assert.Contains(l.Soldiers, s => s.Faction == 3);
            Assert.Contains(l.Soldiers, s => s.Faction == 1 && s.FollowOnUse);
        }
    }
}
