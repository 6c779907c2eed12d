/*
 * Builds the menu's 3D scenery in code, from primitive shapes and character models, with no loaded
 * model files. Each builder creates a SceneObject, places it and hangs components on it; the
 * shapes go through Part, and the long round ones of the guns through Barrel, which lays a
 * cylinder along x first. The gun builders start from Gun, which sets the name, scale and tilt
 * under the stand they are given, so Stand has to run before them and its object be passed on. The
 * class keeps no state besides constant colours and the stand's place, so a second call builds a
 * second set. Showing one gun or character at a time is left to the menu's browsers.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The main menu's 3D set: the camera, a ridge landscape behind the panels, the six guns
/// built from primitives, and the soldiers of the main panel and the team browser.
/// </summary>
internal static class MenuModels
{
    /// <summary>
    /// Gunmetal and Black appear in all six guns, so a change to either recolours the whole weapon
    /// browser.
    /// </summary>
    private static readonly Rgba Gunmetal = new(52, 56, 62);
    private static readonly Rgba Black = new(30, 32, 36);
    /// <summary>
    /// Wood is used by Ak47 only and Olive by MachineGun only.
    /// </summary>
    private static readonly Rgba Wood = new(128, 78, 42);
    private static readonly Rgba Olive = new(92, 100, 66);
    /// <summary>
    /// Steel also colours the flagpole in Landscape, not just gun parts.
    /// </summary>
    private static readonly Rgba Steel = new(120, 126, 134);

    /// <summary>Where the weapon stand turns.</summary>
    public static readonly Vector3 StandPlace = new(1.7f, 1.25f, 0f);

    /// <summary>
    /// Sets the view the rest is laid out for: the camera stands at z = -6 and looks towards +z, so
    /// a larger z means further back. The far clip of 400 leaves ample room for the ridge, whose
    /// rocks are centred no further than z = 97.
    /// </summary>
    public static SceneObject Camera(World world)
    {
        var cam = new SceneObject(world, "Watch3DoBjectsCamera");
        cam.Placement.Position = new Vector3(0f, 1.7f, -6f);
        // Must follow the position, because the direction is worked out from where the camera
        // stands. The target is 0.55 lower over a distance of 6, a downward tilt of about 5
        // degrees.
        cam.Placement.LookAt(new Vector3(0f, 1.15f, 0f));
        cam.Add(new Camera { FieldOfView = 50f, FarClip = 400f, ClearColor = new Rgba(150, 178, 206) });
        cam.Add<AudioListener>();
        return cam;
    }

    /// <summary>
    /// Fills the scene behind the models and returns nothing, so a caller gets no handle to the
    /// backdrop.
    /// </summary>
    public static void Landscape(World world)
    {
        // These settings belong to the world's graphics, not to the backdrop object, so the fog
        // also reaches the guns and soldiers and is not undone by removing the backdrop.
        var g = world.Graphics.Settings;
        g.Fog = true;
        g.FogColor = new Rgba(170, 186, 200);
        g.FogDensity = 0.012f;

        // The root is never moved, so the local positions below can be read as world positions.
        // Only the parts of this set are marked static; parts of guns and rings are not.
        var set = new SceneObject(world, "Backdrop");
        Part(set, MeshShape.Plane, new Vector3(400f, 1f, 400f), Vector3.Zero, Vector3.Zero, new Rgba(104, 118, 78), SurfacePattern.Noise, 0.1f, true);
        // A concrete pad under the models.
        Part(set, MeshShape.Cylinder, new Vector3(7f, 0.06f, 7f), new Vector3(0.8f, 0.03f, 1.5f), Vector3.Zero, new Rgba(120, 118, 112), SurfacePattern.Noise, 0.5f, true);
        // The ridge: a chain of tilted rock masses far behind.
        for (var i = 0; i < 14; i++)
        {
            // The steps run 13.5, 13.5, 6 and repeat: x is -70, -56.5, -43, -37 and ends at 75.5.
            // Each step is smaller than the 16 width of a rock, which keeps the chain closely
            // packed.
            var x = -70f + i * 11f + (i % 3) * 2.5f;
            // The remainder runs 0, 2, 4, 1, 3, giving heights of 10, 18, 26, 14 and 22 before it
            // repeats. The skyline looks random but is the same on every visit.
            var h = 10f + (i * 7 % 5) * 4f;
            // Four depths, 70 to 97, repeat out of step with the three-step x pattern and the
            // five-step heights, which hides the repetition.
            var z = 70f + (i % 4) * 9f;
            // The remainder is at most 29, so tone stays at or below 125 and the blue channel,
            // tone + 14, at or below 139. A larger base or range could wrap round in the byte
            // casts.
            var tone = (byte)(96 + (i * 13 % 30));
            // The centre sits at 0.4 of the height, so before tilting a tenth of the rock is below
            // ground: a height of 10 spans -1 to 9. Yaw stays from -25 up to just under 25
            // degrees; for i = 3 it is 69 % 50 - 25 = -6.
            Part(set, MeshShape.Box, new Vector3(16f, h, 14f), new Vector3(x, h * 0.4f, z), new Vector3(0f, i * 23f % 50f - 25f, (i % 2 == 0 ? 9f : -7f)), new Rgba(tone, (byte)(tone + 6), (byte)(tone + 14)), SurfacePattern.Noise, 0.2f, true);
        }
        // A camp behind the models: sandbags, crates, a tent and a flag.
        for (var i = 0; i < 6; i++)
            Part(set, MeshShape.Capsule, new Vector3(0.5f, 0.9f, 0.5f), new Vector3(-4.6f + i * 0.55f, 0.22f, 4.5f), new Vector3(0f, 0f, 90f), new Rgba(150, 134, 98), SurfacePattern.Noise, 1f, true);
        Part(set, MeshShape.Box, new Vector3(1f, 1f, 1f), new Vector3(4.6f, 0.5f, 4f), new Vector3(0f, 18f, 0f), new Rgba(120, 96, 60), SurfacePattern.Stripes, 3f, true);
        // Stacked on the crate above: its centre at 1.4 less half of 0.8 gives 1.0, the top of
        // that crate. Resizing either one means moving this one.
        Part(set, MeshShape.Box, new Vector3(0.8f, 0.8f, 0.8f), new Vector3(4.7f, 1.4f, 4.1f), new Vector3(0f, -8f, 0f), new Rgba(132, 104, 66), SurfacePattern.Stripes, 3f, true);
        Part(set, MeshShape.Box, new Vector3(1f, 1f, 1f), new Vector3(5.8f, 0.5f, 4.6f), new Vector3(0f, 40f, 0f), new Rgba(110, 90, 58), SurfacePattern.Stripes, 3f, true);
        Part(set, MeshShape.Box, new Vector3(5f, 2.4f, 3.4f), new Vector3(-2.5f, 1.2f, 12f), new Vector3(0f, -12f, 0f), new Rgba(86, 96, 64), SurfacePattern.Stripes, 1f, true);
        Part(set, MeshShape.Cylinder, new Vector3(0.08f, 5f, 0.08f), new Vector3(6.5f, 2.5f, 10f), Vector3.Zero, Steel, SurfacePattern.None, 1f, true);
        // The flag's left edge, 7.2 - 0.7 = 6.5, lies on the pole's axis, and its top at 4.9 stays
        // just under the pole's 5.
        Part(set, MeshShape.Box, new Vector3(1.4f, 0.8f, 0.04f), new Vector3(7.2f, 4.5f, 10f), Vector3.Zero, new Rgba(190, 60, 46), SurfacePattern.None, 1f, true);
    }

    /// <summary>A soldier model standing at <paramref name="place"/>, facing the camera.</summary>
    public static SceneObject Soldier(SceneObject parent, string name, Vector3 place, float yaw, Rgba uniform, Rgba trousers, int animState = 0)
    {
        // The position is set in world space, unlike the local offsets used in Part. The direction
        // faced comes only from the yaw the caller passes, in degrees.
        var o = new SceneObject(parent.World, name, parent);
        o.Placement.Position = place;
        o.Placement.Rotation = Angles.Euler(0f, yaw, 0f);
        o.Add(new CharacterModel { Uniform = uniform, Trousers = trousers, AnimState = animState });
        return o;
    }

    /// <summary>A flat green ring under the character the team browser shows.</summary>
    public static SceneObject Highlight(SceneObject parent, string name, Vector3 place)
    {
        var o = new SceneObject(parent.World, name, parent);
        o.Placement.Position = place;
        // The ring is two stacked discs. The darker one is narrower and its top is higher, 0.085
        // against 0.07, so it covers the middle and leaves a bright rim (1.6 - 1.25) / 2 = 0.175
        // wide. With equal tops the two surfaces would flicker.
        Part(o, MeshShape.Cylinder, new Vector3(1.6f, 0.04f, 1.6f), new Vector3(0f, 0.05f, 0f), Vector3.Zero, new Rgba(70, 210, 110), SurfacePattern.None, 1f);
        Part(o, MeshShape.Cylinder, new Vector3(1.25f, 0.05f, 1.25f), new Vector3(0f, 0.06f, 0f), Vector3.Zero, new Rgba(40, 120, 66), SurfacePattern.None, 1f);
        return o;
    }

    /// <summary>The weapon stand: a pedestal and a turning plate carrying the guns.</summary>
    public static Turntable Stand(SceneObject parent)
    {
        // The pedestal is a separate object beside the turntable, so it stands still while the
        // guns turn. It takes only x and z from StandPlace and rests on y = 0.
        var pedestal = new SceneObject(parent.World, "Weapon Pedestal", parent);
        pedestal.Placement.Position = new Vector3(StandPlace.X, 0f, StandPlace.Z);
        Part(pedestal, MeshShape.Cylinder, new Vector3(1.6f, 0.5f, 1.6f), new Vector3(0f, 0.25f, 0f), Vector3.Zero, new Rgba(60, 66, 74), SurfacePattern.None, 1f);
        Part(pedestal, MeshShape.Cylinder, new Vector3(1.7f, 0.05f, 1.7f), new Vector3(0f, 0.52f, 0f), Vector3.Zero, new Rgba(255, 196, 70), SurfacePattern.None, 1f);
        // The turntable has no mesh of its own; it is the pivot the guns hang from, about 0.7
        // above the pedestal's top at 0.545.
        var plate = new SceneObject(parent.World, "Weapon Turntable", parent);
        plate.Placement.Position = StandPlace;
        return plate.Add<Turntable>();
    }

    // Guns lie along x, barrel to +x, about a metre long; the stand turns them about y.

    public static SceneObject Ak47(SceneObject stand)
    {
        // Offsets and sizes in the gun builders are in the gun's own units before scaling. Here
        // the stock ends at about -0.54 and the barrel at 0.85, roughly 1.5 long once scaled by
        // 1.1.
        var g = Gun(stand, "Ak47Gun", 1.1f);
        Part(g, MeshShape.Box, new Vector3(0.5f, 0.13f, 0.07f), new Vector3(0.05f, 0f, 0f), Vector3.Zero, Gunmetal);
        Part(g, MeshShape.Box, new Vector3(0.3f, 0.07f, 0.075f), new Vector3(0.42f, -0.01f, 0f), Vector3.Zero, Wood, SurfacePattern.Stripes, 6f);
        Barrel(g, 0.3f, 0.025f, new Vector3(0.7f, 0.02f, 0f), Black);
        Part(g, MeshShape.Box, new Vector3(0.07f, 0.26f, 0.05f), new Vector3(0.12f, -0.17f, 0f), new Vector3(0f, 0f, -18f), new Rgba(70, 50, 34));
        Part(g, MeshShape.Box, new Vector3(0.06f, 0.14f, 0.05f), new Vector3(-0.12f, -0.12f, 0f), new Vector3(0f, 0f, 15f), Wood);
        Part(g, MeshShape.Box, new Vector3(0.36f, 0.1f, 0.06f), new Vector3(-0.36f, -0.04f, 0f), new Vector3(0f, 0f, 6f), Wood, SurfacePattern.Stripes, 6f);
        Part(g, MeshShape.Box, new Vector3(0.02f, 0.06f, 0.02f), new Vector3(0.74f, 0.07f, 0f), Vector3.Zero, Black);
        return g;
    }

    public static SceneObject MachineGun(SceneObject stand)
    {
        var g = Gun(stand, "MachineGun", 0.95f);
        Part(g, MeshShape.Box, new Vector3(0.6f, 0.17f, 0.11f), new Vector3(0f, 0f, 0f), Vector3.Zero, Olive);
        Barrel(g, 0.55f, 0.06f, new Vector3(0.55f, 0.02f, 0f), Black);
        // The thin barrel starts inside the thick one, at 0.775 against its end at 0.825, so no
        // gap shows and 0.2 sticks out in front.
        Barrel(g, 0.25f, 0.03f, new Vector3(0.9f, 0.02f, 0f), Gunmetal);
        Part(g, MeshShape.Box, new Vector3(0.22f, 0.2f, 0.16f), new Vector3(0.02f, -0.16f, 0.06f), Vector3.Zero, new Rgba(70, 78, 50));
        Part(g, MeshShape.Box, new Vector3(0.36f, 0.13f, 0.08f), new Vector3(-0.45f, -0.02f, 0f), Vector3.Zero, Black);
        Part(g, MeshShape.Box, new Vector3(0.06f, 0.16f, 0.06f), new Vector3(-0.18f, -0.14f, 0f), new Vector3(0f, 0f, 12f), Black);
        // The two bipod legs mirror each other in z offset and in the sign of the x angle; change
        // them as a pair.
        Part(g, MeshShape.Cylinder, new Vector3(0.025f, 0.32f, 0.025f), new Vector3(0.72f, -0.13f, 0.06f), new Vector3(25f, 0f, 20f), Steel);
        Part(g, MeshShape.Cylinder, new Vector3(0.025f, 0.32f, 0.025f), new Vector3(0.72f, -0.13f, -0.06f), new Vector3(-25f, 0f, 20f), Steel);
        Part(g, MeshShape.Box, new Vector3(0.3f, 0.03f, 0.05f), new Vector3(0f, 0.1f, 0f), Vector3.Zero, Black);
        return g;
    }

    public static SceneObject Pistol(SceneObject stand)
    {
        // The pistol is modelled much smaller than the others, so it gets the largest scale: its
        // 0.3 slide becomes 0.66 on the stand.
        var g = Gun(stand, "PistolGun", 2.2f);
        Part(g, MeshShape.Box, new Vector3(0.3f, 0.07f, 0.05f), new Vector3(0.04f, 0.03f, 0f), Vector3.Zero, Gunmetal, SurfacePattern.Stripes, 8f);
        Part(g, MeshShape.Box, new Vector3(0.26f, 0.05f, 0.045f), new Vector3(0.03f, -0.02f, 0f), Vector3.Zero, Black);
        Part(g, MeshShape.Box, new Vector3(0.075f, 0.17f, 0.05f), new Vector3(-0.07f, -0.1f, 0f), new Vector3(0f, 0f, 14f), new Rgba(44, 40, 38), SurfacePattern.Noise, 8f);
        Part(g, MeshShape.Box, new Vector3(0.07f, 0.012f, 0.02f), new Vector3(0.0f, -0.06f, 0f), Vector3.Zero, Black);
        Barrel(g, 0.03f, 0.018f, new Vector3(0.2f, 0.035f, 0f), Black);
        return g;
    }

    public static SceneObject M416(SceneObject stand)
    {
        var g = Gun(stand, "M416Gun", 1.1f);
        // Receiver, handguard and barrel meet end to end at x = 0.27 and 0.57, so lengthening one
        // means shifting the parts in front of it.
        Part(g, MeshShape.Box, new Vector3(0.46f, 0.12f, 0.07f), new Vector3(0.04f, 0f, 0f), Vector3.Zero, Black);
        Part(g, MeshShape.Box, new Vector3(0.3f, 0.1f, 0.08f), new Vector3(0.42f, 0f, 0f), Vector3.Zero, new Rgba(64, 68, 60), SurfacePattern.Stripes, 10f);
        Part(g, MeshShape.Box, new Vector3(0.7f, 0.025f, 0.04f), new Vector3(0.2f, 0.075f, 0f), Vector3.Zero, Gunmetal, SurfacePattern.Stripes, 20f);
        Barrel(g, 0.22f, 0.024f, new Vector3(0.68f, 0f, 0f), Black);
        Part(g, MeshShape.Box, new Vector3(0.07f, 0.22f, 0.05f), new Vector3(0.12f, -0.15f, 0f), new Vector3(0f, 0f, -6f), Gunmetal);
        Part(g, MeshShape.Box, new Vector3(0.06f, 0.13f, 0.05f), new Vector3(-0.11f, -0.11f, 0f), new Vector3(0f, 0f, 15f), Black);
        Part(g, MeshShape.Box, new Vector3(0.3f, 0.1f, 0.06f), new Vector3(-0.36f, -0.02f, 0f), Vector3.Zero, new Rgba(40, 42, 46));
        Part(g, MeshShape.Box, new Vector3(0.1f, 0.06f, 0.05f), new Vector3(0.05f, 0.12f, 0f), Vector3.Zero, new Rgba(36, 36, 40));
        return g;
    }

    public static SceneObject Mp5(SceneObject stand)
    {
        var g = Gun(stand, "Mp5Gun", 1.35f);
        Part(g, MeshShape.Box, new Vector3(0.4f, 0.11f, 0.06f), new Vector3(0.02f, 0f, 0f), Vector3.Zero, Black);
        Barrel(g, 0.22f, 0.055f, new Vector3(0.32f, 0f, 0f), Gunmetal);
        // Starts at 0.43, exactly where the thicker tube behind it ends.
        Barrel(g, 0.08f, 0.025f, new Vector3(0.47f, 0f, 0f), Black);
        Part(g, MeshShape.Box, new Vector3(0.06f, 0.22f, 0.045f), new Vector3(0.1f, -0.15f, 0f), new Vector3(0f, 0f, -20f), Gunmetal);
        Part(g, MeshShape.Box, new Vector3(0.06f, 0.13f, 0.05f), new Vector3(-0.1f, -0.1f, 0f), new Vector3(0f, 0f, 15f), Black);
        Part(g, MeshShape.Box, new Vector3(0.22f, 0.04f, 0.03f), new Vector3(-0.3f, 0.01f, 0f), Vector3.Zero, Steel);
        Part(g, MeshShape.Box, new Vector3(0.04f, 0.1f, 0.05f), new Vector3(-0.41f, -0.02f, 0f), Vector3.Zero, Black);
        return g;
    }

    public static SceneObject Sniper(SceneObject stand)
    {
        var g = Gun(stand, "SniperGun", 0.9f);
        Part(g, MeshShape.Box, new Vector3(0.5f, 0.12f, 0.07f), new Vector3(0f, 0f, 0f), Vector3.Zero, new Rgba(70, 80, 60));
        Barrel(g, 0.75f, 0.03f, new Vector3(0.62f, 0.02f, 0f), Black);
        Barrel(g, 0.08f, 0.05f, new Vector3(1.02f, 0.02f, 0f), Black);
        // The scope tube's underside is at 0.11 and the body's top at 0.06; the small block added
        // below fills that gap as the mount.
        Barrel(g, 0.36f, 0.06f, new Vector3(0.02f, 0.14f, 0f), Black);
        Barrel(g, 0.05f, 0.08f, new Vector3(0.2f, 0.14f, 0f), Gunmetal);
        Part(g, MeshShape.Box, new Vector3(0.04f, 0.06f, 0.04f), new Vector3(0.02f, 0.08f, 0f), Vector3.Zero, Black);
        Part(g, MeshShape.Box, new Vector3(0.4f, 0.14f, 0.07f), new Vector3(-0.42f, -0.04f, 0f), new Vector3(0f, 0f, 5f), new Rgba(70, 80, 60));
        Part(g, MeshShape.Box, new Vector3(0.06f, 0.14f, 0.05f), new Vector3(-0.16f, -0.12f, 0f), new Vector3(0f, 0f, 14f), Black);
        Part(g, MeshShape.Box, new Vector3(0.06f, 0.12f, 0.04f), new Vector3(0.12f, -0.11f, 0f), Vector3.Zero, Gunmetal);
        return g;
    }

    /// <summary>
    /// Every gun is placed at the stand's origin, so the six overlap unless all but one are
    /// switched off, as ShowWeapon does. The scale is the same on all axes, so tilted parts are not
    /// skewed.
    /// </summary>
    private static SceneObject Gun(SceneObject stand, string name, float scale)
    {
        var g = new SceneObject(stand.World, name, stand);
        g.Placement.LocalPosition = Vector3.Zero;
        g.Placement.LocalScale = new Vector3(scale);
        // Tipped a little towards the camera so the top of the gun shows.
        g.Placement.LocalRotation = Angles.Euler(-12f, 0f, 0f);
        return g;
    }

    // A cylinder along x.
    private static void Barrel(SceneObject g, float length, float diameter, Vector3 centre, Rgba color) =>
        Part(g, MeshShape.Cylinder, new Vector3(diameter, length, diameter), centre, new Vector3(0f, 0f, 90f), color);

    /// <summary>
    /// The size goes to the mesh and not to the placement, and it is given before rotation: Barrel
    /// therefore passes its length as y and turns it onto x. Objects are named after their shape,
    /// so siblings share names and can't be told apart by them.
    /// </summary>
    private static void Part(SceneObject parent, MeshShape shape, Vector3 size, Vector3 local, Vector3 euler, Rgba color,
        SurfacePattern pattern = SurfacePattern.None, float patternScale = 1f, bool isStatic = false)
    {
        var o = new SceneObject(parent.World, shape.ToString(), parent);
        o.Placement.LocalPosition = local;
        o.Placement.LocalRotation = Angles.Euler(euler);
        o.Add(new MeshView { Shape = shape, Size = size, Color = color, Pattern = pattern, PatternScale = patternScale, Static = isStatic });
    }
}
