/*
 * Runs the shipped game with a prepared key store, clicks through the Settings and key pages, and
 * checks three things against each other: what the page shows, what the store holds and what the
 * running world uses. Menu and Level are the two ways in: the first ends on the open Settings
 * page, the second in play on level 2, where tests press Esc to reach the same pages. Stored
 * values are written in the ShippedGame callback, before the game boots or plays. Keys turns the
 * store into comparable text, and Chosen and ChosenMusic read a switch from its buttons' colours.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Controls;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Tests.Settings;

/// <summary>The Settings page and the key page of the shipped scenes, clicked with the mouse; what each setting stores and what it changes.</summary>
public sealed class SettingsSceneTests
{
    /// <summary>
    /// The acceptance flag is written first and the caller's keys after it, so a test can override
    /// the flag. On return the Settings page is already open.
    /// </summary>
    private static ShippedGame Menu(Action<KeyStore>? keys = null)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            keys?.Invoke(s);
        });
        game.Boot();
        game.Click("Settings");
        return game;
    }

    /// <summary>
    /// Starts in play, not on a page. The second of play lets the level settle before a test reads
    /// or presses anything.
    /// </summary>
    private static ShippedGame Level(Action<KeyStore>? keys = null)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            keys?.Invoke(s);
        }, seed: 2);
        game.Play(2);
        game.Seconds(1);
        return game;
    }

    /// <summary>
    /// Each entry becomes its type and value in one string, such as "float 0.9", so a value stored
    /// under the wrong type fails a comparison just as a wrong number does.
    /// </summary>
    private static Dictionary<string, string> Keys(KeyStore store)
    {
        var all = new Dictionary<string, string>();
        foreach (var (key, type, value) in store.Dump()) all[key] = type + " " + value;
        return all;
    }

    // Each row: the button clicked on the page, the key it writes and the value stored, and what shows it took.
    public static TheoryData<string, string, string, string> Rows => new()
    {
        { "Settings.MasterVolume.Down", "Settings.MasterVolume", "float 0.9", "master 0.9" },
        { "Settings.MusicVolume.Down", "Settings.MusicVolume", "float 0.9", "music 0.9" },
        { "Settings.EffectsVolume.Down", "Settings.EffectsVolume", "float 0.9", "effects 0.9" },
        { "Settings.VoiceVolume.Down", "Settings.VoiceVolume", "float 0.9", "voice 0.9" },
        { "Settings.LookSensitivity.Up", "Settings.LookSensitivity", "float 1.1", "turn 0.023" },
        { "Settings.InvertY.On", "Settings.InvertY", "int 1", "pitch -0.021" },
        { "Settings.MouseSmoothing.On", "Settings.MouseSmoothing", "int 1", "shows On" },
        { "Settings.FieldOfView.Up", "Settings.FieldOfView", "float 70", "shows 70 deg" },
        { "Settings.Captions.Off", "Settings.Captions", "int 0", "shows Off" },
        { "Settings.OnScreenControls.On", "Settings.OnScreenControls", "int 1", "shows On" },
        { "Settings.Fullscreen.On", "Settings.Fullscreen", "int 1", "fullscreen True" },
        { "Settings.VSync.Off", "Settings.VSync", "int 0", "vsync False" },
        { "Settings.FrameCap.Up", "Settings.FrameCap", "int 165", "cap 165" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_setting_is_stored_under_a_key_of_its_own_and_takes_effect_at_once(string button, string key, string stored, string effect)
    {
        var game = Menu();
        // The snapshot is taken with the page already open, so anything written by booting or by
        // opening Settings is not counted against the click.
        var before = Keys(game.Store);
        game.Click(game.ButtonBoundTo(button));

        var after = Keys(game.Store);
        Assert.Equal(stored, after[key]);
        // Nothing else in the store moved: the game's own keys are untouched.
        var changed = after.Where(p => !before.TryGetValue(p.Key, out var v) || v != p.Value).Select(p => p.Key).ToList();
        // A key counts as changed when it is new or when its type or value differs, and the list
        // must hold the row's key alone.
        Assert.Equal([key], changed);

        var world = game.World;
        // The split is at the first space, so "shows 70 deg" gives "shows" and "70 deg", with the
        // later space kept in the value.
        var (what, value) = (effect[..effect.IndexOf(' ')], effect[(effect.IndexOf(' ') + 1)..]);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Named effects are read from the world itself, rounded as the row writes them: one step
        // up in sensitivity reads 0.023, and inverting Y turns the pitch scale negative. A "shows"
        // row falls to the last arm, where On and Off are judged by the lit button and other text
        // is looked for on the page.
        var seen = what switch
        {
            "master" => world.Audio.MasterVolume.ToString("0.##", inv),
            "music" => world.Audio.CategoryVolume(SoundCategory.Music).ToString("0.##", inv),
            "effects" => world.Audio.CategoryVolume(SoundCategory.Effects).ToString("0.##", inv),
            "voice" => world.Audio.CategoryVolume(SoundCategory.Voice).ToString("0.##", inv),
            "turn" => world.Input.RegisterAxis(KitControls.LookX).PointerScale.ToString("0.###", inv),
            "pitch" => world.Input.RegisterAxis(KitControls.LookY).PointerScale.ToString("0.###", inv),
            "fullscreen" => world.Platform.Display.WantsFullscreen.ToString(),
            "vsync" => world.Platform.Display.VSync.ToString(),
            "cap" => world.Platform.Display.FrameCap.ToString(inv),
            _ => value == "On" || value == "Off" ? Chosen(game, button) : (game.Shows(value) ? value : "not shown"),
        };
        Assert.Equal(value, seen);
    }

    // Which of a switch's two buttons is lit (the chosen one wears the way-forward green).
    private static string Chosen(ShippedGame game, string button)
    {
        // Cuts the last part off, so "Settings.InvertY.On" and "Settings.InvertY.Off" both lead to
        // the same pair of buttons.
        var name = button[..button.LastIndexOf('.')];
        var on = game.ButtonBoundTo(name + ".On");
        var off = game.ButtonBoundTo(name + ".Off");
        // The green is taken from a freshly painted primary button, so a change of palette does
        // not break the test. If On is not green, the two colours must still differ to count as
        // Off; equal ones give "?", which matches no expected value.
        return on.NormalColor == UiStyle.Paint(new Button(), ButtonStyle.Primary).NormalColor ? "On" : off.NormalColor == on.NormalColor ? "?" : "Off";
    }

    [Fact]
    public void The_music_volume_is_what_the_menu_music_is_heard_at_whatever_source_plays_it()
    {
        var game = Menu(s => s.SetFloat("Settings.MusicVolume", 0.3f));
        var music = game.World.Find("Music")!;
        // The new source is given no volume or category of its own. It is only placed under the
        // Music object, and that must be enough for the stored 0.3 to reach its gain.
        var source = new SceneObject(game.World, "Track", music).Add(new AudioSource { Clip = Sounds.Clip(GameSound.Reload) });
        source.Play();
        game.World.Audio.Gain(source, 1f, out var gain, out _);
        Assert.Equal(0.3f, gain, 3);
        Assert.True(game.Shows("30%"));
    }

    [Fact]
    public void In_play_the_field_of_view_the_mouse_turn_and_invert_y_and_the_captions_follow_the_stored_settings()
    {
        // Two games live side by side from here on, one on default settings and one on stored
        // ones, so the effects can be compared as well as read.
        var plain = Level();
        var fancy = Level(s =>
        {
            s.SetFloat("Settings.FieldOfView", 80f);
            s.SetFloat("Settings.LookSensitivity", 2f);
            s.SetInt("Settings.InvertY", 1);
            s.SetInt("Settings.Captions", 0);
        });
        Assert.Equal(65f, plain.The<SightsAndBob>().BaseFieldOfView, 1);
        Assert.Equal(80f, fancy.The<SightsAndBob>().BaseFieldOfView, 1);
        // What the player sees: the view itself, not aiming.
        Assert.Equal(80f, fancy.World.Graphics.MainCamera!.Get<Ridgeline.Engine.Camera>()!.FieldOfView, 1);

        (float Yaw, float Pitch) Turn(ShippedGame game)
        {
            // With two worlds alive, the one about to be turned has to be made current before its
            // input is played.
            game.World.MakeCurrent();
            var look = game.The<MouseLook>();
            var (yaw, pitch) = (look.Yaw, look.Pitch);
            // A negative Y moves the mouse up, which raises the pitch by default and lowers it
            // when inverted. The change is returned, not the angle, so the two games' starting
            // directions do not matter.
            game.Look(new Vector2(40, -40));
            return (look.Yaw - yaw, look.Pitch - pitch);
        }
        var a = Turn(plain);
        var b = Turn(fancy);
        Assert.True(a.Pitch > 0f && b.Pitch < 0f, $"up looked {a.Pitch} and, inverted, {b.Pitch}");
        // The same 40 counts turn twice as far at a stored sensitivity of 2 as at the default.
        Assert.Equal(2f, b.Yaw / a.Yaw, 1);
        Assert.True(plain.World.Find("Captions") != null);
        Assert.False(fancy.The<CaptionsSwitch>().CaptionArea!.SwitchedOn);
    }

    // A sensitivity stored by an earlier version is a multiple of its 0.12 degrees a count: it is
    // read once as the same turn on the new scale (as far as the range reaches) and kept under the
    // new key; the old key is left as it was. One it cannot use is said and the default stands in.
    [Theory]
    [InlineData("float", "0.2", 1.0f, 0.025f)]
    [InlineData("float", "0.5", 2.4f, 0.06f)]
    [InlineData("float", "1", 4.8f, 0.12f)]
    [InlineData("float", "3", 5.0f, 0.125f)]
    [InlineData("float", "9", null, 0.025f)]
    [InlineData("string", "fast", null, 0.025f)]
    public void A_sensitivity_stored_on_the_old_scale_keeps_its_turn(string type, string stored, float? carried, float degreesPerCount)
    {
        // One unit on the new scale is 0.025 degrees a count. An old 0.5 is 0.5 x 0.12 = 0.06
        // degrees, and 0.06 / 0.025 = 2.4. An old 0.2 comes to 0.96 and is kept as 1.0, while an
        // old 3 would need 14.4 and stops at 5.0.
        const string oldKey = "Settings.MouseSensitivity", newKey = "Settings.LookSensitivity";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var game = Level(s =>
        {
            if (type == "float") s.SetFloat(oldKey, float.Parse(stored, inv));
            else s.SetString(oldKey, stored);
        });
        var look = game.The<MouseLook>();
        var yaw = look.Yaw;
        game.Look(new Vector2(400f, 0f));

        // Four hundred counts make a small error in scale visible: 0.06 degrees a count should
        // turn 24 degrees, and 0.025 should turn 10.
        Assert.Equal(400f * degreesPerCount, Angles.Delta(yaw, look.Yaw), 2);
        Assert.Equal(type + " " + stored, Keys(game.Store)[oldKey]);
        // A null in the row means the new key must not exist at all: a refused value is not
        // replaced in the store by the default.
        Assert.Equal(carried, game.Store.HasKey(newKey) ? game.Store.GetFloat(newKey) : null);
        // One log line naming the old value is expected in all rows, whether the value was carried
        // over or refused.
        Assert.Single(game.World.Log.Recent, l => l.StartsWith("Settings: ", StringComparison.Ordinal) && l.Contains(stored, StringComparison.Ordinal));
        Assert.Equal(0, game.World.ErrorCount);
    }

    [Fact]
    public void A_key_rebound_on_the_pause_menu_works_in_play_the_pad_keeps_its_button_and_reset_brings_the_default_back()
    {
        var game = Level();
        var walker = game.The<Walker>();
        game.Device.TapKey(Key.Escape);
        game.Frames(2);
        game.Click("Settings");
        game.Click("Keys");
        game.Click(game.ButtonBoundTo("Rebind.Crouch"));
        // The clicked place now waits for a key, so the next key pressed is taken as the binding.
        Assert.Equal("Press a key...", game.ButtonBoundTo("Rebind.Crouch").Label);
        game.Device.TapKey(Key.K);
        game.Frames(2);
        Assert.Equal("K", game.Store.GetString("Settings.Key.Crouch"));
        Assert.Equal("K", game.ButtonBoundTo("Rebind.Crouch").Label);
        // Esc on the key page goes back to the settings, then Back to play.
        game.Device.TapKey(Key.Escape);
        game.Frames(2);
        game.Click("Back");
        game.Click("Resume");
        game.Seconds(0.2);

        // The old key is tried first, while the player stands: had C still worked, the walker
        // would now be crouched.
        game.Device.TapKey(Key.C);
        game.Seconds(0.2);
        Assert.False(walker.Crouched);
        game.Device.TapKey(Key.K);
        game.Seconds(0.2);
        Assert.True(walker.Crouched);
        // Crouch toggles, so the pad is tested by standing the walker up again. The button is held
        // for one frame and then let go, to count as a single press.
        game.Device.State.SetPadButton(GamepadButton.East, true);
        game.Frames(1);
        game.Device.State.SetPadButton(GamepadButton.East, false);
        game.Seconds(0.2);
        Assert.False(walker.Crouched);

        // The same binding holds in the next level, and the reset undoes it.
        game.Play(3);
        game.Seconds(1);
        Assert.Equal([Key.K], game.World.Input.RegisterButton(KitControls.Crouch).Keys);
        game.World.Scenes.LoadNow(GameScenes.MainMenu);
        game.Frames(2);
        game.Click("Settings");
        game.Click("Keys");
        game.Click("Reset to defaults");
        // Reset removes the stored key instead of writing C into it, and the live button must be
        // back on C as well.
        Assert.False(game.Store.HasKey("Settings.Key.Crouch"));
        Assert.Equal([Key.C], game.World.Input.RegisterButton(KitControls.Crouch).Keys);
    }

    // Each row: the key place clicked, the key pressed, the answer to the question (null: none is
    // asked; "Cancel only": no swap is offered), and then the keys of that action and of the one that held the key, as the page shows them.
    public static TheoryData<string, Key, string?, string, string, string, string> Rebinds => new()
    {
        { "Rebind.Crouch", Key.W, "Swap", "Crouch", "W -", "MoveForward", "C Up" },
        { "Rebind.Crouch", Key.W, "Cancel", "Crouch", "C -", "MoveForward", "W Up" },
        { "Rebind.MoveForward", Key.I, null, "MoveForward", "I Up", "Crouch", "C -" },
        { "RebindSecond.Jump", Key.K, null, "Jump", "Space K", "Crouch", "C -" },
        { "Rebind.Jump", Key.R, "Swap", "Jump", "R -", "Reload", "Space -" },
        // A second place gives nothing back: Reload would be left with no key, so only Cancel is offered.
        { "RebindSecond.Jump", Key.R, "Cancel only", "Jump", "Space -", "Reload", "R -" },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_key_in_use_asks_to_swap_or_cancel_and_an_action_keeps_its_other_key(string place, Key key, string? answer, string action, string keys, string other, string otherKeys)
    {
        var game = Menu();
        game.Click(game.ButtonBoundTo("OpenKeys"));
        game.Click(game.ButtonBoundTo(place));
        game.Tap(key);
        game.Frames(1);
        var asked = game.The<KeyBindingsView>().Ask!;
        Assert.Equal(answer != null, asked.Active);
        if (answer != null)
        {
            // Swap must be missing in the "Cancel only" row and present in the others that ask.
            // That row then goes on to click Cancel.
            Assert.Equal(answer != "Cancel only", game.ButtonsShown().Contains("Swap"));
            game.Click(answer == "Swap" ? "Swap" : "Cancel");
            Assert.False(asked.Active);
        }
        // Joins the labels of an action's two places. An empty place is labelled "-", so "W -"
        // means one key and "C Up" two.
        string Shown(string name) => game.ButtonBoundTo("Rebind." + name).Label + " " + game.ButtonBoundTo("RebindSecond." + name).Label;
        Assert.Equal((keys, otherKeys), (Shown(action), Shown(other)));

        // What the page shows is what play uses, and it is kept.
        var kept = GameSettings.For(game.World);
        // Brings both texts to one form before comparing: "W -" loses its empty place, and the " /
        // " between two keys becomes a space, giving "Space K" for Jump.
        Assert.Equal(keys.Replace(" -", ""), GameSettings.Show(kept.KeysOf(BindableAction.All.First(a => a.Name == action))).Replace(" / ", " "));
        game.Store.Flush();
    }

    [Fact]
    public void In_play_esc_on_the_question_cancels_it_and_stays_on_the_key_page()
    {
        var game = Level();
        game.Device.TapKey(Key.Escape);
        game.Frames(2);
        game.Click("Settings");
        game.Click("Keys");
        game.Click(game.ButtonBoundTo("Rebind.Crouch"));
        game.Tap(Key.W);
        var view = game.The<KeyBindingsView>();
        Assert.True(view.Ask!.Active);
        // The question is open over the key page, so this Esc must close the question alone. The
        // page staying active is what tells the two apart.
        game.Tap(Key.Escape);
        game.Frames(1);
        Assert.False(view.Ask.Active);
        Assert.True(view.Object.Active);
        Assert.Equal("C", game.ButtonBoundTo("Rebind.Crouch").Label);
        // W, pressed for Crouch, must still drive walking forward along with Up.
        Assert.Equal([Key.W, Key.Up], game.World.Input.RegisterAxis(KitControls.MoveY).PositiveKeys);
    }

    // The Music row shows the stored choice on both Settings pages, in the menu and paused in play.
    [Theory]
    [InlineData(false, 0, "Off")]
    [InlineData(false, 1, "On")]
    [InlineData(true, 0, "Off")]
    [InlineData(true, 1, "On")]
    public void The_music_row_shows_the_stored_choice(bool inPlay, int stored, string shown)
    {
        // This local function hides the class's own Keys method inside the test: here the name
        // fills the store and does not read it.
        void Keys(KeyStore s) => s.SetInt(GameKeys.MusicOn, stored);
        var game = inPlay ? Level(Keys) : Menu(Keys);
        // Menu has already opened Settings, while play has to be paused first to reach the same
        // row.
        if (inPlay)
        {
            game.Device.TapKey(Key.Escape);
            game.Frames(2);
            game.Click("Settings");
        }
        Assert.Equal(shown, ChosenMusic(game));
        // Clicks the choice that is not stored, so the row is seen to follow a click as well as
        // the stored value.
        game.Click(game.ButtonBoundTo(stored == 1 ? "SoundOff" : "SoundOn"));
        Assert.Equal(stored == 1 ? "Off" : "On", ChosenMusic(game));
    }

    /// <summary>
    /// The music buttons are bound as SoundOn and SoundOff, without the dotted names Chosen relies
    /// on. Only On's colour is looked at, so anything but green reads as Off.
    /// </summary>
    private static string ChosenMusic(ShippedGame game)
    {
        var on = game.ButtonBoundTo("SoundOn");
        return on.NormalColor == UiStyle.Paint(new Button(), ButtonStyle.Primary).NormalColor ? "On" : "Off";
    }

    // Each row: a key, what a damaged store holds there, and what the game uses instead.
    public static TheoryData<string, string, string, string> Damaged => new()
    {
        { "Settings.MusicVolume", "float", "7", "100%" },
        { "Settings.FieldOfView", "string", "wide", "65 deg" },
        { "Settings.FrameCap", "int", "77", "144 fps" },
        { "Settings.InvertY", "int", "5", "Off" },
        { "Settings.Key.Jump", "string", "Banana", "Space" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_setting_is_said_once_in_the_log_the_default_stands_in_and_the_stored_value_is_kept(string key, string type, string value, string used)
    {
        var game = Menu(s =>
        {
            // The value is written under the type the row names, so a row can be wrong by type
            // ("wide" for a number) or by range (7 for a volume).
            if (type == "float") s.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            else if (type == "int") s.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            else s.SetString(key, value);
        });
        // Thirty frames give a complaint repeated every frame time to show up as more than one
        // line.
        game.Frames(30);
        var lines = game.World.Log.Recent.Where(l => l.StartsWith("Settings: ", StringComparison.Ordinal) && l.Contains(value, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // Drops the type and the space after it: "float 7" is cut at 5 + 1 characters and leaves
        // "7", the damaged value unchanged.
        Assert.Equal(value, Keys(game.Store)[key][(type.Length + 1)..]);
        Assert.Equal(0, game.World.ErrorCount);
        // Jump's key shows on the key page, which has to be opened first; the other rows are on
        // the Settings page already in view.
        if (key == "Settings.Key.Jump")
        {
            game.Click(game.ButtonBoundTo("OpenKeys"));
            Assert.Equal(used, game.ButtonBoundTo("Rebind.Jump").Label);
        }
        else if (used is "On" or "Off") Assert.Equal(used, Chosen(game, "Settings.InvertY.On"));
        else Assert.True(game.Shows(used), $"{key}: {used} does not show");
    }

    [Fact]
    public void Seven_quick_clicks_on_menu_buttons_each_count_once()
    {
        var game = Menu();
        game.Click(game.ButtonBoundTo("SetingBack"));
        game.Frames(5);
        // The clicks follow one another in a single game with no return to a start page, so the
        // order of this list matters.
        string[] ops = ["ShopPan", "CoinPan", "HealthPan", "GrenadePan", "ShopBacktoMainMenuPan1", "InventoryPan", "InventoryBacktoMainMenuPan1"];
        foreach (var op in ops)
        {
            var button = game.ButtonBoundTo(op);
            // The count is compared with its value just before the click, so earlier clicks on the
            // same button do not matter.
            var before = button.ClickCount;
            // The button's centre is in canvas units and the pointer moves in screen ones. The
            // frame that follows lets the pointer arrive before the press.
            game.Device.MovePointer(game.World.Canvas.CanvasToScreen(button.Center));
            game.Frames(1);
            // Pressed and let go between two frames.
            game.Device.QuickClick();
            game.Frames(2);
            // Exactly one more is required, so a click lost between frames and one counted twice
            // both fail.
            Assert.True(before + 1 == button.ClickCount, $"the quick click on {op} counted {button.ClickCount - before} times");
        }
    }

    /// <summary>
    /// The same game is checked in the menu and then in play, so starting a level has to withdraw
    /// the leave to idle that the menu gave.
    /// </summary>
    [Fact]
    public void Menus_may_rest_their_drawing_and_play_never_does()
    {
        var game = Menu();
        Assert.True(game.World.Platform.Display.MayIdle);
        game.Play(2);
        Assert.False(game.World.Platform.Display.MayIdle);
    }
}
