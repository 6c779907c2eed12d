/*
 * Plays the shipped levels through simulated keys, pointer moves and frames, then reads the
 * outcome from the scene, the store and the input state. The first class covers play itself: a
 * captured pointer that only fires, pausing by key or by lost focus, the touch controls behind
 * their setting, and the briefing drawn on top. The second class opens the layout editor through
 * the pause menu and drags the button copies about. Input is only seen when a frame runs, so every
 * press, move and release is followed by frames before anything is asserted.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Controls;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Touch;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>Play with a keyboard and mouse on the shipped gameplay scene: the captured pointer, the hidden touch controls and the layout editor.</summary>
public sealed class DesktopPlayTests
{
    private static readonly string ControlsKey = SettingsCatalog.Key(SwitchSetting.OnScreenControls);

    /// <summary>
    /// The controls key is written only when asked for, so the plain call runs with whatever the
    /// game does when nothing is stored. The eight grenades give the tests a known count to compare
    /// with.
    /// </summary>
    private static ShippedGame Level(int level, bool onScreenControls = false)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Grenade, 8);
            if (onScreenControls) s.SetInt(ControlsKey, 1);
        }, seed: level);
        game.Play(level);
        // The hand rests with the pointer on the crosshair, as play found it.
        game.Device.MovePointer(game.World.Canvas.CanvasToScreen(new Vector2(640, 360)));
        // The gun is in hand and ready.
        game.Seconds(1.5);
        return game;
    }

    /// <summary>
    /// Sums over every weapon carried, so a shot counts whichever gun is in hand.
    /// </summary>
    private static int Shots(ShippedGame game)
    {
        var n = 0;
        foreach (var w in game.The<PlayerController>().Weapons!.Weapons) n += w.ShotsFired;
        return n;
    }

    // Where the hidden cursor ends after the turn, from the crosshair: on the grenade button's
    // place, on the pause button, on the briefing button.
    public static TheoryData<string, float, float> Turns => new()
    {
        { "right 450 and up 30, over the grenade button's place", 450, -30 },
        { "up and right, over the pause button", 590, -320 },
        { "up and left, over the briefing button", -560, -190 },
    };

    /// <summary>
    /// The offsets start from the middle of the canvas, 640, 360, with y growing downward: 450, -30
    /// ends at 1090, 330, where the grenade button stands.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void After_a_turn_the_left_button_fires_and_presses_nothing_on_the_screen(string turn, float x, float y)
    {
        var game = Level(2);
        var gm = game.The<GameManager>();
        Assert.True(game.World.Input.PointerCaptured, turn);
        game.Look(new Vector2(x, y));
        // Counted after the turn, so only the click below can raise it.
        var shots = Shots(game);
        game.Device.SetPointerButton(PointerButton.Left, true);
        // Frames run both while the button is down and after it is up, so a widget that reacts to
        // either the press or the release would be caught.
        game.Frames(3);
        game.Device.SetPointerButton(PointerButton.Left, false);
        game.Frames(3);

        Assert.True(Shots(game) > shots, $"{turn}: the click fired no shot");
        Assert.Equal(8, game.Store.GetInt(GameKeys.Grenade));
        Assert.True(gm.pnGamePlay!.Active && !gm.pnPause!.Active, $"{turn}: the click paused the game");
        Assert.False(game.The<MissionUI>().panelMission!.Active, $"{turn}: the click opened the briefing");
    }

    [Fact]
    public void Nothing_in_the_level_moves_while_the_game_is_paused_and_play_goes_on_after()
    {
        // Widgets are left out because the pause card itself changes them. The tuples compare by
        // value and in order, so one object moved, turned, added or removed makes two snapshots
        // differ.
        var game = Level(3);
        // Every object's place in the world, soldiers, player, camera and pieces alike.
        List<(string, Vector3, Quaternion)> Places() =>
            game.World.Objects.Where(o => o.Active && o.Get<UiElement>() == null)
                .Select(o => (o.Name, o.Placement.Position, o.Placement.Rotation)).ToList();
        game.Hold(Key.W, 0.5);
        // W stays down through the whole pause, so a player who still obeyed the keys would show
        // up as a changed place.
        game.Device.SetKey(Key.W, true);
        game.Tap(Key.Escape);
        // The snapshot waits until the pause has taken hold; taken earlier, it could hold places
        // from a frame that still moved.
        game.Frames(2);
        Assert.True(game.The<GameManager>().pnPause!.Active);
        var paused = Places();
        var clock = game.World.Time.Now;
        game.Seconds(5);
        Assert.Equal(paused, Places());
        Assert.Equal(clock, game.World.Time.Now);

        // Released before resuming, so what moves afterwards does so with no key held.
        game.Device.SetKey(Key.W, false);
        game.Tap(Key.Escape);
        game.Seconds(1);
        Assert.NotEqual(paused, Places());
    }

    [Fact]
    public void Losing_the_window_focus_opens_the_pause_card_and_play_waits_for_the_player_to_resume()
    {
        var game = Level(2);
        var gm = game.The<GameManager>();
        // Read before the focus goes, so the comparison further down also covers the very frame in
        // which the game notices the loss.
        var clock = game.World.Time.Now;

        game.World.Input.WindowFocused = false;
        game.Frames(30);
        Assert.True(gm.pnPause!.Active && !gm.pnGamePlay!.Active);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.False(game.World.Input.PointerCaptured);

        // Coming back does not throw the player into the fight: the card waits.
        game.World.Input.WindowFocused = true;
        game.Frames(30);
        Assert.True(gm.pnPause.Active);
        Assert.Equal(clock, game.World.Time.Now);

        // Resuming takes a deliberate key, and only then do the time scale and the pointer capture
        // come back.
        game.Device.TapKey(Key.Escape);
        game.Frames(2);
        Assert.True(gm.pnGamePlay.Active && !gm.pnPause.Active);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.World.Input.PointerCaptured);
    }

    [Fact]
    public void On_a_desktop_the_touch_controls_stay_hidden_until_the_setting_shows_them_and_then_the_pointer_is_free()
    {
        var game = Level(2);
        Assert.False(game.Shows("FIRE") || game.Shows("GRENADE"));
        Assert.False(game.The<TouchJoystick>().IsLive);

        var shown = Level(2, onScreenControls: true);
        Assert.True(shown.Shows("FIRE") && shown.The<TouchJoystick>().IsLive);
        Assert.False(shown.World.Input.PointerCaptured);
        // Shown, the pointer presses them.
        TouchButton grenade = null!;
        // If no grenade button exists, the variable stays null and the next statement throws,
        // which fails the test.
        foreach (var o in shown.World.Objects)
            if (o.Get<TouchButton>() is { ButtonName: KitControls.Grenade } b) grenade = b;
        shown.Device.MovePointer(shown.World.Canvas.CanvasToScreen(grenade.Centre));
        shown.Frames(1);
        shown.Device.SetPointerButton(PointerButton.Left, true);
        shown.Frames(2);
        // Checked while the button is still down. In captured play the same mouse button fires, so
        // here the press must reach the grenade button alone.
        Assert.True(grenade.Holding);
        Assert.False(shown.World.Input.GetButton(KitControls.Fire));
    }

    [Fact]
    public void Nothing_draws_over_the_briefing_while_it_is_open()
    {
        // The touch controls are switched on to put widgets on the screen that could wrongly draw
        // over the card or take its clicks.
        var game = Level(2, onScreenControls: true);
        game.Device.TapKey(Key.M);
        game.Frames(2);
        var briefing = game.The<MissionUI>().panelMission!;
        Assert.True(briefing.Active);

        // Widgets draw in scene order, later over earlier: after the briefing's backdrop only
        // what lies on a modal panel may come.
        var order = new List<UiElement>();
        foreach (var root in game.World.Roots) Collect(root, order);
        var backdrop = order.FindIndex(e => e is Panel { Modal: true } && e.Object == briefing);
        // FindIndex gives -1 when there is no backdrop, and the Skip below would then start from
        // the first widget of the scene.
        Assert.True(backdrop >= 0);
        var over = order.Skip(backdrop + 1).Where(e => !OnModal(e.Object)).Select(e => e.Object.Name).ToList();
        Assert.True(over.Count == 0, "drawn over the briefing: " + string.Join(", ", over.Distinct()));
        // And the pointer reaches the briefing, not a touch button behind it.
        foreach (var o in game.World.Objects)
            if (o.Get<TouchButton>() is { IsLive: true } b) Assert.NotEqual(b.Object, game.World.Canvas.HitTest(b.Centre)?.Object);
    }

    /// <summary>
    /// Lists an object's own widgets before those of its children, and siblings in their order,
    /// which is the order of drawing. An inactive object drops out with everything below it.
    /// </summary>
    private static void Collect(SceneObject o, List<UiElement> into)
    {
        if (!o.Active) return;
        foreach (var c in o.Components)
            if (c is UiElement { IsLive: true } e) into.Add(e);
        foreach (var child in o.Children) Collect(child, into);
    }

    /// <summary>
    /// The walk starts at the object itself, so the modal panel counts as lying on a modal panel,
    /// and any live one will do, not just the briefing.
    /// </summary>
    private static bool OnModal(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<Panel>() is { Modal: true, IsLive: true }) return true;
        return false;
    }
}

/// <summary>The layout editor as a player opens it from the pause menu of the shipped gameplay scene.</summary>
public sealed class LayoutEditorSceneTests
{
    /// <summary>
    /// Leaves the game paused with the editor open, and with no layout stored, so the copies stand
    /// at their default places.
    /// </summary>
    private static ShippedGame OpenEditor()
    {
        var game = new ShippedGame(seed: 2);
        game.Play(2);
        game.Seconds(1.5);
        game.Device.TapKey(Key.Escape);
        game.Frames(2);
        game.Click("Settings");
        game.Click("Customize Controls");
        return game;
    }

    private static SceneObject Copy(ShippedGame game, string name) => game.World.Find(name + " Layout")!;

    private static Vector2 At(SceneObject o) => new(o.Placement.Position.X, o.Placement.Position.Y);

    /// <summary>
    /// Takes canvas coordinates. The pointer rests on the button for a frame before the press, then
    /// crosses in twelve steps, so the editor handles places along the way and not just the end.
    /// Fire dragged from 1150, 560 to 1090, 330 is at 1120, 445 after six.
    /// </summary>
    private static void Drag(ShippedGame game, Vector2 from, Vector2 to)
    {
        var canvas = game.World.Canvas;
        game.Device.MovePointer(canvas.CanvasToScreen(from));
        game.Frames(1);
        game.Device.SetPointerButton(PointerButton.Left, true);
        game.Frames(1);
        for (var i = 1; i <= 12; i++)
        {
            game.Device.MovePointer(canvas.CanvasToScreen(Vector2.Lerp(from, to, i / 12f)));
            game.Frames(1);
        }
        game.Device.SetPointerButton(PointerButton.Left, false);
        game.Frames(1);
    }

    [Fact]
    public void While_the_editor_is_open_a_click_beside_the_buttons_fires_nothing()
    {
        var game = OpenEditor();
        Assert.True(game.World.Find("Layout Buttons")!.Active);
        var shots = 0;
        foreach (var w in game.The<PlayerController>().Weapons!.Weapons) shots += w.ShotsFired;
        game.Device.MovePointer(game.World.Canvas.CanvasToScreen(new Vector2(640, 420)));
        game.Frames(1);
        game.Device.SetPointerButton(PointerButton.Left, true);
        game.Frames(1);
        // Asked while the mouse button is held, since after the release it would be false anyway.
        Assert.False(game.World.Input.GetButton(KitControls.Fire));
        game.Device.SetPointerButton(PointerButton.Left, false);
        // Back in play, the shots are as they were.
        game.Click("Save");
        game.Click("Back");
        game.Seconds(0.5);
        var after = 0;
        foreach (var w in game.The<PlayerController>().Weapons!.Weapons) after += w.ShotsFired;
        Assert.Equal(shots, after);
    }

    // Each row: the button dragged, and where the hand lets it go.
    public static TheoryData<string, string, float, float> Drops => new()
    {
        { "onto the radar", "Fire", 118, 602 },
        { "onto the grenade button", "Fire", 1090, 330 },
        { "the stick onto the radar", "Movement", 260, 640 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_button_cannot_be_dropped_over_the_radar_or_another_button(string name, string button, float x, float y)
    {
        var game = OpenEditor();
        var moving = Copy(game, button);
        var start = At(moving);
        // The drop point lies on something occupied, so the copy has to stop short of it or come
        // to rest elsewhere.
        Drag(game, start, new Vector2(x, y));
        // It followed the hand as far as the free ground goes.
        Assert.True(Vector2.Distance(At(moving), start) > 10f, $"{name}: it never moved");
        var radar = game.The<Radar>();
        var radius = moving.Get<Image>()!.Size.X / 2f;
        // Both are treated as circles: the centres must be at least the two radii apart, and just
        // touching is allowed.
        Assert.True(Vector2.Distance(At(moving), radar.Centre) >= radius + radar.Radius, $"{name}: it lies on the radar at {At(moving)}");
        foreach (var other in moving.Parent!.Children)
        {
            // The moving copy is skipped because its distance to itself is zero, which would give
            // a gap of minus its own width. Children without a drag component are not buttons to
            // keep clear of.
            if (other == moving || other.Get<ButtonDragSide>() == null) continue;
            // What is left between the two rims: centres 100 apart with radii of 40 and 50 leave
            // 10, and a negative result means an overlap.
            var gap = Vector2.Distance(At(moving), At(other)) - radius - other.Get<Image>()!.Size.X / 2f;
            Assert.True(gap >= 0f, $"{name}: it covers {other.Name}");
        }
        // What is stored is where it shows, so the next level puts it there too.
        var slot = GameKeys.LayoutOf(moving.Get<ButtonDragSide>()!.ButtonNumber);
        // The coordinates are compared only when the slot is flagged as customized.
        if (game.Store.GetString(slot.Flag) == GameKeys.CustomizedTrue)
            Assert.Equal(At(moving), new Vector2(game.Store.GetFloat(slot.X), game.Store.GetFloat(slot.Y)));
    }
}
