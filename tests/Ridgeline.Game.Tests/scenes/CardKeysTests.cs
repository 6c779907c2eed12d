using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>
/// The cards of the shipped scenes with the keys alone: Esc closes the one on top and pauses
/// only when none is, the first Enter gives a card's named answer, and the arrows go to the
/// button that lies that way.
/// </summary>
public sealed class CardKeysTests
{
    private static void Tap(ShippedGame game, Key key)
    {
        game.Device.SetKey(key, true);
        game.Frames(1);
        game.Device.SetKey(key, false);
        game.Frames(2);
    }

    private static ShippedGame InPlay(int level = 2)
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.LevelUnlock, 6), seed: level);
        game.Play(level);
        game.Seconds(1);
        return game;
    }

    // A lost level, with the video or the notice its Skip button brings up.
    private static ShippedGame LostWith(bool videoReady)
    {
        var game = InPlay(6);
        AdNetwork.For(game.World).VideoReady = videoReady;
        game.The<Play.GameManager>().GameOver();
        game.Frames(1);
        game.Click("Skip Level  -  watch a video");
        return game;
    }

    private static bool Paused(ShippedGame game) => game.Shows("PAUSED");

    private static int Clicks(ShippedGame game)
    {
        var n = 0;
        foreach (var o in game.World.Objects)
            if (o.Get<Button>() is { } b) n += b.ClickCount;
        return n;
    }

    // Each card in play, opened as a player opens it, then Esc: the card goes and nothing pauses
    // under it; where play was running it runs on. Esc once more with nothing on top pauses.
    public static TheoryData<string> PlayCards => new() { "briefing", "skip video", "no video notice" };

    [Theory]
    [MemberData(nameof(PlayCards))]
    public void Esc_in_play_closes_the_card_on_top_and_never_pauses_under_it(string card)
    {
        ShippedGame game;
        string shows;
        switch (card)
        {
            case "briefing":
                game = InPlay();
                game.Tap(Key.M);
                shows = "MISSION BRIEFING";
                break;
            case "skip video":
                game = LostWith(videoReady: true);
                shows = "Watch to earn your reward";
                break;
            default:
                game = LostWith(videoReady: false);
                shows = "NO VIDEO";
                break;
        }
        Assert.True(game.Shows(shows), $"{card} did not open");

        Tap(game, Key.Escape);
        Assert.False(game.Shows(shows), $"Esc left the {card} open");
        Assert.False(Paused(game), $"Esc paused under the {card}");
        if (card == "briefing")
        {
            Assert.Equal(1f, game.World.Time.TimeScale);
            Tap(game, Key.Escape);
            Assert.True(Paused(game), "Esc with nothing on top did not pause");
        }
        else
        {
            // The video closed early pays nothing: the level stays lost, and Esc on its card does nothing.
            Assert.True(game.Shows("MISSION FAILED"));
            Assert.Equal(0, game.Store.GetInt(GameKeys.SkipLevel));
            Tap(game, Key.Escape);
            Assert.True(game.Shows("MISSION FAILED"));
            Assert.False(Paused(game));
        }
    }

    // An interstitial over the missions panel of the menu: Esc waits for its close to come
    // live, then closes it, and the page under it stays (no Back pressed behind the card).
    [Fact]
    public void Esc_in_the_menus_closes_an_advert_once_it_can_close_and_presses_nothing_under_it()
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            s.SetInt(AdNetwork.SecondsInUseKey, 3600);
            s.SetInt(GameKeys.EliteMissionPanel, 1);
        });
        game.Boot();
        var ads = AdNetwork.For(game.World);
        var menu = game.The<MainMenuUI>();
        Assert.Equal(AdCard.Interstitial, ads.Showing);

        Tap(game, Key.Escape);
        Assert.Equal(AdCard.Interstitial, ads.Showing);
        game.Seconds(ads.InterstitialCloseDelay);
        Tap(game, Key.Escape);
        Assert.Equal(AdCard.None, ads.Showing);
        Assert.True(menu.MissionsPanel!.Active);
        Assert.False(menu.MainmenuPanel!.Active);

        // A shop video closed by Esc pays nothing, and its notice closes by Esc too.
        Tap(game, Key.Escape);
        game.Click("Shop");
        game.Click("Coins");
        game.Click("Watch video");
        Assert.Equal(AdCard.RewardedVideo, ads.Showing);
        Tap(game, Key.Escape);
        Assert.Equal((AdCard.None, 0), (ads.Showing, game.Store.GetInt(GameKeys.Score)));
        ads.VideoReady = false;
        game.Click("Watch video");
        game.Frames(1);
        Assert.True(game.Shows("NO VIDEO"));
        Tap(game, Key.Escape);
        Assert.False(game.Shows("NO VIDEO"));
        Assert.True(menu.ShopPanel!.Active);
    }

    // The first Enter on a card that names its answer gives that answer, with the mouse in use
    // before (no focus showing yet); a card with no one answer (the settings) only shows the focus.
    public static TheoryData<string> EnterCards => new() { "briefing", "game over", "no video notice", "skip video", "settings" };

    [Theory]
    [MemberData(nameof(EnterCards))]
    public void The_first_Enter_on_a_card_presses_its_answer(string card)
    {
        ShippedGame game;
        switch (card)
        {
            case "briefing":
                game = InPlay();
                game.Tap(Key.M);
                break;
            case "game over":
                game = InPlay();
                game.The<Play.GameManager>().GameOver();
                game.Frames(1);
                break;
            case "settings":
                game = InPlay();
                Tap(game, Key.Escape);
                game.Click("Settings");
                break;
            default:
                game = LostWith(videoReady: card == "skip video");
                break;
        }
        Assert.Null(game.World.Canvas.Focused);
        var before = Clicks(game);
        var lost = Play.GameManager.instance;

        Tap(game, Key.Enter);
        switch (card)
        {
            case "briefing":
                Assert.False(game.Shows("MISSION BRIEFING"));
                Assert.Equal(1f, game.World.Time.TimeScale);
                break;
            case "game over":
                game.Seconds(1);
                Assert.False(game.Shows("MISSION FAILED"));
                Assert.NotSame(lost, Play.GameManager.instance); // Replay loaded the level afresh
                break;
            case "settings":
                Assert.True(game.Shows("SETTINGS"));
                Assert.NotNull(game.World.Canvas.Focused);
                Assert.Equal(before, Clicks(game)); // no row was pressed
                break;
            case "skip video":
                Assert.Equal(AdCard.None, AdNetwork.For(game.World).Showing);
                Assert.True(game.Shows("MISSION FAILED"));
                break;
            default:
                Assert.False(game.Shows("NO VIDEO"));
                break;
        }
    }

    // The main menu's grid under its wide PLAY button: the arrows keep to the column a button
    // stands in, and of two as near the first in reading order is taken.
    [Fact]
    public void The_arrows_on_the_main_menu_go_to_the_button_that_lies_that_way()
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.Accept, 1));
        game.Boot();
        Tap(game, Key.Down);
        Assert.Equal("PLAY", game.World.Canvas.Focused?.Label);
        var moves = new[]
        {
            (Key.Down, "Shop"), (Key.Up, "PLAY"), (Key.Down, "Shop"), (Key.Right, "Inventory"), (Key.Up, "PLAY"),
            (Key.Down, "Shop"), (Key.Down, "Team"), (Key.Right, "Daily Bonus"), (Key.Down, "More Games"),
            (Key.Left, "Settings"), (Key.Down, "Rate Us"), (Key.Right, "Quit"),
        };
        foreach (var (key, expected) in moves)
        {
            var from = game.World.Canvas.Focused?.Label;
            Tap(game, key);
            Assert.True(expected == game.World.Canvas.Focused?.Label, $"{key} from {from} went to {game.World.Canvas.Focused?.Label}, not {expected}");
        }
    }
}
