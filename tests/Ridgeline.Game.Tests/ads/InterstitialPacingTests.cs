using Ridgeline.Engine;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Ads;

/// <summary>
/// How often the shipped game's interstitials reach the player: the game asks where it always
/// has (here, picking level 2 or 3), and the network lets through none in a new player's first
/// five minutes and at most one in any three, counted across restarts.
/// </summary>
public sealed class InterstitialPacingTests
{
    private const double PickEverySeconds = 30;

    // Level selection with levels 2 and 3 open, reached through the menus' buttons.
    private static ShippedGame AtLevelSelection(KeyStore? store = null)
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.LevelUnlock, 3), store: store);
        game.Boot();
        if (game.Store.GetInt(GameKeys.Accept) != 1) game.Click("Accept");
        game.Click("PLAY");
        game.Click("PLAY");
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.ActiveName);
        return game;
    }

    // Picks level 2 and 3 in turn every half minute for the given seconds, closing each advert
    // as a player does; returns the seconds in use at which each one showed.
    private static List<double> PickAndClose(ShippedGame game, double seconds)
    {
        var ads = AdNetwork.For(game.World);
        var shownAt = new List<double>();
        var end = ads.SecondsInUse + seconds;
        for (var pick = 0; ads.SecondsInUse < end; pick++)
        {
            var next = ads.SecondsInUse + PickEverySeconds;
            var before = ads.InterstitialsShown;
            game.Click(pick % 2 == 0 ? "2" : "3");
            if (ads.InterstitialsShown > before)
            {
                shownAt.Add(ads.SecondsInUse);
                game.Seconds(ads.InterstitialCloseDelay);
                game.Click("CLOSE");
            }
            game.Seconds(next - ads.SecondsInUse);
        }
        return shownAt;
    }

    [Fact]
    public void A_new_player_sees_none_in_the_first_five_minutes_and_then_at_most_one_in_any_three()
    {
        var game = AtLevelSelection();
        var ads = AdNetwork.For(game.World);

        var shown = PickAndClose(game, 12.5 * 60);

        Assert.True(ads.InterstitialRequests >= 25, $"{ads.InterstitialRequests} requests");
        Assert.Equal(3, shown.Count);
        Assert.InRange(shown[0], 300, 300 + PickEverySeconds);
        for (var i = 1; i < shown.Count; i++) Assert.InRange(shown[i] - shown[i - 1], 180, 180 + PickEverySeconds);
    }

    [Fact]
    public void The_first_minutes_and_the_gap_are_kept_across_restarts()
    {
        // Four minutes on the main menu, then the game is closed.
        var first = new ShippedGame();
        first.Boot();
        first.Click("Accept");
        first.Seconds(4 * 60 + 1);
        var store = first.Store;

        // Started again: the new player's minutes go on where they stopped, not from 0.
        var second = AtLevelSelection(store);
        var ads = AdNetwork.For(second.World);
        Assert.InRange(ads.SecondsInUse, 240, 260);
        Assert.Single(PickAndClose(second, 90));

        // Started again: the next waits its three minutes from that one. The clock is written
        // once a minute and on each scene load, so a restart may give back up to a minute.
        var last = store.GetInt(AdNetwork.LastInterstitialKey, -1);
        var third = AtLevelSelection(store);
        var shown = PickAndClose(third, 4 * 60);
        Assert.Single(shown);
        Assert.InRange(shown[0] - last, 180, 180 + 60 + PickEverySeconds);
    }
}
