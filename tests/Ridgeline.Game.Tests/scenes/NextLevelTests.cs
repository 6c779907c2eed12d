using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>From a won level to the next, and from the menu into the next unfinished level, in the shipped scenes.</summary>
public sealed class NextLevelTests
{
    private static void Tap(ShippedGame game, Key key)
    {
        game.Device.SetKey(key, true);
        game.Frames(1);
        game.Device.SetKey(key, false);
        game.Frames(2);
    }

    private static string Focused(ShippedGame game) => game.World.Canvas.Focused?.Label ?? "(nothing)";

    private static int LevelInPlay(ShippedGame game)
    {
        game.Seconds(6);
        Assert.Equal(GameScenes.GamePlay, game.World.Scenes.ActiveName);
        return game.The<LevelManager>().CurrentLevel;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_lands_on_level_selection_with_the_next_level_picked_one_press_from_playing_it(bool keysOnly)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            s.SetInt(GameKeys.LevelUnlock, 3);
        });
        game.Play(3);
        game.The<GameManager>().LevelComplete();
        game.Frames(2);

        if (keysOnly)
        {
            // The card's first Enter presses its main action, Next.
            Tap(game, Key.Enter);
        }
        else
        {
            game.Click("Next");
            game.Frames(1);
        }

        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.ActiveName);
        var selection = game.The<LevelSelection>();
        Assert.Equal((4, 4), (selection.mylevelselect, game.Store.GetInt(GameKeys.Level)));
        Assert.True(selection.MissionsSelection[3].Active);
        Assert.True(selection.startmission!.Active);

        if (keysOnly)
        {
            // The keys were in use: the focus already stands on Play, and one Enter starts the level.
            Assert.Equal("PLAY", Focused(game));
            Tap(game, Key.Enter);
        }
        else
        {
            // With the mouse nothing shows a focus; the first key shows it on Play, not on a level.
            Assert.Null(game.World.Canvas.Focused);
            Tap(game, Key.Down);
            Assert.Equal("PLAY", Focused(game));
            game.Seconds(0.3); // the card has risen into its place
            game.Click("PLAY");
        }
        Assert.Equal(4, LevelInPlay(game));
    }

    // Each level below the highest opened was won to open the next, so that one is the next
    // unfinished; a replay of an older level, or an out-of-range store, does not change it.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(6, 2, 6)]
    [InlineData(14, 14, 14)]
    [InlineData(30, 12, 30)]
    [InlineData(0, 1, 1)]
    [InlineData(45, 3, 30)]
    public void Quick_play_starts_the_next_unfinished_level_at_once(int levelUnlock, int level, int played)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            s.SetInt(GameKeys.LevelUnlock, levelUnlock);
            s.SetInt(GameKeys.Level, level);
        });
        game.Boot();
        game.Click("PLAY");
        game.Click("QUICK PLAY");
        Assert.NotEqual(GameScenes.LevelSelection, game.World.Scenes.ActiveName);
        Assert.Equal(played, LevelInPlay(game));
    }
}
