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
}
