/*
 * Clicks the reward buttons and checks what each attempt leaves in the key store, on the screen
 * and in the log. Menu boots to the main menu, LostLevel goes on from there to a failed level, and
 * EndVideo closes the advert card either way. A request key stands at 1 while its video plays;
 * whether the video is watched, skipped or refused, no request may remain set afterwards, or a
 * later video would pay for it too.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>
/// The reward buttons of the shipped scenes, clicked with the mouse: the shop's three video
/// buttons in the main menu reached from the splash, and the level skip of the game-over
/// panel. Only the ad manager's video pays, so these prove the buttons reach it.
/// </summary>
public sealed class RewardButtonTests
{
    /// <summary>
    /// The four request keys are read together, so a request set under the wrong reward's key shows
    /// up as well as a missing one.
    /// </summary>
    private static readonly string[] Flags = [GameKeys.WatchaddCoin, GameKeys.WatchaddHealth, GameKeys.WatchaddGrenade, GameKeys.SkipLevel];

    /// <summary>
    /// The extra keys are written before the boot, so the splash and the menu already load with
    /// them.
    /// </summary>
    private static ShippedGame Menu(Action<KeyStore>? keys = null)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            keys?.Invoke(s);
        });
        game.Boot();
        // The splash's ad manager, kept through the load: the menu made no second one.
        Assert.Same(AdsManagers.Instance, game.The<AdsManagers>());
        Assert.True(AdsManagers.Instance!.Object.SurvivesLoads);
        return game;
    }

    // Ends the video showing as a player does: waits it out and claims, or skips at once.
    private static void EndVideo(ShippedGame game, bool watched)
    {
        if (watched)
        {
            // The extra tenth of a second keeps the wait past the video's end after rounding to
            // whole frames; CLAIM has to show by then, as Click throws when the button is missing.
            game.Seconds(AdNetwork.For(game.World).VideoSeconds + 0.1);
            game.Click("CLAIM");
        }
        else
        {
            game.Click("SKIP");
        }
        game.Frames(1);
    }

    /// <summary>
    /// Joins the names of the keys that stand at 1, in the order of Flags, so a failed assert names
    /// the request that was left or lost. With nothing requested the result is empty.
    /// </summary>
    private static string SetFlags(KeyStore store) => string.Join(" ", Array.FindAll(Flags, f => store.GetInt(f) == 1));

    private static readonly string[] Messages = ["+1,000 COINS", "+1 HEALTH PACK", "+1 GRENADE"];

    /// <summary>
    /// The store starts without coins, packs or grenades, so each amount is both what the video
    /// pays and the total expected afterwards. Each page comes once watched and once skipped.
    /// </summary>
    public static TheoryData<string, string, bool, int, int, int, string?> ShopVideos => new()
    {
        // page, its request, watched to the end, coins, health packs and grenades after, message
        { "Coins", GameKeys.WatchaddCoin, true, 1000, 0, 0, "+1,000 COINS" },
        { "Health", GameKeys.WatchaddHealth, true, 0, 1, 0, "+1 HEALTH PACK" },
        { "Grenades", GameKeys.WatchaddGrenade, true, 0, 0, 1, "+1 GRENADE" },
        { "Coins", GameKeys.WatchaddCoin, false, 0, 0, 0, null },
        { "Health", GameKeys.WatchaddHealth, false, 0, 0, 0, null },
        { "Grenades", GameKeys.WatchaddGrenade, false, 0, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(ShopVideos))]
    public void A_shop_video_button_plays_the_ad_managers_video_which_pays_its_page_only_when_watched(
        string page, string request, bool watched, int coins, int health, int grenades, string? message)
    {
        var game = Menu();
        var menu = game.The<MainMenuUI>();
        game.Click("Shop");
        game.Click(page);
        game.Click("Watch video");

        var ads = AdNetwork.For(game.World);
        Assert.Equal(AdCard.RewardedVideo, ads.Showing);
        Assert.True(game.Shows("Watch to earn your reward"));
        // One click, one video: the request asks for none of its own, so no refused one is logged beside it.
        Assert.Equal(1, ads.VideosShown);
        Assert.Equal(0, game.Logged(RefusedVideoLine));
        // While the video plays, the page's own request must be the only one set; a second key
        // would add its name to the string.
        Assert.Equal(request, SetFlags(game.Store));

        EndVideo(game, watched);
        Assert.Equal(AdCard.None, ads.Showing);
        Assert.Equal((coins, health, grenades), (game.Store.GetInt(GameKeys.Score), game.Store.GetInt(GameKeys.GiveHealth), game.Store.GetInt(GameKeys.Grenade)));
        Assert.Equal("", SetFlags(game.Store));
        // The menu was fetched before the clicks and no scene is loaded since, so its counters
        // must have been refreshed in place to match the store.
        Assert.Equal((coins.ToString(), health.ToString(), grenades.ToString()), (menu.TotalCoins!.Value, menu.TotalHealth!.Value, menu.TotalGrenades!.Value));
        // For a skipped video the message is null and equals none of the three, so none may show;
        // for a watched one the other two must stay away.
        foreach (var shown in Messages) Assert.Equal(shown == message, game.Shows(shown));
        if (message == null)
        {
            Assert.DoesNotContain("OK", game.ButtonsShown());
            return;
        }
        game.Click("OK");
        Assert.False(game.Shows(message));
        Assert.Contains("Watch video", game.ButtonsShown());
    }

    /// <summary>
    /// Logged counts whole lines only, so this text has to keep to the exact wording of the log
    /// line.
    /// </summary>
    private static readonly string RefusedVideoLine = "Closed rewarded from: " + AdNetwork.Name + " -> Completed False";

    // What a watched video of each shop page pays: coins, health packs, grenades.
    private static (int, int, int) Paid(string page) => page switch
    {
        "Coins" => (1000, 0, 0),
        "Health" => (0, 1, 0),
        _ => (0, 0, 1),
    };

    /// <summary>
    /// The later page always differs from the refused one, so a request left behind would pay in
    /// the wrong column. With Coins refused and Grenades watched, the store must read (0, 0, 1); a
    /// leftover coin request would make it (1000, 0, 1).
    /// </summary>
    [Theory]
    [InlineData("Coins", false, "NO CONNECTION", "Grenades")]
    [InlineData("Health", false, "NO CONNECTION", "Coins")]
    [InlineData("Grenades", false, "NO CONNECTION", "Health")]
    [InlineData("Coins", true, "NO VIDEO", "Grenades")]
    [InlineData("Health", true, "NO VIDEO", "Coins")]
    [InlineData("Grenades", true, "NO VIDEO", "Health")]
    public void A_refused_shop_video_says_why_shows_no_advert_and_leaves_no_request_for_a_later_video(string page, bool online, string message, string laterPage)
    {
        var game = Menu();
        var ads = AdNetwork.For(game.World);
        game.World.Platform.InternetReachable = online;
        // No video is ready in any row, so the connection alone decides the message: offline it is
        // NO CONNECTION, online NO VIDEO.
        ads.VideoReady = false;
        game.Click("Shop");
        game.Click(page);
        game.Click("Watch video");
        game.Frames(1);

        Assert.True(game.Shows(message));
        Assert.Equal((0, AdCard.None), (ads.VideosShown, ads.Showing));
        Assert.Equal("", SetFlags(game.Store));
        Assert.Equal(0, game.Logged(RefusedVideoLine));
        game.Click("OK"); // no advert card lies over it
        Assert.False(game.Shows(message));
        Assert.Equal(0, game.Store.GetInt(GameKeys.Score));

        // Once a video can be had, the next one pays what it was watched for and nothing more.
        game.World.Platform.InternetReachable = true;
        ads.VideoReady = true;
        // The shop is still open once the notice closes, so the next page is clicked without
        // opening Shop again.
        game.Click(laterPage);
        game.Click("Watch video");
        EndVideo(game, watched: true);
        Assert.Equal(Paid(laterPage), (game.Store.GetInt(GameKeys.Score), game.Store.GetInt(GameKeys.GiveHealth), game.Store.GetInt(GameKeys.Grenade)));
        Assert.Equal("", SetFlags(game.Store));
    }

    /// <summary>
    /// Level 6 is both the level played and the highest one open, so a win shows as LevelUnlock
    /// moving to 7 and a loss as it staying at 6. The connection is set before the loss, so it
    /// already holds when the panel's skip button is clicked.
    /// </summary>
    private static ShippedGame LostLevel(bool online)
    {
        var game = Menu(s => s.SetInt(GameKeys.LevelUnlock, 6));
        game.Play(6);
        game.World.Platform.InternetReachable = online;
        // The match reports the loss; the player sees the game-over panel.
        game.The<GameManager>().GameOver();
        game.Frames(1);
        Assert.True(game.Shows("MISSION FAILED"));
        return game;
    }

    [Fact]
    public void The_skip_button_of_a_lost_level_plays_the_ad_managers_video_which_turns_the_loss_into_a_win()
    {
        var game = LostLevel(online: true);
        game.Click("Skip Level  -  watch a video");
        Assert.Equal(AdCard.RewardedVideo, AdNetwork.For(game.World).Showing);
        Assert.Equal(1, game.Store.GetInt(GameKeys.SkipLevel));

        EndVideo(game, watched: true);
        Assert.True(game.The<GameManager>().IsCompleted);
        Assert.True(game.Shows("LEVEL COMPLETE"));
        Assert.False(game.Shows("MISSION FAILED"));
        Assert.DoesNotContain("II", game.ButtonsShown()); // nor the HUD
        // The skip counts as a win of level 6: one grenade is paid, the request is cleared and
        // level 7 is opened.
        Assert.Equal((1, 0, 7), (game.Store.GetInt(GameKeys.Grenade), game.Store.GetInt(GameKeys.SkipLevel), game.Store.GetInt(GameKeys.LevelUnlock)));
        // Closing the advert must not set time running again behind the win card.
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal(1, game.Logged("SkipLevel"));

        game.Click("Next");
        // Next stores level 7 as the chosen one but stops at level selection instead of starting
        // it.
        Assert.Equal(7, game.Store.GetInt(GameKeys.Level));
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.ActiveName);
    }

    [Fact]
    public void A_skip_video_closed_early_clears_the_request_and_leaves_the_level_lost()
    {
        var game = LostLevel(online: true);
        game.Click("Skip Level  -  watch a video");
        EndVideo(game, watched: false);

        Assert.True(game.Shows("MISSION FAILED"));
        Assert.False(game.Shows("LEVEL COMPLETE"));
        // No grenade, no request left and level 6 still the highest open: the skipped video has
        // changed nothing that lasts.
        Assert.Equal((0, 0, 6), (game.Store.GetInt(GameKeys.Grenade), game.Store.GetInt(GameKeys.SkipLevel), game.Store.GetInt(GameKeys.LevelUnlock)));
        Assert.Equal(0, game.Logged("PlayerRewarded"));
    }

    [Fact]
    public void A_skip_closed_early_does_not_let_a_kill_win_that_was_still_pending_beat_the_loss()
    {
        // Playing the highest open level makes a wrongly granted win visible, since it would raise
        // LevelUnlock from 2 to 3.
        var game = Menu(s => s.SetInt(GameKeys.LevelUnlock, 2));
        game.Play(2);
        game.Frames(2);
        // The last enemy falls, and within the counter's 2 s wait the player dies too.
        var enemies = new List<NpcDamage>();
        game.World.FindObjectsOfType(enemies);
        // No frame runs inside this loop, so the enemies are all hit at the same moment and the
        // wait for the win has one clear start.
        foreach (var e in enemies) e.ApplyDamage(new DamageInfo(1000f, e.Placement.Position, Vector3.UnitX, null, DamageKind.Bullet));
        // With the 2 s wait this stops at about 1.7 s, so the win is still some 0.3 s away when
        // the player dies.
        game.Seconds(EnemyLeft.WinDelay - 0.3); // the win would come before the menu's half-second delay ends
        Assert.False(game.The<GameManager>().IsCompleted);
        game.The<GameManager>().GameOver();
        game.Frames(1);
        Assert.True(game.Shows("MISSION FAILED"));

        game.Click("Skip Level  -  watch a video");
        EndVideo(game, watched: false);
        game.Click("Main Menu"); // time runs again for the half second before the menu loads
        // This runs longer than the whole win delay, so a win still pending would have come
        // through before the asserts look for it.
        game.Seconds(EnemyLeft.WinDelay + 0.5);

        Assert.Equal(GameScenes.MainMenu, game.World.Scenes.ActiveName);
        Assert.Equal(2, game.Store.GetInt(GameKeys.LevelUnlock));
        Assert.Equal(0, game.Logged("Level Complete"));
    }

    [Fact]
    public void The_skip_with_no_video_says_so_and_clears_its_request_so_only_a_later_watched_skip_wins()
    {
        var game = LostLevel(online: true);
        var ads = AdNetwork.For(game.World);
        ads.VideoReady = false;
        game.Click("Skip Level  -  watch a video");
        game.Frames(1);

        Assert.True(game.Shows("NO VIDEO"));
        Assert.Equal("", SetFlags(game.Store));
        Assert.Equal(0, ads.VideosShown);
        // The refusal is logged once under its own line, and not also as a video that closed
        // without finishing.
        Assert.Equal((1, 0), (game.Logged("AdsNotAvailable"), game.Logged(RefusedVideoLine)));
        game.Click("OK");
        Assert.False(game.Shows("NO VIDEO"));
        // The notice lay over the game-over panel, which must still be there for the second try.
        Assert.True(game.Shows("MISSION FAILED"));
        Assert.False(game.The<GameManager>().IsCompleted);

        ads.VideoReady = true;
        game.Click("Skip Level  -  watch a video");
        EndVideo(game, watched: true);
        Assert.True(game.Shows("LEVEL COMPLETE"));
        // Two clicks on the skip have paid only once: a single grenade, no coins or health packs,
        // and one more level open.
        Assert.Equal((0, 0, 1, 7), (game.Store.GetInt(GameKeys.Score), game.Store.GetInt(GameKeys.GiveHealth), game.Store.GetInt(GameKeys.Grenade), game.Store.GetInt(GameKeys.LevelUnlock)));
    }

    [Fact]
    public void The_skip_without_internet_shows_the_notice_and_changes_no_key()
    {
        var game = LostLevel(online: false);
        game.Click("Skip Level  -  watch a video");

        Assert.True(game.Shows("NO CONNECTION"));
        // HasKey asks more than reading a 0 would: offline the request must not be written at all,
        // rather than written and then cleared.
        Assert.False(game.Store.HasKey(GameKeys.SkipLevel));
        Assert.Equal(0, AdNetwork.For(game.World).VideosShown);
        Assert.Equal(1, game.Logged("InternetNotConnected"));
        game.Click("OK");
        Assert.False(game.Shows("NO CONNECTION"));
        Assert.True(game.Shows("MISSION FAILED"));
    }
}
