/*
 * Fills a world with everything the demonstration needs, in one call to Build. Stock counts go
 * into the store first, then come the scenery, the car and the targets, then the player's rig and
 * its camera. The HUD is last because it needs both the player's controller and the car. Positions
 * are the centres of solids and sizes are full extents, with the ground's top at height 0, so a
 * solid standing on the ground has a y of half its height.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Checks;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Vehicles;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Desktop.Checks.KitDemo;

/// <summary>
/// The player kit's demonstration: a walled yard with steps, a platform, crates, loose boxes,
/// practice soldiers and a car; the player owns every weapon and carries grenades and health
/// packs; a follow camera and a small HUD.
/// </summary>
internal static class KitDemoScene
{
    public const string Name = "KitDemo";

    // Behind the HUD's numbers.
    private static readonly Rgba Plate = new(16, 22, 30, 180);

    public static void Build(World world)
    {
        var store = world.Store;
        // KitDemoHud copies this count to the grenade weapon every frame, so the stock is set here
        // and not on the weapon.
        store.SetInt(KitKeys.Grenade, 9);
        store.SetInt(KitKeys.GiveHealth, 3);

        BuildYard(world);
        BuildSteps(world, new Vector3(-8f, 0f, 4f));
        BuildCrates(world);
        var car = BuildCar(world, new Vector3(8f, 0f, -6f));
        BuildTargets(world);

        var rig = PlayerRig.Build(world, new Vector3(0f, 0f, -12f));
        foreach (var w in rig.Weapons.Weapons) w.Owned = true;
        // The link runs both ways: the camera follows the controller, and the controller is given
        // the camera on the next line.
        var camera = rig.CameraObject.Add(new KitDemoCamera { Player = rig.Controller });
        rig.Controller.Camera = camera;
        // Relies on the rig having put a Camera on this object. The walled yard is about 85 across
        // its diagonal, well within 300.
        rig.CameraObject.Get<Camera>()!.FarClip = 300f;
        world.Input.CursorLocked = true;

        BuildHud(world, rig.Controller, car);
    }

    private static void BuildYard(World world)
    {
        // One unit thick and centred at -0.5, which puts the top at 0. It reaches 10 beyond the
        // walls on each side.
        CheckProps.Solid(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), new Rgba(112, 128, 84), SurfacePattern.Noise, 0.15f);
        var wall = new Rgba(184, 150, 120);
        // Each wall is 4 high and 60 long, centred 30 from the middle, so the four meet at the
        // corners and close the yard.
        CheckProps.Solid(world, "Wall North", new Vector3(0f, 2f, 30f), new Vector3(60f, 4f, 0.6f), wall, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall South", new Vector3(0f, 2f, -30f), new Vector3(60f, 4f, 0.6f), wall, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall East", new Vector3(30f, 2f, 0f), new Vector3(0.6f, 4f, 60f), wall, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall West", new Vector3(-30f, 2f, 0f), new Vector3(0.6f, 4f, 60f), wall, SurfacePattern.Brick, 0.5f);
        // Cover walls to lean around.
        CheckProps.Solid(world, "Cover A", new Vector3(3f, 1.25f, 6f), new Vector3(4f, 2.5f, 0.4f), new Rgba(160, 160, 150), SurfacePattern.Noise, 0.5f);
        CheckProps.Solid(world, "Cover B", new Vector3(14f, 1.25f, 12f), new Vector3(0.4f, 2.5f, 6f), new Rgba(160, 160, 150), SurfacePattern.Noise, 0.5f);
        CheckProps.Solid(world, "Low Wall", new Vector3(-3f, 0.5f, -2f), new Vector3(5f, 1f, 0.4f), new Rgba(150, 146, 136), SurfacePattern.Noise, 0.5f);
        // A low roof to crawl under.
        CheckProps.Solid(world, "Crawl Roof", new Vector3(-18f, 0.95f, -14f), new Vector3(4f, 0.3f, 4f), new Rgba(110, 90, 70), SurfacePattern.Stripes, 1f);
        // The roof's underside is at 0.8, the height of the posts. Only two opposite corners have
        // a post, which leaves every side open to crawl through.
        CheckProps.Solid(world, "Crawl Post 1", new Vector3(-19.8f, 0.4f, -15.8f), new Vector3(0.3f, 0.8f, 0.3f), new Rgba(90, 70, 56), SurfacePattern.None, 1f);
        CheckProps.Solid(world, "Crawl Post 2", new Vector3(-16.2f, 0.4f, -12.2f), new Vector3(0.3f, 0.8f, 0.3f), new Rgba(90, 70, 56), SurfacePattern.None, 1f);
    }

    private static void BuildSteps(World world, Vector3 at)
    {
        for (var i = 0; i < 6; i++)
        {
            // Each step is a full block from the ground up: the first is 0.3 high with its centre
            // at 0.15, the sixth 1.8 high with its centre at 0.9.
            var h = 0.3f * (i + 1);
            CheckProps.Solid(world, "Step", at + new Vector3(0f, h * 0.5f, i * 0.6f), new Vector3(3f, h, 0.6f), new Rgba(170, 170, 176), SurfacePattern.Stripes, 2f);
        }
        // The top is at 1.8, level with the sixth step. The near edge, at z 2.4 from the start,
        // lies before that step's 2.7, so no gap is left between them.
        CheckProps.Solid(world, "Platform", at + new Vector3(0f, 0.9f, 5.4f), new Vector3(6f, 1.8f, 6f), new Rgba(150, 150, 160), SurfacePattern.Checker, 1f);
    }

    private static void BuildCrates(World world)
    {
        var wood = new Rgba(168, 126, 78);
        // Crates are 1.2 cubes: a y of 0.6 rests on the ground and 1.8 on top of another crate.
        // The one at x 18.6 straddles the pair below it.
        Vector3[] fixedCrates = [new(-12f, 0.6f, -4f), new(-12f, 1.8f, -4f), new(-10.7f, 0.6f, -4.2f), new(18f, 0.6f, -16f), new(19.3f, 0.6f, -16f), new(18.6f, 1.8f, -16f), new(-20f, 0.6f, 14f)];
        foreach (var c in fixedCrates) CheckProps.Solid(world, "Crate", c, new Vector3(1.2f), wood, SurfacePattern.Stripes, 2f);
        for (var i = 0; i < 6; i++)
        {
            // Loose boxes: shots knock them about and X picks one up.
            var box = CheckProps.Solid(world, "Loose Box", new Vector3(-4f + i * 1.1f, 0.3f, -7f), new Vector3(0.55f), new Rgba(196, 160, 100), SurfacePattern.Stripes, 3f);
            // A rigid body will move this box, so its mesh must not be treated as static.
            box.Get<MeshView>()!.Static = false;
            box.Add(new RigidBody { Mass = 4f, Drag = 0.3f });
        }
    }

    private static DrivableCar BuildCar(World world, Vector3 at)
    {
        var car = new SceneObject(world, "Car");
        car.Placement.Position = at;
        var body = car.Add<BoxCollider>();
        // One box stands for the whole car, since the parts are only meshes. It spans heights 0.05
        // to 1.75, which covers the cabin's top at 1.7 and keeps clear of the ground.
        body.Size = new Vector3(1.9f, 1.7f, 4.2f);
        body.Center = new Vector3(0f, 0.9f, 0f);
        Part(world, car, MeshShape.Box, new Vector3(0f, 0.75f, 0f), new Vector3(2f, 0.7f, 4.2f), new Rgba(150, 40, 36));
        Part(world, car, MeshShape.Box, new Vector3(0f, 1.4f, -0.3f), new Vector3(1.8f, 0.6f, 2f), new Rgba(120, 30, 28));
        // The windscreen sits on the cabin's front face at z 0.7, so the car's front is toward
        // positive z.
        Part(world, car, MeshShape.Box, new Vector3(0f, 1.42f, 0.72f), new Vector3(1.7f, 0.5f, 0.05f), new Rgba(150, 190, 220));
        for (var w = 0; w < 4; w++)
        {
            // The lowest bit of w picks the side and its half picks the axle: 0 is front at x -1,
            // 1 front at x 1, 2 and 3 the same at the rear.
            var x = w % 2 == 0 ? -1f : 1f;
            var z = w < 2 ? 1.35f : -1.35f;
            var wheel = Part(world, car, MeshShape.Cylinder, new Vector3(x, 0.42f, z), new Vector3(0.84f, 0.3f, 0.84f), new Rgba(30, 30, 30));
            // The cylinder stands upright by default, so a quarter turn about z lays its axle
            // across the car. Its radius of 0.42 equals its centre height, so it touches the
            // ground.
            wheel.Placement.LocalRotation = Angles.Euler(0f, 0f, 90f);
        }
        return car.Add<DrivableCar>();
    }

    private static void BuildTargets(World world)
    {
        Vector3[] spots = [new(0f, 0f, 12f), new(6f, 0f, 16f), new(-6f, 0f, 20f), new(12f, 0f, 24f), new(-14f, 0f, 8f), new(20f, 0f, 4f)];
        foreach (var at in spots)
        {
            var soldier = new SceneObject(world, "Practice Soldier") { Tag = "Flesh" };
            soldier.Placement.Position = at;
            soldier.Placement.Rotation = Angles.Euler(0f, 180f, 0f);
            var capsule = soldier.Add<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            // Half the height, which puts the soldier's position at the feet.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            soldier.Add(new CharacterModel { Uniform = new Rgba(150, 130, 92) });
            // Looks up the CharacterModel on this same object to show hits and falls, and does not
            // turn toward the player without one.
            soldier.Add<KitDemoTarget>();
        }
    }

    private static void BuildHud(World world, PlayerController player, DrivableCar car)
    {
        var hud = new SceneObject(world, "HUD");
        // Covers the whole 1280 by 720 layout and starts fully transparent; KitDemoHud raises its
        // alpha.
        var flash = Img(hud, 640, 360, 1280, 720, Sprite.Rectangle, new Rgba(200, 20, 20, 0));

        var health = Box(hud, "Panel", 170, 44, 300, 56, Plate, 0.25f).Object;
        Img(health, 48, 44, 30, 30, KitSprites.Heart, new Rgba(230, 70, 70));
        // The dark track behind the bar, at the same place and size, shows wherever the bar does
        // not cover it.
        Img(health, 170, 44, 170, 16, Sprite.Rounded, new Rgba(0, 0, 0, 120));
        // The health widgets go to the controller; KitDemoHud holds no reference to them.
        player.HealthBar = Img(health, 170, 44, 170, 16, Sprite.Rounded, new Rgba(88, 196, 92));
        player.HealthTexts = [Label(health, 284, 44, 60, 30, "100", 22f, TextAlign.Center, Rgba.White)];
        var packs = Box(hud, "Panel", 170, 100, 300, 36, Plate, 0.25f).Object;
        // Place has the last word on the layout: the text spans x 20 to 200, clear of the count
        // that starts at 250.
        Label(packs, 130, 100, 200, 30, "Health packs (H)", 18f, TextAlign.Start, new Rgba(200, 210, 220)).Place(110, 100, 180, 30);
        player.HealthPacksText = Label(packs, 280, 100, 60, 30, "0", 22f, TextAlign.Center, Rgba.White);

        var weapon = Box(hud, "Panel", 1090, 640, 300, 110, Plate, 0.25f).Object;
        // The empty texts match the empty values KitDemoHud starts from, so a label it has not yet
        // written is already right.
        hud.Add(new KitDemoHud
        {
            Player = player,
            Car = car,
            Weapon = Label(weapon, 1090, 604, 270, 26, "", 20f, TextAlign.End, new Rgba(200, 210, 220)),
            Ammo = Label(weapon, 1090, 638, 270, 40, "", 34f, TextAlign.End, Rgba.White),
            Grenades = Label(weapon, 1090, 674, 270, 24, "", 18f, TextAlign.End, new Rgba(200, 210, 220)),
            Hits = Label(hud, 1200, 40, 140, 30, "", 20f, TextAlign.End, Rgba.White),
            Stance = Label(hud, 640, 620, 600, 30, "", 22f, TextAlign.Center, new Rgba(240, 240, 220)),
            Status = Label(hud, 640, 420, 400, 30, "", 24f, TextAlign.Center, new Rgba(255, 236, 150)),
            Crosshair = Img(hud, 640, 360, 34, 34, KitSprites.Crosshair, new Rgba(255, 255, 255, 230)),
            HurtFlash = flash,
        });

        // Spans x 20 to 900, which stops short of the weapon panel's left edge at 940.
        var keys = Box(hud, "Panel", 460, 682, 880, 60, Plate, 0.25f).Object;
        var help = Label(keys, 460, 682, 860, 54,
            "WASD move  Shift sprint  C crouch  Z prone  Space jump  Q/E lean  LMB fire  RMB aim  R reload  G grenade  V melee  1-7/wheel weapon  F use  X/B carry  T camera",
            16f, TextAlign.Center, new Rgba(225, 230, 235));
        // The list of keys is too long for one line of 860, so it has to wrap within the panel.
        help.Wrap = true;
    }

    private static SceneObject Part(World world, SceneObject parent, MeshShape shape, Vector3 at, Vector3 size, Rgba color)
    {
        var o = new SceneObject(world, "Car Part", parent);
        // Relative to the parent, so the part travels with the car. The size goes to the mesh and
        // leaves the object's scale alone.
        o.Placement.LocalPosition = at;
        o.Add(new MeshView { Shape = shape, Size = size, Color = color });
        return o;
    }
}

