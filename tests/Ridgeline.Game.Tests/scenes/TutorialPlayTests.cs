using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The first level's tutorial on the shipped gameplay scene, played with the keys and the mouse.</summary>
public sealed class TutorialPlayTests
{
    private const string OpenPrompt = "Open your briefing (M or the MISSION button)";
    private const string ClosePrompt = "Read your task, then close the briefing (M)";
    private const string RadarPrompt = "Red dots on the radar are enemies: take out the yard's two sentries";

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
    public void One_press_of_the_key_on_the_bubble_puts_the_radar_prompt_away_for_the_fight(string how)
    {
        var (onScreenControls, press) = Presses[how];
        var game = AtTheRadar(onScreenControls);
        press(game);
        Assert.False(game.Shows(RadarPrompt), how);
        Assert.Equal(Tutorial.StepCount - 1, game.The<Tutorial>().StepsDone);
        game.Seconds(3);
        Assert.False(game.The<Play.GameManager>().IsCompleted, how); // the sentries still hold the yard
    }

    [Fact]
    public void Training_ends_when_the_yards_two_sentries_are_down_and_not_before()
    {
        var game = AtTheRadar(onScreenControls: false);
        var sentries = new List<NpcDamage>();
        game.World.FindObjectsOfType(sentries);
        Assert.Equal(2, sentries.Count);
        var player = game.World.FindWithTag(MissionAI.PlayerTag)!;
        sentries[0].ApplyDamage(new DamageInfo(1000f, sentries[0].Placement.Position, Vector3.UnitZ, player, DamageKind.Bullet));
        game.Seconds(3);
        Assert.False(game.The<Play.GameManager>().IsCompleted);
        Assert.True(game.Shows(RadarPrompt)); // still the task on screen

        sentries[1].ApplyDamage(new DamageInfo(1000f, sentries[1].Placement.Position, Vector3.UnitZ, player, DamageKind.Bullet));
        game.Frames(2);
        Assert.Equal(Tutorial.StepCount, game.The<Tutorial>().StepsDone);
        Assert.False(game.Shows(RadarPrompt));
        game.Seconds(1.1);
        Assert.True(game.The<Play.GameManager>().IsCompleted);
    }

    // The training yard's sentries fight from their posts: a shot from outside the yard's wall
    // turns them to it, but neither goes looking for the player nor runs for cover.
    [Fact]
    public void The_yard_s_sentries_hold_their_posts_when_the_player_opens_fire()
    {
        var game = new ShippedGame(seed: 1);
        game.Play(1);
        var sentries = new List<NpcDamage>();
        game.World.FindObjectsOfType(sentries);
        var posts = sentries.ConvertAll(s => s.Placement.Position);
        var player = game.World.FindWithTag(MissionAI.PlayerTag)!;
        // Just south of the yard's gate, within earshot of both.
        player.Placement.Position = new Vector3((posts[0].X + posts[1].X) / 2f, player.Placement.Position.Y, posts[0].Z - 10f);
        game.Frames(2);
        for (var i = 0; i < 4; i++)
        {
            Hold(game, PointerButton.Left);
            game.Seconds(2);
        }
        for (var i = 0; i < sentries.Count; i++)
        {
            var moved = Vector3.Distance(posts[i], sentries[i].Placement.Position);
            Assert.True(moved < 1f, $"sentry {i + 1} left its post by {moved:0.0} m");
        }
    }

    [Fact]
    public void The_aim_and_fire_prompts_pass_only_on_raised_sights_and_a_round_fired()
    {
        var game = new ShippedGame(seed: 1);
        game.Play(1);
        var tutorial = game.The<Tutorial>();
        tutorial.CharacterMove();
        game.Seconds(1.1);
        tutorial.CharacterRotate();
        game.Seconds(1.1);
        tutorial.PickUpCar();
        game.Seconds(1.1);
        Assert.Equal(3, tutorial.StepsDone);

        // Sights up: the aim step; its prompt then waits for a real shot.
        Hold(game, PointerButton.Right);
        Assert.Equal(4, tutorial.StepsDone);
        game.Seconds(1.1);
        var gun = game.World.FindWithTag(MissionAI.PlayerTag)!.Get<Kit.Character.PlayerController>()!.Weapons!.Current!;
        // A click on an empty gun only clicks: nothing passes.
        var (loaded, spare) = (gun.Loaded, gun.Ammo);
        (gun.Loaded, gun.Ammo) = (0, 0);
        Hold(game, PointerButton.Left);
        game.Seconds(0.5);
        Assert.Equal(4, tutorial.StepsDone);
        (gun.Loaded, gun.Ammo) = (loaded, spare);
        Hold(game, PointerButton.Left);
        Assert.Equal(5, tutorial.StepsDone);
        Assert.True(gun.ShotsFired > 0);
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
