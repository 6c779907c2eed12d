using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Minimap;

namespace Ridgeline.Kit.Npc;

/// <summary>
/// A soldier's hit points and what hits do to it: a hurt soldier turns on whoever hurt it,
/// and at 0 it dies. The death is run once, from the frame step, in this order: the radar
/// icon goes, the enemy count drops, kill coins are paid with this component's own pop-ups
/// and coin text, and the component switches itself off; then the soldier leaves the
/// registry and its spawner, stops walking and thinking, and falls. The <see cref="Died"/>
/// event fires at the lethal hit itself.
/// </summary>
public sealed class NpcDamage : Component, IDamageable
{
    /// <summary>Below this share of the starting hit points a hit turns the soldier on its attacker.</summary>
    public const float TurnThreshold = 0.65f;

    /// <summary>A melee blow from behind on an unaware soldier takes this many times the damage.</summary>
    public const float SneakMeleeFactor = 32f;

    private const float FlashSeconds = 0.12f;

    private INpcAgent? agent;
    private CharacterModel? model;
    private AudioSource? hitVoice;
    private Rgba uniform;
    private double flashUntil = -1;
    private int currentPopup;
    private bool dead;

    /// <summary>Hit points now; the soldier dies at 0 or less.</summary>
    public float HitPoints = 100f;

    /// <summary>Hit points at the start; taken from <see cref="HitPoints"/> when the component is created unless set.</summary>
    public float StartingHitPoints;

    /// <summary>Coin pop-ups: one of them, drawn at random, is switched on per kill.</summary>
    public List<SceneObject> CoinPopups = new();

    /// <summary>Shows the coins after a kill payment.</summary>
    public Text? CoinText;

    /// <summary>Coins of the last payment while it is made; 0 between payments.</summary>
    public int CurrentCoins;

    /// <summary>Coins the last kill paid (kept for the HUD and tests).</summary>
    public int LastPayment { get; private set; }

    /// <summary>True from the lethal hit on.</summary>
    public bool IsDead => HitPoints <= 0f;

    /// <inheritdoc />
    public bool IsLivingSoldier => !IsDead;

    /// <summary>Raised once, at the lethal hit; a scene binds its objective here.</summary>
    public event Action? Died;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (StartingHitPoints <= 0f) StartingHitPoints = HitPoints;
        agent = Get<INpcAgent>();
        model = GetInChildren<CharacterModel>(includeSwitchedOff: true);
        if (model != null) uniform = model.Uniform;
        hitVoice = Object.Add(new AudioSource { SpatialBlend = 1f, MaxDistance = 30f });
    }

    /// <summary>Takes one hit; hits on a dead soldier do nothing.</summary>
    public void ApplyDamage(in DamageInfo damage)
    {
        if (!IsLive || HitPoints <= 0f || !(damage.Amount > 0f)) return;
        var before = HitPoints;
        if (agent != null)
        {
            agent.AttackedTime = Time.NowF;
            if (before < StartingHitPoints * TurnThreshold && !agent.Damaged && !agent.HuntPlayer &&
                damage.Source != null && damage.Kind != DamageKind.Explosion)
                TurnAgainst(agent, damage.Source);
        }
        var amount = damage.Kind == DamageKind.Melee && agent is { PlayerIsBehind: true } ? damage.Amount * SneakMeleeFactor : damage.Amount;
        HitPoints -= amount;
        ShowHit(damage.Point);
        if (damage.Kind == DamageKind.Bullet && damage.Point != Vector3.Zero)
            World.Graphics.Effects.Streak(KitEffects.BloodSpray, damage.Point, damage.Point + damage.Direction * 0.6f);
        model?.Flinch(damage.Direction);
        if (HitPoints <= 0f) Died?.Invoke();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (HitPoints > 0f || dead) return;
        dead = true;
        // The calls into the game, in their fixed order.
        Get<RadarItem>()?.Remove();
        var enemy = agent == null || agent.FactionNum != 1;
        if (enemy)
        {
            KitHooks.Game.EnemyKilled();
            PayKillCoins();
            // The end-of-level statistics count this kill too, after its coins are paid.
            KitHooks.Game.KillCounted();
        }
        Enabled = false;
        FallDown();
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (flashUntil >= 0 && Time.Now >= flashUntil && model != null)
        {
            model.Uniform = uniform;
            flashUntil = -1;
        }
    }

    private void TurnAgainst(INpcAgent self, SceneObject source)
    {
        var registry = NpcRegistry.Find(World);
        var player = source.GetInParents<Walker>() ?? source.GetInParents<PlayerController>()?.Walker;
        if (player == null && registry?.Player is { } known && known.Object.Contains(source)) player = known;
        if (player != null)
        {
            if (self.IgnoreFriendlyFire) return;
            self.Target = player.Placement;
            self.TargetEyeHeight = player.CapsuleHeight * 0.25f;
            self.PlayerAttacked = true;
            self.TargetAIComponent = null;
            self.Damaged = true;
            return;
        }
        var attacker = source.GetInParents<INpcAgent>();
        if (attacker == null || ReferenceEquals(attacker, self) || attacker.FactionNum == self.FactionNum) return;
        self.Target = attacker.Placement;
        self.TargetAIComponent = attacker;
        self.TargetEyeHeight = attacker.EyeHeight;
        self.Damaged = true;
    }

    // Pays like the game's own coin display: switch the last pop-up off and a drawn one on,
    // then add a kill's coins to "score" and show the new balance. Every soldier shares the
    // HUD's pop-ups, so the last one shown may be another soldier's: all go off first.
    private void PayKillCoins()
    {
        if (CoinPopups.Count > 0)
        {
            var index = World.Random.Below(CoinPopups.Count);
            foreach (var popup in CoinPopups) popup?.SetActive(false);
            currentPopup = index;
            CoinPopups[index]?.SetActive(true);
        }
        var coins = KillCoins.Draw(World.Random);
        var score = Mathx.AddSaturated(World.Store.GetInt(KitKeys.Score), coins);
        CurrentCoins = coins;
        LastPayment = coins;
        if (CoinText != null) CoinText.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var popupText = CoinPopups.Count > 0 ? CoinPopups[currentPopup]?.GetInChildren<Text>() : null;
        if (popupText != null) popupText.Value = "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        World.Store.SetInt(KitKeys.Score, score);
        CurrentCoins = 0;
    }

    private void FallDown()
    {
        if (agent != null)
        {
            NpcRegistry.Find(World)?.Remove(agent);
            agent.Spawner?.Remove(agent);
            Get<NavAgent>()?.Stop();
            agent.StopAllRoutines();
            agent.Enabled = false;
        }
        else
        {
            Get<NavAgent>()?.Stop();
        }
        // A body on the ground no longer stops bullets or blocks the way.
        var colliders = new List<Collider>();
        Object.GetAll(colliders);
        foreach (var c in colliders)
            if (!c.IsTrigger) c.Enabled = false;
        if (model != null)
        {
            model.Uniform = uniform;
            model.Dead = true;
        }
    }

    private void ShowHit(Vector3 point)
    {
        var at = point == Vector3.Zero ? Placement.Position + Vector3.UnitY * 1.3f : point;
        World.Graphics.Effects.Spawn(KitEffects.Blood, at);
        hitVoice?.PlayOneShot(Sounds.Clip(GameSound.Hit), 0.8f);
        if (model != null && HitPoints > 0f)
        {
            // A short pale flash on the uniform makes every hit read at a distance.
            model.Uniform = uniform.Shade(1.9f);
            flashUntil = Time.Now + FlashSeconds;
        }
    }
}
