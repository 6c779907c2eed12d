/*
 * Pins down what rays, sphere casts, segment casts and overlap queries report, using shapes whose
 * distances can be worked out by hand. Table-driven tests take rows from the static data
 * properties, where a null distance stands for an expected miss. Each test builds its own world
 * through Level, so no colliders carry over between cases. The remaining tests cover the filters:
 * layers, triggers, ignored pairs, inactive objects and unusable input.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Physics;

public sealed class CastTests
{
    /// <summary>
    /// The direction shared by the casts below. Scenes put their targets along +z, so a hit
    /// distance is the near face's z minus the start's z.
    /// </summary>
    private static readonly Vector3 Forward = Vector3.UnitZ;

    public enum Shape { Box, RotatedBox, Sphere, Capsule }

    // name, shape, ray origin, ray direction, expected distance (null = miss), expected normal (null = not checked)
    public static TheoryData<string, Shape, Vector3, Vector3, float?, Vector3?> Rays => new()
    {
        { "box head on", Shape.Box, new(0, 0, -5), Forward, 4f, -Vector3.UnitZ },
        { "box from above", Shape.Box, new(0.5f, 5, 0.5f), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "box passes over", Shape.Box, new(0, 2, -5), Forward, null, null },
        { "box grazes just inside its top", Shape.Box, new(0, 0.99f, -5), Forward, 4f, -Vector3.UnitZ },
        { "box grazes just above its top", Shape.Box, new(0, 1.01f, -5), Forward, null, null },
        { "box pointing away", Shape.Box, new(0, 0, -5), -Forward, null, null },
        { "turned box hit where the square would miss", Shape.RotatedBox, new(1.2f, 0, -5), Forward, 5f - (MathF.Sqrt(2f) - 1.2f), Vector3.Normalize(new Vector3(1, 0, -1)) },
        { "turned box corner", Shape.RotatedBox, new(0, 0, -5), Forward, 5f - MathF.Sqrt(2f), null },
        { "turned box passes beside", Shape.RotatedBox, new(1.45f, 0, -5), Forward, null, null },
        { "sphere head on", Shape.Sphere, new(0, 0, -5), Forward, 4f, -Vector3.UnitZ },
        { "sphere grazed inside", Shape.Sphere, new(0.99f, 0, -5), Forward, 5f - MathF.Sqrt(1f - 0.99f * 0.99f), null },
        { "sphere grazed outside", Shape.Sphere, new(1.01f, 0, -5), Forward, null, null },
        { "capsule body", Shape.Capsule, new(0, 0.9f, -5), Forward, 4.5f, -Vector3.UnitZ },
        { "capsule round end", Shape.Capsule, new(0, 1.4f, -5), Forward, 4.7f, null },
        { "capsule over its top", Shape.Capsule, new(0, 1.6f, -5), Forward, null, null },
        { "capsule from above", Shape.Capsule, new(0, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        { "capsule grazed inside", Shape.Capsule, new(0.49f, 0, -5), Forward, 5f - MathF.Sqrt(0.25f - 0.49f * 0.49f), null },
        { "capsule grazed outside", Shape.Capsule, new(0.51f, 0, -5), Forward, null, null },
    };

    /// <summary>
    /// Runs one ray against one shape at the origin. For the capsule's round end, the ray at y =
    /// 1.4 passes 0.4 above the cap's centre at y = 1, so the surface is sqrt(0.25 - 0.16) = 0.3
    /// nearer than the axis and the distance is 5 - 0.3 = 4.7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_miss_and_graze_each_shape(string name, Shape shape, Vector3 origin, Vector3 dir, float? distance, Vector3? normal)
    {
        var world = TestWorld.Create();
        // Sizes here must agree with the numbers in the rows. A box of edge 2 has its faces 1 from
        // the centre, and turned by 45 degrees its corner reaches sqrt(2), about 1.414. The
        // capsule's height of 3 includes both round ends, so its top is at y = 1.5.
        Collider target = shape switch
        {
            Shape.Box => Level.Box(world, Vector3.Zero, new Vector3(2f)),
            Shape.RotatedBox => Level.Box(world, Vector3.Zero, new Vector3(2f), yaw: 45f),
            Shape.Sphere => Level.Sphere(world, Vector3.Zero, 1f),
            _ => Level.Capsule(world, Vector3.Zero, 0.5f, 3f),
        };

        var hit = world.Physics.Raycast(origin, dir, out var h, 100f);

        Assert.True(hit == distance.HasValue, name);
        // Rows that expect a miss end here, since the hit data has no meaning for them.
        if (distance is not { } d) return;
        Assert.Same(target, h.Collider);
        Assert.Equal(d, h.Distance, 3);
        // Rebuilds the point from the expected distance rather than the reported one, so a point
        // that disagrees with the distance is caught.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(dir) * d, h.Point) < 1e-3f, $"{name}: point {h.Point}");
        if (normal is { } n) Assert.True(Vector3.Distance(n, h.Normal) < 1e-3f, $"{name}: normal {h.Normal}");
    }

    [Fact]
    public void A_ray_shorter_than_the_distance_misses()
    {
        var world = TestWorld.Create();
        Level.Box(world, Vector3.Zero, new Vector3(2f));
        // The near face is 4 units away, so these two lengths bracket it by 0.01 on each side.
        Assert.False(world.Physics.Raycast(new Vector3(0, 0, -5), Forward, 3.99f));
        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -5), Forward, 4.01f));
    }

    public static TheoryData<string, int, string[]> Masks => new()
    {
        { "every layer", Layers.All, new[] { "near", "far" } },
        { "far layer only", Layers.Mask(7), new[] { "far" } },
        { "near layer only", Layers.Mask(3), new[] { "near" } },
        { "both named", Layers.Mask(3, 7), new[] { "near", "far" } },
        { "an unused layer", Layers.Mask(12), Array.Empty<string>() },
        { "nothing", Layers.None, Array.Empty<string>() },
    };

    /// <summary>
    /// Looks along +z at two unit boxes, met at 4.5 and 9.5 units, on layers 3 and 7. The expected
    /// names are in order of distance, so a row checks both the filter and the sorting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Masks))]
    public void Layer_masks_pick_which_colliders_a_ray_sees_nearest_first(string name, int mask, string[] expected)
    {
        var world = TestWorld.Create();
        // Made far first, so the order of the result comes from distance, not creation.
        Level.Box(world, new Vector3(0, 0, 5), Vector3.One, layer: 7, name: "far");
        Level.Box(world, Vector3.Zero, Vector3.One, layer: 3, name: "near");
        var hits = new List<RaycastHit>();

        world.Physics.RaycastAll(new Vector3(0, 0, -5), Forward, 20f, hits, mask);

        var names = hits.Select(h => h.Object.Name).ToArray();
        Assert.True(expected.SequenceEqual(names), $"{name}: got {string.Join(", ", names)}");
        // The single-hit ray must agree with the head of the full list, and with its being empty.
        var first = world.Physics.Raycast(new Vector3(0, 0, -5), Forward, out var h, 20f, mask);
        Assert.Equal(expected.Length > 0, first);
        if (first) Assert.Equal(expected[0], h.Object.Name);
    }

    /// <summary>
    /// A collider that contains the ray's start is not reported. This lets a character cast from
    /// within its own capsule without hitting itself, even when no caster is named.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_a_collider_sees_past_it()
    {
        var world = TestWorld.Create();
        var own = Level.Capsule(world, Vector3.Zero, 0.5f, 2f);
        var wall = Level.Box(world, new Vector3(0, 0, 5), Vector3.One);
        var hits = new List<RaycastHit>();

        // The height of 0.4 lies inside the capsule and still below the top of the wall box at
        // 0.5, so one ray tests both.
        world.Physics.RaycastAll(new Vector3(0, 0.4f, 0), Forward, 20f, hits);
        Assert.True(world.Physics.Raycast(new Vector3(0, 0.4f, 0), Forward, out var first, 20f));

        Assert.Same(wall, Assert.Single(hits).Collider);
        Assert.Same(wall, first.Collider);
        // From outside, the same capsule is the first thing met.
        Assert.True(world.Physics.Raycast(new Vector3(0, 0.4f, -3), Forward, out var outside, 20f));
        Assert.Same(own, outside.Collider);
    }

    // name, sphere start, radius, expected distance (null = miss)
    public static TheoryData<string, Vector3, float, float?> Sweeps => new()
    {
        { "stops short of the wall face", new(0, 0, -5), 0.3f, 3.7f },
        { "a larger sphere stops sooner", new(0, 0, -5), 1f, 3f },
        { "rounds the wall's edge", new(1.2f, 0, -5), 0.3f, 5f - 1f - MathF.Sqrt(0.09f - 0.04f) },
        { "passes the edge", new(1.31f, 0, -5), 0.3f, null },
        { "starts overlapping the wall", new(0, 0, -1.1f), 0.3f, null },
    };

    /// <summary>
    /// The distance is how far the sphere's centre travels before contact. In the edge row the
    /// centre passes 0.2 beside the box edge with radius 0.3, so it stops sqrt(0.09 - 0.04), about
    /// 0.224, before the face plane: 4 - 0.224 = 3.776. At 0.31 beside the edge it passes. A sphere
    /// that already overlaps at the start reports no hit, as with a ray that starts inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Sphere_casts_stop_where_the_sphere_first_touches(string name, Vector3 start, float radius, float? distance)
    {
        var world = TestWorld.Create();
        var wall = Level.Box(world, Vector3.Zero, new Vector3(2f));

        var hit = world.Physics.SphereCast(start, radius, Forward, out var h, 20f);

        Assert.True(hit == distance.HasValue, name);
        if (distance is not { } d) return;
        Assert.Same(wall, h.Collider);
        Assert.Equal(d, h.Distance, 3);
        // The touching point lies on the sphere's surface at the stop.
        Assert.Equal(radius, Vector3.Distance(start + Forward * d, h.Point), 3);
    }

    [Fact]
    public void Sphere_cast_against_spheres_and_capsules_and_the_camera_pull_in()
    {
        var world = TestWorld.Create();
        Level.Sphere(world, new Vector3(0, 0, 5), 1f);
        Level.Capsule(world, new Vector3(3, 0, 5), 0.5f, 3f);

        // Both radii count: the centres are 5 apart and contact comes at 1 + 0.5, leaving 3.5. For
        // the capsule it is 5 - 0.5 - 0.3 = 4.2.
        Assert.True(world.Physics.SphereCast(Vector3.Zero, 0.5f, Forward, out var s, 20f));
        Assert.Equal(3.5f, s.Distance, 3);
        Assert.True(world.Physics.SphereCast(new Vector3(3, 0, 0), 0.3f, Forward, out var c, 20f));
        Assert.Equal(4.2f, c.Distance, 3);
        // A wall 3 units along a 6.5 cast: the camera's correction is hit − wanted + padding.
        var w2 = TestWorld.Create();
        // The box is 1 thick and centred at z = -3.8, so its near face is at -3.3. A sphere of
        // radius 0.3 stops after 3 units, and 3 - 6.5 - 0.5 = -4.
        Level.Box(w2, new Vector3(0, 0, -3.3f - 0.5f), new Vector3(4, 4, 1));
        Assert.True(w2.Physics.SphereCast(Vector3.Zero, 0.3f, -Forward, out var cam, 6.5f));
        Assert.Equal(-4f, cam.Distance - 6.5f - 0.5f, 3);
    }

    /// <summary>
    /// The two points set both direction and reach, and the hit distance is in world units, not a
    /// fraction of the segment. The trigger's near face is at 1.5 and the wall's at 4.5, so a
    /// segment ending at 4.4 meets only the trigger.
    /// </summary>
    [Fact]
    public void Segment_casts_find_what_lies_between_two_points()
    {
        var world = TestWorld.Create();
        var wall = Level.Box(world, new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        Level.Box(world, new Vector3(0, 0, 2), new Vector3(4, 4, 1), trigger: true);
        var from = Vector3.Zero;

        Assert.True(world.Physics.Linecast(from, new Vector3(0, 0, 10), out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(world.Physics.Linecast(from, new Vector3(0, 0, 4.4f)));
        Assert.True(world.Physics.Linecast(from, new Vector3(0, 0, 4.4f), includeTriggers: true));
        // A segment of no length has no direction and counts as a miss.
        Assert.False(world.Physics.Linecast(from, from));
    }

    [Fact]
    public void Ignored_pairs_are_skipped_by_casts_that_name_the_caster()
    {
        var world = TestWorld.Create();
        var soldier = Level.Capsule(world, Vector3.Zero, 0.5f, 2f);
        var player = Level.Box(world, new Vector3(0, 0, 5), Vector3.One, name: "player");
        var physics = world.Physics;

        physics.IgnoreCollision(soldier, player);

        // Asked in the opposite order from the one it was set in, because an ignored pair holds
        // both ways.
        Assert.True(physics.IsCollisionIgnored(player, soldier));
        // The ray runs through the soldier's own capsule before it gets to the player. A miss
        // therefore shows that the caster's collider is skipped as well as the one paired with it.
        Assert.False(physics.Raycast(new Vector3(0, 0, -3), Forward, 20f, caster: soldier));
        // Without a named caster the ignored pair plays no part. This ray starts at z = 1, beyond
        // the soldier's surface at 0.5, so the player is what it meets.
        Assert.True(physics.Raycast(new Vector3(0, 0, 1), Forward, out var plain, 20f));
        Assert.Same(player, plain.Collider);
        physics.IgnoreCollision(soldier, player, false);
        Assert.True(physics.Raycast(new Vector3(0, 0, 1), Forward, out var again, 20f, caster: soldier));
        Assert.Same(player, again.Collider);
    }

    [Fact]
    public void Triggers_and_switched_off_objects_are_left_out_unless_asked()
    {
        var world = TestWorld.Create();
        var volume = Level.Box(world, Vector3.Zero, Vector3.One, trigger: true);
        var hidden = Level.Box(world, new Vector3(0, 0, 3), Vector3.One);
        var overlaps = new List<Collider>();

        // A reach of 6 ends at z = 1, short of the second box's face at 2.5, so only the trigger
        // lies on this ray.
        Assert.False(world.Physics.Raycast(new Vector3(0, 0, -5), Forward, out _, 2f + 4f));
        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -5), Forward, out var h, 20f, includeTriggers: true));
        Assert.Same(volume, h.Collider);
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 0.2f, overlaps));
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 0.2f, overlaps, includeTriggers: true));

        // The ray now reaches past both boxes: one is a trigger and the other is switched off.
        // Switching it back on takes effect without a world step in between.
        hidden.Object.SetActive(false);
        Assert.False(world.Physics.Raycast(new Vector3(0, 0, -5), Forward, 20f));
        hidden.Object.SetActive(true);
        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -5), Forward, 20f));
    }

    /// <summary>
    /// A zero direction, NaN in the origin, direction or radius, and a negative reach must each
    /// give an ordinary negative result. The box lies in the path of the usable part of the input,
    /// so a hit would show that a bad value was let through.
    /// </summary>
    [Fact]
    public void Bad_input_is_a_miss_not_a_crash()
    {
        var world = TestWorld.Create();
        Level.Box(world, Vector3.Zero, Vector3.One);
        var hits = new List<RaycastHit>();
        var p = world.Physics;

        Assert.False(p.Raycast(new Vector3(0, 0, -5), Vector3.Zero, 10f));
        Assert.False(p.Raycast(new Vector3(float.NaN, 0, -5), Forward, 10f));
        Assert.False(p.Raycast(new Vector3(0, 0, -5), Forward, -1f));
        Assert.False(p.SphereCast(new Vector3(0, 0, -5), float.NaN, Forward, out _, 10f));
        Assert.Equal(0, p.RaycastAll(new Vector3(0, 0, -5), new Vector3(float.NaN), 10f, hits));
        // Passes if it merely returns: a null pair must not throw.
        p.IgnoreCollision(null, null);
    }
}
