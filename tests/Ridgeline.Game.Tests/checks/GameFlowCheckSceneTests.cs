/*
 * Plays the game-flow check scene from a stored level to both of its ends, won by killing the
 * three enemies and lost on the fail pad, with a pause and resume on the way. Load has to come
 * first: it fills the key store, builds the scene and runs ten frames, after which the tests reach
 * the managers through their static instances. Time moves only through World.Step, so a result is
 * read after the steps it needs.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Checks;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Checks;

public sealed class GameFlowCheckSceneTests
{
    private static World Load(int level)
    {
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = 3 });
        world.Input.Device = new VirtualDevice();
        // The keys are set before the scene loads, because the scene takes its level from the
        // store. Levels count from 1, so level 12 is index 11 in the arrays the first test reads.
        world.Store.SetInt(GameKeys.Level, level);
        world.Store.SetInt(GameKeys.LevelUnlock, level);
        world.Scenes.Register(GameScenes.MainMenu, _ => { });
        GameFlowCheckScene.Register(world.Scenes);
        world.Scenes.LoadNow(GameFlowCheckScene.Name);
        for (var i = 0; i < 10; i++) world.Step(1.0 / 60);
        return world;
    }

    private static void Seconds(World world, double s)
    {
        // Rounds to whole frames, so 2.1 s runs 126 steps.
        for (var i = 0; i < (int)Math.Round(s * 60); i++) world.Step(1.0 / 60);
    }

    [Fact]
    public void The_check_level_starts_the_stored_level_with_the_hud_wired_and_is_won_by_killing_the_three()
    {
        var world = Load(12);
        var gm = GameManager.instance!;
        var levels = world.FindObjectOfType<LevelManager>()!;
        var player = world.FindWithTag("Player")!.Get<PlayerController>()!;

        Assert.Equal(0, world.ErrorCount);
        Assert.True(levels.Levels[11].Active);
        Assert.True(Vector3.Distance(player.Placement.Position, levels.playerSpawns[11].Placement.Position) < 0.2f);
        Assert.True(world.Graphics.Settings.Fog);
        Assert.Equal(70f, levels.cam!.FarClip);
        Assert.Equal("100", player.HealthTexts[0]!.Value);
        Assert.Equal("3/3", EnemyLeft.instance!.finalEnemyShowText!.Value);
        Assert.True(player.Weapons!.Find(WeaponId.Pistol)!.Owned);

        var lethal = new DamageInfo(1000f, Vector3.Zero, Vector3.UnitZ, player.Object, DamageKind.Bullet);
        var enemies = new List<SceneObject>();
        world.FindAllWithTag(EnemyLeft.EnemyTag, enemies);
        Assert.Equal(3, enemies.Count);
        var coinsBefore = world.Store.GetInt(GameKeys.Score);
        foreach (var e in enemies) e.GetInParents<IDamageable>()!.ApplyDamage(lethal);
        world.Step(1.0 / 60);
        world.Step(1.0 / 60);

        Assert.Equal("0/3", EnemyLeft.instance.finalEnemyShowText.Value);
        // The bounds are three kills at 100 and three at 199 coins, so the sum is held to a range
        // and not to one figure.
        Assert.InRange(world.Store.GetInt(GameKeys.Score) - coinsBefore, 300, 597);
        Assert.Equal("3", Statistics.instance!.KilledEnemies!.Value); // soldiers and the brute alike
        Seconds(world, 2.1);
        Assert.True(gm.pnLevelComplete!.Active);
        // The unlock starts at 12, the level being played, and winning moves it on by one.
        Assert.Equal(13, world.Store.GetInt(GameKeys.LevelUnlock));
        Assert.Equal(0, world.ErrorCount);
    }

    [Fact]
    public void The_check_level_is_lost_on_the_fail_pad_and_pauses_on_escape()
    {
        var world = Load(3);
        var gm = GameManager.instance!;
        var device = (VirtualDevice)world.Input.Device!;
        device.SetKey(Key.Escape, true);
        world.Step(1.0 / 60);
        device.SetKey(Key.Escape, false);
        world.Step(1.0 / 60);
        Assert.True(gm.pnPause!.Active);
        Assert.True(world.Canvas.ModalOpen);
        // Play resumes before the player is put on the pad, so the loss is reached from running
        // play and not from the pause.
        gm.btn_resume();

        var player = world.FindWithTag("Player")!;
        var pad = world.Find("Fail Pad")!;
        player.Placement.Position = pad.Placement.Position + new Vector3(0f, 0.1f, 0f);
        Seconds(world, 0.5);
        Assert.True(gm.IsOver);
        Assert.True(gm.pnGameOver!.Active);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(0, world.ErrorCount);
    }
}
