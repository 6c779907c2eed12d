using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Minimap;

namespace Ridgeline.Kit.SecondKit;

/// <summary>
/// The second kit's enemy: a heavy brawler that stands until it sees the player or is
/// hurt, then charges and clubs the player at arm's length, with a wind-up the player can
/// dodge. It has its own health; at 0 it makes the kill calls into the game once, in
/// their fixed order, then falls.
/// </summary>
public sealed class Brute : Component, IDamageable
{
    private static readonly WaitSeconds ThinkPause = new(0.25f);

    private readonly List<Collider> colliders = new();
    private NavAgent? nav;
    private CharacterModel? model;
    private AudioSource? voice;
    private Placement? player;
    private IDamageable? playerBody;
    private WaitSeconds windUp = null!;
    private WaitSeconds recover = null!;
    private Rgba uniform;
    private double flashUntil = -1;
    private bool swinging;

    /// <summary>Health now; the brute dies at 0 or less.</summary>
    public float Health = 220f;

    /// <summary>Distance at which it notices the player.</summary>
    public float SightRange = 26f;

    /// <summary>Charging speed in metres per second.</summary>
    public float ChargeSpeed = 5.2f;

    /// <summary>Reach of a blow.</summary>
    public float MeleeRange = 1.9f;

    /// <summary>Hit points a blow takes from the player.</summary>
    public float MeleeDamage = 20f;

    /// <summary>Seconds from raising the club to the blow; stepping away in time dodges it.</summary>
    public float WindUpSeconds = 0.45f;

    /// <summary>Seconds after a blow before it moves again.</summary>
    public float RecoverSeconds = 0.9f;

    /// <summary>True once it has seen the player or been hurt.</summary>
    public bool Aggressive { get; private set; }

    /// <summary>True once it died.</summary>
    public bool IsDead { get; private set; }

    /// <inheritdoc />
    public bool IsLivingSoldier => !IsDead;

    /// <summary>Blows that landed on the player.</summary>
    public int BlowsLanded { get; private set; }

    /// <summary>Raised once when it dies, after the calls into the game.</summary>
    public event Action? Died;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        nav = Get<NavAgent>();
        model = GetInChildren<CharacterModel>(includeSwitchedOff: true);
        if (model != null) uniform = model.Uniform;
        voice = Object.Add(new AudioSource { SpatialBlend = 1f, MaxDistance = 35f });
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        windUp = new WaitSeconds(WindUpSeconds);
        recover = new WaitSeconds(RecoverSeconds);
        StartRoutine(Think());
    }

    /// <summary>Takes one hit; a hit wakes it up.</summary>
    public void ApplyDamage(in DamageInfo damage)
    {
        if (IsDead || !IsLive || !(damage.Amount > 0f)) return;
        Health -= damage.Amount;
        Aggressive = true;
        World.Graphics.Effects.Spawn(KitEffects.Blood, damage.Point == Vector3.Zero ? Placement.Position + Vector3.UnitY * 1.4f : damage.Point);
        voice?.PlayOneShot(Sounds.Clip(GameSound.Hit), 0.9f);
        if (Health <= 0f)
        {
            Die();
            return;
        }
        if (model != null)
        {
            model.Uniform = uniform.Shade(1.9f);
            flashUntil = Time.Now + 0.12;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (flashUntil >= 0 && Time.Now >= flashUntil && model != null)
        {
            model.Uniform = uniform;
            flashUntil = -1;
        }
        if (swinging && player != null) FacePlayer(12f);
    }

    private IEnumerator Think()
    {
        while (!IsDead)
        {
            FindPlayer();
            if (player != null)
            {
                var d = Vector3.Distance(Placement.Position, player.Position);
                if (!Aggressive && d < SightRange) Aggressive = true;
                if (Aggressive && d > MeleeRange) Charge(player.Position);
                else if (Aggressive)
                {
                    yield return Swing();
                    continue;
                }
                else Stand();
            }
            else Stand();
            yield return ThinkPause;
        }
    }

    private IEnumerator Swing()
    {
        swinging = true;
        nav?.Stop();
        if (model != null) model.AnimState = 3;
        yield return windUp;
        if (!IsDead && player != null && playerBody != null &&
            Vector3.Distance(Placement.Position, player.Position) <= MeleeRange * 1.25f)
        {
            var dir = Mathx.SafeNormalize(player.Position - Placement.Position);
            playerBody.ApplyDamage(new DamageInfo(MeleeDamage, player.Position + Vector3.UnitY * 1.1f, dir, Object, DamageKind.Melee));
            BlowsLanded++;
            voice?.PlayOneShot(Sounds.Clip(GameSound.Hit), 1f);
            model?.Recoil();
        }
        if (model != null) model.AnimState = 0;
        yield return recover;
        swinging = false;
    }

    private void Charge(Vector3 to)
    {
        if (nav == null) return;
        nav.Speed = ChargeSpeed;
        nav.Resume();
        nav.SetDestination(to);
        if (model != null) model.AnimState = 2;
    }

    private void Stand()
    {
        nav?.Stop();
        if (model != null) model.AnimState = 0;
    }

    private void FacePlayer(float rate)
    {
        var flat = Mathx.Flat(player!.Position - Placement.Position);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = Angles.LookRotation(flat, Vector3.UnitY);
        Placement.Rotation = Quaternion.Slerp(Placement.Rotation, want, Mathx.Clamp01(rate * Time.FrameTime));
    }

    private void FindPlayer()
    {
        if (player is { Object.IsAlive: true } && player.Object.Active) return;
        var o = World.FindWithTag("Player");
        player = o?.Placement;
        playerBody = o?.GetInParents<IDamageable>() ?? o?.GetInChildren<IDamageable>();
    }

    private void Die()
    {
        IsDead = true;
        // The calls into the game for a kill of this kit, in their fixed order.
        KitHooks.Game.KillCounted();
        KitHooks.Game.KillCoinsPaid();
        Get<RadarItem>()?.Remove();
        KitHooks.Game.EnemyKilled();
        // Then its own death: no more thinking or walking, and the body no longer blocks.
        StopAllRoutines();
        swinging = false;
        nav?.Stop();
        colliders.Clear();
        Object.GetAll(colliders);
        foreach (var c in colliders)
            if (!c.IsTrigger) c.Enabled = false;
        if (model != null)
        {
            model.Uniform = uniform;
            model.Dead = true;
        }
        Enabled = false;
        Died?.Invoke();
    }
}
