/*
 * Checks when trigger volumes report colliders entering and leaving, and to whom. Recorder
 * components store the callbacks they receive as text, and the tests compare the whole list, so a
 * repeated or missing event fails as surely as a wrong one. Movement comes either from Walk, which
 * moves a controller and then steps the world, or from a rigid body falling under the world's own
 * steps.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private sealed class Watcher : Component
    {
        public readonly List<string> Events = new();

        protected override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.Object.Name);

        protected override void OnTriggerExited(Collider other) => Events.Add("exit " + other.Object.Name);
    }

    // Walks the controller along x by `step` each physics step for `frames` frames.
    private static void Walk(World world, CharacterController walker, float step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Moves before stepping, so the step sees the new position. The slight downward part
            // keeps the walker on the floor.
            walker.Move(new Vector3(step, -0.01f, 0f));
            world.Step(0.02);
        }
    }

    [Fact]
    public void Enter_fires_once_per_entry_and_exit_once_per_leaving_on_both_objects()
    {
        var world = TestWorld.Create();
        // Matches the 0.02 passed to Step in Walk, so one frame holds one physics step.
        world.Time.FixedStep = 0.02f;
        Level.Ground(world);
        var volume = Level.Box(world, new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "volume");
        // Two recorders on the same object, because each component there must hear the events, not
        // just the first.
        var onVolume = volume.Object.Add<Watcher>();
        var second = volume.Object.Add<Watcher>();
        var walker = Level.Controller(world, new Vector3(-4, 0, 0));
        var onWalker = walker.Object.Add<Watcher>();

        // Goes from x = -4 to 4. With its radius of 0.5 the walker overlaps the volume between
        // about -1.5 and 1.5; the second walk brings it back to 0 and leaves it inside, hence no
        // second exit.
        Walk(world, walker, 0.1f, 80); // through and out the far side
        Walk(world, walker, -0.1f, 40); // back in, staying inside

        Assert.Equal(new[] { "enter walker", "exit walker", "enter walker" }, onVolume.Events);
        Assert.Equal(onVolume.Events, second.Events);
        Assert.Equal(new[] { "enter volume", "exit volume", "enter volume" }, onWalker.Events);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_and_names_its_tagged_collider()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var volume = Level.Box(world, new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "pit");
        var seen = new List<string>();
        volume.Object.Add(new TagRecorder(seen));
        var crate = new SceneObject(world, "crate") { Tag = "Player" };
        crate.Placement.Position = new Vector3(0, 6, 0);
        crate.Add<BoxCollider>().Size = new Vector3(0.5f);
        // With no body yet the crate hangs at its starting height, so there is nothing to report.
        world.Frames(10);
        Assert.Empty(seen);

        crate.Add<RigidBody>(); // added at run time
        world.Seconds(2);

        // One entry in all, though the crate then comes to rest inside the volume for the
        // remaining time.
        Assert.Equal(new[] { "Player" }, seen);
    }

    [Fact]
    public void Switching_collisions_off_silences_a_trigger_and_a_stationary_overlap_is_not_news()
    {
        var world = TestWorld.Create();
        Level.Ground(world);
        var volume = Level.Box(world, new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var watcher = volume.Object.Add<Watcher>();
        var walker = Level.Controller(world, new Vector3(-4, 0, 0));
        world.Physics.IgnoreCollision(walker, volume);

        // Ends at x = 0, in the middle of the volume, without an event.
        Walk(world, walker, 0.1f, 40);
        Assert.Empty(watcher.Events);

        world.Physics.IgnoreCollision(walker, volume, false);
        // The walker stands still here. Once the pair is allowed again, the existing overlap is
        // reported as an entry, and only once over the 30 frames.
        world.Frames(30);
        Assert.Equal(new[] { "enter walker" }, watcher.Events);
    }

    /// <summary>
    /// Writes into a list owned by the test, and records the tag of the other collider rather than
    /// its name.
    /// </summary>
    private sealed class TagRecorder(List<string> into) : Component
    {
        protected override void OnTriggerEntered(Collider other) => into.Add(other.Tag);
    }
}
