/*
 * Checks the radio in two parts: the scripted lines of each level, and the call-outs that follow
 * the course of a mission. The first part loads the real gameplay scene and compares the captions
 * on screen with the level file and the voice library. The second uses MissionFixture and reads
 * the log, where each call-out leaves a line with its game second and its reason. Both depend on
 * game time, which stands still in a pause.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Missions;

public sealed class RadioTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= 30; level++) data.Add(level);
        return data;
    }

    // Each level says its own lines, each caption with its clip, as long as the clip it goes with.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_says_its_own_lines_and_each_caption_has_its_clip(int level)
    {
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = level });
        GameScenes.Register(world.Scenes);
        world.Store.SetInt(GameKeys.Level, level);
        world.Scenes.LoadNow(GameScenes.GamePlay);
        world.Step(1.0 / 60);

        var file = LevelContent.Load(level);
        Assert.InRange(file.Radio.Count, 2, 4);
        var captions = new List<Text>();
        // Captions wait switched off until their turn, so the search has to include those.
        world.Find("Captions")!.GetAllInChildren(captions, includeSwitchedOff: true);
        var said = captions.Select(t => t.Value).ToList();
        var voices = VoiceLibrary.Shared;
        for (var i = 0; i < file.Radio.Count; i++)
        {
            var (speaker, text, _) = file.Radio[i];
            // Captions come in the order of the radio lines in the level file, so the same index
            // serves both.
            Assert.Equal(speaker + ":  " + text, said[i]);
            var id = RadioVoices.LevelLineId(level, i);
            var line = voices.Line(id);
            // The text must match word for word, because a line edited only in the level file
            // would be shown over a clip that says the old words.
            Assert.True(line != null && line.Text == text && line.Speaker == speaker, $"{id} is not in the voice manifest as the level says it: run tools/voice/render");
            var clip = voices.Clip(id, world.Log);
            Assert.NotNull(clip);
            // The manifest's length stands in when a clip cannot be played, so it has to agree
            // with the real one to within 0.02 s.
            Assert.Equal(line!.Seconds, clip!.Length, 0.02f);
        }
        Assert.False(world.Log.HasLoggedContaining("Voice line"), "a clip did not load");
    }

    [Fact]
    public void A_pause_postpones_the_captions_as_it_postpones_the_voice_and_two_never_show_at_once()
    {
        const double frame = 1.0 / 60;
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = 2 });
        GameScenes.Register(world.Scenes);
        world.Store.SetInt(GameKeys.Level, 2);
        var device = new VirtualDevice();
        world.Input.Device = device;
        world.Scenes.LoadNow(GameScenes.GamePlay);
        var captions = new List<SceneObject>(world.Find("Captions")!.Children);
        Assert.Equal(LevelContent.Load(2).Radio.Count + 1, captions.Count);

        // Game seconds (scaled: they stand still in the pause) at which each caption shows and hides.
        var shown = new double[captions.Count];
        var hidden = new double[captions.Count];
        var wasOn = new bool[captions.Count];
        // Looks at the captions after each single frame, so every change is timed to the frame and
        // even one frame of overlap fails.
        void Step(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                world.Step(frame);
                var on = 0;
                for (var i = 0; i < captions.Count; i++)
                {
                    var now = captions[i].SwitchedOn;
                    if (now && !wasOn[i]) shown[i] = world.Time.Now;
                    if (!now && wasOn[i]) hidden[i] = world.Time.Now;
                    wasOn[i] = now;
                    if (now) on++;
                }
                Assert.True(on < 2, $"both captions show at {world.Time.Now:0.00} s");
            }
        }
        // Holds the key for one frame and releases it for the next, so that a second tap counts as
        // a new press.
        void Tap(Key key)
        {
            device.SetKey(key, true);
            Step(1);
            device.SetKey(key, false);
            Step(1);
        }

        Step(120); // caption 1 is up
        Assert.True(wasOn[0]);
        Tap(Key.Escape);
        Assert.Equal(0f, world.Time.TimeScale);
        // Game time does not move in these 120 frames. A caption that ran on real time would hide
        // about two seconds early by the game clock and fail the range below.
        Step(120); // two real seconds of pause
        Tap(Key.Escape);
        Assert.Equal(1f, world.Time.TimeScale);
        // Ten seconds let caption 1 end and caption 2 begin. If caption 2 never came, its time
        // would still be 0 and the last check would fail.
        Step(60 * 10);

        // A caption lasts as long as its clip, and a little more.
        var lasts = VoiceLibrary.Shared.Clip(RadioVoices.LevelLineId(2, 0), null)!.Length + MissionSetup.CaptionLinger;
        // The 0.05 s either way allows three frames.
        Assert.InRange(hidden[0] - shown[0], lasts - 0.05, lasts + 0.05);
        Assert.True(shown[1] >= hidden[0], $"caption 2 at {shown[1]:0.00} s, caption 1 gone at {hidden[0]:0.00} s");
    }
}

public sealed class RadioCalloutTests
{
    /// <summary>
    /// Adds the call-outs to the level root while it is still off, so they begin in the same frame
    /// as the mission they listen to.
    /// </summary>
    private static MissionFixture WithCallouts(Mission kind, int soldiers = 0)
    {
        var f = new MissionFixture(kind, soldiers);
        f.World.Build(() => f.Root.Add(new RadioCallouts { Objective = f.Ai, Speaker = f.Root.Add(new AudioSource()) }));
        return f;
    }

    // Finds the game second each call-out was logged at, from its "Radio 61.0 s [why]" line.
    private static double SaidAt(MissionFixture f, string why)
    {
        // Splitting "Radio 61.0 s [why]" at the spaces puts the second at index 1. The first
        // matching line wins, and NaN means it was not said, which no range check accepts.
        foreach (var line in f.World.Log.Recent)
            if (line.StartsWith("Radio ", StringComparison.Ordinal) && line.Contains($"[{why}]"))
                return double.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return double.NaN;
    }

    [Fact]
    public void A_timed_mission_hears_half_its_clock_gone_then_ten_seconds_left_then_the_loss()
    {
        var f = WithCallouts(Mission.Mission4);
        f.Start();
        // The clock of 120 runs out at 121 s and the loss freezes time, so RunTo stops before 125.
        f.RunTo(125);
        // Steps even while time is frozen, which gives the call-out for the loss its chance to be
        // logged.
        f.Frames(2);

        // For a clock of 120 that shows 119 at 2 s, 60 comes at 61 s and 10 at 111 s, and both lie
        // inside the ranges below.
        var countdown = MissionKinds.Of(Mission.Mission4).CountdownSeconds;
        // The clock starts 2 s in and loses a second a second.
        Assert.InRange(SaidAt(f, "half the clock gone"), MissionAI.ClockDelay + countdown / 2 - 1.1, MissionAI.ClockDelay + countdown / 2 + 0.1);
        Assert.InRange(SaidAt(f, "ten seconds left"), MissionAI.ClockDelay + countdown - 11.1, MissionAI.ClockDelay + countdown - 9.9);
        Assert.True(f.LogHas("Radio " + SaidAt(f, "level lost").ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s [level lost] HQ: Mission failed. We will try again."));
    }

    [Fact]
    public void Targets_down_count_what_is_left_and_a_count_overtaken_while_waiting_is_never_said()
    {
        var f = WithCallouts(Mission.Mission3, soldiers: 4);
        f.Start();
        f.Ai.MissionDone();
        // A frame between the calls lets the call-outs see each count on its own: three left, then
        // two, then one.
        f.Frames(1);
        // The second and third fall while "three left" is still being said.
        f.Ai.MissionDone();
        f.Frames(1);
        f.Ai.MissionDone();
        // Six seconds let the first call-out finish and the waiting one be said. By then one
        // soldier is left, so the count of two is out of date and must be dropped.
        f.Frames(60 * 6);

        Assert.False(double.IsNaN(SaidAt(f, "target down")));
        Assert.True(f.LogHas($"Radio {SaidAt(f, "target down"):0.0} s [target down] Scout: Target down. Three left."));
        Assert.True(f.World.Log.HasLoggedContaining("Scout: Target down. One left."));
        Assert.False(f.World.Log.HasLoggedContaining("Scout: Target down. Two left."));
    }
}
