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
        var origin = canvas.ScreenToCanvas(Vector2.Zero);
        UiElement Widget(string name) => game.World.Find(name)!.Get<UiElement>()!;
        var health = Widget("Health");
        var pause = game.The<GameManager>().pnGamePlay!.Children.First(o => o.Get<Button>()?.Label == "II").Get<Button>()!;
        var enemies = Widget("Enemies");
        var weapon = Widget("Weapon");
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
        var normal = Margins(1280, 720);
        Assert.Equal(normal.Health, wide.Health, 1);
        Assert.Equal(normal.Pause, wide.Pause, 1);
        Assert.Equal(normal.Enemies, wide.Enemies, 1);
        Assert.Equal(normal.Weapon, wide.Weapon, 1);
        Assert.InRange(normal.Pause, 5f, 40f);
    }
}
