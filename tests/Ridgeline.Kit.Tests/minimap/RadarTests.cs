/*
 * Checks where the radar puts its blips and which ones it shows, using a bare world with a tagged
 * player object and one radar. Each test places items, steps the world so that the radar updates,
 * and then reads the Image components on the radar's children. The player stays at the origin, so
 * an item's position is also its offset from the player.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Minimap;

namespace Ridgeline.Kit.Tests.Minimap;

public sealed class RadarTests
{
    private readonly World world = new(new WorldOptions { RethrowErrors = true });
    private readonly SceneObject player;
    private readonly Radar radar;

    public RadarTests()
    {
        player = new SceneObject(world, "Player") { Tag = "Player" };
        // A range of 40 on a radius of 80 gives two radar units for each world unit, measured from
        // the centre at (1000, 100). Screen y grows downwards, so ahead of the player means a
        // smaller y.
        radar = new SceneObject(world, "Radar").Add(new Radar { Range = 40f, Radius = 80f, Centre = new Vector2(1000f, 100f) });
    }

    private RadarItem Item(Vector3 at, RadarIcon icon)
    {
        var o = new SceneObject(world, icon.ToString());
        o.Placement.Position = at;
        return o.Add(new RadarItem { Icon = icon });
    }

    /// <summary>
    /// Collects the blips that are visible now; a child whose Image is switched off counts as
    /// hidden, so the tests do not depend on hidden blips being deleted.
    /// </summary>
    private List<Image> ShownBlips()
    {
        var shown = new List<Image>();
        foreach (var child in radar.Object.Children)
            if (child.Name == "Radar Blip" && child.Get<Image>() is { Enabled: true } im) shown.Add(im);
        return shown;
    }

    [Fact]
    public void A_removed_item_leaves_the_radar_for_good()
    {
        var enemy = Item(new Vector3(0f, 0f, 10f), RadarIcon.Enemy);
        Item(new Vector3(5f, 0f, 0f), RadarIcon.Friend);
        world.Step(1.0 / 60.0);
        Assert.Equal(2, ShownBlips().Count);

        enemy.Remove();
        world.Step(1.0 / 60.0);
        enemy.Enabled = true; // switching it back on does not bring a removed icon back
        world.Step(1.0 / 60.0);

        var left = Assert.Single(ShownBlips());
        Assert.Equal(radar.FriendColor, left.Color);
    }

    [Fact]
    public void The_radar_turns_with_the_player_so_ahead_is_up()
    {
        Item(new Vector3(20f, 0f, 0f), RadarIcon.Objective);
        player.Placement.Rotation = Angles.Euler(0f, 90f, 0f); // facing +x, where the objective is
        world.Step(1.0 / 60.0);
        var blip = Assert.Single(ShownBlips());
        Assert.Equal(1000f, blip.Center.X, 0.01f);
        Assert.Equal(100f - 40f, blip.Center.Y, 0.01f); // 20 m of 40 on an 80-unit radius, straight up

        player.Placement.Rotation = Angles.Euler(0f, 0f, 0f); // now it lies to the right
        world.Step(1.0 / 60.0);
        // The blip found before the turn is read again, so the radar has to move that same Image:
        // 1000 + 20 x 2 = 1040.
        Assert.Equal(1040f, blip.Center.X, 0.01f);
        Assert.Equal(100f, blip.Center.Y, 0.01f);
    }

    [Fact]
    public void Soldiers_out_of_range_hide_while_objectives_stay_on_the_rim()
    {
        Item(new Vector3(0f, 0f, 100f), RadarIcon.Enemy);
        Item(new Vector3(0f, 0f, -100f), RadarIcon.Objective);
        world.Step(1.0 / 60.0);

        var blip = Assert.Single(ShownBlips());
        Assert.Equal(radar.ObjectiveColor, blip.Color);
        // At this scale 100 units away would land 200 from the centre, so the objective has to be
        // pulled inside the radius of 80.
        Assert.True(Vector2.Distance(blip.Center, new Vector2(1000f, 100f)) < 80f);
        Assert.True(blip.Center.Y > 100f); // behind the player: below the centre
    }
}
