using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Character;

/// <summary>The objects and components of one built player, for the scene that built it.</summary>
public sealed class PlayerRig
{
    /// <summary>The player object (tag "Player"): controller, walker, input, sights and bob, capsule.</summary>
    public required SceneObject Player { get; init; }

    /// <summary>The camera pivot: mouse look and camera animation values.</summary>
    public required SceneObject Pivot { get; init; }

    /// <summary>The main camera under the pivot; the scene adds its camera component here.</summary>
    public required SceneObject CameraObject { get; init; }

    /// <summary>The weapon object under the pivot: weapon set, weapon sway, one child per weapon.</summary>
    public required SceneObject WeaponObject { get; init; }

    /// <summary>The player controller.</summary>
    public required PlayerController Controller { get; init; }

    /// <summary>The weapon set.</summary>
    public required WeaponSet Weapons { get; init; }

    /// <summary>The mouse look.</summary>
    public required MouseLook Look { get; init; }

    /// <summary>
    /// Builds the kit's standard player at <paramref name="position"/>, facing
    /// <paramref name="yaw"/>: every weapon of the table present but none owned (the game
    /// hands them over), under <paramref name="parent"/> when one is given.
    /// </summary>
    public static PlayerRig Build(World world, Vector3 position, float yaw = 0f, SceneObject? parent = null)
    {
        PlayerRig? rig = null;
        world.Build(() =>
        {
            var player = new SceneObject(world, "Player", parent) { Tag = "Player", Layer = KitLayers.Player };
            player.Placement.Position = position;
            player.Placement.Rotation = Angles.Euler(0f, yaw, 0f);
            var capsule = player.Add<CharacterController>();
            capsule.Radius = 0.35f;
            capsule.StepOffset = 0.4f;
            player.Add<AudioSource>();
            player.Add<PlayerInput>();
            player.Add<Walker>();
            player.Add<SightsAndBob>();

            var body = new SceneObject(world, "Body", player) { Layer = KitLayers.Player };
            body.Add(new CharacterModel { Uniform = new Rgba(60, 84, 120), Trousers = new Rgba(44, 50, 62) });
            body.Add<ThirdPersonBody>();

            var pivot = new SceneObject(world, "Camera Pivot");
            pivot.Placement.Position = position + Vector3.UnitY * 1.6f;
            var look = pivot.Add<MouseLook>();
            look.Yaw = yaw;
            pivot.Add<CameraAnimation>();
            var cameraObject = new SceneObject(world, "Main Camera", pivot);
            cameraObject.Add(new Camera { FieldOfView = 65f, NearClip = 0.05f });
            cameraObject.Add<AudioListener>();

            var weaponObject = new SceneObject(world, "Weapons", pivot);
            weaponObject.Add<AudioSource>();
            weaponObject.Add<WeaponSway>();
            foreach (var d in WeaponTable.All) AddWeapon(world, weaponObject, d);
            var set = weaponObject.Add<WeaponSet>();
            set.CollectWeapons(); // so the scene can hand weapons over before the hooks run

            var hurt = new SceneObject(world, "Hurt Sound");
            var hurtSound = hurt.Add(new AudioSource { SpatialBlend = 1f, MinDistance = 10f, MaxDistance = 30f });
            var controller = player.Add(new PlayerController { WeaponObject = weaponObject, MouseLook = look, HurtSound = hurtSound });
            set.Player = controller;
            rig = new PlayerRig
            {
                Player = player, Pivot = pivot, CameraObject = cameraObject, WeaponObject = weaponObject,
                Controller = controller, Weapons = set, Look = look,
            };
        });
        return rig!;
    }

    /// <summary>
    /// How high above its model's origin a weapon's sight line runs: the top of a pistol's
    /// slide, of a long gun's receiver, or a scope's middle. Aimed, the gun is held so that
    /// this line passes through the eye and the sights sit on the crosshair.
    /// </summary>
    public static float SightHeight(WeaponDefinition d) =>
        d.Kind == WeaponKind.Grenade ? 0f
        : d.Length < 0.4f ? PistolSlideTop
        : d.Scoped ? ScopeMiddle
        : ReceiverTop;

    private const float PistolSlideTop = 0.012f + 0.035f * 0.5f;
    private const float ReceiverTop = 0.075f * 0.5f;
    private const float ScopeMiddle = 0.068f;

    private static void AddWeapon(World world, SceneObject weaponObject, WeaponDefinition d)
    {
        var obj = new SceneObject(world, d.Name, weaponObject) { Layer = KitLayers.Player };
        var weapon = obj.Add<Weapon>();
        weapon.Equip(d.Id);
        obj.Add<AudioSource>();
        // The model in hand, seen in first person: its own object, so the weapon set shows and
        // hides all its pieces at once.
        var model = new SceneObject(world, "Model", obj) { Layer = KitLayers.Player };
        weapon.Model = model;
        var c = d.Color;
        var steel = new Rgba(38, 40, 44);
        var l = d.Length;
        if (d.Kind == WeaponKind.Grenade)
        {
            Piece(model, MeshShape.Sphere, new Vector3(0.09f), new Vector3(0f, 0f, 0.05f), Vector3.Zero, c);
            Piece(model, MeshShape.Box, new Vector3(0.025f, 0.03f, 0.03f), new Vector3(0f, 0.05f, 0.05f), Vector3.Zero, steel);
        }
        else if (l < 0.4f)
        {
            // A pistol: slide, frame and grip.
            Piece(model, MeshShape.Box, new Vector3(0.035f, 0.035f, l), new Vector3(0f, PistolSlideTop - 0.0175f, l * 0.5f), Vector3.Zero, c);
            Piece(model, MeshShape.Box, new Vector3(0.03f, 0.025f, l * 0.8f), new Vector3(0f, -0.015f, l * 0.45f), Vector3.Zero, steel);
            Piece(model, MeshShape.Box, new Vector3(0.03f, 0.09f, 0.045f), new Vector3(0f, -0.055f, l * 0.18f), new Vector3(-12f, 0f, 0f), steel);
        }
        else
        {
            // A long gun: stock, receiver with grip and magazine, barrel, and a scope where it has one.
            Piece(model, MeshShape.Box, new Vector3(0.045f, 0.075f, l * 0.28f), new Vector3(0f, -0.015f, l * 0.14f), Vector3.Zero, c.Shade(0.85f));
            Piece(model, MeshShape.Box, new Vector3(0.055f, ReceiverTop * 2f, l * 0.4f), new Vector3(0f, 0f, l * 0.46f), Vector3.Zero, c);
            Piece(model, MeshShape.Box, new Vector3(0.035f, 0.085f, 0.045f), new Vector3(0f, -0.07f, l * 0.33f), new Vector3(-15f, 0f, 0f), steel);
            Piece(model, MeshShape.Box, new Vector3(0.035f, 0.12f, 0.06f), new Vector3(0f, -0.09f, l * 0.55f), new Vector3(12f, 0f, 0f), steel);
            Piece(model, MeshShape.Cylinder, new Vector3(0.024f, l * 0.36f, 0.024f), new Vector3(0f, 0.01f, l * 0.82f), new Vector3(90f, 0f, 0f), steel);
            if (d.Scoped)
                Piece(model, MeshShape.Cylinder, new Vector3(0.045f, l * 0.3f, 0.045f), new Vector3(0f, ScopeMiddle, l * 0.48f), new Vector3(90f, 0f, 0f), steel);
        }
        model.SetActive(false);
    }

    private static void Piece(SceneObject model, MeshShape shape, Vector3 size, Vector3 at, Vector3 euler, Rgba color)
    {
        var o = new SceneObject(model.World, shape.ToString(), model) { Layer = KitLayers.Player };
        o.Placement.LocalPosition = at;
        o.Placement.LocalRotation = Angles.Euler(euler);
        o.Add(new MeshView { Shape = shape, Size = size, Color = color });
    }
}
