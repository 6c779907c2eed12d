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

    // What the radio must talk about on each kind: the task the level really sets.
    private static string Expected(Mission kind, bool marker) => kind switch
    {
        Mission.Mission1 or Mission.Mission4 => marker ? "objective" : "Clear every hostile",
        Mission.Mission2 => "car",
        Mission.Mission3 => "Sniper post",
        Mission.Mission5 => "plant",
        _ => "Clear every hostile",
    };

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_radio_speaks_of_the_task_the_level_sets(int level)
    {
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = level });
        GameScenes.Register(world.Scenes);
        world.Store.SetInt(GameKeys.Level, level);
        world.Scenes.LoadNow(GameScenes.GamePlay);
        world.Step(1.0 / 60);

        var file = LevelContent.Load(level);
        var marker = file.Find('O').Valid;
        var captions = new List<Text>();
        world.Find("Captions")!.GetAllInChildren(captions, includeSwitchedOff: true);
        var said = string.Join(" | ", captions.Select(t => t.Value));
        Assert.Contains(Expected((Mission)file.MissionKind, marker), said);
        if (!marker) Assert.DoesNotContain("objective", said);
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
        Assert.Equal(2, captions.Count);

        // Game seconds (scaled: they stand still in the pause) at which each caption shows and hides.
        var shown = new double[2];
        var hidden = new double[2];
        var wasOn = new bool[2];
        void Step(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                world.Step(frame);
                var on = 0;
                for (var i = 0; i < 2; i++)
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
        Step(120); // two real seconds of pause
        Tap(Key.Escape);
        Assert.Equal(1f, world.Time.TimeScale);
        Step(60 * 10);

        var lines = MissionSetup.RadioLines(Mission.Mission1, hasObjective: true);
        var lasts = Math.Min(1.2 + lines[0].Line.Length * 0.045 + MissionSetup.CaptionLinger, lines[1].After - MissionSetup.CaptionGap);
        Assert.InRange(hidden[0] - shown[0], lasts - 0.05, lasts + 0.05);
        Assert.True(shown[1] >= hidden[0], $"caption 2 at {shown[1]:0.00} s, caption 1 gone at {hidden[0]:0.00} s");
    }
}
