/*
 * Builds the shipped screens headless and checks the boxes of their widgets in canvas units. The
 * tests of window shape start a fresh game for each size, turn the window's corners into canvas
 * points and compare the gaps with those at 1280 by 720. The text tests gather the texts of a
 * screen and pass them to Overlapping, which reports the pairs that collide. CardLayoutTests looks
 * at panels instead: square corners where they meet the window's, and cards that stay clear of the
 * menu bar.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Play;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>How the shipped screens lay out: on windows of other shapes than 16:9, and text that never prints over text.</summary>
public sealed class ScreenLayoutTests
{
    // Each panel's distance from its own window edge, in canvas units.
    private static (float Health, float Pause, float Enemies, float Weapon) Margins(int width, int height)
    {
        var game = new ShippedGame();
        // The size is set before the level loads, so it already holds when the HUD is built.
        game.World.Canvas.SetScreenSize(width, height);
        game.Play(5);
        game.Frames(2);
        var canvas = game.World.Canvas;
        var window = canvas.ScreenToCanvas(new Vector2(width, height));
        // The window's top left corner need not be canvas point (0, 0) on other shapes, so both
        // corners are converted and the gaps measured from them.
        var origin = canvas.ScreenToCanvas(Vector2.Zero);
        UiElement Widget(string name) => game.World.Find(name)!.Get<UiElement>()!;
        var health = Widget("Health");
        var pause = game.The<GameManager>().pnGamePlay!.Children.First(o => o.Get<Button>()?.Label == "II").Get<Button>()!;
        var enemies = Widget("Enemies");
        var weapon = Widget("Weapon");
        // One widget stands for each edge: left, right, top, bottom. The right and bottom gaps
        // start at the widget's far side, its centre plus half its size.
        return (health.TopLeft.X - origin.X,
            window.X - (pause.Center.X + pause.Size.X / 2f),
            enemies.TopLeft.Y - origin.Y,
            window.Y - (weapon.Center.Y + weapon.Size.Y / 2f));
    }

    /// <summary>
    /// 1920 by 1080 has the reference's shape at 1.5 times its size, so that row tests scale alone;
    /// the others are wider or narrower.
    /// </summary>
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
        // Equal gaps would also come from a button that is off the window at both sizes, so the
        // reference gap itself is bounded.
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
            // The title and the button are measured from their centres to the nearer window edge,
            // while the last value is the bar's share of the window's width.
            return (title.Center.X - origin.X, window.X - set.Center.X, bar.TopLeft.Y - origin.Y, bar.Size.X / (window.X - origin.X));
        }
        var other = Measure(width, height);
        var normal = Measure(1280, 720);
        Assert.Equal(normal.Title, other.Title, 1);
        Assert.Equal(normal.Set, other.Set, 1);
        Assert.Equal(normal.Top, other.Top, 1);
        // The width is a ratio, so it is held against 1, the full window, and not against the
        // reference run.
        Assert.Equal(1f, other.Width, 2);
    }
    // Two texts whose boxes overlap print over each other ("96%" once read "9%6").
    private static List<string> Overlapping(IEnumerable<Text> shown)
    {
        // Hidden and empty texts print nothing, so their boxes may lie over others.
        var texts = shown.Where(t => t.IsLive && t.Value.Length > 0).ToList();
        var overlaps = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        for (var j = i + 1; j < texts.Count; j++)
        {
            var (a, b) = (texts[i], texts[j]);
            // Two boxes are apart when one ends before the other begins on either axis. Touching
            // edges count as apart: boxes spanning 0 to 10 and 10 to 20 do not overlap, while 0 to
            // 11 and 10 to 20 do, if they also meet in height.
            var apart = a.TopLeft.X + a.Size.X <= b.TopLeft.X || b.TopLeft.X + b.Size.X <= a.TopLeft.X ||
                        a.TopLeft.Y + a.Size.Y <= b.TopLeft.Y || b.TopLeft.Y + b.Size.Y <= a.TopLeft.Y;
            if (!apart) overlaps.Add($"\"{a.Value}\" and \"{b.Value}\"");
        }
        return overlaps;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void No_two_texts_of_the_hud_overlap(int level)
    {
        var game = new ShippedGame();
        game.Play(level);
        game.Seconds(1);
        var texts = new List<Text>();
        // Only the texts under the gameplay panel are gathered, so those of other panels do not
        // count here.
        game.The<GameManager>().pnGamePlay!.GetAllInChildren(texts);
        var overlaps = Overlapping(texts);
        Assert.True(overlaps.Count == 0, string.Join(", ", overlaps));
    }

    [Theory]
    [InlineData(GameScenes.MainMenu, null)]
    [InlineData(GameScenes.MainMenu, "Shop")]
    [InlineData(GameScenes.MainMenu, "Inventory")]
    [InlineData(GameScenes.MainMenu, "Team")]
    [InlineData(GameScenes.MainMenu, "Daily Bonus")]
    [InlineData(GameScenes.MainMenu, "Settings")]
    [InlineData(GameScenes.MainMenu, "PLAY")]
    [InlineData(GameScenes.LevelSelection, null)]
    public void No_two_texts_of_a_menu_screen_overlap(string scene, string? opened)
    {
        var game = new ShippedGame(s => s.SetInt(Ridgeline.Game.Profile.GameKeys.Accept, 1));
        game.Boot();
        // Boot already ends in the main menu, so only another scene has to be loaded.
        if (scene != GameScenes.MainMenu) game.World.Scenes.LoadNow(scene);
        if (opened != null) game.Click(opened);
        game.Seconds(1);
        var texts = new List<Text>();
        // Every root is searched, not just the opened card, so its texts are also held against
        // live ones lying beneath it.
        foreach (var root in game.World.Roots) root.GetAllInChildren(texts);
        var overlaps = Overlapping(texts);
        Assert.True(overlaps.Count == 0, string.Join(", ", overlaps));
    }
}

/// <summary>The dims and the cards over them, as each shipped screen builds them.</summary>
public sealed class CardLayoutTests
{
    // Every panel that meets two window edges at a corner (a dim, a bar across the top) is
    // square there: a round corner would let the world show in the window's corner.
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("GamePlay")]
    public void Panels_that_reach_the_window_corners_have_square_corners(string scene)
    {
        var game = new ShippedGame(s => s.SetInt(Ridgeline.Game.Profile.GameKeys.Accept, 1));
        if (scene == "GamePlay") game.Play(2);
        else game.Boot();
        var rounded = new List<string>();
        var corners = 0;
        foreach (var o in game.World.Objects)
        {
            // Panels are not filtered by IsLive, so a dim that is switched off at the moment is
            // checked too.
            if (o.Get<Panel>() is not { } p) continue;
            var (topLeft, size) = (p.Center - p.Size / 2f, p.Size);
            // Half a unit of slack absorbs rounding at the edges. A panel counts only when it
            // meets a side edge and also the top or bottom: a bar across the top does, a strip
            // halfway down the left side does not.
            var left = topLeft.X <= 0.5f;
            var right = topLeft.X + size.X >= Canvas.ReferenceWidth - 0.5f;
            var top = topLeft.Y <= 0.5f;
            var bottom = topLeft.Y + size.Y >= Canvas.ReferenceHeight - 0.5f;
            if (!((left || right) && (top || bottom))) continue;
            corners++;
            if (p.Roundness > 0f) rounded.Add(o.Name);
        }
        // An empty list would also come from finding no such panel, so at least three must have
        // been examined.
        Assert.True(corners >= 3, $"only {corners} panels reach a corner");
        Assert.Empty(rounded);
    }

    // The Settings and Keys cards (and the key question over them) sit below the menu's top bar,
    // which stays in sight over their dim.
    [Fact]
    public void The_settings_and_keys_cards_clear_the_menu_bar()
    {
        var game = new ShippedGame(s => s.SetInt(Ridgeline.Game.Profile.GameKeys.Accept, 1));
        game.Boot();
        var bar = game.World.Find("Bar")!.Get<Panel>()!;
        var barBottom = bar.Center.Y + bar.Size.Y / 2f;
        game.Click("Settings");
        var settings = game.World.Find("Settings Card")!.Get<Panel>()!;
        // The button is found by the operation it is bound to, so this step does not depend on its
        // label.
        game.Click(game.ButtonBoundTo("OpenKeys"));
        var keys = game.World.Find("Keys Card")!.Get<Panel>()!;
        foreach (var card in new[] { settings, keys })
        {
            // Y grows downwards: a card's top is its centre minus half its height, and it clears
            // the bar when that is no smaller than the bar's bottom.
            Assert.True(card.Center.Y - card.Size.Y / 2f >= barBottom, $"{card.Object.Name} top {card.Center.Y - card.Size.Y / 2f} over the bar's bottom {barBottom}");
            Assert.True(card.Center.Y + card.Size.Y / 2f <= Canvas.ReferenceHeight);
        }
        // Every button of the key page lies inside its card.
        foreach (var o in game.World.Objects)
            if (o.Get<Button>() is { IsLive: true } b && b.Object.Name.Contains("Key Button", StringComparison.Ordinal))
                Assert.True(Math.Abs(b.Center.Y - keys.Center.Y) + b.Size.Y / 2f <= keys.Size.Y / 2f, b.Object.Name);
    }
}
