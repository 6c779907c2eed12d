using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Npc;

/// <summary>
/// A soldier's gun. The agent asks it to fire once per shot; each request fires at most one
/// round at the agent's target, and none while reloading or while the last round is still
/// leaving the barrel. Whether the round hits is rolled against a chance that falls with
/// distance; a hit that a wall does not stop hurts the player or the other soldier.
/// </summary>
public sealed class NpcAttack : Component
{
    private readonly List<RaycastHit> hits = new();
    private INpcAgent? agent;
    private AudioSource? gunSound;
    private CharacterModel? model;
    private double shotEndsAt = -1;
    private double reloadEndsAt = -1;
    private Placement? aimedAt;
    private double aimedSince = double.NegativeInfinity;
    private double lastRoundAt = double.NegativeInfinity;

    /// <summary>Hit points a round takes at close range.</summary>
    public float Damage = 9f;

    /// <summary>Share of <see cref="Damage"/> left at <see cref="FarDistance"/>.</summary>
    public float FarDamageFactor = 0.6f;

    /// <summary>Chance to hit at <see cref="NearDistance"/> or closer.</summary>
    public float NearHitChance = 0.8f;

    /// <summary>Chance to hit at <see cref="FarDistance"/>; it falls evenly in between.</summary>
    public float FarHitChance = 0.12f;

    /// <summary>Distance up to which the near chance holds, in metres.</summary>
    public float NearDistance = 4f;

    /// <summary>Distance at which the far chance is reached, in metres.</summary>
    public float FarDistance = 40f;

    /// <summary>Seconds on one target before the aim has settled and the full chance to hit holds.</summary>
    public float SettleSeconds = 2.5f;

    /// <summary>Share of the chance to hit of the first round at a new target; it rises to 1 over <see cref="SettleSeconds"/>.</summary>
    public float FirstRoundFactor = 0.2f;

    /// <summary>A pause in firing this long ends the engagement: the next round starts a new aim.</summary>
    public float AimKeptSeconds = 4f;

    /// <summary>Beyond this a round never hits.</summary>
    public float MaxRange = 120f;

    /// <summary>Rounds in a full magazine.</summary>
    public int MagazineSize = 24;

    /// <summary>Rounds left in the magazine.</summary>
    public int Loaded = 24;

    /// <summary>Seconds a reload takes.</summary>
    public float ReloadTime = 2.4f;

    /// <summary>Seconds one shot takes; requests during it are skipped.</summary>
    public float ShotTime = 0.12f;

    /// <summary>Where the muzzle sits, in the soldier's own axes.</summary>
    public Vector3 MuzzleOffset = new(0.12f, 1.38f, 0.75f);

    /// <summary>The shot's sound.</summary>
    public GameSound Sound = GameSound.RifleShot;

    /// <summary>Volume of the shot.</summary>
    public float SoundVolume = 0.85f;

    /// <summary>Physics layers a round can meet (leaves let it through).</summary>
    public int ShotMask = ~(1 << KitLayers.Foliage);

    /// <summary>Rounds fired so far.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>When the last round left the gun (the music hears a fight by it).</summary>
    public float LastShotTime { get; private set; } = -100f;

    /// <summary>Rounds that hit someone.</summary>
    public int ShotsHit { get; private set; }

    /// <summary>True while a reload runs.</summary>
    public bool Reloading => reloadEndsAt >= 0 && Time.Now < reloadEndsAt;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        agent = Get<INpcAgent>();
        model = GetInChildren<CharacterModel>(includeSwitchedOff: true);
        gunSound = Object.Add(new AudioSource { SpatialBlend = 1f, MinDistance = 3f, MaxDistance = 60f });
    }

    /// <summary>The chance that a round hits at <paramref name="distance"/> metres.</summary>
    public float HitChance(float distance)
    {
        if (!(distance <= MaxRange)) return 0f;
        return Mathx.Lerp(NearHitChance, FarHitChance, Mathx.InverseLerp(NearDistance, FarDistance, distance));
    }

    /// <summary>
    /// One fire request: fires one round at the agent's target and returns true, or skips
    /// (no target, reloading, the last shot still running) and returns false.
    /// </summary>
    public bool Fire()
    {
        if (!IsLive) return false;
        var now = Time.Now;
        if (Reloading || now < shotEndsAt) return false;
        reloadEndsAt = -1;
        if (Loaded <= 0)
        {
            StartReload();
            return false;
        }
        var target = agent?.Target;
        if (target == null || !target.Object.Active) return false;

        var muzzle = Placement.TransformPoint(MuzzleOffset);
        var aim = target.Position + target.Up * (agent?.TargetEyeHeight ?? 1f);
        var toAim = aim - muzzle;
        var distance = toAim.Length();
        if (!(distance > 0.01f)) return false;
        var dir = toAim / distance;
        // The first rounds at a new target go wide; the aim settles as the soldier keeps on him.
        if (target != aimedAt || now - lastRoundAt > AimKeptSeconds)
        {
            aimedAt = target;
            aimedSince = now;
        }
        lastRoundAt = now;
        var settled = SettleSeconds > 0f ? Mathx.Clamp01((float)(now - aimedSince) / SettleSeconds) : 1f;
        var hitRoll = World.Random.Value < HitChance(distance) * Mathx.Lerp(FirstRoundFactor, 1f, settled);
        if (!hitRoll)
        {
            // A miss still goes somewhere near: past the head or into the ground beside the target.
            var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY) + new Vector3(0.001f, 0f, 0f));
            var offset = side * World.Random.Range(-1f, 1f) * 1.4f + Vector3.UnitY * World.Random.Range(-0.9f, 0.8f);
            if (offset.Length() < 0.6f) offset = Mathx.SafeNormalize(offset + side * 0.01f) * 0.6f;
            dir = Mathx.SafeNormalize(aim + offset - muzzle);
        }

        Loaded--;
        ShotsFired++;
        shotEndsAt = now + ShotTime;
        LastShotTime = Time.NowF;
        var end = muzzle + dir * MathF.Max(distance + 25f, 30f);
        // A miss flies past the target's body; anyone else in the way still takes the round.
        if (FirstHit(muzzle, dir, MathF.Min(MaxRange, distance + 25f), hitRoll ? null : target.Object, out var hit))
        {
            end = hit.Point;
            var receiver = hit.Object.GetInParents<IDamageable>();
            if (receiver != null)
            {
                var falloff = Mathx.Lerp(1f, FarDamageFactor, Mathx.InverseLerp(NearDistance, FarDistance, hit.Distance));
                receiver.ApplyDamage(new DamageInfo(Damage * falloff, hit.Point, dir, Object, DamageKind.Bullet));
                ShotsHit++;
            }
            else
            {
                World.Graphics.Effects.Spawn(KitEffects.Impact, hit.Point);
                World.Graphics.Effects.Mark(KitEffects.BulletMark, hit.Point, hit.Normal);
            }
        }

        var effects = World.Graphics.Effects;
        effects.Spawn(KitEffects.MuzzleFlash, muzzle);
        if (KitEffects.ShowsTracer(ShotsFired)) effects.Streak(KitEffects.Tracer, muzzle, end);
        if (gunSound != null)
        {
            gunSound.Pitch = World.Random.Range(0.93f, 1.05f);
            // Gunfire carries far past sight, so a fight off in the trees is still heard.
            gunSound.MaxDistance = Sounds.Reach(Sound);
            gunSound.PlayOneShot(Sounds.Clip(Sound), SoundVolume);
        }
        if (model != null)
        {
            model.AimAlong(dir);
            model.Recoil();
        }
        if (Loaded == 0) StartReload();
        return true;
    }

    /// <summary>
    /// Reloads now with rounds still in the magazine, as a soldier in cover tops up before it
    /// shows itself again; false while a reload runs or the magazine is full.
    /// </summary>
    public bool Reload()
    {
        if (!IsLive || Reloading || Loaded >= MagazineSize) return false;
        StartReload();
        return true;
    }

    private void StartReload()
    {
        if (Reloading) return;
        reloadEndsAt = Time.Now + ReloadTime;
        Loaded = MagazineSize;
        model?.ShowReload(ReloadTime);
        gunSound?.PlayOneShot(Sounds.Clip(GameSound.Reload), 0.6f);
    }

    // The nearest hit that is not the shooter itself (nor, for a miss, the target).
    private bool FirstHit(Vector3 from, Vector3 dir, float length, SceneObject? passThrough, out RaycastHit hit)
    {
        World.Physics.RaycastAll(from, dir, length, hits, ShotMask);
        for (var i = 0; i < hits.Count; i++)
        {
            var o = hits[i].Object;
            if (Object.Contains(o)) continue;
            if (passThrough != null && (passThrough.Contains(o) || o.Contains(passThrough))) continue;
            hit = hits[i];
            return true;
        }
        hit = default;
        return false;
    }
}
