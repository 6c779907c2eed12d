/*
 * Pins down when a component's hooks run, and in which order, from being added to being destroyed.
 * Recorder writes each hook call to one static list as "id:hook", and the tests compare that list
 * after adding, switching, stepping or destroying objects. The list is shared by all recorders,
 * which is what makes the order between two components visible, and it has to be emptied before
 * each test.
 */
namespace Ridgeline.Engine.Tests.Core;

public sealed class HookOrderTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Set in the object initializer before Add, because on an active object Add runs OnCreated
        /// and OnEnabled at once and they read it.
        /// </summary>
        public string Id = "";

        protected override void OnCreated() => Calls.Add(Id + ":created");
        protected override void OnEnabled() => Calls.Add(Id + ":enabled");
        protected override void OnStart() => Calls.Add(Id + ":start");
        protected override void OnFrame() => Calls.Add(Id + ":frame");
        protected override void OnLateFrame() => Calls.Add(Id + ":late");
        protected override void OnPhysicsStep() => Calls.Add(Id + ":physics");
        protected override void OnDisabled() => Calls.Add(Id + ":disabled");
        protected override void OnDestroyed() => Calls.Add(Id + ":destroyed");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this clears what the previous
    /// test left in the static list.
    /// </summary>
    public HookOrderTests() => Recorder.Calls.Clear();

    [Fact]
    public void Hooks_run_in_the_documented_order_through_a_life()
    {
        var world = TestWorld.Create();
        var obj = new SceneObject(world, "a");
        obj.Add(new Recorder { Id = "a" });
        // No step has run yet: both hooks come from within Add.
        Assert.Equal(new[] { "a:created", "a:enabled" }, Recorder.Calls);

        world.Step(0.025); // one physics step of 0.02 fits
        Assert.Equal(new[] { "a:created", "a:enabled", "a:start", "a:physics", "a:frame", "a:late" }, Recorder.Calls);

        Recorder.Calls.Clear();
        obj.SetActive(false);
        world.Frames(2);
        obj.SetActive(true);
        world.Step(0.001);
        // Switching on again gives no second start. Physics is filtered out because unused time
        // can add up to another step: 0.025 + 2/60 + 0.001 is 0.0593, and the 0.001 step further
        // down takes it past 0.06.
        Assert.Equal(new[] { "a:disabled", "a:enabled", "a:frame", "a:late" }, Recorder.Calls.Where(c => c != "a:physics"));

        Recorder.Calls.Clear();
        obj.Destroy();
        Assert.Empty(Recorder.Calls); // destroys wait for the end of the frame
        world.Step(0.001);
        // The object still gets its full last frame, and is then disabled before it is destroyed.
        Assert.Equal(new[] { "a:frame", "a:late", "a:disabled", "a:destroyed" }, Recorder.Calls.Where(c => c != "a:physics"));
        Assert.False(obj.IsAlive);
        Assert.False(World.IsAlive(obj));
    }

    [Fact]
    public void A_component_on_a_switched_off_object_waits_until_it_is_switched_on()
    {
        var world = TestWorld.Create();
        var parent = new SceneObject(world, "parent");
        parent.SetActive(false);
        var child = new SceneObject(world, "child", parent);
        child.Add(new Recorder { Id = "c" });
        world.Frames(3);
        Assert.Empty(Recorder.Calls);
        // Active also depends on the parents, while SwitchedOn is the object's own flag, which
        // nobody has turned off here.
        Assert.False(child.Active);
        Assert.True(child.SwitchedOn);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, Recorder.Calls);
        world.Step(0.001);
        Assert.Equal(new[] { "c:created", "c:enabled", "c:start", "c:frame", "c:late" }, Recorder.Calls);
    }

    [Fact]
    public void A_component_destroyed_before_it_was_ever_active_gets_no_hooks()
    {
        var world = TestWorld.Create();
        var obj = new SceneObject(world, "off");
        obj.SetActive(false);
        obj.Add(new Recorder { Id = "x" });
        obj.Destroy();
        world.Frames(1);
        // Not even OnDestroyed runs, since OnCreated never did.
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Scene_building_holds_hooks_until_fields_are_set_and_starts_follow_creation_order()
    {
        var world = TestWorld.Create();
        // Hooks are held back until the callback returns, so Ids given after Add are still in
        // time. Setting b before a shows that the order comes from creation and not from when
        // fields were set.
        world.Build(() =>
        {
            var a = new SceneObject(world, "a").Add<Recorder>();
            var b = new SceneObject(world, "b").Add<Recorder>();
            Assert.Empty(Recorder.Calls);
            b.Id = "b";
            a.Id = "a";
        });
        world.Step(0.001);
        // Created and enabled run as a pair for one component before the next one's turn; start,
        // frame and late each go through both components before the following hook begins.
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled", "a:start", "b:start", "a:frame", "b:frame", "a:late", "b:late" },
            Recorder.Calls);
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_and_starts_when_first_enabled()
    {
        var world = TestWorld.Create();
        var obj = new SceneObject(world, "a");
        var r = obj.Add(new Recorder { Id = "a", Enabled = false });
        world.Frames(2);
        // OnCreated depends on the object being active and not on Enabled, so it runs here, while
        // enabled and start wait.
        Assert.Equal(new[] { "a:created" }, Recorder.Calls);
        r.Enabled = true;
        world.Step(0.001);
        Assert.Equal(new[] { "a:created", "a:enabled", "a:start", "a:frame", "a:late" }, Recorder.Calls);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_frames_still_run()
    {
        var world = TestWorld.Create();
        new SceneObject(world, "a").Add(new Recorder { Id = "a" });
        world.Time.TimeScale = 0f;
        world.Frames(10);
        Assert.DoesNotContain("a:physics", Recorder.Calls);
        Assert.Equal(10, Recorder.Calls.Count(c => c == "a:frame"));
        // Scaled time stands still too, although ten frames have run.
        Assert.Equal(0, world.Time.Now);
    }
}
