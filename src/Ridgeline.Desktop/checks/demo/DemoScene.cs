/*
 * Builds the whole demonstration in code: scenery, soldiers, a car, shelling and a HUD laid out on
 * a 1280 by 720 canvas. Build runs once and calls the helpers in turn; the soldiers come before
 * the HUD because their models are handed to its radar. The helpers set the fields of the
 * behaviours, which then do the moving, so little here matters after building except the bindings
 * of the buttons. Layout is computed from loop indices or a random generator with a fixed seed.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Desktop.Checks.Demo;

/// <summary>
/// The renderer's demonstration: a fogged compound of 200 boxes, 64 soldiers walking,
/// running, firing and fallen, a car on a loop, shelling in the field, and a HUD with
/// panels, buttons, text, a bar, a radar and a draggable button.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    // Enough to weigh a crowded frame: the frame budget is set with this many on screen.
    private const int SoldierCount = 64;

    // Behind the HUD's numbers.
    private static readonly Rgba Plate = new(16, 22, 30, 190);

    /// <summary>
    /// Given out by soldier index modulo three. BuildHud compares against entry 0 to choose the
    /// green radar dots, so reordering changes who shows as friendly.
    /// </summary>
    private static readonly Rgba[] Factions = [new(86, 104, 64), new(150, 130, 92), new(70, 84, 112)];

    public static void Build(World world)
    {
        var settings = world.Graphics.Settings;
        settings.Fog = true;
        settings.FogColor = new Rgba(176, 188, 198);
        settings.FogDensity = 0.014f;

        var cameraObj = new SceneObject(world, "Main Camera");
        cameraObj.Add(new Camera { FieldOfView = 55f, FarClip = 300f });
        cameraObj.Add<AudioListener>();
        // DemoHud.DeductCoin plays its click through the source on the listener's object, so this
        // one must sit beside the AudioListener.
        cameraObj.Add<AudioSource>();
        cameraObj.Add<DemoCamera>();

        BuildGround(world);
        BuildCompound(world);
        var soldiers = BuildSoldiers(world);
        BuildCar(world);
        var shelling = new SceneObject(world, "Shelling");
        // DemoShelling fetches this source when it starts, so it has to be on the same object.
        shelling.Add(new AudioSource { SpatialBlend = 1f, MaxDistance = 120f });
        shelling.Add<DemoShelling>();

        BuildHud(world, soldiers);
    }

    private static void BuildGround(World world)
    {
        var ground = new SceneObject(world, "Ground");
        ground.Add(new MeshView { Shape = MeshShape.Plane, Size = new Vector3(240f, 1f, 240f), Color = new Rgba(118, 136, 84), Pattern = SurfacePattern.Noise, PatternScale = 0.12f, Static = true });
        var road = new SceneObject(world, "Road");
        // Raised by half its thickness, so the underside lies at ground level and the top 0.04
        // above it; level with the ground plane, the two surfaces would flicker.
        road.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(7f, 0.04f, 240f), Offset = new Vector3(0f, 0.02f, 0f), Color = new Rgba(92, 90, 86), Pattern = SurfacePattern.Noise, PatternScale = 0.25f, Static = true });
    }

    // 200 boxes: eight houses of five boxes (four walls and a roof), and 160 crates in stacks.
    private static void BuildCompound(World world)
    {
        // Counts the boxes made so far, so the crate loop can fill up to exactly 200. A change to
        // the number of boxes per house must change the step of 5 below.
        var count = 0;
        var houseColors = new[] { new Rgba(196, 150, 120), new Rgba(210, 196, 170), new Rgba(170, 120, 96), new Rgba(186, 180, 168) };
        for (var h = 0; h < 8; h++)
        {
            var side = h % 2 == 0 ? -1f : 1f;
            // Even houses stand left of the road and odd ones right, in four rows 14 apart. House
            // 5: x = 11 + 2 * 2 = 15, z = -24 + 2 * 14 = 4, and below it gets width 8 and depth 7.
            var at = new Vector3(side * (11f + (h % 3) * 2f), 0f, -24f + (h / 2) * 14f);
            var w = 6f + (h % 3);
            var d = 5f + (h % 2) * 2f;
            var color = houseColors[h % houseColors.Length];
            // Centred at half its height of 3.2, so the wall stands on the ground.
            Solid(world, at + new Vector3(0f, 1.6f, d / 2), new Vector3(w, 3.2f, 0.3f), color, SurfacePattern.Brick, 0.5f);
            Solid(world, at + new Vector3(0f, 1.6f, -d / 2), new Vector3(w, 3.2f, 0.3f), color, SurfacePattern.Brick, 0.5f);
            Solid(world, at + new Vector3(w / 2, 1.6f, 0f), new Vector3(0.3f, 3.2f, d), color, SurfacePattern.Brick, 0.5f);
            Solid(world, at + new Vector3(-w / 2, 1.6f, 0f), new Vector3(0.3f, 3.2f, d), color, SurfacePattern.Brick, 0.5f);
            // Spans 3.2 to 3.5 in height, so it rests on the walls, and sticks out 0.3 past their
            // centre lines on each side.
            Solid(world, at + new Vector3(0f, 3.35f, 0f), new Vector3(w + 0.6f, 0.3f, d + 0.6f), new Rgba(120, 64, 52), SurfacePattern.Stripes, 1f);
            count += 5;
        }
        // The fixed seed repeats the same layout on each run. Draws are taken in sequence, so
        // adding, removing or moving one below rearranges the crates that follow.
        var rng = new Random(5);
        var woods = new[] { new Rgba(168, 126, 78), new Rgba(140, 104, 64), new Rgba(96, 110, 72) };
        while (count < 200)
        {
            var cx = (float)(rng.NextDouble() * 2 - 1) * 34f;
            var cz = (float)(rng.NextDouble() * 2 - 1) * 34f;
            // Keeps the stack's base point off the road: 3 becomes 11 and -2 becomes -10. Zero is
            // treated as positive, since its sign of 0 would leave the stack in the middle of the
            // road.
            if (MathF.Abs(cx) < 5f) cx += 8f * MathF.Sign(cx == 0 ? 1 : cx);
            var stack = 1 + rng.Next(4);
            // The second test cuts a stack short when the total reaches 200.
            for (var s = 0; s < stack && count < 200; s++)
            {
                var size = 1.1f + (float)rng.NextDouble() * 0.4f;
                // The index picks a cell on a grid 1.3 wide: crate 0 at the base point, crate 1
                // beside it in X, crate 2 beside it in Z.
                var x = cx + (s % 2) * 1.3f;
                var z = cz + (s / 2) * 1.3f;
                var layer = s >= 3 ? 1 : 0;
                var wood = woods[rng.Next(woods.Length)];
                var pattern = rng.Next(3) == 0 ? SurfacePattern.Checker : SurfacePattern.Stripes;
                var o = Solid(world, new Vector3(x, size / 2 + layer * size, z), new Vector3(size, size, size), wood, pattern, 2f);
                o.Placement.Rotation = Angles.Euler(0f, (float)rng.NextDouble() * 40f, 0f);
                count++;
            }
        }
    }

    /// <summary>
    /// Makes one box of scenery. The position is the box's centre, so callers add half the height;
    /// the object is returned so that a crate can be turned afterwards.
    /// </summary>
    private static SceneObject Solid(World world, Vector3 centre, Vector3 size, Rgba color, SurfacePattern pattern, float scale)
    {
        var o = new SceneObject(world, "Box");
        o.Placement.Position = centre;
        o.Add(new MeshView { Shape = MeshShape.Box, Size = size, Color = color, Pattern = pattern, PatternScale = scale, Static = true });
        return o;
    }

    /// <summary>
    /// Splits the soldiers by index: 0 to 29 walk or run, 30 to 57 shoot, and the remaining six lie
    /// fallen. The returned models keep this order, which the radar dots rely on.
    /// </summary>
    private static List<CharacterModel> BuildSoldiers(World world)
    {
        var all = new List<CharacterModel>();
        var guns = new[] { GameSound.RifleShot, GameSound.SmgShot, GameSound.PistolShot, GameSound.MachineGunShot, GameSound.SniperShot };
        for (var i = 0; i < SoldierCount; i++)
        {
            var o = new SceneObject(world, $"Soldier {i + 1}") { Tag = "Soldier" };
            var faction = Factions[i % Factions.Length];
            var model = o.Add(new CharacterModel { Uniform = faction, Trousers = faction.Shade(0.7f) });
            // Added before the DemoSoldier, like the model above, because its OnStart looks both
            // of them up on this object.
            o.Add(new AudioSource { SpatialBlend = 1f, MaxDistance = 80f });
            var soldier = new DemoSoldier();
            if (i < 30)
            {
                // Two patrols to each runner, so ten of these thirty run.
                soldier.Role = i % 3 == 2 ? DemoRole.Runner : DemoRole.Patrol;
                // A grid of five columns and three rows. Soldier 17 gets x 0 and z 6, a radius of
                // 4.5 and, as a runner, one radian a second.
                soldier.Centre = new Vector3((i % 5 - 2) * 9f, 0f, (i / 10 - 1) * 12f + 6f);
                // Soldiers five apart in index share a centre; their radii differ, so their
                // circles don't coincide.
                soldier.Radius = 3f + (i % 4) * 1.5f;
                soldier.Angle = i * 1.1f;
                soldier.Speed = soldier.Role == DemoRole.Runner ? 4.5f : 1.4f;
            }
            else if (i < 58)
            {
                // Two firing lines facing each other across the road.
                var k = i - 30;
                var side = k < 14 ? -1f : 1f;
                soldier.Role = DemoRole.Shooter;
                // The first fourteen stand left of the road's middle, the rest right, and k % 14
                // restarts the row so the lines mirror each other. For k = 15: x 3.8, z -10.4,
                // aiming at x -7, z -9.4.
                soldier.Centre = new Vector3(side * (3f + (k % 2) * 0.8f), 0f, -12f + (k % 14) * 1.6f);
                soldier.Target = new Vector3(-side * 7f, 0f, soldier.Centre.Z + 1f);
                soldier.Gun = guns[k % guns.Length];
            }
            else
            {
                soldier.Role = DemoRole.Fallen;
                soldier.Centre = new Vector3(-9f + (i - 58) * 3.5f, 0f, 13f + (i % 2) * 2f);
                // Radians, used by a fallen soldier only for the direction in which it lies.
                soldier.Angle = i * 0.9f;
            }
            // Added last, once its fields are set, so OnStart reads the final role, centre and
            // angle.
            o.Add(soldier);
            all.Add(model);
        }
        return all;
    }

    // A composed model: body, cab and four wheels, each its own mesh view on one moving object.
    private static void BuildCar(World world)
    {
        var car = new SceneObject(world, "Car");
        // Moves only this parent object; the parts are its children and ride along.
        car.Add<DemoDriver>();
        Part(world, car, MeshShape.Box, new Vector3(0f, 0.75f, 0f), new Vector3(2f, 0.7f, 4.2f), new Rgba(64, 84, 56));
        Part(world, car, MeshShape.Box, new Vector3(0f, 1.4f, -0.4f), new Vector3(1.8f, 0.65f, 2f), new Rgba(52, 70, 46));
        for (var w = 0; w < 4; w++)
        {
            // Wheels 0 and 1 are the front pair, 2 and 3 the rear, with even numbers on the left.
            // Their centre height of 0.42 is half the 0.84 diameter, so they touch the ground.
            var x = w % 2 == 0 ? -1f : 1f;
            var z = w < 2 ? 1.35f : -1.35f;
            var wheel = Part(world, car, MeshShape.Cylinder, new Vector3(x, 0.42f, z), new Vector3(0.84f, 0.3f, 0.84f), new Rgba(30, 30, 30));
            // Lays the cylinder on its side, so its axis runs across the car and the 0.3 becomes
            // the width of the tyre.
            wheel.Placement.LocalRotation = Angles.Euler(0f, 0f, 90f);
        }
    }

    /// <summary>
    /// Places a piece relative to its parent, unlike Solid, which uses world positions. The mesh
    /// isn't marked Static because the car moves.
    /// </summary>
    private static SceneObject Part(World world, SceneObject parent, MeshShape shape, Vector3 at, Vector3 size, Rgba color)
    {
        var o = new SceneObject(world, "Car Part", parent);
        o.Placement.LocalPosition = at;
        o.Add(new MeshView { Shape = shape, Size = size, Color = color });
        return o;
    }

    /// <summary>
    /// Lays out the HUD and connects it to DemoHud and DemoPause. Positions are canvas coordinates
    /// of a widget's centre, with Y growing downward, and widgets inside a box use the same canvas
    /// coordinates, not offsets from the box.
    /// </summary>
    private static void BuildHud(World world, List<CharacterModel> soldiers)
    {
        var hudObj = new SceneObject(world, "HUD");
        var hud = hudObj.Add<DemoHud>();
        hud.Tracked.AddRange(soldiers);

        // Top left: health.
        var health = Box(hudObj, "Health", 170, 44, 300, 56, Plate, 0.25f, blocksPointer: true);
        Img(health.Object, 48, 44, 30, 30, KitSprites.Heart, new Rgba(230, 70, 70));
        Img(health.Object, 176, 44, 180, 16, Sprite.Rounded, new Rgba(0, 0, 0, 120));
        // Same rectangle as the dark track before it, so the track shows where the fill has
        // shrunk.
        hud.HealthBar = Img(health.Object, 176, 44, 180, 16, Sprite.Rounded, new Rgba(88, 196, 92));
        hud.HealthValue = Label(health.Object, 288, 44, 60, 30, "72", 24f, TextAlign.Center, Rgba.White);

        // Top centre: timer and objective.
        var mission = Box(hudObj, "Mission", 640, 50, 420, 72, Plate, 0.25f, blocksPointer: true);
        hud.Timer = Label(mission.Object, 640, 36, 200, 36, "05:00", 32f, TextAlign.Center, Rgba.White);
        Label(mission.Object, 640, 70, 400, 24, "Clear the compound: 34 enemies left", 18f, TextAlign.Center, new Rgba(230, 230, 210));

        // Top right: coins.
        var coins = Box(hudObj, "Coins", 1130, 44, 240, 56, Plate, 0.25f, blocksPointer: true);
        Img(coins.Object, 1040, 44, 30, 30, KitSprites.Coin, new Rgba(240, 190, 40));
        hud.Coins = Label(coins.Object, 1150, 44, 160, 30, "12,500", 26f, TextAlign.Start, Rgba.White);
        // Replaces the rectangle given above: the text now spans 1065 to 1215, clear of the coin
        // icon that ends at 1055.
        hud.Coins.Place(1140, 44, 150, 30);

        // Right column: buttons.
        var menu = Box(hudObj, "Actions", 1130, 250, 240, 260, Plate, 0.25f, blocksPointer: true);
        Label(menu.Object, 1130, 144, 220, 30, "Actions", 22f, TextAlign.Center, new Rgba(200, 210, 220));
        // Kept on an object of its own and not on the overlay, which is switched off until a
        // pause, while DemoPause has to watch for the key before that.
        var pauseObj = new SceneObject(world, "Pause Control", hudObj);
        var pause = pauseObj.Add<DemoPause>();
        Btn(menu.Object, "Pause", 1130, 194, 200, 44, style: null, name: "btn_pause").Bind(pause, nameof(DemoPause.btn_pause));
        Btn(menu.Object, "Toggle fog", 1130, 250, 200, 44, style: null, name: "btn_fog").Bind(hud, nameof(DemoHud.ToggleFog));
        var buy = Btn(menu.Object, "Buy: 5,000", 1130, 306, 200, 44, style: null, name: "btn_buy");
        // The price charged is this argument; the button's caption is separate text and has to be
        // changed with it.
        buy.Bind(hud, nameof(DemoHud.DeductCoin), 5000);
        buy.NormalColor = new Rgba(46, 150, 80);
        buy.HoverColor = new Rgba(62, 176, 98);
        buy.PressedColor = new Rgba(34, 116, 62);
        var skip = Btn(menu.Object, "Skip (no video)", 1130, 362, 200, 44, style: null, name: "btn_skip");
        skip.Interactable = false;
        hud.Status = Label(hudObj, 1130, 404, 240, 24, "", 18f, TextAlign.Center, new Rgba(255, 236, 150));

        // Bottom left: radar.
        var radarPanel = Box(hudObj, "Radar", 110, 610, 184, 184, Plate, 0.25f, blocksPointer: true);
        radarPanel.Roundness = 1f;
        var radar = Img(radarPanel.Object, 110, 610, 168, 168, Sprite.Circle, new Rgba(30, 60, 40, 200));
        Img(radarPanel.Object, 110, 610, 168, 168, Sprite.Ring, new Rgba(140, 220, 150, 160));
        Img(radarPanel.Object, 110, 610, 10, 10, Sprite.Circle, new Rgba(255, 255, 255));
        // DemoHud takes the dial's centre and radius from this image, so the dots follow its
        // position and size.
        hud.RadarCentre = radar;
        // One dot per soldier, in the order of hud.Tracked, because DemoHud matches them by index.
        // Soldiers in the first faction's uniform, 22 of the 64, get green dots.
        foreach (var s in soldiers)
        {
            var dot = Img(radarPanel.Object, 110, 610, 7, 7, Sprite.Circle, s.Uniform == Factions[0] ? new Rgba(120, 230, 120) : new Rgba(240, 80, 70));
            hud.Dots.Add(dot);
        }

        // Bottom right: weapon and ammunition.
        var ammo = Box(hudObj, "Ammo", 1090, 650, 260, 84, Plate, 0.25f, blocksPointer: true);
        Label(ammo.Object, 1110, 628, 250, 26, "M416", 20f, TextAlign.End, new Rgba(200, 210, 220)).Place(1090, 628, 230, 26);
        Label(ammo.Object, 1110, 664, 250, 40, "24 / 120", 34f, TextAlign.End, Rgba.White).Place(1090, 664, 230, 40);
        // Shares its rectangle with the ammunition count; the two stay apart because one is
        // aligned to the start and the other to the end.
        Label(ammo.Object, 1110, 664, 250, 40, "Grenades 3", 18f, TextAlign.Start, new Rgba(200, 210, 220)).Place(1090, 664, 230, 40);

        // Centre: the sight.
        Img(hudObj, 640, 360, 34, 34, KitSprites.Crosshair, new Rgba(255, 255, 255, 230));

        // A draggable control, as the layout editor's buttons are.
        var fireObj = new SceneObject(world, "Fire", hudObj);
        fireObj.Placement.Position = new Vector3(900, 600, 0);
        var fire = fireObj.Add(new Button { Size = new Vector2(96, 96), Roundness = 1f, Label = "FIRE", LabelSize = 22f, NormalColor = new Rgba(200, 60, 50, 210), HoverColor = new Rgba(226, 80, 66, 230), PressedColor = new Rgba(160, 40, 34, 230) });
        var hint = Label(fireObj, 900, 664, 160, 22, "Drag me", 16f, TextAlign.Center, new Rgba(230, 230, 230));
        // The hint is passed in so that the end of a drag can change its text to "Moved".
        fireObj.Add(new DemoDraggable { Hint = hint });
        // Sets off the explosion effect at a fixed point in the world, wherever the button has
        // been dragged.
        fire.Bind("Fire", () => world.Graphics.Effects.Spawn(KitEffects.Explosion, new Vector3(0f, 1f, 20f)));

        // Bottom centre: a wrapped explanation.
        var info = Box(hudObj, "Info", 560, 668, 520, 64, Plate, 0.25f, blocksPointer: true);
        var text = Label(info.Object, 560, 668, 500, 56,
            "Demonstration scene: 200 lit boxes merged into a few meshes, 64 jointed soldiers, fog, effects and this canvas. Esc pauses; WASD pans; the wheel zooms.",
            16f, TextAlign.Start, new Rgba(225, 230, 235));
        text.Wrap = true;

        // The pause overlay: modal, so it would hand the cursor back.
        var overlay = new SceneObject(world, "Pause Panel", hudObj);
        overlay.Placement.Position = new Vector3(640, 360, 0);
        // Covers the full canvas, so the scene is dimmed behind the pause card.
        overlay.Add(new Panel { Size = new Vector2(1280, 720), Color = new Rgba(0, 0, 0, 150), Roundness = 0f, Modal = true });
        var card = Box(overlay, "Pause Card", 640, 360, 420, 240, Plate, 0.25f, blocksPointer: true);
        card.BorderWidth = 2f;
        Label(card.Object, 640, 290, 380, 50, "Paused", 44f, TextAlign.Center, Rgba.White);
        Btn(card.Object, "Resume", 640, 390, 200, 44, style: null, name: "btn_resume").Bind(pause, nameof(DemoPause.btn_resume));
        // Hidden until DemoPause shows it; the pause state is read from this switch, so the scene
        // must start with it off.
        overlay.SetActive(false);
        // The buttons were bound before the overlay existed, so the panel is handed over here,
        // before a press or the key can need it.
        pause.PausePanel = overlay;

        // A short save at the start shows the busy indicator in its small style.
        world.Platform.Busy.Style = BusyStyle.Small;
        // Needs a matching Stop, which the DemoBusyStop added next supplies; without it the
        // indicator would stay up.
        world.Platform.Busy.Start();
        hudObj.Add<DemoBusyStop>();
    }
}

/// <summary>Ends the demonstration's pretend save after two seconds.</summary>
internal sealed class DemoBusyStop : Component
{
    /// <summary>
    /// Fires 2.5 seconds after the start.
    /// </summary>
    protected override void OnStart() => After(2.5f, World.Platform.Busy.Stop);
}
