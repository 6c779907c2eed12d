using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Checks;

/// <summary>
/// A yard for trying the bomb mission by hand: the player, the gameplay canvas with the mission
/// widgets, the yellow spot with its waiting bomb and site, crates for the blast, the radio with
/// captions, and the briefing (M).
/// </summary>
internal static class MissionCheckScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "MissionCheck";

    /// <summary>Registers the scene.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var ground = new SceneObject(world, "Ground");
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        ground.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(60f, 1f, 60f), Color = new Rgba(112, 128, 84), Pattern = SurfacePattern.Noise, PatternScale = 0.15f, Static = true });

        var rig = PlayerRig.Build(world, new Vector3(0f, 0f, -10f));
        rig.Weapons.Find(WeaponId.Pistol)!.Owned = true;
        // The camera the game plays with: behind the shoulder, not inside the player's head.
        CameraRig.Attach(world, rig);
        rig.CameraObject.Get<Camera>()!.FarClip = 300f;
        var control = new SceneObject(world, "Game Manager");
        var gm = control.Add<GameManager>();
        gm.UseWeaponsOf(rig.Weapons);
        var ui = GamePlayUi.Build(world, gm, rig.Controller);
        ui.WireInto(gm);
        ui.WireInto(rig.Controller);
        var hud = MissionHud.Build(world, ui.pnGamePlay);

        var root = new SceneObject(world, "Level 03");
        root.SetActive(false);
        var spot = new SceneObject(world, MissionAI.BombSpotName, root);
        spot.Placement.Position = new Vector3(0f, 0f, 8f);
        spot.Add(new MeshView { Shape = MeshShape.Cylinder, Size = new Vector3(3f, 0.04f, 3f), Offset = new Vector3(0f, 0.03f, 0f), Color = new Rgba(230, 190, 40), Pattern = SurfacePattern.Stripes, PatternScale = 2f, Static = true });
        var bomb = new SceneObject(world, MissionAI.WaitingBombName, root);
        bomb.Placement.Position = new Vector3(0f, 0f, 8f);
        bomb.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.7f, 0.45f, 0.45f), Offset = new Vector3(0f, 0.25f, 0f), Color = new Rgba(170, 40, 30) });
        var site = new SceneObject(world, "Bomb Site", root);
        site.Placement.Position = new Vector3(0f, 0f, 8f);
        var box = LevelBuilder.Trigger(site, 4f);

        var level = new BuiltLevel
        {
            Number = 3, Root = root, Spawn = root, BombSpot = spot, TimeBomb = bomb, BombSite = box,
            Definition = new LevelFile { MissionKind = (int)Mission.Mission5, Title = "Blow the depot", Briefing = "Walk onto the yellow spot to plant the charge, then get at least 8 m away before it goes off." },
        };
        MissionSetup.Setup(level, hud);
        root.SetActive(true);
        world.Input.CursorLocked = true;
        AdOverlay.Create(world);
    }
}
