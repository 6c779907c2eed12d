/*
 * Plays the shipped levels in the gameplay scene and checks what the player meets there. The first
 * class builds a World by hand: it registers the scenes, stores the level number, loads the scene
 * and only then steps, because the number must be in the store when the scene loads. The second
 * class goes through ShippedGame instead, with one level file altered in a temporary content
 * folder. That folder is handed over through the static LevelContent.OverrideDirectory, which the
 * test must clear again.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Scenes;

public sealed class GamePlaySceneTests
{
    /// <summary>
    /// Gives levels 1 to 30, both ends included, as separate cases, so a failure names its level.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= 30; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_starts_in_the_gameplay_scene_and_plays_without_errors(int level)
    {
        // The level doubles as the seed, so each case runs on the same seed every time.
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = level });
        GameScenes.Register(world.Scenes);
        world.Store.SetInt(GameKeys.Level, level);
        world.Scenes.LoadNow(GameScenes.GamePlay);
        // 180 steps of 1/60 s make three seconds of play.
        for (var i = 0; i < 180; i++) world.Step(1.0 / 60);

        Assert.Equal(0, world.ErrorCount);
        Assert.True(world.Log.HasLogged("level " + level));
        // The name is padded to two digits, so level 3 is looked up as "Level 03", while the log
        // line above has the plain number.
        var root = world.Find($"Level {level:00}");
        Assert.NotNull(root);
        Assert.NotNull(world.Navigation.Grid);
        var player = world.FindWithTag("Player")!;
        // The spawn array counts from zero: level 30 starts at index 29.
        var spawn = world.FindObjectOfType<LevelManager>()!.playerSpawns[level - 1].Placement.Position;
        var offset = player.Placement.Position - spawn;
        // Only X and Z count, so a difference in height between spawn and player does not fail the
        // test.
        Assert.True(MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z) < 1f, $"the player starts at the spawn point, not {offset} from it");
        Assert.NotNull(player.Get<PlayerController>()!.Weapons!.Current); // something to fight with
        Assert.DoesNotContain(world.Log.Recent, l => l.Contains("Navmesh"));
    }

    [Fact]
    public void Soldiers_of_a_level_fight_at_its_place_on_the_curve_and_open_fire_as_far_as_they_see()
    {
        foreach (var level in new[] { 1, 11, 30 })
        {
            var world = new World(new WorldOptions { RethrowErrors = true, Seed = level });
            GameScenes.Register(world.Scenes);
            world.Store.SetInt(GameKeys.Level, level);
            world.Scenes.LoadNow(GameScenes.GamePlay);
            world.Step(1.0 / 60);
            var want = LevelDifficulty.For(level);
            var enemies = new List<AI>();
            // Collects from this level's own root, so soldiers placed under another level are not
            // measured against this one's difficulty.
            world.FindObjectOfType<LevelManager>()!.Levels[level - 1].GetAllInChildren(enemies);
            // The loop below would pass on an empty list without checking anything.
            Assert.NotEmpty(enemies);
            foreach (var enemy in enemies)
            {
                var gun = enemy.Get<NpcAttack>()!;
                Assert.Equal((want.Damage, want.Burst, want.Pause, want.Grenades), (gun.Damage, enemy.burstLength, enemy.shotDuration, enemy.grenades));
                Assert.Equal((want.Settle, want.HitPoints), (gun.SettleSeconds, enemy.Get<NpcDamage>()!.StartingHitPoints));
                // A fresh NpcAttack supplies the base chance, so this checks the level's accuracy
                // as a factor on the default, to four decimals.
                Assert.Equal(new NpcAttack().NearHitChance * want.Accuracy, gun.NearHitChance, 4);
                // A hunter sees the whole level; it still closes in to fire.
                Assert.True(enemy.huntPlayer || enemy.shootRange >= enemy.attackRange, $"level {level}: {enemy.Object.Name} shoots within {enemy.shootRange} m but sees {enemy.attackRange} m");
            }
        }
    }
}

public sealed class LevelCountCheckSceneTests
{
    // The shipped sniper level 6 with its enemy total changed, played from a content folder of its own.
    [Theory]
    [InlineData("enemies: 0", "line 7: 'enemies' takes a whole number from 1 to 64, not '0'")]
    [InlineData("enemies: 9", "line 7: 'enemies: 9' but the level has 5 enemy soldiers")]
    public void A_level_whose_enemy_total_does_not_match_its_soldiers_is_refused_not_won_or_left_unwinnable(string total, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-levels");
        try
        {
            var shipped = File.ReadAllText(Path.Combine(LevelContent.FindLevelsDirectory()!, "level06.txt"));
            // Replace leaves the text unchanged when it finds nothing, so without this check the
            // unaltered level could be played.
            Assert.Contains("enemies: 5", shipped);
            Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
            // The total 0 breaks the 1 to 64 range by itself; 9 is within it and fails only
            // against the five soldiers counted.
            File.WriteAllText(Path.Combine(dir.FullName, "levels", "level06.txt"), shipped.Replace("enemies: 5", total));
            LevelContent.OverrideDirectory = dir.FullName;

            var game = new ShippedGame(s => s.SetInt(GameKeys.LevelUnlock, 6));
            game.Play(6);
            // Waits a second past the win delay, so a win that was merely pending would show.
            game.Seconds(EnemyLeft.WinDelay + 1);

            Assert.False(game.The<GameManager>().IsCompleted);
            Assert.Contains(game.World.Log.Recent, l => l == $"Level 6 cannot be loaded: level06.txt {problem}");
            var soldiers = new List<AI>();
            game.World.FindObjectsOfType(soldiers);
            Assert.Empty(soldiers); // the empty field in its place
        }
        finally
        {
            // The override is static and outlives the test, so it is cleared even after a failure,
            // before the folder it names is deleted.
            LevelContent.OverrideDirectory = null;
            dir.Delete(true);
        }
    }
}
