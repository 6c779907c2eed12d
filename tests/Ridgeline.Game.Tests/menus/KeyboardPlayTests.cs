using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Tests.Scenes;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>The shipped game played with the keys alone: the arrows move among the buttons, Enter presses one.</summary>
public sealed class KeyboardPlayTests
{
    private static void Tap(ShippedGame game, Key key)
    {
        game.Device.SetKey(key, true);
        game.Frames(1);
        game.Device.SetKey(key, false);
        game.Frames(2);
    }

    private static string Focused(ShippedGame game) => game.World.Canvas.Focused?.Label ?? "(nothing)";

    [Fact]
    public void A_new_player_with_only_a_keyboard_gets_from_the_privacy_notice_into_level_one_and_back_out_of_the_pause_card()
    {
        var game = new ShippedGame();
        game.Boot();
        Assert.Null(game.World.Canvas.Focused);

        // The notice is a card: the first Enter presses its main action.
        Tap(game, Key.Enter);
        Assert.Equal(1, game.Store.GetInt(GameKeys.Accept));

        // The focus follows onto the menu's main action, then the missions panel's: Quick Play,
        // which starts the player's next unfinished level at once.
        Assert.Equal("PLAY", Focused(game));
        Tap(game, Key.Enter);
        Assert.Equal("QUICK PLAY", Focused(game));
        Tap(game, Key.Enter);
        game.Seconds(6);
        Assert.Equal(GameScenes.GamePlay, game.World.Scenes.ActiveName);

        // In play the arrows walk: no button takes the focus until a card shows.
        Tap(game, Key.Down);
        Assert.Null(game.World.Canvas.Focused);
        Tap(game, Key.Escape);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // On the pause card too the first Enter gives its main action, Resume.
        Tap(game, Key.Enter);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(game.Shows("PAUSED"));
        // The arrows' first press on a card shows the focus there, on Resume, and then moves it.
        Tap(game, Key.Escape);
        Tap(game, Key.Down);
        Assert.Equal("Resume", Focused(game));
        Tap(game, Key.Down);
        Assert.Equal("Settings", Focused(game));
        Tap(game, Key.Enter);
        Assert.True(game.Shows("SETTINGS"));
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_and_a_hidden_focus_presses_nothing()
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.Accept, 1));
        game.Boot();
        Tap(game, Key.Enter);
        Assert.Equal("PLAY", Focused(game));
        game.Device.State.PointerScreen += new System.Numerics.Vector2(5f, 0f);
        game.Frames(1);
        Assert.Null(game.World.Canvas.Focused);
        Tap(game, Key.Enter);
        Assert.Equal("PLAY", Focused(game));
        Assert.Equal(GameScenes.MainMenu, game.World.Scenes.ActiveName);
    }
    // On the key page the key pressed after Enter is the new binding: it neither moves the
    // focus nor presses a button, and Alt+Enter (full screen) presses nothing either.
    [Fact]
    public void A_key_rebound_with_the_keys_alone_is_taken_as_the_binding_not_as_a_move()
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.Accept, 1));
        game.Boot();
        game.Click("Settings");
        game.Click(game.ButtonBoundTo("OpenKeys"));
        Tap(game, Key.Down);
        var row = game.ButtonBoundTo("Rebind.Crouch");
        game.World.Canvas.FocusIfKeys(row);
        Tap(game, Key.Enter);
        Assert.Equal("Press a key...", row.Label);
        Tap(game, Key.Up);
        // Up is also Move forward's: Enter answers the question on its main action, Swap.
        Tap(game, Key.Enter);
        Assert.Equal("Up", game.Store.GetString("Settings.Key.Crouch"));
        Assert.Equal("W C", game.Store.GetString("Settings.Key.MoveForward"));
        Assert.Same(row, game.World.Canvas.Focused);
        Assert.Equal("Up", row.Label);

        var clicks = row.ClickCount;
        game.Device.SetKey(Key.LeftAlt, true);
        Tap(game, Key.Enter);
        game.Device.SetKey(Key.LeftAlt, false);
        Assert.Equal(clicks, row.ClickCount);
    }
    // Esc (or the gamepad's right face button) is each menu screen's Back, for mouse players too;
    // on the main page it does nothing, and on the key page while it waits it keeps the old key.
    [Fact]
    public void Esc_goes_back_one_screen_in_the_menus_and_nowhere_from_the_main_page()
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.Accept, 1));
        game.Boot();
        var menu = game.The<Ridgeline.Game.Menus.Main.MainMenuUI>();
        foreach (var open in new[] { "Shop", "Inventory", "Team", "Daily Bonus", "PLAY" })
        {
            game.Click(open);
            Assert.False(menu.MainmenuPanel!.Active, $"{open} did not open");
            Tap(game, Key.Escape);
            Assert.True(menu.MainmenuPanel!.Active, $"Esc did not leave {open}");
        }
        Tap(game, Key.Escape);
        Assert.True(menu.MainmenuPanel!.Active);
        Assert.False(game.World.Platform.QuitRequested);

        game.Click("Settings");
        game.Click(game.ButtonBoundTo("OpenKeys"));
        game.Click(game.ButtonBoundTo("Rebind.Crouch"));
        Tap(game, Key.Escape);
        Assert.Equal("C", game.ButtonBoundTo("Rebind.Crouch").Label);
        Tap(game, Key.Escape);
        Assert.True(menu.settingPanel!.Active, "Esc on the key page goes back to the settings");
        game.Device.State.SetPadButton(GamepadButton.East, true);
        game.Frames(1);
        game.Device.State.SetPadButton(GamepadButton.East, false);
        game.Frames(2);
        Assert.False(menu.settingPanel!.Active);

        game.Click("PLAY");
        game.Click("PLAY");
        game.Frames(2);
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.ActiveName);
        Tap(game, Key.Escape);
        game.Seconds(1.5);
        Assert.Equal(GameScenes.MainMenu, game.World.Scenes.ActiveName);
    }
}
