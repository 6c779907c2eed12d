/*
 * Checks what the bot may know of its enemies: soldiers visible on the screen, and dots read from
 * the radar. Yard builds a small world with a camera and the Eyes under test; tests place soldiers
 * and boxes in it, then ask Seen for the hostiles in view. Radar tests add a player and a Radar,
 * step the world, and read the dots back directly or through RadarWatch, which holds them back for
 * the profile's notice time.
 */
using System.Numerics;
using Ridgeline.Desktop.Autoplay;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Desktop.Tests.Autoplay;

// What the bot's eyes take in: only what the screen shows, and the radar as it reads.
public sealed class EyesTests
{
    // An eye 1.6 m up at the origin looking north (+z) at the player's 65 degrees.
    public sealed class Yard
    {
        /// <summary>
        /// Errors inside the world are rethrown so that they fail the test, and the seed is fixed
        /// so that runs repeat.
        /// </summary>
        public readonly World World = new(new WorldOptions { RethrowErrors = true, Seed = 5 });
        public readonly Camera Camera;
        internal readonly Eyes Eyes;

        public Yard(int width = 1280, int height = 720)
        {
            // The window's shape decides how far the view reaches sideways, as the field of view
            // is the vertical angle.
            World.Canvas.SetScreenSize(width, height);
            var eye = new SceneObject(World, "Eye");
            eye.Placement.Position = new Vector3(0f, 1.6f, 0f);
            // The far clip of 400 m lies beyond the distances used here, so draw distance hides a
            // soldier only where a case lowers it.
            Camera = eye.Add(new Camera { FieldOfView = 65f, FarClip = 400f });
            Eyes = new Eyes(World);
        }

        /// <summary>
        /// Faction 2, the default, is hostile to the bot; tests pass 1 for a friend.
        /// </summary>
        public AI Soldier(float x, float z, int faction = 2) =>
            Soldiers.Build(World, null, new SoldierSettings { Position = new Vector3(x, 0f, z), Faction = faction });

        public void Box(Vector3 centre, Vector3 size, int layer = 0)
        {
            var o = new SceneObject(World, "Box") { Layer = layer };
            o.Placement.Position = centre;
            // The box is a collider with nothing to draw, so it blocks sight through physics
            // alone.
            o.Add<BoxCollider>().Size = size;
        }

        internal List<Eyes.Sighting> Seen(bool scoped = false)
        {
            var found = new List<Eyes.Sighting>();
            Eyes.Hostiles(Eyes.Look(Camera, scoped), Vector3.Zero, found);
            return found;
        }
    }

    // A point the given degrees right of straight ahead, at a distance.
    private static (float X, float Z) Aside(float degrees, float distance) =>
        (MathF.Sin(degrees * Angles.Deg2Rad) * distance, MathF.Cos(degrees * Angles.Deg2Rad) * distance);

    /// <summary>
    /// xUnit needs member data to be public, which forces Yard to be public too. A row holds a
    /// name, a change to the yard, degrees, distance and the expected answer. At 16:9 the
    /// half-width is atan(tan(32.5°) × 16/9), about 48.6 degrees, so 44 is inside and 52 outside.
    /// The fog pair puts the limit between 30 and 45 m at density 0.04.
    /// </summary>
    public static TheoryData<string, Action<Yard>, float, float, bool> Sights => new()
    {
        { "ahead in the open", _ => { }, 0f, 20f, true },
        { "behind the eye", _ => { }, 180f, 20f, false },
        { "52 degrees aside, past the edge of a 16:9 screen", _ => { }, 52f, 20f, false },
        { "44 degrees aside, inside it", _ => { }, 44f, 20f, true },
        { "behind a wall", y => y.Box(new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 0.4f)), 0f, 20f, false },
        { "behind a tree crown", y => y.Box(new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 3f), KitLayers.Foliage), 0f, 20f, false },
        { "beyond the fog's reach", y => { y.World.Graphics.Settings.Fog = true; y.World.Graphics.Settings.FogDensity = 0.04f; }, 0f, 45f, false },
        { "inside the fog's reach", y => { y.World.Graphics.Settings.Fog = true; y.World.Graphics.Settings.FogDensity = 0.04f; }, 0f, 30f, true },
        { "beyond the draw distance", y => y.Camera.FarClip = 70f, 0f, 80f, false },
        { "so far off he is a speck", _ => { }, 0f, 150f, false },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void A_soldier_is_seen_only_when_the_screen_shows_him(string where, Action<Yard> setUp, float degrees, float distance, bool seen)
    {
        var yard = new Yard();
        // The change is made before the look, on a yard built for this row, so fog or a shorter
        // clip cannot leak into another row.
        setUp(yard);
        var (x, z) = Aside(degrees, distance);
        yard.Soldier(x, z);
        // With one soldier in the yard, a count of 1 can only be him; the row's name is the
        // failure message.
        Assert.True(seen == (yard.Seen().Count == 1), where);
    }

    [Fact]
    public void A_wider_window_shows_more_to_the_sides()
    {
        // At 2560 by 1080 the half-width grows to about 56.5 degrees, so the 52 degrees that a
        // 16:9 screen cuts off now fit.
        var yard = new Yard(2560, 1080);
        var (x, z) = Aside(52f, 20f);
        yard.Soldier(x, z);
        Assert.Single(yard.Seen());
    }

    [Fact]
    public void Behind_a_crate_only_the_head_shows_and_the_aim_goes_there()
    {
        var yard = new Yard();
        // The crate is 1.3 m high with its far edge at 18.5 m. The line from the eye over that
        // edge drops to 1.6 - 0.3 × 20 / 18.5, about 1.28 m, where the soldier stands, so what is
        // lower is hidden.
        yard.Box(new Vector3(0f, 0.65f, 18f), new Vector3(2f, 1.3f, 1f));
        var soldier = yard.Soldier(0f, 20f);
        var seen = Assert.Single(yard.Seen());
        Assert.Same(soldier, seen.Soldier);
        Assert.True(seen.Point.Y > 1.5f, $"aims at {seen.Point}");
        // In the open the chest is the point.
        var open = new Yard();
        open.Soldier(0f, 20f);
        Assert.InRange(Assert.Single(open.Seen()).Point.Y, 1.1f, 1.4f);
    }

    [Fact]
    public void Through_the_scope_only_the_clear_circle_shows()
    {
        var yard = new Yard();
        // A 14 degree view is about 12.3 degrees to either side at 16:9, so both soldiers, at 2
        // and 8 degrees, are on the screen and only the scope's circle can part them.
        yard.Camera.FieldOfView = 14f;
        var (x, z) = Aside(2f, 60f);
        yard.Soldier(x, z);
        (x, z) = Aside(8f, 60f);
        var outside = yard.Soldier(x, z);
        var seen = Assert.Single(yard.Seen(scoped: true));
        Assert.NotSame(outside, seen.Soldier);
        // Unscoped at the same narrow view both show (the circle is the scope's, not the view's).
        Assert.Equal(2, yard.Seen().Count);
    }

    [Fact]
    public void Friends_and_the_fallen_are_not_fought()
    {
        var yard = new Yard();
        // Both stand about 8.5 degrees off centre in the open, so position cannot be why they go
        // unseen.
        yard.Soldier(-3f, 20f, faction: 1);
        var fallen = yard.Soldier(3f, 20f);
        fallen.Get<NpcDamage>()!.ApplyDamage(new(1000f, fallen.Placement.Position, Vector3.UnitZ, null, Ridgeline.Kit.Contract.DamageKind.Bullet));
        // One frame passes between the deadly hit and the look.
        yard.World.Step(1.0 / 60);
        Assert.Empty(yard.Seen());
    }

    // The radar as the HUD draws it: the player at the origin, the view looking east.
    [Fact]
    public void Radar_dots_read_back_to_the_bearing_and_range_of_the_soldiers_they_stand_for()
    {
        var yard = new Yard();
        var player = new SceneObject(yard.World, "Player") { Tag = "Player" };
        // The view is turned away from north on purpose: with a yaw of 0, a reading that forgot to
        // add the view's turn back would still pass.
        yard.Camera.Placement.Rotation = Angles.Euler(0f, 90f, 0f);
        new SceneObject(yard.World, "Radar").Add(new Radar { Player = player.Placement, View = yard.Camera.Placement });
        (float Bearing, float Range)[] soldiers = [(90f, 20f), (200f, 30f), (330f, 40f)];
        // Bearings run clockwise from north, so 90 is +x. Two of the three soldiers are outside
        // the camera's view, which must not matter to the radar.
        foreach (var (bearing, range) in soldiers)
        {
            var (x, z) = Aside(bearing, range);
            yard.Soldier(x, z);
        }
        yard.Soldier(0f, 60f); // beyond the radar's reach
        yard.Soldier(5f, 5f, faction: 1); // a friend's blue dot
        // The radar needs a frame to place its dots before they can be read.
        yard.World.Step(1.0 / 60);

        var dots = new List<Eyes.RadarDot>();
        yard.Eyes.RadarDots(Angles.Yaw(yard.Camera.Placement.Forward), dots);
        // The exact count proves that the soldier at 60 m and the friend were left out; the search
        // below does not depend on the order of the dots.
        Assert.Equal(soldiers.Length, dots.Count);
        foreach (var (bearing, range) in soldiers)
            Assert.Contains(dots, d => MathF.Abs(Angles.Delta(d.Bearing, bearing)) < 1f && MathF.Abs(d.Range - range) < 0.5f);
    }

    [Fact]
    public void A_radar_dot_is_acted_on_only_after_the_profile_has_noticed_it_and_read_within_its_error()
    {
        var yard = new Yard();
        var player = new SceneObject(yard.World, "Player") { Tag = "Player" };
        new SceneObject(yard.World, "Radar").Add(new Radar { Player = player.Placement, View = yard.Camera.Placement });
        yard.Soldier(0f, 30f);
        var skill = SkillProfiles.Weak;
        // A seeded Random makes the reading error the same in each run.
        var watch = new RadarWatch(yard.Eyes, skill, new Random(3));
        double now = 0;
        for (; now < skill.RadarNoticeSeconds; now += 1.0 / 60)
        {
            yard.World.Step(1.0 / 60);
            watch.Update(Vector3.Zero, 0f, now);
            // Asked on each frame of the wait, so a contact that shows up even one frame early
            // fails.
            Assert.Null(watch.Nearest(Vector3.Zero, now));
        }
        yard.World.Step(1.0 / 60);
        // The loop leaves now at or just past the notice time, so this update is the first that
        // may yield a contact.
        watch.Update(Vector3.Zero, 0f, now);
        var contact = watch.Nearest(Vector3.Zero, now);
        Assert.NotNull(contact);
        // The player is at the origin, so the guess's length is its range. An error share of 0.2,
        // for example, would allow 23.5 to 36.5 m; the extra 0.5 m, like the 1 degree below,
        // covers reading the dot itself.
        Assert.InRange(contact.Guess.Length(), 30f * (1f - skill.RadarRangeError) - 0.5f, 30f * (1f + skill.RadarRangeError) + 0.5f);
        Assert.InRange(MathF.Abs(Angles.Delta(0f, contact.Bearing)), 0f, skill.RadarBearingError + 1f);
    }
}
