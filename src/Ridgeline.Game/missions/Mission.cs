namespace Ridgeline.Game.Missions;

/// <summary>The six mission kinds; a level file stores the number. What each is called and how long its countdown runs is in <see cref="MissionKinds"/>.</summary>
public enum Mission
{
    /// <summary>Plain objective.</summary>
    Mission1 = 0,

    /// <summary>Car run against a countdown.</summary>
    Mission2 = 1,

    /// <summary>Sniper, standing still, all soldiers.</summary>
    Mission3 = 2,

    /// <summary>Objective against a countdown.</summary>
    Mission4 = 3,

    /// <summary>Bomb placing.</summary>
    Mission5 = 4,

    /// <summary>Sniper, free to move, all soldiers.</summary>
    Mission6 = 5,
}
