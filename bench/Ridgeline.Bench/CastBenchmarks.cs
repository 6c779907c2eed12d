/*
 * Measures three physics queries, first-hit ray, all-hits ray and sphere cast, against one scene
 * built once before the timing. Setup fills the world, prepares arrays of ray origins and
 * directions, and syncs the physics last. Each benchmark then takes the next prepared ray through
 * a shared counter, so the random number work stays out of the measured time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ridgeline.Engine;

namespace Ridgeline.Bench;

/// <summary>Casts in a level of 2,000 static colliders spread over 400 x 400 units, with a ground slab.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CastBenchmarks
{
    /// <summary>
    /// Must stay a power of two: the benchmarks wrap their index with &amp; (RayCount - 1), which
    /// reaches every slot only then.
    /// </summary>
    private const int RayCount = 1024;
    private readonly Vector3[] origins = new Vector3[RayCount];
    private readonly Vector3[] directions = new Vector3[RayCount];
    private readonly List<RaycastHit> hits = new();
    private PhysicsSystem physics = null!;
    /// <summary>
    /// Leaves out layer 3, which Setup gives to every fourth piece (i % 4 == 3).
    /// </summary>
    private readonly int mask = Layers.Mask(0, 1, 2);
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        // The fixed seed repeats the same level and rays on each run. Adding, removing or
        // reordering a draw changes everything drawn after it, so results would no longer compare
        // with earlier ones.
        var random = new Random(3);
        var ground = new SceneObject(world, "ground");
        ground.Placement.Position = new Vector3(200, -0.5f, 200);
        ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (var i = 0; i < 1999; i++)
        {
            var obj = new SceneObject(world, "piece") { Layer = i % 4 };
            obj.Placement.SetPositionAndRotation(
                new Vector3(random.NextSingle() * 400f, random.NextSingle() * 3f, random.NextSingle() * 400f),
                Angles.Euler(0f, random.NextSingle() * 360f, 0f));
            if (i % 5 == 0) obj.Add<SphereCollider>().Radius = 0.5f + random.NextSingle();
            else obj.Add<BoxCollider>().Size = new Vector3(1f + random.NextSingle() * 6f, 1f + random.NextSingle() * 4f, 1f + random.NextSingle() * 6f);
        }
        for (var i = 0; i < RayCount; i++)
        {
            // Sight-line rays: eye height, mostly level, 5 to 60 units.
            origins[i] = new Vector3(random.NextSingle() * 400f, 1.6f, random.NextSingle() * 400f);
            directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.1f, random.NextSingle() - 0.5f));
        }
        physics = world.Physics;
        physics.Sync();
    }

    [Benchmark(Description = "first hit of a 60-unit ray")]
    public bool Ray()
    {
        // 1023 is followed by 1024 & 1023 = 0. When the counter overflows to a negative number,
        // the mask still gives an index from 0 to 1023.
        var i = next++ & (RayCount - 1);
        return physics.Raycast(origins[i], directions[i], out _, 60f, Layers.All);
    }

    [Benchmark(Description = "all hits of a 60-unit ray on a mask")]
    public int RayAll()
    {
        var i = next++ & (RayCount - 1);
        return physics.RaycastAll(origins[i], directions[i], 60f, hits, mask);
    }

    [Benchmark(Description = "sphere cast, radius 0.3, 10 units")]
    public bool Sphere()
    {
        var i = next++ & (RayCount - 1);
        return physics.SphereCast(origins[i], 0.3f, directions[i], out _, 10f);
    }
}
