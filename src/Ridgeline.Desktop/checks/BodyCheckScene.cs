using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Desktop.Checks;

/// <summary>
/// A line of soldiers on a concrete yard, one in each stance and with each gun, seen close
/// ("BodyCheck") or from thirty metres ("BodyCheckFar"): a picture of how bodies read.
/// </summary>
internal static class BodyCheckScene
{
    public const string Name = "BodyCheck";
    public const string FarName = "BodyCheckFar";

    public static void BuildNear(World world) => Build(world, 6.5f);

    public static void BuildFar(World world) => Build(world, 30f);

    private static void Build(World world, float distance)
    {
        var ground = new SceneObject(world, "Ground");
        ground.Add(new MeshView { Shape = MeshShape.Plane, Size = new Vector3(120f, 1f, 120f), Color = new Rgba(150, 150, 146), Pattern = SurfacePattern.Slabs, PatternScale = 0.25f, Static = true });
        var wall = new SceneObject(world, "Wall");
        wall.Placement.Position = new Vector3(0f, 1.5f, 6f);
        wall.Add(new MeshView { Size = new Vector3(16f, 3f, 0.4f), Color = new Rgba(170, 120, 96), Pattern = SurfacePattern.Brick, PatternScale = 0.5f, Static = true });

        (string Name, Action<CharacterModel> Set, GunClass Gun)[] line =
        [
            ("Idle", m => m.AnimState = 0, GunClass.Rifle),
            ("Walk", m => m.AnimState = 1, GunClass.Rifle),
            ("Run", m => m.AnimState = 2, GunClass.Smg),
            ("Aim", m => m.AnimState = 3, GunClass.Rifle),
            ("Kneel", m => m.Crouched = true, GunClass.Rifle),
            ("Kneel and aim", m => { m.Crouched = true; m.AnimState = 3; }, GunClass.Sniper),
            ("Pistol", m => m.AnimState = 3, GunClass.Pistol),
            ("Machine gun", m => m.AnimState = 0, GunClass.MachineGun),
            ("Prone", m => m.Prone = true, GunClass.Rifle),
            ("Fallen", m => m.Dead = true, GunClass.Rifle),
        ];
        for (var i = 0; i < line.Length; i++)
        {
            var o = new SceneObject(world, line[i].Name);
            o.Placement.Position = new Vector3((i - (line.Length - 1) * 0.5f) * 1.4f, 0f, 2f);
            o.Placement.Rotation = Angles.Euler(0f, 200f + (i % 3) * 25f, 0f);
            var model = o.Add(new CharacterModel { Gun = line[i].Gun, Uniform = new Rgba(86, 104, 64), Trousers = new Rgba(60, 66, 52) });
            line[i].Set(model);
            model.AimAlong(o.Placement.Forward);
        }

        var camera = new SceneObject(world, "Main Camera");
        camera.Placement.Position = new Vector3(0f, 1.5f + distance * 0.05f, 2f - distance);
        camera.Placement.Rotation = Angles.Euler(7f, 0f, 0f);
        camera.Add(new Camera { FieldOfView = 60f, FarClip = 300f });
    }
}
