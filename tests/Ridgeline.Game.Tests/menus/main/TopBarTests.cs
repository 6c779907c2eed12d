using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class TopBarTests
{
    // The UI font's digits take at most this share of the letter height, spacing included
    // (the system sans font's are about 0.56 as drawn).
    private const float DigitWidth = 0.66f;

    private static (Vector2 Min, Vector2 Max) Box(UiElement e) => (e.Center - e.Size * 0.5f, e.Center + e.Size * 0.5f);

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void Each_count_reads_beside_its_own_icon_on_its_line_and_ten_digits_cover_no_icon()
    {
        var f = new MenuFixture(s =>
        {
            s.SetInt(GameKeys.Score, int.MaxValue);
            s.SetInt(GameKeys.Grenade, 7);
            s.SetInt(GameKeys.GiveHealth, 1_000_000_000);
        });
        var bar = f.Menu.UpperPannel!;
        var icons = new List<Image>();
        var tiles = new List<Panel>();
        foreach (var o in f.World.Objects)
        {
            if (o == bar || !bar.Contains(o)) continue;
            if (o.Get<Image>() is { IsLive: true } image) icons.Add(image);
            if (o.Get<Panel>() is { IsLive: true } panel && panel.Size.X < Canvas.ReferenceWidth) tiles.Add(panel);
        }
        Assert.Equal(3, icons.Count);

        var counters = new[] { (f.Menu.TotalCoins!, "2147483647"), (f.Menu.TotalGrenades!, "7"), (f.Menu.TotalHealth!, "1000000000") };
        foreach (var (number, shown) in counters)
        {
            Assert.True(number.IsLive);
            Assert.Equal(shown, number.Value);
            // Its tile is the one under the number; its icon is the one in that tile.
            var tile = Box(tiles.Single(t => t.Contains(number.Center)));
            var icon = icons.Single(i => Overlap(Box(i), tile));
            var box = Box(number);

            Assert.Equal(icon.Center.Y, number.Center.Y, 0.01f);
            Assert.True(box.Min.X >= Box(icon).Max.X, $"{shown} starts over its icon");
            Assert.True(box.Min.X >= tile.Min.X && box.Max.X <= tile.Max.X, $"{shown} runs out of its tile");
            // Left-aligned: ten digits end inside the box, so inside their own tile.
            Assert.Equal(TextAlign.Start, number.Align);
            Assert.True(number.Size.X >= 10 * DigitWidth * number.FontSize, $"the box of {shown} holds fewer than ten digits");
            foreach (var other in icons) Assert.False(Overlap(box, Box(other)), $"{shown} covers an icon");
        }
    }
}
