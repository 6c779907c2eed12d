/*
 * Checks what guides the player through a mission: the tutorial prompts, the chain of seven voice
 * lines and the timed captions. Each test builds switched-off or visible objects, hands them to
 * the component under test, steps the world at 60 frames a second and reads which objects are
 * switched on. The tutorial tests use MissionFixture because the last step must complete a level,
 * while the voice and caption tests need only a bare world. Frame counts are chosen to stop a few
 * frames short of a deadline and then a few frames past it.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Tests.Missions;

public sealed class TutorialTests
{
    /// <summary>
    /// The prompts are all switched off here, so one found on after Start was switched on by the
    /// tutorial. It sits on the level root and so begins only when f.Start switches that root on.
    /// </summary>
    private static (MissionFixture f, Tutorial t, SceneObject[] prompts) Level(int level)
    {
        var f = new MissionFixture(Mission.Mission1, level: level);
        var prompts = new SceneObject[Tutorial.StepCount];
        Tutorial t = null!;
        f.World.Build(() =>
        {
            for (var i = 0; i < prompts.Length; i++)
            {
                prompts[i] = new SceneObject(f.World, "Prompt " + i);
                prompts[i].SetActive(false);
            }
            t = f.Root.Add(new Tutorial { tutorials = prompts });
        });
        f.Start();
        return (f, t, prompts);
    }

    /// <summary>
    /// The entry at index i is the call that finishes prompt i, so the order of this list is the
    /// order the tutorial accepts.
    /// </summary>
    private static readonly Action<Tutorial>[] Steps =
    [
        t => t.CharacterMove(), t => t.CharacterRotate(), t => t.PickUpCar(), t => t.GunAimSet(), t => t.ShootFire(),
        t => t.PlayerHealth(), t => t.MissionHelp(), t => t.MissionKey(), t => t.Radar(),
    ];

    [Fact]
    public void On_level_1_the_nine_steps_in_order_report_the_objective_a_second_after_the_last()
    {
        var (f, t, prompts) = Level(1);
        Assert.True(prompts[0].SwitchedOn);
        t.ShootFire(); // out of order: ignored
        Assert.Equal(0, t.StepsDone);
        for (var i = 0; i < Steps.Length; i++)
        {
            Steps[i](t);
            Assert.False(prompts[i].SwitchedOn);
            Assert.Equal(i + 1, t.StepsDone);
            // The ninth step has no prompt after it, and its one-second wait must still be whole
            // for the frame counts after the loop.
            if (i < 8)
            {
                // 61 frames is just over the one-second wait, where 60 would land on its edge.
                f.Frames(61);
                Assert.True(prompts[i + 1].SwitchedOn, $"prompt {i + 1}");
            }
        }
        Assert.True(f.LogHas("First Click1"));
        // 55 frames is about 0.92 s after the last step, and the 6 more below make 61, about 1.02
        // s.
        f.Frames(55);
        Assert.False(f.Game.IsCompleted);
        f.Frames(6);
        Assert.True(f.Game.IsCompleted);
    }

    [Fact]
    public void Two_quick_steps_each_show_the_prompt_current_when_their_wait_ends()
    {
        var (f, t, prompts) = Level(1);
        t.CharacterMove();
        t.CharacterRotate();
        // Both waits have ended by now. Two steps were done before either ended, so both switch on
        // prompt 2 and prompt 1 is skipped.
        f.Frames(61);
        Assert.False(prompts[1].SwitchedOn);
        Assert.True(prompts[2].SwitchedOn);
    }

    [Fact]
    public void On_another_level_the_first_prompt_stays_up_and_no_step_acts()
    {
        var (f, t, prompts) = Level(2);
        t.CharacterMove();
        f.Frames(70);
        Assert.True(prompts[0].SwitchedOn);
        Assert.Equal(0, t.StepsDone);
        Assert.True(f.LogHas("First Click2"));
    }
}

public sealed class VoiceTests
{
    private static World NewWorld() => new(new WorldOptions { RethrowErrors = true });

    // Seconds since the chain started at which each line object was first seen switched on.
    private static double[] LineTimes(float[] waits, Action<World, double>? during = null)
    {
        var world = NewWorld();
        var lines = new SceneObject[7];
        world.Build(() =>
        {
            for (var i = 0; i < 7; i++)
            {
                lines[i] = new SceneObject(world, "Line " + i);
                lines[i].SetActive(false);
            }
            new SceneObject(world, "Voice").Add(new PlayVoice
            {
                Sound1 = lines[0], waitForSound1 = waits[0], Sound2 = lines[1], waitForSound2 = waits[1],
                Sound3 = lines[2], waitForSound3 = waits[2], Sound4 = lines[3], waitForSound4 = waits[3],
                Sound5 = lines[4], waitForSound5 = waits[4], Sound6 = lines[5], waitForSound6 = waits[5],
                Sound7 = lines[6], waitForSound7 = waits[6],
            });
        });
        var seen = new double[7];
        // A line that never starts keeps -1, which the tests can tell from a start at 0 s.
        Array.Fill(seen, -1);
        var start = world.Time.RealTime;
        // The limit is 40 s of frames, well past the longest chain tested, which reaches its last
        // delay at 10 s.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            // Only the first sighting is kept. It is measured in real time, which runs on through
            // a pause, so a postponed line shows up as a later number.
            for (var i = 0; i < 7; i++)
                if (seen[i] < 0 && lines[i].SwitchedOn) seen[i] = world.Time.RealTime - start;
            // Called before the step, so a time scale set here already governs this frame.
            during?.Invoke(world, world.Time.RealTime - start);
            world.Step(1.0 / 60);
        }
        return seen;
    }

    [Fact]
    public void With_no_delays_the_seven_lines_start_in_order_one_right_after_another()
    {
        var seen = LineTimes(new float[7]);
        for (var i = 0; i < 7; i++)
        {
            Assert.True(seen[i] >= 0, $"line {i + 1} never started");
            // 0.05 s is three frames, which leaves the chain room to take a frame between lines.
            if (i > 0) Assert.True(seen[i] >= seen[i - 1] && seen[i] - seen[i - 1] < 0.05, $"line {i + 1} at {seen[i]}");
        }
    }

    [Fact]
    public void Each_delay_counts_from_the_start_of_the_line_before_and_a_pause_postpones_it()
    {
        float[] waits = [1, 1, 1, 5, 0, 0, 0];
        var plain = LineTimes(waits);
        Assert.Equal(3.0, plain[2], 1);
        Assert.Equal(8.0, plain[3], 1);

        // Two seconds of pause during line 4's wait push it back by the same two seconds.
        var paused = LineTimes(waits, (w, t) => w.Time.TimeScale = t is >= 4 and < 6 ? 0f : 1f);
        Assert.Equal(3.0, paused[2], 1);
        Assert.Equal(10.0, paused[3], 1);
    }

    [Fact]
    public void A_caption_goes_after_its_time_and_again_within_a_frame_when_shown_back()
    {
        var world = NewWorld();
        SceneObject box = null!, text = null!;
        world.Build(() =>
        {
            box = new SceneObject(world, "Caption");
            text = new SceneObject(world, "Text", box);
            var host = new SceneObject(world, "Captions");
            // The script sits on an object outside the caption, so it keeps running while the
            // caption is off and can hide it again.
            host.Add(new textscript { txtimage = text, parent = box, timew8 = 2f });
        });
        // 115 frames is about 1.92 s and the 10 after them make about 2.08 s, on either side of
        // the 2 s limit.
        for (var i = 0; i < 115; i++) world.Step(1.0 / 60);
        Assert.True(box.SwitchedOn && text.SwitchedOn);
        for (var i = 0; i < 10; i++) world.Step(1.0 / 60);
        Assert.False(box.SwitchedOn || text.SwitchedOn);

        box.SetActive(true);
        text.SetActive(true);
        world.Step(1.0 / 60);
        Assert.False(box.SwitchedOn || text.SwitchedOn);
    }

    [Fact]
    public void A_caption_that_holds_its_script_starts_over_when_switched_on_again()
    {
        var world = NewWorld();
        SceneObject box = null!;
        world.Build(() =>
        {
            box = new SceneObject(world, "Caption");
            // Here the script is on the object it hides, so switching the caption off stops the
            // script too, and switching it on begins a new full second.
            box.Add(new textscript { parent = box, timew8 = 1f });
        });
        for (var i = 0; i < 70; i++) world.Step(1.0 / 60);
        Assert.False(box.SwitchedOn);
        box.SetActive(true);
        // 50 frames is about 0.83 s since the caption came back, and 15 more make about 1.08 s.
        // Had the old time been kept, it would have gone at once.
        for (var i = 0; i < 50; i++) world.Step(1.0 / 60);
        Assert.True(box.SwitchedOn);
        for (var i = 0; i < 15; i++) world.Step(1.0 / 60);
        Assert.False(box.SwitchedOn);
    }
}
