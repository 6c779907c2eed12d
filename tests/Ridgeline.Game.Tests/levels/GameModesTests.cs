/*
 * Checks the arithmetic that turns a level number into a mode, a place in that mode, a fog rule
 * and a flag rule. Levels 1 to 30 form three modes of ten; a mode's index counts from 0 and its
 * number from 1. One theory ties these lookups to one another, another feeds in numbers outside
 * the game, and the fact holds the table to the constants.
 */
using Ridgeline.Game.Levels;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Levels;

public sealed class GameModesTests
{
    [Theory]
    // level, mode, place in mode, fogged, has a "reached" flag
    [InlineData(1, 0, 0, false, false)]
    [InlineData(3, 0, 2, false, false)]
    [InlineData(10, 0, 9, false, false)]
    [InlineData(11, 1, 0, true, false)]
    [InlineData(12, 1, 1, true, true)]
    [InlineData(20, 1, 9, true, true)]
    [InlineData(21, 2, 0, false, false)]
    [InlineData(30, 2, 9, false, true)]
    public void A_level_belongs_to_its_mode_of_ten_at_its_place_there(int level, int mode, int place, bool fogged, bool reachedFlag)
    {
        Assert.Equal(
            (mode, mode + 1, place, fogged, reachedFlag),
            (GameModes.Of(level), GameModes.NumberOf(level), GameModes.PlaceInMode(level), GameModes.IsFogged(level), GameKeys.HasReachedFlag(level)));
        Assert.True(GameModes.InMode(mode, level));
        Assert.InRange(level, GameModes.FirstLevel(mode), GameModes.LastLevel(mode));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(-5)]
    public void A_number_outside_the_game_is_no_level_has_no_flag_and_no_fog(int level)
    {
        Assert.False(GameModes.IsLevel(level));
        Assert.False(GameModes.IsFogged(level));
        Assert.False(GameKeys.HasReachedFlag(level));
        // Of still gives a valid mode index for 0, 31 and -5, so indexing by its result stays in
        // range.
        Assert.InRange(GameModes.Of(level), 0, GameModes.Count - 1);
    }

    [Fact]
    public void The_table_has_a_row_per_mode_and_each_opens_its_own_page()
    {
        Assert.Equal(GameModes.Count, GameModes.All.Count);
        Assert.Equal(GameModes.Count, GameModes.All.Select(m => m.PageKey).Distinct().Count());
        Assert.Equal(GameModes.LevelCount, GameModes.LastLevel(GameModes.Count - 1));
    }
}
