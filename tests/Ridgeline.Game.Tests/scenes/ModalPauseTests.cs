using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>Play stands still while the briefing or an advert covers the shipped gameplay scene.</summary>
public sealed class ModalPauseTests
{
    [Theory]
    [InlineData(1)] // the tutorial's own briefing step
    [InlineData(2)]
    public void The_briefing_and_its_advert_hold_the_match_still_until_both_are_closed(int level)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        game.Seconds(1);
        var player = game.The<PlayerController>();

        game.Tap(Key.M);
        var clock = game.World.Time.Now;
        Assert.True(game.Shows("MISSION BRIEFING"));
        Assert.Equal(AdCard.Interstitial, AdNetwork.For(game.World).Showing);
        game.Seconds(5); // reading, while soldiers would otherwise walk and shoot
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal(clock, game.World.Time.Now, 2);
        Assert.Equal(100f, player.HitPoints);

        game.Click("CLOSE");
        game.Frames(1);
        Assert.Equal(0f, game.World.Time.TimeScale); // the briefing still covers the view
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
