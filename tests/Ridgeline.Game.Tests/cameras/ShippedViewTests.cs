using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Camera;

/// <summary>The views of the shipped gameplay scene, played through the input device.</summary>
public sealed class ShippedViewTests
{
    private const float Frame = 1f / 60f;

    private sealed class Level
    {
        public readonly World World;
        public readonly VirtualDevice Device = new();

        public Level(int level)
        {
            World = new World(new WorldOptions { RethrowErrors = true, Seed = level });
            GameScenes.Register(World.Scenes);
            World.Store.SetInt(GameKeys.Level, level);
            foreach (var key in new[] { GameKeys.Pistol, GameKeys.M416, GameKeys.Mp5, GameKeys.Sniper }) World.Store.SetInt(key, 1);
            World.Input.Device = Device;
            World.Scenes.LoadNow(GameScenes.GamePlay);
            Seconds(1f);
        }

        public PlayerController Player => World.FindWithTag("Player")!.Get<PlayerController>()!;
        public CameraControl Cam => World.FindObjectOfType<CameraControl>()!;
        public Ridgeline.Engine.Camera Lens => Cam.Get<Ridgeline.Engine.Camera>()!;

        public void Seconds(float seconds)
        {
            for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) World.Step(Frame);
        }

        public void Tap(Key key)
        {
            Device.TapKey(key);
            Seconds(0.1f);
        }

        // Pixels from the middle of a 720-pixel-high picture at which a world point shows: right and up positive.
        public Vector2 OnScreen(Vector3 point)
        {
            var p = Cam.Placement.InverseTransformPoint(point);
            var scale = 360f / MathF.Tan(Lens.FieldOfView * MathF.PI / 360f);
            return new Vector2(p.X / p.Z, p.Y / p.Z) * scale;
        }
    }

    public static TheoryData<WeaponId> Guns => new() { WeaponId.Pistol, WeaponId.Ak47, WeaponId.M416, WeaponId.Mp5, WeaponId.Sniper };

    [Theory]
    [MemberData(nameof(Guns))]
    public void Aimed_in_first_person_the_sights_meet_the_crosshair(WeaponId id)
    {
        var level = new Level(2);
        var set = level.Player.Weapons!;
        Assert.True(set.Current?.Id == id || set.Select(set.Find(id)), $"{id} could not be taken up");
        level.Tap(Key.T); // to first person
        level.Seconds(1f);
        Assert.True(level.Player.InFirstPerson);
        level.Device.SetPointerButton(PointerButton.Right, true);
        level.Seconds(1f);
        Assert.True(level.Player.AimingDownSights);

        var gun = set.Current!;
        var length = gun.Definition.Length;
        var height = PlayerRig.SightHeight(gun.Definition);
        // The sight line's near and far ends on the gun: both on the crosshair, so the gun points where the shots go.
        foreach (var along in new[] { 0.3f, 0.65f })
        {
            var seen = level.OnScreen(gun.Model!.Placement.TransformPoint(new Vector3(0f, height, length * along)));
            Assert.True(seen.Length() < 4f, $"{id}: the sights at {along:0.00} of the gun show {seen} px from the crosshair");
        }
    }

    [Fact]
    public void A_running_jump_clears_a_sandbag_line_of_level_4()
    {
        var level = new Level(4);
        var root = level.World.Find("Level 04")!;
        var fences = new List<BoxCollider>();
        root.GetAllInChildren(fences);
        fences.RemoveAll(b => b.Object.Name != "Sandbags");
        // The long line west of the compound runs north to south: start 2 m west of it, facing east, and run at it.
        var fence = fences.Single(b => b.Size.Z > 4f * b.Size.X);
        Assert.Equal(1.1f, fence.Size.Y, 3);
        var at = fence.Placement.Position;
        var player = level.Player;
        player.Placement.Position = new Vector3(at.X - fence.Size.X * 0.5f - 2f, 0f, at.Z);
        player.MouseLook!.Yaw = 90f;
        level.Seconds(0.2f);
        level.Device.SetKey(Key.W, true);
        while (player.Placement.Position.X < at.X - fence.Size.X * 0.5f - 0.6f) level.Seconds(Frame);
        level.Tap(Key.Space);
        level.Seconds(1.5f);
        level.Device.SetKey(Key.W, false);

        Assert.True(player.Placement.Position.X > at.X + fence.Size.X * 0.5f + 0.35f, $"the player ends at {player.Placement.Position}, the sandbags at {at}");
    }

    // Beside a building's corner on level 6, facing along its wall's end: the shoulder view, a metre
    // to the right, sees past the corner; raising the scope leans the eye out so it does too.
    [Fact]
    public void The_scope_sees_past_a_corner_the_shoulder_view_saw_past()
    {
        var level = new Level(6);
        var solids = new List<BoxCollider>();
        level.World.Find("Level 06")!.GetAllInChildren(solids);
        var building = solids.First(b => b.Object.Name == "Building");
        var (at, size) = (building.Placement.Position, building.Size);
        var player = level.Player;
        // The eye's line runs 0.3 m inside the building's east edge, 1.2 m short of its south face.
        player.Placement.Position = new Vector3(at.X + size.X / 2f - 0.3f, 0f, at.Z - size.Z / 2f - 1.2f);
        player.MouseLook!.Yaw = 0f;
        player.MouseLook.Pitch = 0f;
        level.Seconds(1f);
        Assert.False(player.InFirstPerson);
        Assert.False(Sees(level, building), "the shoulder view is meant to see past the corner");

        level.Device.SetPointerButton(PointerButton.Right, true);
        level.Seconds(1f);
        Assert.True(player.InFirstPerson && player.AimingDownSights);
        Assert.False(Sees(level, building), $"the scope looks into the corner from {level.Cam.Placement.Position}");
        Assert.True(player.Walker.LeanAmount > 0.5f, "the player leans out to the right, the shoulder's side");

        level.Device.SetPointerButton(PointerButton.Right, false);
        level.Seconds(1f);
        Assert.Equal(0f, player.Walker.LeanAmount);
    }

    // Whether the view's middle line (from the eye, or from level with the player in third person) meets the box first.
    private static bool Sees(Level level, BoxCollider box)
    {
        var view = level.Cam.Placement;
        var from = view.Position;
        var eye = level.Player.Placement.Position + Vector3.UnitY * level.Player.Walker.EyeHeight;
        var ahead = Vector3.Dot(eye - from, view.Forward);
        if (ahead > 0f) from += view.Forward * ahead;
        return level.World.Physics.Raycast(from, view.Forward, out var hit, 100f, CameraRig.WallMask) && hit.Object == box.Object;
    }
}
