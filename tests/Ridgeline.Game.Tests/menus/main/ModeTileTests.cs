using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Menus.Main;

/// <summary>The level tiles of the missions panel's mode pages, on the shipped menu, against the shipped level selection.</summary>
public sealed class ModeTileTests
{
    private static readonly string[] Tabs = ["ELITE MISSION", "ROYALE BATTLE", "COMBAT FIELD"];

    // The levels whose tile can be clicked, page by page, with each lock shown exactly on the closed ones.
    private static List<int> OpenTiles(MenuFixture f)
    {
        var open = new List<int>();
        f.Click("PLAY");
        foreach (var tab in Tabs)
        {
            f.Click(tab);
            var first = Array.IndexOf(Tabs, tab) * 10 + 1;
            for (var level = first; level < first + 10; level++)
            {
                var tile = f.Button(level.ToString());
                var padlock = tile.Object.FindChild(LevelSelection.LockChildName)!;
                Assert.True(tile.Interactable != padlock.Active, $"tile {level}: open {tile.Interactable}, lock shown {padlock.Active}");
                if (tile.Interactable) open.Add(level);
            }
        }
        return open;
    }

    [Theory]
    [InlineData(1, 1, null, new[] { 1, 11, 21 })]
    [InlineData(5, 14, null, new[] { 1, 2, 3, 4, 5, 11, 12, 13, 14, 21 })]
    [InlineData(1, 1, "level25", new[] { 1, 11, 21, 22, 23, 24, 25 })]
    // A damaged store: no unlock below the first level of each mode, the lowest number included.
    [InlineData(0, 1, null, new[] { 1, 11, 21 })]
    [InlineData(-7, 1, null, new[] { 1, 11, 21 })]
    [InlineData(int.MinValue, 1, null, new[] { 1, 11, 21 })]
    public void A_tile_is_open_exactly_when_level_selection_opens_its_level(int unlock, int level, string? reached, int[] expected)
    {
        var f = new MenuFixture(s =>
        {
            s.SetInt(GameKeys.LevelUnlock, unlock);
            s.SetInt(GameKeys.Level, level);
            if (reached != null) s.SetInt(reached, 1);
        });
        var tiles = OpenTiles(f);
        Assert.Equal(expected, tiles);

        f.Click("PLAY"); // the mode page's own Play
        f.Frames(1);
        Assert.Equal(GameScenes.LevelSelection, f.World.Scenes.ActiveName);
        var selection = f.Game.The<LevelSelection>();
        var opened = new List<int>();
        for (var i = 0; i < selection.levels.Count; i++)
            if (selection.levels[i].Interactable) opened.Add(i + 1);
        Assert.Equal(opened, tiles);
        Assert.False(selection.startmission!.Active); // Play picks nothing
    }

    [Fact]
    public void An_open_tile_opens_level_selection_with_its_level_picked_and_a_locked_one_does_nothing()
    {
        var f = new MenuFixture(s =>
        {
            s.SetInt(GameKeys.LevelUnlock, 3);
            s.SetInt(GameKeys.LevelReached(13), 1);
        });
        f.Click("PLAY");
        Assert.Throws<Xunit.Sdk.XunitException>(() => f.Click("4"));
        Assert.Equal(GameScenes.MainMenu, f.World.Scenes.ActiveName);

        f.Click("ROYALE BATTLE");
        f.Click("13");
        f.Frames(1);
        Assert.Equal(GameScenes.LevelSelection, f.World.Scenes.ActiveName);
        Assert.Equal(13, f.Store.GetInt(GameKeys.Level));
        Assert.True(f.Game.Shows(MissionCardText.For(f.World, 13).Title));
        Assert.False(f.Game.Shows(MissionCardText.For(f.World, 1).Title));

        // The pick was for that visit only: back in the menu, the mode page's Play picks nothing.
        f.Click("Back");
        f.Seconds(LevelSelection.BackDelay + 0.1);
        f.Click("PLAY");
        f.Click("PLAY");
        f.Frames(1);
        Assert.False(f.Game.The<LevelSelection>().startmission!.Active);
    }
}
