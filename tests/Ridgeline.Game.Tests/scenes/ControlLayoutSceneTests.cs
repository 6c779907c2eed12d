/*
 * Starts level 2 with the on-screen controls switched on and checks where each control ends up.
 * One test plants damaged places in the store before the level loads and reads the positions back
 * from the scene. The other moves a control in the layout editor, resets the layout and follows
 * the result through the editor's copies, the store, the running level and a new start. The
 * controls in play are found as "<name> Button" and their editor copies as "<name> Layout", two
 * separate sets of objects.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Touch;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The movable on-screen controls on the shipped gameplay scene, with the controls shown.</summary>
public sealed class ControlLayoutSceneTests
{
    /// <summary>
    /// The extra keys go into the store before Play, because a place written later would not be
    /// there when the level loads.
    /// </summary>
    private static ShippedGame Level(Action<KeyStore>? keys = null)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(SettingsCatalog.Key(SwitchSetting.OnScreenControls), 1);
            keys?.Invoke(s);
        }, seed: 2);
        game.Play(2);
        return game;
    }

    private static Vector2 At(SceneObject o) => new(o.Placement.Position.X, o.Placement.Position.Y);

    // By name, shown or not: a mission may hide some controls.
    private static SceneObject Control(ShippedGame game, string name) => game.World.Objects.Single(o => o.Name == name + " Button");

    /// <summary>
    /// A joystick counts as 2.3 radii across, more than twice its radius: a radius of 80 gives 184,
    /// and half of that is the 92 at which the stick stops in the left edge row.
    /// </summary>
    private static float Diameter(SceneObject o) => o.Get<TouchButton>()?.Diameter ?? o.Get<TouchJoystick>()!.Radius * 2.3f;

    /// <summary>
    /// Always marks the slot as customized but writes only the coordinates given, so a null leaves
    /// a flag with half a place or none behind it.
    /// </summary>
    private static void Pin(KeyStore s, int number, float? x, float? y)
    {
        var keys = GameKeys.LayoutOf(number);
        s.SetString(keys.Flag, GameKeys.CustomizedTrue);
        if (x is { } px) s.SetFloat(keys.X, px);
        if (y is { } py) s.SetFloat(keys.Y, py);
    }

    // Stored places a damaged or hand-edited store can hold: the button, and where it must show.
    public static TheoryData<string, int, float?, float?, float, float> Stored => new()
    {
        { "past the top right corner, where the whole button would cover the pause button", 1, 5000f, -40f, 1150f, 560f },
        { "moved, with no place stored", 3, null, null, 1200f, 200f },
        { "moved, with only its x stored", 6, 640f, null, 1200f, 420f },
        { "below the bottom edge", 6, 640f, 900f, 640f, 720f - 39f },
        { "past the left edge", 7, -300f, 300f, 92f, 300f },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_place_never_puts_a_control_off_the_screen_or_over_the_pause_button(string name, int number, float? x, float? y, float atX, float atY)
    {
        var game = Level(s => Pin(s, number, x, y));
        game.Frames(2);
        // All eleven controls are checked, not just the pinned one, since correcting one place
        // must not push another off the screen.
        for (var n = 1; n <= 11; n++)
        {
            var o = Control(game, GameKeys.LayoutOf(n).Prefix);
            var c = At(o);
            var r = Diameter(o) / 2;
            Assert.True(c.X - r >= 0 && c.X + r <= Canvas.ReferenceWidth && c.Y - r >= 0 && c.Y + r <= Canvas.ReferenceHeight, $"{name}: {o.Name} at {c} reaches off the screen");
        }
        Assert.Equal(new Vector2(atX, atY), At(Control(game, GameKeys.LayoutOf(number).Prefix)));
        Assert.Contains(game.World.Log.Recent, l => l.StartsWith("Button layout: ", StringComparison.Ordinal));
        // The pause button still takes a click.
        game.Click("II");
        Assert.True(game.Shows("PAUSED"), name);
    }

    [Fact]
    public void Reset_layout_puts_every_control_back_and_forgets_the_stored_places()
    {
        var game = Level(s => Pin(s, 1, 300f, 300f));
        var fire = Control(game, "Fire");
        var stick = Control(game, "Movement");
        // Proves that the stored place took effect, without which the reset below would have
        // nothing to undo for this button.
        Assert.Equal(new Vector2(300, 300), At(fire));

        game.Click("II");
        game.Click("Settings");
        game.Click("Customize Controls");
        var editorStick = game.World.Objects.Single(o => o.Name == "Movement Layout");
        // Dragged in the editor, the stick moves and is stored.
        game.Device.MovePointer(game.World.Canvas.CanvasToScreen(At(editorStick)));
        game.Frames(1);
        game.Device.SetPointerButton(PointerButton.Left, true);
        game.Frames(1);
        for (var i = 1; i <= 4; i++)
        {
            // Four even steps of a frame each; the first lands at 237.5, 375.
            game.Device.MovePointer(game.World.Canvas.CanvasToScreen(Vector2.Lerp(new Vector2(150, 400), new Vector2(500, 300), i / 4f)));
            game.Frames(1);
        }
        game.Device.SetPointerButton(PointerButton.Left, false);
        game.Frames(1);
        Assert.Equal(GameKeys.CustomizedTrue, game.Store.GetString(GameKeys.LayoutOf(7).Flag));

        game.Click("Reset layout");
        // The reset shows on the editor's copies and clears the store at once, before Save is
        // clicked.
        Assert.Equal(new Vector2(150, 400), At(editorStick));
        Assert.Equal(new Vector2(1150, 560), At(game.World.Objects.Single(o => o.Name == "Fire Layout")));
        foreach (var keys in GameKeys.ButtonLayout)
            Assert.False(game.Store.HasKey(keys.Flag) || game.Store.HasKey(keys.X) || game.Store.HasKey(keys.Y), keys.Button);

        game.Click("Save");
        game.Click("Back");
        game.Click("Resume");
        // These are the same objects picked up before the editor opened, so the running level has
        // to move them without being loaded again.
        Assert.Equal(new Vector2(1150, 560), At(fire));
        Assert.Equal(new Vector2(150, 400), At(stick));
        game.Play(2); // and on the next start
        Assert.Equal(new Vector2(1150, 560), At(Control(game, "Fire")));
    }
}
