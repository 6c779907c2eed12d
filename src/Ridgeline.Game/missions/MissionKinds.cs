namespace Ridgeline.Game.Missions;

/// <summary>
/// One mission kind as every part of the game sees it: the name level files use, the title a
/// level without its own gets, the line its mission card shows, its countdown (0 for none), and
/// whether it is a sniper mission (the rifle issued, the targets counted on the HUD).
/// </summary>
public sealed record MissionKind(Mission Id, string Name, string DefaultTitle, string CardLine, int CountdownSeconds, bool Sniper = false);

/// <summary>The six mission kinds, in the order of their numbers; level files, cards, checks and the mission read them here.</summary>
public static class MissionKinds
{
    /// <summary>Seconds on the car run's countdown.</summary>
    public const int CarRunSeconds = 30;

    /// <summary>Seconds on the timed objective's countdown.</summary>
    public const int ObjectiveSeconds = 120;

    /// <summary>Every kind; index i is mission number i.</summary>
    public static readonly IReadOnlyList<MissionKind> All =
    [
        new(Mission.Mission1, nameof(Mission.Mission1), "Complete the objective", "Mission: reach the objective", 0),
        new(Mission.Mission2, nameof(Mission.Mission2), "Drive the car to the drop-off", $"Mission: car run, {CarRunSeconds} seconds on the clock", CarRunSeconds),
        new(Mission.Mission3, nameof(Mission.Mission3), "Snipe every soldier from your post", "Mission: sniper, hold your position and clear every soldier", 0, Sniper: true),
        new(Mission.Mission4, nameof(Mission.Mission4), "Reach the objective in time", $"Mission: reach the objective within {ObjectiveSeconds} seconds", ObjectiveSeconds),
        new(Mission.Mission5, nameof(Mission.Mission5), "Plant the bomb", "Mission: plant the bomb", 0),
        new(Mission.Mission6, nameof(Mission.Mission6), "Hunt down every soldier", "Mission: sniper, move freely and clear every soldier", 0, Sniper: true),
    ];

    /// <summary>The kind of a mission.</summary>
    public static MissionKind Of(Mission mission) => All[(int)mission];

    /// <summary>Whether the mission is one of the sniper kinds.</summary>
    public static bool IsSniper(Mission mission) => Of(mission).Sniper;

    /// <summary>The kind a level file's mission number stands for; a number out of range counts as the nearest kind.</summary>
    public static Mission FromNumber(int number) => (Mission)Math.Clamp(number, 0, All.Count - 1);

    /// <summary>The number of the kind a level file names, or -1 when no kind has that name.</summary>
    public static int NumberOf(string name)
    {
        for (var i = 0; i < All.Count; i++)
            if (All[i].Name == name) return i;
        return -1;
    }
}
