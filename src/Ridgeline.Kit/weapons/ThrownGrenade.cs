using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Weapons;

/// <summary>
/// A grenade in flight: it arcs under gravity, bounces off what it meets and bursts when its
/// fuse runs out, hurting everything that can take damage within the blast radius (less
/// further out) and throwing loose bodies about.
/// </summary>
public sealed class ThrownGrenade : Component
{
    private const float Radius = 0.08f;
    private const float Bounce = 0.4f;
    private const float Friction = 0.75f;
    private const float Gravity = 9.81f;

    private readonly List<Collider> caught = new();
    private readonly List<IDamageable> hurt = new();
    private double explodeAt;
    private bool exploded;

    /// <summary>Velocity in metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Hit points taken at the centre of the blast.</summary>
    public float Damage = 140f;

    /// <summary>Blast radius in metres.</summary>
    public float BlastRadius = 7f;

    /// <summary>Seconds from the throw to the blast.</summary>
    public float Fuse = 3f;

    /// <summary>Who threw it (the damage names them as the source).</summary>
    public SceneObject? Thrower;

    /// <summary>Times it has bounced.</summary>
    public int Bounces { get; private set; }

    /// <summary>True once it has burst.</summary>
    public bool Exploded => exploded;

    /// <summary>Makes a live grenade at <paramref name="position"/>.</summary>
    public static ThrownGrenade Spawn(World world, Vector3 position, Vector3 velocity, WeaponDefinition definition, SceneObject? thrower)
    {
        var obj = new SceneObject(world, "Thrown Grenade") { Layer = KitLayers.Projectile };
        obj.Placement.Position = position;
        var view = obj.Add<MeshView>();
        view.Shape = MeshShape.Sphere;
        view.Size = new Vector3(0.16f);
        view.Color = definition.Color;
        obj.Add(new AudioSource { SpatialBlend = 1f, MinDistance = 6f, MaxDistance = Sounds.Reach(GameSound.Explosion) });
        var g = obj.Add<ThrownGrenade>();
        g.Velocity = velocity;
        g.Damage = definition.Damage;
        g.BlastRadius = definition.BlastRadius;
        g.Fuse = definition.Fuse;
        g.Thrower = thrower;
        return g;
    }

    /// <inheritdoc />
    protected override void OnStart() => explodeAt = Time.Now + Fuse;

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (exploded) return;
        var dt = Time.FixedStep;
        Velocity.Y -= Gravity * dt;
        var p = Placement;
        var pos = p.Position;
        var move = Velocity * dt;
        var len = move.Length();
        if (len > 1e-5f)
        {
            var dir = move / len;
            if (World.Physics.SphereCast(pos, Radius, dir, out var hit, len, KitLayers.ShotMask))
            {
                pos += dir * MathF.Max(0f, hit.Distance - 0.005f);
                var n = hit.Normal;
                var into = Vector3.Dot(Velocity, n);
                if (into < 0f)
                {
                    var along = Velocity - n * into;
                    Velocity = along * Friction - n * into * Bounce;
                    if (Velocity.Length() > 1f) Bounces++;
                }
                if (n.Y > 0.7f && Velocity.Length() < 0.6f) Velocity = Vector3.Zero;
            }
            else
            {
                pos += move;
            }
            p.Position = pos;
        }
        if (Time.Now >= explodeAt) Explode();
    }

    /// <summary>Bursts now.</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var centre = Placement.Position;
        var effects = World.Graphics.Effects;
        KitEffects.Blast(effects, centre, centre.Y - 0.05f, BlastRadius * 0.6f);
        Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.Explosion));
        World.Physics.OverlapSphere(centre, BlastRadius, caught);
        hurt.Clear();
        foreach (var c in caught)
        {
            var box = c.Bounds;
            var closest = Vector3.Clamp(centre, box.Min, box.Max);
            var distance = Vector3.Distance(centre, closest);
            var share = 1f - Mathx.Clamp01(distance / BlastRadius);
            var away = Mathx.SafeNormalize(box.Center - centre);
            var body = c.Object.Get<RigidBody>();
            if (body != null && !body.IsKinematic) body.Velocity += (away + Vector3.UnitY * 0.6f) * (12f * share / MathF.Max(body.Mass, 0.1f));
            var target = c.Object.GetInParents<IDamageable>();
            if (target == null || hurt.Contains(target)) continue;
            hurt.Add(target);
            target.ApplyDamage(new DamageInfo(Damage * share, closest, away, Thrower, DamageKind.Explosion));
        }
        var view = Get<MeshView>();
        if (view != null) view.Enabled = false;
        // Stay a moment so the blast is heard to its end.
        Object.Destroy(2f);
    }
}
