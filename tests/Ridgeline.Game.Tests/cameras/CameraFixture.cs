using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Camera;

/// <summary>
/// A headless world with flat ground, the kit's standard player at the origin facing +Z and
/// the game's camera attached; keys and buttons come from a scripted device. Frames are 1/60 s.
/// </summary>
internal sealed class CameraFixture
{
    public const float Frame = 1f / 60f;

    public readonly World World = new(new WorldOptions { RethrowErrors = true, Seed = 3 });
    public readonly VirtualDevice Device = new();
    public readonly PlayerRig Rig;
    public readonly CameraControl Cam;

    public CameraFixture(bool thirdPerson = true, Vector2? offset = null, params WeaponId[] owned)
    {
        World.Input.Device = Device;
        var ground = new SceneObject(World, "Ground");
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Rig = PlayerRig.Build(World, Vector3.Zero);
        foreach (var id in owned) Rig.Weapons.Find(id)!.Owned = true;
        Cam = CameraRig.Attach(World, Rig, thirdPerson);
        if (offset is { } o) Cam.offset = o;
        Frames(1);
    }

    public MouseLook Look => Rig.Look;
    public Walker Walker => Rig.Controller.Walker;
    public Placement CameraPlace => Rig.CameraObject.Placement;

    /// <summary>The point the third-person camera hangs from: the followed point at the offset height.</summary>
    public Vector3 PivotPoint => Cam.camPos + Rig.Player.Placement.Up * Cam.offsetAmt.Y;

    /// <summary>How far behind the pivot point the camera sits.</summary>
    public float CameraDistance => Vector3.Distance(CameraPlace.Position, PivotPoint);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    public void Hold(Key key, bool down) => Device.SetKey(key, down);

    public void Aim(bool down) => Device.SetPointerButton(PointerButton.Right, down);

    /// <summary>Holds the camera toggle for some frames, then lets go and runs one frame.</summary>
    public void PressToggle(int heldFrames)
    {
        Hold(Key.T, true);
        Frames(heldFrames);
        Hold(Key.T, false);
        Frames(1);
    }

    /// <summary>A solid box; tagged when a tag is given.</summary>
    public SceneObject Wall(Vector3 centre, Vector3 size, string? tag = null)
    {
        var wall = new SceneObject(World, "Wall");
        if (tag != null) wall.Tag = tag;
        wall.Placement.Position = centre;
        wall.Add<BoxCollider>().Size = size;
        return wall;
    }
}
