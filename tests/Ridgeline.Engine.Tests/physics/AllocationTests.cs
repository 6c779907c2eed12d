/*
 * Checks that a busy world allocates no more managed memory than an empty one over the same number
 * of frames. The test builds a scene with a floor, a trigger, a row of boxes, a casting walker, a
 * falling crate and a navigation agent, then plays it twice through a local function. The first
 * play lets lists and buffers reach their working size, and only the second is measured. An empty
 * world stepped for 480 frames gives the baseline.
 */
using System.Numerics;
using Ridgeline.Engine.Tests.Navigation;

namespace Ridgeline.Engine.Tests.Physics;

public sealed class AllocationTests
{
    private sealed class Walker : Component
    {
        public CharacterController Controller = null!;
        public readonly List<RaycastHit> Hits = new();
        public float Direction = 1f;
        /// <summary>
        /// Built once per walker, so the physics step itself does no mask work. It covers layers 0
        /// and 3.
        /// </summary>
        private readonly int mask = Layers.Mask(0, 3);

        protected override void OnPhysicsStep()
        {
            // Turns back once past 6 units on either side, so the walker keeps crossing the
            // trigger, which spans x from -1 to 1.
            if (MathF.Abs(Placement.Position.X) > 6f) Direction = -MathF.Sign(Placement.Position.X);
            Controller.Move(new Vector3(Direction * 0.08f, -0.05f, 0f));
            World.Physics.RaycastAll(Placement.Position + Vector3.UnitY, Vector3.UnitX, 30f, Hits, mask);
            World.Physics.SphereCast(Placement.Position + Vector3.UnitY, 0.3f, -Vector3.UnitZ, out _, 6f);
        }
    }

    [Fact]
    public void Steady_play_with_casts_moves_triggers_bodies_and_agents_allocates_nothing()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        Level.Box(world, new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        for (var i = 0; i < 50; i++) Level.Box(world, new Vector3(i * 3 - 75, 1, 8), Vector3.One);
        var controller = Level.Controller(world, new Vector3(-5, 0, 0));
        controller.Object.Add(new Walker { Controller = controller });
        var crate = new SceneObject(world, "crate");
        crate.Placement.Position = new Vector3(3, 4, 3);
        crate.Add<BoxCollider>().Size = new Vector3(0.5f);
        var body = crate.Add<RigidBody>();
        world.Navigation.SetGrid(PathTests.WallMap());
        var agent = new SceneObject(world, "agent").Add<NavAgent>();
        agent.Placement.Position = new Vector3(5.5f, 0, 12.5f);

        void Play(World w, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Sends the agent a new goal each 120 frames: far at 0 and 240, back at 120 and
                // 360, so path finding also runs while memory is measured.
                if (i % 120 == 0) agent.SetDestination(i % 240 == 0 ? new Vector3(15.5f, 0, 12.5f) : new Vector3(5.5f, 0, 12.5f));
                if (i % 80 == 0) body.Velocity = new Vector3(0, 3, 0);
                w.Step(TestWorld.Frame);
            }
        }

        // The first rounds grow the reused buffers; after that a round costs what an empty world's frames cost.
        Play(world, 480);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(world, 480);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var empty = TestWorld.Create();
        // Warms the empty world up as well, otherwise its start-up cost would raise the baseline
        // and hide real allocations.
        empty.Frames(120);
        var emptyBefore = GC.GetAllocatedBytesForCurrentThread();
        empty.Frames(480);
        var baseline = GC.GetAllocatedBytesForCurrentThread() - emptyBefore;

        Assert.True(allocated <= baseline, $"{allocated - baseline} bytes over an empty world in 480 frames");
    }
}
