/*
 * Checks how LevelManager turns the stored level number into a running level: which root is
 * switched on, where the player stands, and how fog and view distance are set. Start builds a
 * small world with thirty roots and spawns, applies the test's settings and steps one frame, in
 * which the manager does its work. The tests then read the manager, the player, the camera, the
 * store and the log, using SwitchedOn to list the active levels.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Game;

using Camera = Ridgeline.Engine.Camera; // the camera tests own the namespace of that name

public sealed class LevelStartTests
{
    // A level manager over thirty roots, a player and spawn markers, started in one frame.
    private static (World World, LevelManager Levels, SceneObject Player, Camera Cam) Start(int storedLevel, bool respawn = true, Action<LevelManager>? setUp = null)
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        world.Store.SetInt(GameKeys.Level, storedLevel);
        LevelManager levels = null!;
        SceneObject player = null!;
        Camera cam = null!;
        world.Build(() =>
        {
            cam = new SceneObject(world, "Main Camera").Add(new Camera { FarClip = 300f });
            player = new SceneObject(world, "Player");
            // Well away from the spawns, whose x runs from 0 to 29 and z from 0 to -29, so a
            // player left in place cannot be mistaken for one that was moved.
            player.Placement.Position = new Vector3(50f, 0f, 50f);
            levels = new SceneObject(world, "Level Manager").Add<LevelManager>();
            levels.Levels = new SceneObject[30];
            levels.playerSpawns = new SceneObject[30];
            for (var i = 0; i < 30; i++)
            {
                levels.Levels[i] = new SceneObject(world, "Level " + (i + 1));
                // The roots start switched off, so a root found active later was switched on by
                // the manager.
                levels.Levels[i].SetActive(false);
                levels.playerSpawns[i] = new SceneObject(world, "Spawn " + (i + 1));
                // Index i belongs to level i + 1, and each spawn has its own place and heading, so
                // an index off by one shows. Level 11 uses index 10: position (10, 0, -10), turned
                // by 100 degrees.
                levels.playerSpawns[i].Placement.Position = new Vector3(i, 0f, -i);
                levels.playerSpawns[i].Placement.Rotation = Angles.Euler(0f, i * 10f, 0f);
            }
            levels.Player = player;
            levels.respawnPlayer = respawn;
            levels.cam = cam;
            // Runs last, so a test's settings replace the defaults above, and still before the
            // step that starts the manager.
            setUp?.Invoke(levels);
        });
        world.Step(1.0 / 60);
        return (world, levels, player, cam);
    }

    /// <summary>
    /// Returns level numbers counted from 1, not array indexes; comparing the whole array also
    /// catches a second root left on.
    /// </summary>
    private static int[] SwitchedOn(LevelManager levels)
    {
        var on = new List<int>();
        for (var i = 0; i < levels.Levels.Length; i++)
            if (levels.Levels[i].Active) on.Add(i + 1);
        return on.ToArray();
    }

    /// <summary>
    /// The rows sit on both sides of each mode border: 10 and 11, 20 and 21. The second mode covers
    /// levels 11 to 20.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    [InlineData(30, false)]
    public void The_stored_level_is_switched_on_at_its_spawn_and_only_the_second_mode_gets_fog_and_a_short_view(int level, bool secondMode)
    {
        var (world, levels, player, cam) = Start(level);

        Assert.Equal(new[] { level }, SwitchedOn(levels));
        Assert.Equal(level, levels.CurrentLevel);
        Assert.Equal(new Vector3(level - 1, 0f, 1 - level), player.Placement.Position);
        // Compared with a tolerance, as rotations pick up rounding errors: a dot product of 0.9999
        // allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(Angles.Euler(0f, (level - 1) * 10f, 0f), player.Placement.Rotation) > 0.9999f);
        Assert.Equal(secondMode ? 70f : 300f, cam.FarClip);
        Assert.Equal(secondMode, world.Graphics.Settings.Fog);
        Assert.True(world.Log.HasLogged("level " + level));
    }

    [Fact]
    public void Fog_the_scene_already_has_is_never_switched_off()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        world.Graphics.Settings.Fog = true;
        // Needs neither a player, spawns nor a camera. Level 1 lies outside the second mode and
        // asks for no fog of its own, so fog that remains is the scene's.
        var levels = new SceneObject(world, "Level Manager").Add(new LevelManager { Levels = [new SceneObject(world, "Level 1")] });
        world.Step(1.0 / 60);
        Assert.Equal(1, levels.CurrentLevel);
        Assert.True(world.Graphics.Settings.Fog);
    }

    [Fact]
    public void Without_respawn_the_player_keeps_its_place_but_the_level_still_starts()
    {
        var (_, levels, player, _) = Start(7, respawn: false);
        Assert.Equal(new Vector3(50f, 0f, 50f), player.Placement.Position);
        Assert.Equal(new[] { 7 }, SwitchedOn(levels));
    }

    [Fact]
    public void A_test_level_is_played_and_stored_in_the_profile()
    {
        // The stored 2 differs from the test level 5, so the checks show which number won, and
        // that it replaced the stored one.
        var (world, levels, _, _) = Start(2, setUp: l => { l.testLevel = true; l.testLevelNum = 5; });
        Assert.Equal(new[] { 5 }, SwitchedOn(levels));
        Assert.Equal(5, world.Store.GetInt(GameKeys.Level));
        Assert.True(world.Log.HasLogged("level 5"));
        Assert.False(world.Log.HasLogged("level 2"));
    }

    /// <summary>
    /// Numbers below 1 become 1, and 45 becomes 30, the last root. The corrected number is also
    /// written back.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(45, 30)]
    public void A_stored_level_out_of_range_plays_the_nearest_level_with_a_message(int stored, int played)
    {
        var (world, levels, _, _) = Start(stored);
        Assert.Equal(new[] { played }, SwitchedOn(levels));
        Assert.True(world.Log.HasLogged($"Stored level {stored} is not between 1 and 30; playing level {played} and storing it"));
        Assert.Equal(played, world.Store.GetInt(GameKeys.Level)); // the rest of the level reads the level played
    }
}
