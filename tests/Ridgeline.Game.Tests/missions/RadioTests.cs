using Ridgeline.Engine;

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
}
