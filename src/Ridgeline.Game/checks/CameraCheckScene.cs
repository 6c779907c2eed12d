using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Checks;

/// <summary>
/// "CameraCheck": a yard to try the camera in — open ground, a narrow corridor, a wall to back
/// into, stacked crates and a low wall — with the standard player, every gun, and a HUD line
/// with the keys and the camera's current view.
/// </summary>
internal static class CameraCheckScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "CameraCheck";

    /// <summary>Registers the scene.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    private static readonly Rgba Stone = new(176, 168, 154);
    private static readonly Rgba Brick = new(184, 140, 112);
    private static readonly Rgba Wood = new(168, 126, 78);

    private static void Build(World world)
    {
        CheckProps.Solid(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(90f, 1f, 90f), new Rgba(108, 126, 86), SurfacePattern.Noise, 0.15f);
        CheckProps.Solid(world, "Wall North", new Vector3(0f, 2.5f, 35f), new Vector3(70f, 5f, 0.6f), Brick, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall South", new Vector3(0f, 2.5f, -35f), new Vector3(70f, 5f, 0.6f), Brick, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall East", new Vector3(35f, 2.5f, 0f), new Vector3(0.6f, 5f, 70f), Brick, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Wall West", new Vector3(-35f, 2.5f, 0f), new Vector3(0.6f, 5f, 70f), Brick, SurfacePattern.Brick, 0.5f);

        // A corridor two metres wide, with a roofed stretch, to walk through with the camera pulled in.
        CheckProps.Solid(world, "Corridor Left", new Vector3(-11f, 1.75f, 8f), new Vector3(0.5f, 3.5f, 16f), Stone, SurfacePattern.Noise, 0.5f);
        CheckProps.Solid(world, "Corridor Right", new Vector3(-8.5f, 1.75f, 8f), new Vector3(0.5f, 3.5f, 16f), Stone, SurfacePattern.Noise, 0.5f);
        CheckProps.Solid(world, "Corridor Roof", new Vector3(-9.75f, 3.65f, 12f), new Vector3(3f, 0.3f, 6f), new Rgba(120, 104, 88), SurfacePattern.Stripes, 1f);

        // A wall close behind the spawn: turn round and back into it.
        CheckProps.Solid(world, "Back Wall", new Vector3(2f, 2f, -19f), new Vector3(8f, 4f, 0.5f), Stone, SurfacePattern.Brick, 0.5f);
        CheckProps.Solid(world, "Low Wall", new Vector3(6f, 0.5f, 2f), new Vector3(5f, 1f, 0.4f), Stone, SurfacePattern.Noise, 0.5f);
        Vector3[] crates =
        [
            new(3f, 0.6f, 6f), new(4.3f, 0.6f, 6.2f), new(3.6f, 1.8f, 6.1f), new(-3f, 0.6f, 12f), new(12f, 0.6f, -4f),
            new(12f, 1.8f, -4f), new(13.3f, 0.6f, -4f), new(-4f, 0.6f, -2f),
        ];
        foreach (var c in crates) CheckProps.Solid(world, "Crate", c, new Vector3(1.2f), Wood, SurfacePattern.Stripes, 2f);
        CheckProps.Solid(world, "Tower", new Vector3(16f, 3f, 16f), new Vector3(4f, 6f, 4f), Brick, SurfacePattern.Brick, 0.5f);

        var rig = PlayerRig.Build(world, new Vector3(0f, 0f, -8f));
        foreach (var w in rig.Weapons.Weapons) w.Owned = true;
        world.Store.SetInt(KitKeys.Grenade, 5);
        var camera = CameraRig.Attach(world, rig);
        rig.CameraObject.Get<Camera>()!.FarClip = 250f;
        world.Input.CursorLocked = true;

        BuildHud(world, camera);
    }

    private static void BuildHud(World world, CameraControl camera)
    {
        var hud = new SceneObject(world, "HUD");
        Img(hud, 640f, 360f, 34f, 34f, KitSprites.Crosshair, new Rgba(255, 255, 255, 230), "Crosshair");

        var panel = Box(hud, "Keys Panel", 640f, 688f, 1180f, 44f, new Rgba(16, 22, 30, 180), 0.25f).Object;
        Label(panel, 640f, 688f, 1160f, 30f, "WASD move   Shift sprint   C crouch   Z prone   Space jump   RMB aim   1-7 weapon (4 scope)   " +
            "T tap: view   T hold: orbit + wheel zoom", 17f, color: new Rgba(225, 230, 235));

        var status = Label(hud, 640f, 36f, 600f, 30f, "", 22f, color: new Rgba(255, 236, 150));
        hud.Add(new CameraCheckStatus { Camera = camera, Line = status });
    }
}

/// <summary>The check scene's status line: which view the camera is in; the text changes only when the view does.</summary>
internal sealed class CameraCheckStatus : Component
{
    private string shown = "";

    public CameraControl Camera = null!;
    public Text Line = null!;

    protected override void OnLateFrame()
    {
        var c = Camera;
        var state = c.tpScopeState ? "Scope (first person while aiming)"
            : !c.thirdPersonActive ? "First person"
            : c.tpSwitching ? "Switching to first person"
            : c.rotating ? "Orbit (wheel zooms)"
            : c.idleRotating ? "Third person, idle orbit"
            : c.zoomState ? "Third person, aiming"
            : "Third person";
        if (ReferenceEquals(state, shown)) return;
        shown = state;
        Line.Value = state;
    }
}
