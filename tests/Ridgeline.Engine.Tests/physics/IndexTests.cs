/*
 * Compares the world's spatial lookups with a plain loop over all colliders, which is slow but
 * needs no index. The loop calls Geometry.Cast or Geometry.Contact on the shape each collider
 * computes for itself, and the physics queries must give the same counts and nearest distances.
 * One test does this for colliders that stay put, and another for kinematic ones moved between
 * rounds. The last follows a single door as it moves, returns and changes size.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Physics;

public sealed class IndexTests
{
    [Fact]
    public void The_level_index_finds_what_testing_every_collider_finds()
    {
        var world = TestWorld.Create();
        // A fixed seed gives the same sequence of numbers on each run, so a failing case can be
        // repeated. Adding or removing a draw changes the values that come after it.
        var random = new Random(7);
        var all = new List<Collider>();
        for (var i = 0; i < 600; i++)
        {
            var at = new Vector3(random.NextSingle() * 200f, random.NextSingle() * 10f, random.NextSingle() * 200f);
            all.Add(i % 3 == 0
                ? Level.Sphere(world, at, 0.2f + random.NextSingle() * 2f)
                : Level.Box(world, at, new Vector3(0.5f + random.NextSingle() * 6f, 0.5f + random.NextSingle() * 4f, 0.5f + random.NextSingle() * 6f), yaw: random.NextSingle() * 360f));
        }
        var hits = new List<RaycastHit>();
        for (var r = 0; r < 300; r++)
        {
            var origin = new Vector3(random.NextSingle() * 200f, 5f, random.NextSingle() * 200f);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f));
            // Even rounds cast a thin ray and odd ones a sphere of radius 0.4, so both queries go
            // through the same scene.
            var radius = r % 2 == 0 ? 0f : 0.4f;
            var nearest = float.MaxValue;
            var expectedCount = 0;
            foreach (var c in all)
            {
                // Works out the answer without the index: counts the shapes that are hit and keeps
                // the smallest distance.
                if (!Geometry.Cast(c.ComputeShape(), origin, dir, 80f, radius, out var t, out _)) continue;
                expectedCount++;
                nearest = MathF.Min(nearest, t);
            }

            var found = radius > 0f
                ? world.Physics.SphereCast(origin, radius, dir, out var hit, 80f)
                : world.Physics.Raycast(origin, dir, out hit, 80f);

            Assert.Equal(expectedCount > 0, found);
            if (found) Assert.InRange(hit.Distance, nearest - 1e-3f, nearest + 1e-3f);
            // Only the ray has a query that returns all its hits, so the full count is compared
            // for radius 0 alone.
            if (radius == 0f) Assert.Equal(expectedCount, world.Physics.RaycastAll(origin, dir, 80f, hits));
        }
        // None of the 600 has a body or has moved, so all are still counted as static after the
        // casts.
        Assert.Equal(600, world.Physics.StaticColliderCount);
    }

    // Moving colliders are filed by the ground they stand over: a crowd, a few wide or far-flung
    // ones, all moved between rounds of casts, must be met exactly as testing each one meets them.
    [Fact]
    public void Casts_and_overlaps_find_the_moving_colliders_that_testing_each_finds()
    {
        var world = TestWorld.Create();
        var random = new Random(11);
        var all = new List<Collider>();
        for (var i = 0; i < 400; i++)
        {
            // Spheres and boxes are mixed, and the second collider is a box 90 units long, so one
            // shape covers far more ground than the rest.
            Collider c = i % 3 == 0
                ? Level.Sphere(world, Vector3.Zero, 0.2f + random.NextSingle() * 2f)
                : Level.Box(world, Vector3.Zero, i == 1 ? new Vector3(90f, 2f, 1f) : new Vector3(0.5f + random.NextSingle() * 6f, 0.5f + random.NextSingle() * 4f, 0.5f + random.NextSingle() * 6f), yaw: random.NextSingle() * 360f);
            // A kinematic body takes the collider out of the static count while leaving its
            // position to the test. The zero count after the step confirms that the casts below
            // deal with moving colliders only.
            c.Object.Add<RigidBody>().IsKinematic = true;
            all.Add(c);
        }
        world.Step(TestWorld.Frame);
        Assert.Equal(0, world.Physics.StaticColliderCount);
        var hits = new List<RaycastHit>();
        var overlaps = new List<Collider>();
        for (var round = 0; round < 4; round++)
        {
            // Places the crowd anew, shifting it 100 units towards negative x each round: x runs
            // from 0 to 200 in the first and from -300 to -100 in the last. In the third round the
            // collider at index 2 goes out to 5,000,000, so extreme positions must not upset the
            // lookup.
            foreach (var c in all)
                c.Object.Placement.Position = c == all[2] && round == 2
                    ? new Vector3(5e6f, 0f, 0f)
                    : new Vector3(random.NextSingle() * 200f - 100f * round, random.NextSingle() * 10f, random.NextSingle() * 200f);
            world.Step(TestWorld.Frame);
            for (var r = 0; r < 150; r++)
            {
                var origin = new Vector3(random.NextSingle() * 300f - 150f, 5f, random.NextSingle() * 200f);
                // Each tenth cast goes straight down, so it crosses no ground sideways and has
                // zero x and z in its direction.
                var dir = r % 10 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f));
                var radius = r % 2 == 0 ? 0f : 0.4f + random.NextSingle() * 5f;
                // Each seventh cast has endless reach, so a search that walks along the ray cannot
                // rely on its length to stop.
                var reach = r % 7 == 0 ? float.PositiveInfinity : 80f;
                var nearest = float.MaxValue;
                var expected = 0;
                foreach (var c in all)
                {
                    if (!Geometry.Cast(c.ComputeShape(), origin, dir, reach, radius, out var t, out _)) continue;
                    expected++;
                    nearest = MathF.Min(nearest, t);
                }
                var found = radius > 0f
                    ? world.Physics.SphereCast(origin, radius, dir, out var hit, reach)
                    : world.Physics.Raycast(origin, dir, out hit, reach);
                Assert.True(found == expected > 0, $"round {round}, cast {r}: found {found}, {expected} colliders lie on it");
                if (found) Assert.InRange(hit.Distance, nearest - 1e-3f, nearest + 1e-3f);
                if (radius == 0f) Assert.Equal(expected, world.Physics.RaycastAll(origin, dir, reach, hits));

                // A segment whose two ends are the same point is a sphere. For thin rays the
                // radius is 0, which makes the overlap a point query; otherwise it runs from 1.2
                // to about 16.2.
                var sphere = ShapeData.Round(origin, origin, radius * 3f);
                // Shapes that just touch, with a depth of 0, count as overlapping.
                var touching = all.Count(c => Geometry.Contact(sphere, c.ComputeShape(), 0f, out _, out var depth) && depth >= 0f);
                Assert.Equal(touching, world.Physics.OverlapSphere(origin, radius * 3f, overlaps));
            }
        }
    }

    /// <summary>
    /// Queries must use a collider's present position and size, even when it has changed since the
    /// last world step.
    /// </summary>
    [Fact]
    public void Colliders_that_move_are_found_where_they_are_now()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var door = Level.Box(world, new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f));
        var ray = new Vector3(0, 1, 0);
        Assert.True(world.Physics.Raycast(ray, Vector3.UnitZ, 10f));

        for (var frame = 0; frame < 5; frame++)
        {
            door.Placement.Position += new Vector3(1, 0, 0);
            // Asked before the step. The door is 2 wide: after the first move it spans x from 0 to
            // 2 and its edge is still on the ray, while after the second it starts at 1 and is
            // missed.
            Assert.Equal(frame < 1, world.Physics.Raycast(ray, Vector3.UnitZ, 10f));
            world.Step(TestWorld.Frame);
        }
        // Moved in several frames, so it left the level index for the list of moving colliders.
        Assert.Equal(1, world.Physics.StaticColliderCount);
        door.Placement.Position = new Vector3(0, 1, 5);
        Assert.True(world.Physics.Raycast(ray, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(door, hit.Collider);
        door.Size = new Vector3(2, 2, 2);
        // The resize alone must be noticed: the depth is now 2, so the near face is at z = 4.
        Assert.True(world.Physics.Raycast(ray, Vector3.UnitZ, out hit, 10f));
        Assert.Equal(4f, hit.Distance, 3);
    }
}
