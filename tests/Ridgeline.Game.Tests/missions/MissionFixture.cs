/*
 * Builds the smallest world in which a mission can be won or lost, and steps it for the tests. The
 * constructor stores the level, builds the scene and runs one frame with the level still off. A
 * test may then add its own objects under Root before calling Start, and after that moves time
 * with Frames or RunTo. The fixed seed gives each run the same random numbers.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// A headless scene with the real game manager and one switched-off level root holding a
/// mission; <see cref="Start"/> switches the root on as the level start does. Frames are 1/60 s.
/// </summary>
internal sealed class MissionFixture
{
    public const double Frame = 1.0 / 60.0;

    public readonly World World;
    public readonly GameManager Game;
    public readonly SceneObject Root;
    public readonly MissionAI Ai;
    public readonly SceneObject Joystick;
    public readonly SceneObject Blood;
    public readonly Text Timer;

    public MissionFixture(Mission kind, int soldiers = 0, int level = 3)
    {
        World = new World(new WorldOptions { RethrowErrors = true, Seed = 5 });
        // Stored before the scene is built, so the game manager finds the level already chosen and
        // unlocked.
        World.Store.SetInt(GameKeys.Level, level);
        World.Store.SetInt(GameKeys.LevelUnlock, level);
        GameManager game = null!;
        SceneObject root = null!, joystick = null!, blood = null!;
        Text timer = null!;
        MissionAI ai = null!;
        World.Build(() =>
        {
            game = new SceneObject(World, "Game Manager").Add<GameManager>();
            var box = new SceneObject(World, "Countdown");
            // Off at first, so a test can see that the mission is what shows the countdown.
            box.SetActive(false);
            timer = new SceneObject(World, "txtTimer", box).Add<Text>();
            joystick = new SceneObject(World, "Joystick");
            blood = new SceneObject(World, "pnBlood");
            blood.SetActive(false);
            root = new SceneObject(World, "Level");
            // Switched off before the mission is added, which holds the mission back until Start.
            // The soldiers are placed in the meantime and are there to be counted.
            root.SetActive(false);
            for (var i = 0; i < soldiers; i++) new SceneObject(World, "Soldier " + i, root) { Tag = MissionAI.SoldierTag };
            ai = root.Add(new MissionAI { mission = kind, txtTimer = timer, moveJoystick = joystick, pnBlood = blood });
        });
        (Game, Root, Ai, Joystick, Blood, Timer) = (game, root, ai, joystick, blood, timer);
        // Lets the game manager run its first frame before any mission does.
        Frames(1);
    }

    public void Start()
    {
        Root.SetActive(true);
        Frames(1);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    /// <summary>Runs until the game clock reads <paramref name="seconds"/>, or until a loss freezes it.</summary>
    public void RunTo(double seconds)
    {
        while (World.Time.Now + Frame * 0.5 < seconds && World.Time.TimeScale > 0f) World.Step(Frame);
    }

    public bool LogHas(string line) => World.Log.HasLogged(line);
}
