/*
 * Assembles a small playable match by hand, where Register files Build under the scene's name and
 * Build creates every object and links them together. The order follows the references: yard, then
 * level manager and its roots, then the player rig, then the game manager, and then the UI, which
 * is built from both. The UI object is passed on to the game manager, the player, the counter, the
 * statistics, the coins and the practice soldiers, so it has to exist before they are wired.
 * Nothing here runs per frame; once Build returns, the added components carry the play.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Play;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.SecondKit;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Checks;

/// <summary>
/// A small level for trying the game flow by hand: thirty tiny level roots with their spawn
/// markers, the player, the gameplay canvas, an enemy count of 3 (two practice soldiers and a
/// brute), a red fail pad, and the keyboard speed keys. Winning, losing, pausing, settings,
/// the statistics and the coins all work as in the gameplay scene.
/// </summary>
internal static class GameFlowCheckScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "GameFlowCheck";

    /// <summary>Enemies to kill.</summary>
    public const int EnemyCount = 3;

    /// <summary>Registers the scene.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var settings = world.Graphics.Settings;
        settings.FogColor = new Rgba(176, 186, 196);
        settings.FogDensity = 0.03f;

        // The slab is 1 m thick and centred at -0.5, which puts its top at y = 0, the height that
        // spawns, bodies and the fail pad are placed from. It reaches 30 m each way, where the
        // four walls stand.
        CheckProps.Solid(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), new Rgba(112, 128, 84), SurfacePattern.Noise, 0.15f);
        var wall = new Rgba(184, 150, 120);
        CheckProps.Solid(world, "Wall North", new Vector3(0f, 1.5f, 30f), new Vector3(60f, 3f, 0.6f), wall, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall South", new Vector3(0f, 1.5f, -30f), new Vector3(60f, 3f, 0.6f), wall, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall East", new Vector3(30f, 1.5f, 0f), new Vector3(0.6f, 3f, 60f), wall, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall West", new Vector3(-30f, 1.5f, 0f), new Vector3(0.6f, 3f, 60f), wall, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Cover", new Vector3(-4f, 0.6f, 2f), new Vector3(4f, 1.2f, 0.4f), new Rgba(160, 160, 150), SurfacePattern.Noise, 0.5f);

        // The level manager comes before the player, so the spawn turn is in place when the look starts.
        var levels = new SceneObject(world, "Level Manager").Add<LevelManager>();
        BuildLevels(world, levels);

        var rig = PlayerRig.Build(world, new Vector3(0f, 0f, -12f));
        rig.Weapons.Find(WeaponId.Pistol)!.Owned = true; // something to shoot with, without touching the profile
        CameraRig.Attach(world, rig);
        var view = rig.CameraObject.Get<Camera>()!;
        view.FarClip = 300f;
        // These links wait until now because the rig did not exist when the level manager was
        // added.
        levels.Player = rig.Player;
        levels.respawnPlayer = true;
        levels.cam = view;
        world.Input.CursorLocked = true;

        var control = new SceneObject(world, "Game Manager");
        var gm = control.Add<GameManager>();
        control.Add<KeyPressPaused>();
        gm.levelManager = levels;
        gm.UseWeaponsOf(rig.Weapons);
        gm.Music = new SceneObject(world, "Music");

        var ui = GamePlayUi.Build(world, gm, rig.Controller);
        ui.WireInto(gm);
        ui.WireInto(rig.Controller);

        // The total is given, not counted from the bodies, so EnemyCount has to change together
        // with the Practice and Brute calls below: two and one make 3.
        var counter = new SceneObject(world, "Enemy Counter").Add(new EnemyLeft { enterTotalEnimes = EnemyCount });
        ui.WireInto(counter);
        var stats = new SceneObject(world, "Statistics").Add<Statistics>();
        ui.WireInto(stats);
        var coins = new SceneObject(world, "Coins").Add<ScoreScript>();
        ui.WireInto(coins);

        Practice(world, new Vector3(-6f, 0f, 10f), ui);
        Practice(world, new Vector3(7f, 0f, 14f), ui);
        Brute(world, new Vector3(0f, 0f, 22f));
        FailPad(world, new Vector3(12f, 0f, -10f));

        var help = new SceneObject(world, "Help", ui.pnGamePlay);
        help.Placement.Position = new Vector3(640f, 86f, 0f);
        help.Add(new Text
        {
            Size = new Vector2(640f, 24f), FontSize = 15f, Color = UiStyle.Muted,
            Value = "Kill the three - the red pad loses - Esc pauses - 7 8 9 0 set the game speed",
        });

        AdOverlay.Create(world);
    }

    // Thirty small roots, switched off: a post coloured by mode, so the level played is plain to see.
    private static void BuildLevels(World world, LevelManager levels)
    {
        Rgba[] modes = [new(70, 130, 200), new(200, 170, 70), new(190, 80, 70)];
        // Both arrays run in parallel: index i holds the root and the spawn of level i + 1.
        levels.Levels = new SceneObject[GameModes.LevelCount];
        levels.playerSpawns = new SceneObject[GameModes.LevelCount];
        for (var i = 0; i < GameModes.LevelCount; i++)
        {
            var root = new SceneObject(world, "Level " + (i + 1));
            var post = new SceneObject(world, "Level Post", root);
            // Height shows the level's place within its mode: place 1 gives 0.8 m, and each
            // further place adds 0.3 m. Centring the post at half its height keeps its foot on the
            // ground.
            var height = 0.5f + GameModes.PlaceInMode(i + 1) * 0.3f;
            post.Placement.Position = new Vector3(-3f, height * 0.5f, -8f);
            post.Add<BoxCollider>().Size = new Vector3(0.5f, height, 0.5f);
            post.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.5f, height, 0.5f), Color = modes[GameModes.Of(i + 1)], Static = true });
            // All the posts stand on the same spot, so they would overlap if more than one root
            // were active.
            root.SetActive(false);
            levels.Levels[i] = root;

            var spawn = new SceneObject(world, "Spawn " + (i + 1));
            // Spawns repeat in rows of five, 1.5 m apart: i = 0 gives x = -3, i = 4 gives x = 3,
            // and i = 5 is back at -3. They have no parent, so switching a level root off leaves
            // them on.
            spawn.Placement.Position = new Vector3((i % 5 - 2) * 1.5f, 0f, -12f);
            levels.playerSpawns[i] = spawn;
        }
    }

    private static void Practice(World world, Vector3 at, GamePlayUiRefs ui)
    {
        var soldier = Body(world, "Practice Soldier", at, new Rgba(150, 130, 92));
        // Each soldier gets its own collection, filled with the same popup objects from the UI.
        soldier.Add(new NpcDamage { HitPoints = 100f, CoinPopups = [.. ui.scoreobjects], CoinText = ui.textScore });
    }

    private static void Brute(World world, Vector3 at)
    {
        var brute = Body(world, "Brute", at, new Rgba(120, 50, 44));
        brute.Add<Brute>();
    }

    private static SceneObject Body(World world, string name, Vector3 at, Rgba uniform)
    {
        // The tag comes from EnemyLeft itself, so the bodies and the counter share one constant.
        var o = new SceneObject(world, name) { Tag = EnemyLeft.EnemyTag };
        o.Placement.Position = at;
        // A half turn faces the body down -Z, towards the player's end of the yard.
        o.Placement.Rotation = Angles.Euler(0f, 180f, 0f);
        var capsule = o.Add<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half of the 1.8 m height, so the capsule's foot rests at the object's own position.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        o.Add(new CharacterModel { Uniform = uniform });
        return o;
    }

    private static void FailPad(World world, Vector3 at)
    {
        var pad = new SceneObject(world, "Fail Pad");
        // Raised by half the trigger's height, so the trigger fills the space from the ground to 1
        // m up.
        pad.Placement.Position = at + new Vector3(0f, 0.5f, 0f);
        var trigger = pad.Add<BoxCollider>();
        trigger.Size = new Vector3(3f, 1f, 3f);
        trigger.IsTrigger = true;
        // The offset brings the visible plate back down: 0.5 - 0.47 puts its centre at 0.03 m, so
        // its underside clears the ground by 5 mm and the two faces do not coincide.
        pad.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(3f, 0.05f, 3f), Offset = new Vector3(0f, -0.47f, 0f), Color = new Rgba(200, 40, 36), Pattern = SurfacePattern.Stripes, PatternScale = 1f, Static = true });
        pad.Add<gameover>();
    }
}
