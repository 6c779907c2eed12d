using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;

namespace Ridgeline.Desktop.Checks;

/// <summary>
/// A line of soldiers on a concrete yard, one in each stance and with each gun, seen close
/// ("BodyCheck") or from thirty metres ("BodyCheckFar"), while one of them fires bursts into
/// the wall behind and a blast goes off to the side: a picture of how bodies and a fight read.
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

        var range = new SceneObject(world, "Range");
        range.Add(new CheckFire { Shooter = world.Find("Aim")!.Get<CharacterModel>()!, Wall = new Vector3(-1.5f, 1.4f, 5.8f), BlastAt = new Vector3(5f, 0.3f, 3.5f) });

        var camera = new SceneObject(world, "Main Camera");
        camera.Placement.Position = new Vector3(0f, 1.5f + distance * 0.05f, 2f - distance);
        camera.Placement.Rotation = Angles.Euler(7f, 0f, 0f);
        camera.Add(new Camera { FieldOfView = 60f, FarClip = 300f });
    }
}

/// <summary>One soldier of the line fires bursts into the wall; a blast goes off once a while.</summary>
internal sealed class CheckFire : Component
{
    public CharacterModel Shooter = null!;
    public Vector3 Wall;
    public Vector3 BlastAt;
    private int rounds;

    protected override void OnStart()
    {
        // Turned to the wall, its back to the camera.
        Shooter.Placement.Rotation = Angles.Euler(0f, -15f, 0f);
        Repeat(Round, 0.2f, 0.09f);
        Repeat(Blast, 0.6f, 4f);
    }

    private void Round()
    {
        var r = World.Random;
        var hit = Wall + new Vector3(r.Range(-0.6f, 0.6f), r.Range(-0.5f, 0.5f), 0f);
        var muzzle = Shooter.MuzzlePoint();
        Shooter.AimAt(hit);
        Shooter.Recoil();
        var fx = World.Graphics.Effects;
        fx.Spawn(KitEffects.MuzzleFlash, muzzle);
        if (KitEffects.ShowsTracer(++rounds)) fx.Streak(KitEffects.Tracer, muzzle, hit);
        fx.Spawn(KitEffects.Impact, hit);
        fx.Mark(KitEffects.BulletMark, hit, -Vector3.UnitZ);
    }

    private void Blast() => KitEffects.Blast(World.Graphics.Effects, BlastAt, 0f, 3f);
}
