using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The first level's tutorial on the shipped gameplay scene, played with the keys and the mouse.</summary>
public sealed class TutorialPlayTests
{
    private const string OpenPrompt = "Open your briefing (M or the MISSION button)";
    private const string ClosePrompt = "Read your task, then close the briefing (M)";
    private const string RadarPrompt = "The radar shows the way: red dots are enemies";

    private static void Tap(ShippedGame game, Key key)
    {
        game.Device.SetKey(key, true);
        game.Frames(1);
        game.Device.SetKey(key, false);
        game.Frames(1);
    }

    private static void Hold(ShippedGame game, PointerButton button)
    {
        game.Device.SetPointerButton(button, true);
        game.Frames(3);
        game.Device.SetPointerButton(button, false);
        game.Frames(1);
    }

    // Level 1 up to the briefing's prompt: walk, look, use, aim, fire, heal, a second apart.
    private static ShippedGame UpToTheBriefing()
    {
        var game = new ShippedGame(seed: 1);
        game.Play(1);
        game.Hold(Key.W, 0.3);
        game.Seconds(1.1);
        game.Look(new Vector2(200f, 0f));
        game.Seconds(1.1);
        Tap(game, Key.F);
        game.Seconds(1.1);
        Hold(game, PointerButton.Right);
        game.Seconds(1.1);
        Hold(game, PointerButton.Left);
        game.Seconds(1.1);
        Tap(game, Key.H);
        game.Seconds(1.1);
        Assert.True(game.Shows(OpenPrompt));
        return game;
    }

    private static bool BriefingOpen(ShippedGame game) => game.The<MissionUI>().panelMission!.Active;

    [Fact]
    public void The_prompt_to_close_the_briefing_shows_while_it_is_open_and_closing_it_brings_the_radar()
    {
        var game = UpToTheBriefing();
        Tap(game, Key.M);
        AdNetwork.For(game.World).Finish(false); // the interstitial that opening the briefing asks for
        Assert.True(BriefingOpen(game));
        Assert.Equal(0f, game.World.Time.TimeScale); // play holds still while the player reads

        game.Seconds(1.1);
        Assert.True(game.Shows(ClosePrompt), "the prompt to close the briefing did not show over it");
        game.Seconds(3);
        Assert.True(game.Shows(ClosePrompt)); // it waits for the player

        Tap(game, Key.M);
        Assert.False(BriefingOpen(game));
        Assert.False(game.Shows(ClosePrompt));
        Assert.Equal(8, game.The<Tutorial>().StepsDone);
        game.Seconds(1.1);
        Assert.True(game.Shows(RadarPrompt));
    }

    [Fact]
    public void A_briefing_closed_before_its_prompt_came_up_counts_and_that_prompt_never_flashes()
    {
        var game = UpToTheBriefing();
        Tap(game, Key.M);
        AdNetwork.For(game.World).Finish(false);
        Tap(game, Key.M); // closed again at once
        Assert.False(BriefingOpen(game));
        for (var i = 0; i < 90; i++)
        {
            game.Frames(1);
            Assert.False(game.Shows(ClosePrompt), $"the prompt to close the closed briefing showed {i + 1} frames on");
        }
        Assert.True(game.Shows(RadarPrompt));
    }
}
