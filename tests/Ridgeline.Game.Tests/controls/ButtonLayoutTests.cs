/*
 * Tests how the on-screen control buttons take, keep and change their stored places, with a
 * scripted pointer over a scene that can be reloaded on the same key store. A button has a game
 * copy and an editor copy, and both follow one set of keys: a flag and coordinates in canvas
 * units. A test either writes the keys before the scene is built or opens the editor and drags,
 * then compares placements, store and log after at least one frame. The last test measures the
 * buttons against the rest of the HUD.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Controls;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Touch;

namespace Ridgeline.Game.Tests.Controls;

public sealed class ButtonLayoutTests
{
    /// <summary>
    /// Button numbers count from 1 and match the number in the flag key: Fire is Customized1 and
    /// stands at index 0 of the StartPlaces array.
    /// </summary>
    private const int Fire = 1;
    private const int Movement = 7;
    private const int Grenade = 11;

    /// <summary>
    /// Takes the places as they are at the moment of the call, so a test that compares before and
    /// after must call it before it drags.
    /// </summary>
    private static Vector2[] StartPlaces(LayoutFixture f)
    {
        var at = new Vector2[ControlButtonRefs.Count];
        for (var i = 0; i < at.Length; i++) at[i] = LayoutFixture.At(f.Buttons.Buttons[i]);
        return at;
    }

    [Fact]
    public void A_drag_in_the_editor_pins_only_that_button_in_canvas_units_and_a_new_scene_shows_it_there()
    {
        var f = new LayoutFixture();
        var start = StartPlaces(f);
        // A window twice the reference size: the stored place is canvas units, not pixels.
        f.World.Canvas.SetScreenSize(2560, 1440);
        f.OpenEditorFromPause();

        var editorFire = f.Buttons.EditorButton(Fire)!;
        Assert.True(editorFire.Active);
        f.Drag(LayoutFixture.At(editorFire), new Vector2(300, 200));

        Assert.Equal("true", f.Store.GetString("Customized1"));
        Assert.Equal((300f, 200f, 0f), (f.Store.GetFloat("FireX"), f.Store.GetFloat("FireY"), f.Store.GetFloat("FireZ")));
        Assert.Equal(new Vector2(300, 200), LayoutFixture.At(editorFire));
        for (var n = 2; n <= ControlButtonRefs.Count; n++)
            Assert.False(f.Store.HasKey(GameKeys.LayoutOf(n).Flag), $"button {n} was pinned too");

        // Back to play: the game's own copy stands where the editor copy was dropped.
        f.Game.CustomizationSave();
        // Settings and pause close in the reverse order of OpenEditorFromPause, so play is running
        // again when the game's copy is read.
        f.Game.SetingBack();
        f.Game.btn_resume();
        f.Frames(1);
        Assert.Equal(new Vector2(300, 200), LayoutFixture.At(f.Buttons.Button(Fire)));

        // Back at the reference size, a place that depended on the window would no longer come out
        // as (300, 200).
        f.World.Canvas.SetScreenSize(1280, 720);
        f.Reload();
        var now = StartPlaces(f);
        Assert.Equal(new Vector2(300, 200), now[Fire - 1]);
        // Starts at index 1 because index 0 is Fire, the one button that was moved.
        for (var i = 1; i < now.Length; i++) Assert.Equal(start[i], now[i]);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData("true ", false)]
    [InlineData("", false)]
    public void Only_a_flag_of_exactly_true_applies_the_stored_place(string flag, bool applied)
    {
        // A fixture without stored keys shows where the button stands by default, which is the
        // place expected whenever the flag is not accepted.
        var plain = StartPlaces(new LayoutFixture())[Fire - 1];
        var f = new LayoutFixture(s =>
        {
            // The coordinates are the same valid ones in each case, so the flag's spelling alone
            // decides: "True" or a trailing space leaves the button at its default place.
            s.SetString("Customized1", flag);
            s.SetFloat("FireX", 300f);
            s.SetFloat("FireY", 200f);
            s.SetFloat("FireZ", 0f);
        });
        f.Frames(2);
        Assert.Equal(applied ? new Vector2(300, 200) : plain, LayoutFixture.At(f.Buttons.Button(Fire)));
        f.OpenEditorFromPause();
        Assert.Equal(applied ? new Vector2(300, 200) : plain, LayoutFixture.At(f.Buttons.EditorButton(Fire)!));
    }

    [Fact]
    public void The_grenade_button_uses_Customized11_and_the_Gernade_keys()
    {
        var f = new LayoutFixture();
        f.OpenEditorFromPause();
        f.Drag(LayoutFixture.At(f.Buttons.EditorButton(Grenade)!), new Vector2(700, 420));

        Assert.Equal("true", f.Store.GetString("Customized11"));
        Assert.Equal(700f, f.Store.GetFloat("GernadeX"));
        Assert.Equal(420f, f.Store.GetFloat("GernadeY"));
        // The stored keys are spelled Gernade. Changing the spelling in the code would leave
        // places already saved under the old keys unread.
        Assert.False(f.Store.HasKey("GrenadeX"));

        // And the game's grenade button, the one that throws, reads the same keys.
        f.Reload();
        var grenade = f.Buttons.Button(Grenade);
        Assert.Equal(KitControls.Grenade, grenade.Get<TouchButton>()!.ButtonName);
        Assert.Equal(new Vector2(700, 420), LayoutFixture.At(grenade));
    }

    [Fact]
    public void Both_copies_follow_one_stored_place_while_dragging_and_the_drag_presses_nothing()
    {
        var f = new LayoutFixture();
        // Opened straight from play, so the game's buttons show under the editor's copies.
        f.Game.CustomizationOn();
        f.Frames(1);
        var hud = f.Buttons.Button(Fire);
        var editor = f.Buttons.EditorButton(Fire)!;
        Assert.True(hud.Active && editor.Active);

        var fired = false;
        f.PointerTo(LayoutFixture.At(editor));
        // The pointer rests on the button for a frame before the press, so the press begins there.
        f.Frames(1);
        f.PointerDown(true);
        f.Frames(1);
        // The first step stays on the button, as a hand does; then long strides clear of the other buttons.
        foreach (var to in new Vector2[] { new(1140, 550), new(880, 600), new(800, 300), new(600, 250) })
        {
            f.PointerTo(to);
            f.Frames(1);
            // Gathered at each step, since a press lasting a single frame would be gone by the end
            // of the drag.
            fired |= f.World.Input.GetButton(KitControls.Fire);
            // Mid-drag the game's copy is already where the editor copy is.
            Assert.Equal(to, LayoutFixture.At(editor));
            // The pointer took hold at the button's centre, so both copies stand exactly at the
            // pointer, with no grab offset to allow for.
            Assert.Equal(to, LayoutFixture.At(hud));
        }
        f.PointerDown(false);
        f.Frames(1);
        Assert.False(fired, "dragging in the editor fired");
        Assert.Equal(new Vector2(600, 250), LayoutFixture.At(hud));
    }

    [Fact]
    public void Outside_the_editor_a_drag_presses_the_button_and_moves_the_stick_instead_of_moving_them()
    {
        var f = new LayoutFixture();
        var fire = f.Buttons.Button(Fire);
        var fireAt = LayoutFixture.At(fire);
        // The move is 25 units long, well inside the button's radius of 62, so the control is
        // still held afterwards.
        f.PressAndMove(fireAt, fireAt + new Vector2(20, 15));
        Assert.True(f.World.Input.GetButton(KitControls.Fire));
        f.PointerDown(false);
        f.Frames(2);
        Assert.False(f.World.Input.GetButton(KitControls.Fire));

        var stick = f.Buttons.Button(Movement);
        var stickAt = LayoutFixture.At(stick);
        f.PressAndMove(stickAt, stickAt + new Vector2(60, 0));
        Assert.True(f.World.Input.GetAxis(KitControls.MoveX) > 0.5f);
        f.PointerDown(false);
        f.Frames(1);

        Assert.Equal(fireAt, LayoutFixture.At(fire));
        Assert.Equal(stickAt, LayoutFixture.At(stick));
        // A pinned button would have left its flag in the store, so the missing flags show that
        // neither drag was taken as a layout change.
        foreach (var keys in GameKeys.ButtonLayout) Assert.False(f.Store.HasKey(keys.Flag), keys.Flag);
    }

    [Fact]
    public void The_game_copy_says_true_once_when_pinned_not_every_frame()
    {
        var f = new LayoutFixture(s =>
        {
            // Customized6 belongs to Jump. No JumpZ is stored, and the button still takes its
            // place from X and Y.
            s.SetString("Customized6", "true");
            s.SetFloat("JumpX", 640f);
            s.SetFloat("JumpY", 300f);
        });
        f.Frames(30);
        Assert.Single(f.World.Log.Recent, l => l == "true");
        Assert.Equal(new Vector2(640, 300), LayoutFixture.At(f.Buttons.Button(6)));
    }

    /// <summary>
    /// A coordinate that is not finite sends the button to its default place, while a finite one
    /// off the canvas is pulled to the edge. With half of the 124-unit button kept inside, (5000,
    /// -40) becomes (1218, 62).
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 200f, false)]
    [InlineData(300f, float.PositiveInfinity, false)]
    [InlineData(5000f, -40f, true)]
    public void A_damaged_or_off_screen_place_keeps_the_button_reachable_and_says_so_once(float x, float y, bool shownAtEdge)
    {
        var plain = StartPlaces(new LayoutFixture())[Fire - 1];
        var f = new LayoutFixture(s =>
        {
            s.SetString("Customized1", "true");
            s.SetFloat("FireX", x);
            s.SetFloat("FireY", y);
        });
        var warnings = 0;
        // The listener is attached after the fixture has loaded the scene and run a frame, when
        // the one warning is already in the log; the ten frames that follow must add none.
        f.World.Log.LineWritten += l => warnings += l.StartsWith("Button layout:", StringComparison.Ordinal) ? 1 : 0;
        f.Frames(10);
        // The fire button is 124 across: shown whole in the corner.
        Assert.Equal(shownAtEdge ? new Vector2(Canvas.ReferenceWidth - 62, 62) : plain, LayoutFixture.At(f.Buttons.Button(Fire)));
        Assert.Equal(0, warnings);
        Assert.Contains(f.World.Log.Recent, l => l.StartsWith("Button layout: the stored place of the Fire button", StringComparison.Ordinal));
        // Nothing is rewritten: the damaged value waits for the next drag.
        Assert.Equal(x, f.Store.GetFloat("FireX"));
    }

    [Fact]
    public void A_drag_past_the_window_edge_stores_a_place_with_the_whole_button_on_the_canvas()
    {
        var f = new LayoutFixture();
        f.OpenEditorFromPause();
        // The drop point lies beyond the 1280 by 720 canvas on both axes, so the stored place is
        // (1218, 658).
        f.Drag(LayoutFixture.At(f.Buttons.EditorButton(Fire)!), new Vector2(1400, 800));
        // Whole on the canvas, so it can be dragged back.
        Assert.Equal(Canvas.ReferenceWidth - 62, f.Store.GetFloat("FireX"));
        Assert.Equal(Canvas.ReferenceHeight - 62, f.Store.GetFloat("FireY"));
    }

    [Fact]
    public void The_buttons_cover_neither_each_other_nor_the_counters_nor_the_radar()
    {
        var f = new LayoutFixture();
        MissionHud.Build(f.World, f.Ui.pnGamePlay);
        var boxes = new List<(string Name, Vector2 Min, Vector2 Max)>();
        for (var n = 1; n <= ControlButtonRefs.Count; n++)
        {
            var o = f.Buttons.Button(n);
            // The stick has no TouchButton and so no diameter; its box is 2.3 times its radius, a
            // little wider than the circle itself.
            var size = o.Get<TouchButton>()?.Diameter ?? o.Get<TouchJoystick>()!.Radius * 2.3f;
            var c = LayoutFixture.At(o);
            Assert.True(c.X - size / 2 >= 0 && c.X + size / 2 <= Canvas.ReferenceWidth && c.Y - size / 2 >= 0 && c.Y + size / 2 <= Canvas.ReferenceHeight, o.Name);
            boxes.Add((o.Name, c - new Vector2(size / 2), c + new Vector2(size / 2)));
        }

        var counters = new List<(string Name, Vector2 Min, Vector2 Max)>
        {
            // The radar's square around (118, 602), radius 92.
            ("Radar", new Vector2(26, 510), new Vector2(210, 694)),
        };
        string[] names = ["Health", "Health Packs", "Enemies", "Coins", "II Button", "Weapon", "Countdown", "Kill Counter", "Bomb Prompt"];
        foreach (var name in names)
        {
            // A name that is not found fails the test, so a renamed counter cannot silently drop
            // out of the check.
            var o = FindUnder(f.Ui.pnGamePlay, name);
            Assert.True(o != null, name);
            var e = (UiElement?)o!.Get<Panel>() ?? o.Get<Button>()!;
            counters.Add((name, e.TopLeft, e.TopLeft + e.Size));
        }
        var popups = f.Ui.scoreobjects;
        // Score popups are measured as boxes of 100 by 30 centred on their placement.
        foreach (var p in popups) counters.Add((p.Name, LayoutFixture.At(p) - new Vector2(50, 15), LayoutFixture.At(p) + new Vector2(50, 15)));

        for (var i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 takes each pair of buttons once and keeps a button from being
            // compared with itself. Counters are not compared with one another.
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"{boxes[i].Name} covers {boxes[j].Name}");
            foreach (var c in counters)
                Assert.False(Overlap(boxes[i], c), $"{boxes[i].Name} covers {c.Name}");
        }
    }

    /// <summary>
    /// Two boxes overlap only if their ranges cross on both axes. The comparisons are strict, so
    /// boxes that merely share an edge pass: with one ending at x = 210 and the next starting
    /// there, 210 &lt; 210 is false.
    /// </summary>
    private static bool Overlap((string, Vector2 Min, Vector2 Max) a, (string, Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Searches depth first, beginning with the root itself, and returns the first match or null.
    /// Staying under the given root keeps objects of the same name elsewhere in the world out of
    /// the result.
    /// </summary>
    private static SceneObject? FindUnder(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Children)
            if (FindUnder(c, name) is { } found) return found;
        return null;
    }
}
