/*
 * Loads the level selection scene through its own registration and checks the buttons, the lock
 * state and the way from a press to the loading scene. Load writes the unlock and current level to
 * the store before the scene loads, then steps one frame, so the tests look at a selection already
 * set up from those values. The main menu and loading scenes are registered with empty builders,
 * which gives the scene's exits somewhere to go.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Tests.Menus.Levels;

public sealed class LevelSelectionSceneTests
{
    private const double Frame = 1.0 / 60.0;

    private static (World World, LevelSelection Selection) Load(int unlock = 1, int level = 1)
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        world.Scenes.Register(GameScenes.MainMenu, _ => { });
        world.Scenes.Register(GameScenes.Loading, _ => { });
        LevelSelectionScene.Register(world.Scenes);
        world.Store.SetInt(GameKeys.LevelUnlock, unlock);
        world.Store.SetInt(GameKeys.Level, level);
        world.Scenes.LoadNow(GameScenes.LevelSelection);
        world.Step(Frame);
        return (world, world.FindObjectOfType<LevelSelection>()!);
    }

    [Fact]
    public void The_scene_has_thirty_buttons_in_mode_rows_each_bound_to_its_own_level_with_a_card()
    {
        var (_, selection) = Load();
        Assert.Equal(30, selection.levels.Count);
        Assert.Equal(30, selection.MissionsSelection.Count);
        for (var i = 0; i < 30; i++)
        {
            // The list index counts from 0 and the bound argument from 1: index 0 must pass 1 and
            // index 29 must pass 30.
            Assert.True(selection.levels[i].IsBoundTo(nameof(LevelSelection.btnSelectLevel), i + 1));
            Assert.NotNull(selection.levels[i].Object.FindChild(LevelSelection.LockChildName));
        }
        // Multiple-lock mode: a new player can start each of the three modes.
        Assert.True(selection.levels[0].Interactable);
        Assert.True(selection.levels[10].Interactable);
        Assert.True(selection.levels[20].Interactable);
        Assert.False(selection.levels[1].Interactable);
    }

    [Fact]
    public void A_locked_button_does_nothing_and_an_open_one_shows_its_mission_then_play_leaves_without_the_banner()
    {
        var (world, selection) = Load(unlock: 2);
        // Unlock 2 opens indices 0 and 1, so index 5 (level 6) refuses the click and the stored
        // level stays at the 1 that Load wrote.
        Assert.False(selection.levels[5].Click());
        Assert.Equal(1, Preferences.Instance.Level);

        Assert.True(selection.levels[1].Click());
        AdNetwork.For(world).Finish(false);
        Assert.Equal(2, Preferences.Instance.Level);
        Assert.True(selection.MissionsSelection[1].Active);

        var play = selection.startmission!.GetInChildren<Button>(); // the card's one button
        Assert.NotNull(play);
        Assert.True(play!.Click());
        // The click only asks for the load; a frame has to pass before the loading scene is the
        // active one.
        world.Step(Frame);
        Assert.Equal(GameScenes.Loading, world.Scenes.ActiveName);
        Assert.False(AdNetwork.For(world).BannerVisible);
    }
}
