using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>Play stands still while the briefing or an advert covers the shipped gameplay scene, and no interstitial breaks in.</summary>
public sealed class ModalPauseTests
{
    [Theory]
    [InlineData(1)] // the tutorial's own briefing step
    [InlineData(2)]
    public void The_briefing_opens_at_once_with_no_advert_and_holds_the_match_still_until_closed(int level)
    {
        // A player an hour in, whom the network would show an interstitial anywhere but in a level.
        var game = new ShippedGame(s => s.SetInt(AdNetwork.SecondsInUseKey, 3600), seed: level);
        game.Play(level);
        game.Seconds(1);
        var player = game.The<PlayerController>();
        var ads = AdNetwork.For(game.World);

        game.Tap(Key.M);
        var clock = game.World.Time.Now;
        Assert.True(game.Shows("MISSION BRIEFING"));
        Assert.Equal((1, 0, AdCard.None), (ads.InterstitialRequests, ads.InterstitialsShown, ads.Showing));
        game.Seconds(5); // reading, while soldiers would otherwise walk and shoot
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal(clock, game.World.Time.Now, 2);
        Assert.Equal(100f, player.HitPoints);

        game.Tap(Key.M);
        Assert.False(game.Shows("MISSION BRIEFING"));
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.Seconds(0.5);
        Assert.True(game.World.Time.Now > clock + 0.4);
    }

    [Fact]
    public void A_pause_taken_behind_the_briefing_is_kept_when_the_briefing_closes()
    {
        var game = new ShippedGame(seed: 2);
        game.Play(2);
        var ads = AdNetwork.For(game.World);
        ads.VideoReady = false;
        game.Seconds(1);
        game.The<MissionUI>().btnOpenBriefing();
        game.Frames(1);
        if (ads.Showing != AdCard.None) ads.Finish(false);
        game.The<GameManager>().btn_pause();
        game.The<MissionUI>().btnCloseBriefing();
        game.Frames(2);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(game.Shows("PAUSED"));
    }
}
