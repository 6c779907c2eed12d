/*
 * Starts level 1 with the on-screen controls off or on, puts one tutorial prompt on screen and
 * compares where its pin stands with what it marks: the radar or a control button. Level1 fills
 * the store and starts play, then Show picks a prompt by its step number and runs a frame, and the
 * tests read positions after that. Steps and controls are numbered separately, so step 5 marks
 * control 1.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Minimap;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The first level's tutorial bubbles on the shipped gameplay scene: what each pin marks.</summary>
public sealed class TutorialPinTests
{
    private static ShippedGame Level1(bool onScreenControls, Action<KeyStore>? more = null)
    {
        var game = new ShippedGame(s =>
        {
            // With false the key is left unwritten, so the hidden case rests on the game's default
            // rather than on a stored 0.
            if (onScreenControls) s.SetInt(SettingsCatalog.Key(SwitchSetting.OnScreenControls), 1);
            more?.Invoke(s);
        });
        game.Play(1);
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// Steps count from 1 and the array from 0, so step 9 is tutorials[8].
    /// </summary>
    private static SceneObject Prompt(ShippedGame game, int step) => game.The<Tutorial>().tutorials[step - 1]!;

    private static Vector2 At(SceneObject o) => new(o.Placement.Position.X, o.Placement.Position.Y);

    private static SceneObject Pin(SceneObject prompt) => prompt.FindChild("Pin")!;

    private static void Show(ShippedGame game, int step)
    {
        // All prompts go off first, so the one the tutorial itself had up cannot stay on beside
        // the one under test.
        foreach (var p in game.The<Tutorial>().tutorials) p!.SetActive(false);
        Prompt(game, step).SetActive(true);
        game.Frames(1);
    }

    [Fact]
    public void The_radar_bubble_points_into_the_radar()
    {
        var game = Level1(onScreenControls: false);
        Show(game, 9);
        var radar = game.The<Radar>();
        var pin = Pin(Prompt(game, 9));
        Assert.True(pin.SwitchedOn);
        Assert.True(Vector2.Distance(At(pin), radar.Centre) < radar.Radius, $"the pin at {At(pin)} is off the radar at {radar.Centre}");
    }

    // Move (the stick, 7), aim (2) and fire (1): controls that show only when asked for.
    [Theory]
    [InlineData(1, 7)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    public void A_pin_marks_its_on_screen_control_only_while_the_controls_show(int step, int control)
    {
        var hidden = Level1(onScreenControls: false);
        Show(hidden, step);
        Assert.True(Prompt(hidden, step).FindChild("Bubble")!.SwitchedOn);
        Assert.False(Pin(Prompt(hidden, step)).SwitchedOn);
        // The dots lead to the pin, so they must be off with it while the bubble's text stays.
        foreach (var child in Prompt(hidden, step).Children)
            if (child.Name == "Dot") Assert.False(child.SwitchedOn);

        var shown = Level1(onScreenControls: true);
        Show(shown, step);
        var button = shown.World.Find(ControlName(control) + " Button")!;
        Assert.True(button.SwitchedOn);
        Assert.Equal(At(button), At(Pin(Prompt(shown, step))));
    }

    [Fact]
    public void A_pin_follows_a_control_the_player_moved()
    {
        // Layout 1 belongs to the fire control, the one step 5 marks. Its place is stored before
        // the game starts.
        var keys = GameKeys.LayoutOf(1);
        var game = Level1(onScreenControls: true, s =>
        {
            s.SetString(keys.Flag, GameKeys.CustomizedTrue);
            s.SetFloat(keys.X, 300f);
            s.SetFloat(keys.Y, 500f);
            s.SetFloat(keys.Z, 0f);
        });
        Show(game, 5);
        Assert.Equal(new Vector2(300f, 500f), At(Pin(Prompt(game, 5))));
        // The dots run from the bubble to the moved pin.
        var last = Prompt(game, 5).Children.Last(c => c.Name == "Dot");
        // The last dot stops short of the pin, hence a distance below 60 and not equality.
        Assert.True(Vector2.Distance(At(last), new Vector2(300f, 500f)) < 60f, $"the last dot is at {At(last)}");
    }

    /// <summary>
    /// A new row in the theory above needs its control number named here, or the test throws.
    /// </summary>
    private static string ControlName(int number) => number switch { 1 => "Fire", 2 => "Zoom", 7 => "Movement", _ => throw new ArgumentOutOfRangeException(nameof(number)) };
}
