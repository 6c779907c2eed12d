using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The first level's tutorial on the shipped gameplay scene, played with the keys and the mouse.</summary>
public sealed class TutorialPlayTests
{
    private const string OpenPrompt = "Open your briefing (M or the MISSION button)";
    private const string ClosePrompt = "Read your task, then close the briefing (M)";
    private const string RadarPrompt = "The radar shows the way: red dots are enemies";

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
        game.Tap(Key.F);
        game.Seconds(1.1);
        Hold(game, PointerButton.Right);
        game.Seconds(1.1);
        Hold(game, PointerButton.Left);
        game.Seconds(1.1);
        game.Tap(Key.H);
        game.Seconds(1.1);
        Assert.True(game.Shows(OpenPrompt));
        return game;
    }

    private static bool BriefingOpen(ShippedGame game) => game.The<MissionUI>().panelMission!.Active;

    [Fact]
    public void The_prompt_to_close_the_briefing_shows_while_it_is_open_and_closing_it_brings_the_radar()
    {
        var game = UpToTheBriefing();
        game.Tap(Key.M);
        AdNetwork.For(game.World).Finish(false); // the interstitial that opening the briefing asks for
        Assert.True(BriefingOpen(game));
        Assert.Equal(0f, game.World.Time.TimeScale); // play holds still while the player reads

        game.Seconds(1.1);
        Assert.True(game.Shows(ClosePrompt), "the prompt to close the briefing did not show over it");
        game.Seconds(3);
        Assert.True(game.Shows(ClosePrompt)); // it waits for the player

        game.Tap(Key.M);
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
        game.Tap(Key.M);
        AdNetwork.For(game.World).Finish(false);
        game.Tap(Key.M); // closed again at once
        Assert.False(BriefingOpen(game));
        for (var i = 0; i < 90; i++)
        {
            game.Frames(1);
            Assert.False(game.Shows(ClosePrompt), $"the prompt to close the closed briefing showed {i + 1} frames on");
        }
        Assert.True(game.Shows(RadarPrompt));
    }

    // Level 1 with the radar's bubble up, the first eight steps taken by their operations.
    private static ShippedGame AtTheRadar(bool onScreenControls)
    {
        var game = new ShippedGame(s =>
        {
            if (onScreenControls) s.SetInt(SettingsCatalog.Key(SwitchSetting.OnScreenControls), 1);
        }, seed: 1);
        game.Play(1);
        var tutorial = game.The<Tutorial>();
        Action[] steps = [tutorial.CharacterMove, tutorial.CharacterRotate, tutorial.PickUpCar, tutorial.GunAimSet, tutorial.ShootFire, tutorial.PlayerHealth, tutorial.MissionHelp, tutorial.MissionKey];
        foreach (var step in steps)
        {
            step();
            game.Seconds(1.1);
        }
        Assert.True(game.Shows(RadarPrompt));
        return game;
    }

    // Each way a player answers the bubble with one press, and whether the on-screen controls show.
    private static readonly Dictionary<string, (bool OnScreenControls, Action<ShippedGame> Press)> Presses = new()
    {
        ["Enter, the pointer held by play"] = (false, g => g.Tap(Key.Enter)),
        ["Enter, the pointer free for the on-screen controls"] = (true, g => g.Tap(Key.Enter)),
        ["Enter after the keys moved on a card"] = (false, g =>
        {
            g.Tap(Key.M); // the briefing and its advert, with the keys: the ring goes to Close
            AdNetwork.For(g.World).Finish(false);
            g.Tap(Key.Down);
            g.Tap(Key.M);
            Assert.False(g.World.Canvas.ModalOpen);
            g.Tap(Key.Enter);
        }),
        ["the gamepad's bottom button"] = (false, g =>
        {
            g.Device.State.SetPadButton(GamepadButton.South, true);
            g.Frames(1);
            g.Device.State.SetPadButton(GamepadButton.South, false);
            g.Frames(1);
        }),
    };

    public static TheoryData<string> OnePress => new(Presses.Keys);

    [Theory]
    [MemberData(nameof(OnePress))]
    public void One_press_of_the_key_on_the_bubble_answers_the_radar_prompt(string how)
    {
        var (onScreenControls, press) = Presses[how];
        var game = AtTheRadar(onScreenControls);
        press(game);
        Assert.True(game.The<Tutorial>().StepsDone == Tutorial.StepCount, how);
        Assert.False(game.Shows(RadarPrompt));
        game.Seconds(1.1);
        Assert.True(game.The<Play.GameManager>().IsCompleted, how); // the training is done
    }

    [Fact]
    public void Enter_under_an_advert_card_is_the_cards_not_the_bubbles()
    {
        var game = AtTheRadar(onScreenControls: false);
        // A video the player asked for covers everything (interstitials wait until play is over).
        AdNetwork.For(game.World).ShowRewardedVideo(_ => { });
        game.Frames(1);
        Assert.NotEqual(AdCard.None, AdNetwork.For(game.World).Showing);
        game.Tap(Key.Enter);
        Assert.Equal(Tutorial.StepCount - 1, game.The<Tutorial>().StepsDone);
    }
}
