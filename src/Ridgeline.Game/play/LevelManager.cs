using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Play;

/// <summary>
/// Starts the chosen level of the gameplay scene: every level's layout is in the scene,
/// switched off; this picks the profile's level (or a test level), gives the second
/// mode its fog and short view distance, puts the player on the level's spawn marker and
/// switches that level's root on.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Far clipping distance of the fogged mode's levels.</summary>
    public const float SecondModeFarClip = 70f;

    /// <summary>The level roots; element i is level i + 1. Its length is the number of levels.</summary>
    public SceneObject[] Levels = [];

    /// <summary>The player character; may be empty.</summary>
    public SceneObject? Player;

    /// <summary>When true the player is moved to the level's spawn marker.</summary>
    public bool respawnPlayer;

    /// <summary>Spawn markers; element i belongs to level i + 1 (position and rotation only).</summary>
    public SceneObject[] playerSpawns = [];

    private int curLevel;

    /// <summary>When true <see cref="testLevelNum"/> is played instead of the profile's level.</summary>
    public bool testLevel;

    /// <summary>Level played when <see cref="testLevel"/> is set.</summary>
    public int testLevelNum = 1;

    /// <summary>The gameplay camera whose far clipping distance the second mode shortens.</summary>
    public Camera? cam;

    /// <summary>The level being played, 1-based (0 before the start).</summary>
    public int CurrentLevel => curLevel;

    protected override void OnStart()
    {
        if (testLevel)
        {
            curLevel = testLevelNum;
            Preferences.Instance.Level = testLevelNum;
        }
        else
        {
            curLevel = Preferences.Instance.Level;
        }

        // A damaged store can hold any number; play the nearest real level rather than an empty
        // scene, and keep it as the profile's level, so the briefing, the tutorial and the win
        // (its unlock and Next) all go by the level played.
        if (Levels.Length > 0 && (curLevel < 1 || curLevel > Levels.Length))
        {
            var played = Math.Clamp(curLevel, 1, Levels.Length);
            Log($"Stored level {curLevel} is not between 1 and {Levels.Length}; playing level {played} and storing it");
            curLevel = played;
            Preferences.Instance.Level = played;
        }

        if (GameModes.IsFogged(curLevel))
        {
            if (cam != null) cam.FarClip = SecondModeFarClip;
            World.Graphics.Settings.Fog = true;
        }

        if (Player != null && respawnPlayer)
        {
            var index = curLevel - 1;
            if (index < playerSpawns.Length && playerSpawns[index] != null)
            {
                var spawn = playerSpawns[index].Placement;
                Player.Placement.Position = spawn.Position;
                Player.Placement.Rotation = spawn.Rotation;
            }
            else
            {
                Log($"Level {curLevel} has no spawn marker; the player stays where the scene put it");
            }
        }

        if (curLevel >= 1 && curLevel <= Levels.Length) Levels[curLevel - 1]?.SetActive(true);

        Log("level " + Preferences.Instance.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
