using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>A damaged store's level on the shipped gameplay scene: the level played is the level kept.</summary>
public sealed class StoredLevelTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(0, 0)] // the unlock damaged too
    public void A_stored_level_below_1_plays_teaches_and_progresses_as_level_1(int stored, int unlock)
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.LevelUnlock, unlock), seed: 1);
        game.Play(stored);

        // The tutorial teaches: walking answers the first prompt, and the second follows.
        game.Hold(Key.W, 0.3);
        game.Seconds(1.1);
        Assert.True(game.Shows("Move the mouse to look around"), "the tutorial did not take the first step");

        game.The<GameManager>().LevelComplete();
        game.Frames(1);
        Assert.Equal(2, game.Store.GetInt(GameKeys.LevelUnlock));
        game.Click("Next");
        Assert.Equal(2, game.Store.GetInt(GameKeys.Level));
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.ActiveName);
    }
}
