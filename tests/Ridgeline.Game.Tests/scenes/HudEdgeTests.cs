/*
 * Measures how far the HUD panels and the menu bar lie from the window edges, and compares other
 * window sizes with 1280 by 720. Each measurement starts a new ShippedGame and sets the window
 * size before the scene runs. The window corners are converted to canvas units first, so the
 * margins compare directly between windows of different pixel sizes.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Play;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The shipped gameplay HUD on windows of other shapes than 16:9.</summary>
public sealed class HudEdgeTests
{
    // Each panel's distance from its own window edge, in canvas units.
    private static (float Health, float Pause, float Enemies, float Weapon) Margins(int width, int height)
    {
        var game = new ShippedGame();
        game.World.Canvas.SetScreenSize(width, height);
        game.Play(5);
        game.Frames(2);
        var canvas = game.World.Canvas;
        var window = canvas.ScreenToCanvas(new Vector2(width, height));
        // The top left corner is converted too, not taken as zero, so the left and top margins
        // hold even where the canvas origin lies elsewhere.
        var origin = canvas.ScreenToCanvas(Vector2.Zero);
        UiElement Widget(string name) => game.World.Find(name)!.Get<UiElement>()!;
        var health = Widget("Health");
        // Found by its label among the panel's direct children; First throws if no button there
        // reads "II".
        var pause = game.The<GameManager>().pnGamePlay!.Children.First(o => o.Get<Button>()?.Label == "II").Get<Button>()!;
        var enemies = Widget("Enemies");
        var weapon = Widget("Weapon");
        // Left and top margins come from TopLeft, right and bottom ones from the centre plus half
        // the size: a centre at 1230 with a width of 60 ends at 1260, 20 short of a window edge at
        // 1280.
        return (health.TopLeft.X - origin.X,
            window.X - (pause.Center.X + pause.Size.X / 2f),
            enemies.TopLeft.Y - origin.Y,
            window.Y - (weapon.Center.Y + weapon.Size.Y / 2f));
    }

    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_panels_keep_the_same_distance_from_the_window_edges_as_at_16_by_9(int width, int height)
    {
        var wide = Margins(width, height);
        // The 1920 by 1080 case has the same shape as this reference, so it tests a change of
        // scale alone.
        var normal = Margins(1280, 720);
        Assert.Equal(normal.Health, wide.Health, 1);
        Assert.Equal(normal.Pause, wide.Pause, 1);
        Assert.Equal(normal.Enemies, wide.Enemies, 1);
        Assert.Equal(normal.Weapon, wide.Weapon, 1);
        // Equal margins could still be equally wrong; a negative one would put the button past the
        // window edge.
        Assert.InRange(normal.Pause, 5f, 40f);
    }
    // The main menu's top bar spans the window, its title keeps left and its buttons right.
    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_menu_bar_spans_the_window_with_the_title_left_and_the_buttons_right(int width, int height)
    {
        (float Title, float Set, float Top, float Width) Measure(int w, int h)
        {
            var game = new ShippedGame(s => s.SetInt(Ridgeline.Game.Profile.GameKeys.Accept, 1));
            game.World.Canvas.SetScreenSize(w, h);
            game.Boot();
            var canvas = game.World.Canvas;
            var (origin, window) = (canvas.ScreenToCanvas(Vector2.Zero), canvas.ScreenToCanvas(new Vector2(w, h)));
            var bar = game.World.Find("Bar")!.Get<Panel>()!;
            var title = game.World.Find("UpperPannel")!.GetInChildren<Text>()!;
            var set = game.Button("Set");
            // The last value is the bar's width as a share of the window's, so 1 means it spans
            // the whole window.
            return (title.Center.X - origin.X, window.X - set.Center.X, bar.TopLeft.Y - origin.Y, bar.Size.X / (window.X - origin.X));
        }
        var other = Measure(width, height);
        var normal = Measure(1280, 720);
        Assert.Equal(normal.Title, other.Title, 1);
        Assert.Equal(normal.Set, other.Set, 1);
        Assert.Equal(normal.Top, other.Top, 1);
        Assert.Equal(1f, other.Width, 2);
    }
}
