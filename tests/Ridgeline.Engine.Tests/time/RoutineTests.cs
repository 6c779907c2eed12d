/*
 * Checks how routines are started, stepped, nested, reused and stopped, mostly by reading the
 * trace that a host component's iterators leave behind. Make hands out a world that has run one
 * frame and a host in it; a test then starts an iterator, advances the world by frames or seconds
 * and compares the trace, the running state or the recorded times. StartRoutine runs the iterator
 * up to its first yield before it returns, so entries appear before any frame has passed. Waits
 * count scaled time, so changing TimeScale stretches or holds them.
 */
using System.Collections;

namespace Ridgeline.Engine.Tests.Time;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Trace = new();
        /// <summary>
        /// Stays at -1 until WaitTwo gets past its wait, which tells "not yet" apart from a real
        /// time.
        /// </summary>
        public double EndedAt = -1;

        public IEnumerator WaitTwo()
        {
            Trace.Add("begin");
            yield return Wait.Seconds(2f);
            EndedAt = Time.Now;
            Trace.Add("end");
        }

        public IEnumerator Outer()
        {
            Trace.Add("outer begin");
            yield return Inner();
            Trace.Add("outer end");
        }

        public IEnumerator Inner()
        {
            Trace.Add("inner begin");
            yield return Wait.Seconds(0.5f);
            Trace.Add("inner end");
        }

        /// <summary>
        /// Adds one entry at the start and one for each frame after it, so the trace length counts
        /// the steps taken.
        /// </summary>
        public IEnumerator Ticker()
        {
            while (true)
            {
                Trace.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// The stop comes from inside the running step, which still goes on to its yield; only the
        /// resume after that is lost.
        /// </summary>
        public IEnumerator StopsItself()
        {
            Trace.Add("first");
            StopAllRoutines();
            yield return null;
            Trace.Add("never");
        }

        public IEnumerator ZeroWait()
        {
            Trace.Add("before@" + Time.FrameCount);
            yield return Wait.Seconds(0f);
            Trace.Add("after@" + Time.FrameCount);
        }
    }

    [Fact]
    public void A_slot_reuses_its_routine_only_after_the_last_run_has_left_the_scheduler()
    {
        var (world, host) = Make();
        Routine? slot = null;
        var first = host.StartRoutine(ref slot, host.WaitTwo(), "wait");
        Assert.Same(first, slot);

        // Still running: a second start gets its own routine and both run.
        var second = host.StartRoutine(ref slot, host.WaitTwo(), "wait");
        Assert.NotSame(first, second);
        Assert.True(first.IsRunning && second.IsRunning);

        // Stopped but not yet dropped by the scheduler: still a new one, so the old entry is never stepped twice.
        second.Stop();
        var third = host.StartRoutine(ref slot, host.Ticker(), "tick");
        Assert.NotSame(second, third);

        // The frame lets the scheduler drop the stopped routine; from then on the slot may hand
        // the same object out again.
        third.Stop();
        world.Frames(1);
        // Counts the "begin" entries too. The first routine is still inside its two-second wait,
        // so it adds nothing during the frames below.
        var ticksBefore = host.Trace.Count;
        var fourth = host.StartRoutine(ref slot, host.Ticker(), "tick");
        Assert.Same(third, fourth);
        Assert.True(fourth.IsRunning);
        world.Frames(3);
        // One step at start and one per frame: listed once only.
        Assert.Equal(ticksBefore + 4, host.Trace.Count);
        host.StopRoutine("tick");
        Assert.False(fourth.IsRunning);
    }

    [Fact]
    public void A_wait_yielded_again_with_a_new_length_waits_that_length()
    {
        var (world, host) = Make();
        // One wait object serves both yields, so the second must not keep the first one's length
        // or end time.
        var wait = new WaitSeconds(0f);
        var marks = new List<double>();
        IEnumerator Steps()
        {
            yield return wait.Again(1f);
            marks.Add(host.Time.Now);
            yield return wait.Again(0.5f);
            marks.Add(host.Time.Now);
        }
        var start = world.Time.Now;
        host.StartRoutine(Steps());
        world.Seconds(2.0);
        Assert.Equal(2, marks.Count);
        // A wait ends on the first frame at or past its length, so it may run over by up to one
        // frame; 1e-6 allows for rounding.
        Assert.InRange(marks[0] - start, 1.0 - 1e-6, 1.0 + TestWorld.Frame + 1e-6);
        Assert.InRange(marks[1] - marks[0], 0.5 - 1e-6, 0.5 + TestWorld.Frame + 1e-6);
    }

    private static (World, Host) Make()
    {
        var world = TestWorld.Create();
        var host = new SceneObject(world, "host").Add<Host>();
        world.Frames(1);
        return (world, host);
    }

    /// <summary>
    /// The wait is two scaled seconds, so at scale 0.5 it takes four real ones.
    /// </summary>
    [Theory]
    [InlineData(1.0, 2.0)]
    [InlineData(0.5, 4.0)]
    public void A_two_second_wait_ends_after_two_seconds_of_scaled_time_and_not_before(float scale, double realSeconds)
    {
        var (world, host) = Make();
        world.Time.TimeScale = scale;
        var start = world.Time.Now;
        host.StartRoutine(host.WaitTwo());
        Assert.Equal(new[] { "begin" }, host.Trace); // the first step runs at once
        // Two frames short of the end the wait must still hold, and the two frames after that must
        // carry it over.
        world.Seconds(realSeconds - 2 * TestWorld.Frame);
        Assert.Equal(-1, host.EndedAt);
        world.Frames(2);
        Assert.True(host.EndedAt >= start + 2 - 1e-6, $"ended at {host.EndedAt}");
        Assert.True(host.EndedAt < start + 2 + TestWorld.Frame, $"ended at {host.EndedAt}");
    }

    [Fact]
    public void A_pause_postpones_a_wait_by_the_length_of_the_pause()
    {
        var (world, host) = Make();
        host.StartRoutine(host.WaitTwo());
        world.Seconds(1);
        world.Time.TimeScale = 0f;
        world.Seconds(3);
        Assert.Equal(-1, host.EndedAt);
        world.Time.TimeScale = 1f;
        // One second before the pause and 0.9 after it make 1.9, just short of two; the next 0.15
        // reaches 2.05. The three paused seconds count for nothing.
        world.Seconds(0.9);
        Assert.Equal(-1, host.EndedAt);
        world.Seconds(0.15);
        Assert.Contains("end", host.Trace);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (world, host) = Make();
        var outer = host.StartRoutine(host.Outer());
        Assert.Equal(new[] { "outer begin", "inner begin" }, host.Trace);
        world.Seconds(0.4);
        Assert.Equal(2, host.Trace.Count);
        // Now 0.6 seconds have passed, more than the inner wait of 0.5. The outer routine has no
        // wait of its own, so both ends are in the trace.
        world.Seconds(0.2);
        Assert.Equal(new[] { "outer begin", "inner begin", "inner end", "outer end" }, host.Trace);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Stop_by_name_and_stop_all_end_routines_and_a_routine_can_stop_itself()
    {
        var (world, host) = Make();
        // A neighbour's routine of the same name is its own: none of the host's stops reach it.
        var neighbour = new SceneObject(world, "neighbour").Add<Host>();
        world.Frames(1);
        var theirs = neighbour.StartRoutine(neighbour.Ticker(), "custom");
        // Started without a name, yet "Ticker" stops it below: the iterator method's name serves
        // when none is given.
        host.StartRoutine(host.Ticker());
        var named = host.StartRoutine(host.WaitTwo(), "custom");
        host.StopRoutine("Ticker");
        world.Frames(3);
        Assert.Single(host.Trace, "tick");
        Assert.True(named.IsRunning);
        host.StopRoutine("custom");
        Assert.False(named.IsRunning);

        host.Trace.Clear();
        host.StartRoutine(host.Ticker());
        host.StartRoutine(host.WaitTwo());
        host.StopAllRoutines();
        world.Seconds(3);
        // Both entries come from the first steps, which ran inside StartRoutine before the stop.
        Assert.Equal(new[] { "tick", "begin" }, host.Trace);
        host.Object.SetActive(false);
        Assert.True(theirs.IsRunning);
        // Needed for the next part, since a routine does not start on an object that is switched
        // off.
        host.Object.SetActive(true);

        host.Trace.Clear();
        var self = host.StartRoutine(host.StopsItself());
        world.Frames(2);
        Assert.Equal(new[] { "first" }, host.Trace);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Switching_the_object_off_stops_its_routines_and_a_waiting_routine_resumes()
    {
        var (world, host) = Make();
        var ticker = host.StartRoutine(host.Ticker());
        world.Frames(2);
        host.Object.SetActive(false);
        Assert.False(ticker.IsRunning);
        host.Object.SetActive(true);
        // Switching the object on again does not revive the ticker, so these frames add nothing.
        world.Frames(3);
        Assert.Equal(3, host.Trace.Count); // the first step and two frames before the switch

        var other = new SceneObject(world, "other").Add<Host>();
        world.Frames(1);
        var watched = host.StartRoutine(host.Ticker());
        var waiter = other.StartRoutine(WaitFor(watched, other));
        // Destroying the host ends the watched routine from outside. The waiter lives on another
        // object and has to resume then, not hang on a routine that can no longer finish.
        host.Object.Destroy();
        world.Frames(2);
        Assert.False(watched.IsRunning);
        Assert.False(waiter.IsRunning);
        Assert.Contains("resumed", other.Trace);
    }

    [Fact]
    public void A_wait_of_zero_resumes_next_frame_and_frame_waits_run_while_paused()
    {
        var (world, host) = Make();
        var frame = world.Time.FrameCount;
        host.StartRoutine(host.ZeroWait());
        world.Frames(1);
        Assert.Equal(new[] { "before@" + frame, "after@" + (frame + 1) }, host.Trace);

        host.Trace.Clear();
        world.Time.TimeScale = 0f;
        host.StartRoutine(host.Ticker());
        // Yielding null waits for a frame and not for time, so at scale 0 the ticker still makes
        // its first step and three more.
        world.Frames(3);
        Assert.Equal(4, host.Trace.Count);
    }

    [Fact]
    public void A_routine_on_a_switched_off_object_does_not_start()
    {
        var (_, host) = Make();
        host.Object.SetActive(false);
        // A routine object comes back even so, and not even the first step has run.
        var r = host.StartRoutine(host.Ticker());
        Assert.False(r.IsRunning);
        Assert.Empty(host.Trace);
    }

    /// <summary>
    /// Yields a started routine, not an iterator, so it waits for something that another host owns.
    /// </summary>
    private static IEnumerator WaitFor(Routine r, Host host)
    {
        yield return r;
        host.Trace.Add("resumed");
    }
}
