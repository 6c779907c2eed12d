using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Controls;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Music;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;

using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Play;

/// <summary>
/// The gameplay scene: thirty level roots with their spawn markers, one player with the
/// shoulder camera, the soldiers' registry, the game flow (level start, outcome, counters),
/// the mission of the level played, the HUD with its panels, the radar, the level's music and the advert overlay.
/// Only the level about to be played is filled with its layout, soldiers and mission; the
/// other roots stay empty, since a load plays exactly one level and building all thirty
/// would only make the player wait.
/// </summary>
internal static class GamePlayScene
{
    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        world.Input.CursorLocked = true;
        new SceneObject(world, "NPC Manager").Add<NpcRegistry>();

        // The level manager comes before the player, so the spawn turn is in place when the look starts.
        var levels = new SceneObject(world, "Level Manager").Add<LevelManager>();
        var rig = PlayerRig.Build(world, Vector3.Zero);
        // The player plays the soldier picked on the Team page.
        if (rig.Player.FindChild("Body")?.Get<CharacterModel>() is { } body)
        {
            var member = Team.ChosenMember(world.Store);
            (body.Uniform, body.Trousers) = (member.Uniform, member.Trousers);
        }
        // Standard issue: the rifle every soldier carries; the shop's guns come on top of it.
        rig.Weapons.Find(WeaponId.Ak47)!.Owned = true;
        CameraRig.Attach(world, rig);
        var view = rig.CameraObject.Get<Camera>()!;
        view.FarClip = 400f;

        // In play the arrow keys walk: they move among buttons only on the cards (pause, briefing, outcome).
        world.Canvas.NavigateOnlyInModals = true;
        var control = new SceneObject(world, "Game Manager");
        var gm = control.Add<GameManager>();
        gm.levelManager = levels;
        gm.UseWeaponsOf(rig.Weapons);
        control.Add(new CarriedGun { Weapons = rig.Weapons });

        var ui = GamePlayUi.Build(world, gm, rig.Controller);
        ui.WireInto(gm);
        ui.WireInto(rig.Controller);
        AdsManagers.PaysThrough(ui.SkipButton, world);
        ui.WireInto(new SceneObject(world, "Statistics").Add<Statistics>());
        ui.WireInto(new SceneObject(world, "Coins").Add<ScoreScript>());
        // The radar sits bottom left, clear of the counters and the pause button. It and the
        // on-screen controls come before the mission's widgets, so the tutorial's bubbles and
        // the modal briefing draw over them.
        var radar = new SceneObject(world, "Radar", ui.pnGamePlay).Add(new Radar
        {
            Player = rig.Player.Placement, View = rig.CameraObject.Placement, Centre = new Vector2(118f, Canvas.ReferenceHeight - 118f),
        });
        Anchor(radar.Object, -1, 1);
        var controls = ControlButtons.Build(world, ui.pnGamePlay, ui.customizationPanel, radar, ui.PauseButton);
        // The scope's dark surround goes under every panel, so health, ammunition and the pause
        // button still show through it.
        var feedback = new SceneObject(world, "Combat Feedback", ui.pnGamePlay);
        feedback.Add(new CombatFeedback { Player = rig.Controller });
        feedback.SetSiblingIndex(0);
        var hud = MissionHud.Build(world, ui.pnGamePlay, controls, radar);
        // The blast's blood shows with the failed panel, which switches the gameplay HUD off: it
        // hangs from the canvas itself, drawn over the panels.
        hud.pnBlood.SetParent(ui.Root);
        control.Add(new ModalPause { Briefing = hud.Briefing.panelMission });

        var played = LevelToBuild(world);
        var populator = new Populator(world, ui, hud, controls, rig.Weapons, played);
        levels.Levels = new SceneObject[LevelContent.LevelCount];
        levels.playerSpawns = new SceneObject[LevelContent.LevelCount];
        for (var number = 1; number <= LevelContent.LevelCount; number++)
        {
            if (number == played)
            {
                var built = LevelBuilder.BuildFromContent(world, number, populator);
                gm.Music = MusicPlayer.Create(world, MusicLoops.OfLevel(built.Definition.Music));
                gm.Music.Add(new FightMusic { Player = rig.Controller, Intensity = new FightIntensity(MusicLoops.OfLevel(built.Definition.Music)) });
                LevelAmbience.Create(world, built.Definition);
                levels.Levels[number - 1] = built.Root;
                levels.playerSpawns[number - 1] = built.Spawn;
                continue;
            }
            var root = new SceneObject(world, $"Level {number:00}");
            root.SetActive(false);
            levels.Levels[number - 1] = root;
            var spawn = new SceneObject(world, $"Spawn {number:00}", root);
            spawn.Placement.Position = LevelBuilder.OriginOf(number);
            levels.playerSpawns[number - 1] = spawn;
        }
        levels.Player = rig.Player;
        levels.respawnPlayer = true;
        levels.cam = view;

        // No interstitial breaks into a level: the network declines those asked for here.
        InterstitialBlocker.Create(world);
        // Drawn last, so the adverts cover everything else.
        AdOverlay.Create(world);
    }

    // Layout numbers of the on-screen buttons the missions hide.
    private const int GunChangeButton = 3;
    private const int StickButton = 7;

    // The level the level manager will start: the profile's, kept within the thirty.
    private static int LevelToBuild(World world) => Math.Clamp(world.Store.GetInt(GameKeys.Level, 1), 1, LevelContent.LevelCount);

    // What the level builder asks the scene for: soldiers, fail volumes and the mission.
    private sealed class Populator(World world, GamePlayUiRefs ui, MissionHudRefs hud, ControlButtonRefs controls, WeaponSet weapons, int number) : ILevelPopulator
    {
        private readonly SoldierStrength strength = LevelDifficulty.For(number);
        private LevelFile? definition;
        private int enemies, friends;

        public void StartLevel(LevelFile level) => definition = level;

        public SceneObject? MakeSoldier(SoldierSpec soldier, Vector3 position, Quaternion rotation, WaypointGroup? route, SceneObject parent)
        {
            var (sight, shoot, hearing) = LevelDifficulty.Ranges(soldier, strength, definition);
            var ai = Soldiers.Build(world, parent, new SoldierSettings
            {
                // Numbered in the level file's order, so a script can name one soldier among many.
                Name = soldier.IsHostile ? $"Enemy Soldier {++enemies}" : $"Friendly Soldier {++friends}",
                Faction = soldier.Faction,
                Position = position,
                Yaw = Angles.ToEuler(rotation).Y,
                Waypoints = route,
                FirstWaypoint = soldier.FirstWaypoint,
                StandWatch = soldier.StandWatch,
                PatrolOnce = soldier.PatrolOnce,
                Hunt = soldier.HuntPlayer,
                FollowOnUse = soldier.FollowOnUse,
                AttackRange = sight,
                ShootRange = shoot,
                ListenRange = hearing,
                Strength = strength,
                // The training yard's sentries stay at their posts and fight in the open.
                TakeCover = !LevelDifficulty.IsTraining(number),
                HoldPost = LevelDifficulty.IsTraining(number) && !soldier.HuntPlayer,
                RunSpeed = soldier.RunSpeed,
                WalkSpeed = soldier.WalkSpeed,
            });
            var body = ai.Object;
            body.Tag = soldier.Tag;
            if (body.Get<NpcDamage>() is { } damage)
            {
                damage.CoinPopups = [.. ui.scoreobjects];
                damage.CoinText = ui.textScore;
            }
            return body;
        }

        public void MakeFailVolume(BoxCollider box, SceneObject parent) => box.Object.Add<gameover>();

        public void MakeMissionObjects(BuiltLevel level)
        {
            // The mission hides what its kind has no use for: the gun change on car runs and
            // bomb missions, the stick on a standing sniper post.
            MissionSetup.Setup(level, hud, btnWeapon: controls.Button(GunChangeButton), moveJoystick: controls.Button(StickButton));
            var kind = MissionKinds.FromNumber(level.Definition.MissionKind);
            // A sniper mission issues the rifle for the level, bought or not; the stored key is left alone.
            if (MissionKinds.IsSniper(kind)) weapons.Find(WeaponId.Sniper)!.Owned = true;
            // Levels whose goal is the whole enemy force are also won by clearing it.
            if (level.Problem == null && kind is Mission.Mission1 or Mission.Mission4 && level.Enemies.Count > 0)
            {
                var counter = new SceneObject(world, "Enemy Counter", level.Root).Add(new EnemyLeft { enterTotalEnimes = level.Definition.Enemies });
                ui.WireInto(counter);
            }
            else
            {
                // No count to show: the counter's box stays hidden.
                ui.finalEnemyShowText.Object.Parent?.SetActive(false);
            }
        }
    }
}
