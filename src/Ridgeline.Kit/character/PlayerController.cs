using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Vehicles;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The player controller, on the player object: hit points, aiming down the sights, the use
/// control (commanding a friendly soldier, getting into the car), health packs, carrying a
/// loose object, the per-frame health HUD and the call that loses the level.
/// </summary>
public sealed class PlayerController : Component, IDamageable
{
    private readonly List<Collider> nearby = new();
    private IPlayerCamera? camera;
    private bool cameraSearched;
    private float shownPercent = float.NaN;
    private int shownPacks = int.MinValue;
    private string percentText = "";
    private string packsText = "";

    /// <summary>Hit points now; the level is lost at 1.0 or less.</summary>
    public float HitPoints = 100f;

    /// <summary>Hit points when healthy; a health pack fills up to it.</summary>
    public float MaximumHitPoints = 100f;

    /// <summary>True while the player aims down the sights.</summary>
    public bool AimingDownSights;

    /// <summary>When set the player object is moved to the scene root when it starts, out of the object it was built under.</summary>
    public bool RemoveRoot;

    /// <summary>The weapon object: it carries the weapon set and the weapon sway, and the weapons below it.</summary>
    public SceneObject? WeaponObject;

    /// <summary>The mouse look on the camera pivot; found in the scene when not set.</summary>
    public MouseLook? MouseLook;

    /// <summary>The camera-and-weapon animation values on the camera pivot; found in the scene when not set.</summary>
    public CameraAnimation? CameraAnimation;

    /// <summary>HUD text showing the health packs left (optional).</summary>
    public Text? HealthPacksText;

    /// <summary>HUD bar filled to hit points / maximum (optional).</summary>
    public Image? HealthBar;

    /// <summary>HUD texts showing the health in percent (optional; the game shows it three times).</summary>
    public Text?[] HealthTexts = new Text?[3];

    /// <summary>How far the player can reach to get into something, in metres.</summary>
    public float UseRange = 3.5f;

    /// <summary>How far the player can command a soldier it aims at, in metres.</summary>
    public float CommandRange = 15f;

    /// <summary>How far the player can reach to pick something up.</summary>
    public float PickUpRange = 3f;

    /// <summary>Heaviest body the player can carry.</summary>
    public float MaximumCarriedMass = 40f;

    /// <summary>The stored "Game Type", read when the player starts.</summary>
    public int GameType;

    /// <summary>The time the player was last hurt.</summary>
    public float LastDamageTime = -100f;

    /// <summary>Where the last hurt came from (the shooter, or back along the round's path).</summary>
    public Vector3 LastDamageFrom;

    /// <summary>
    /// The sound of the player being hurt, on an object of its own that each hit places round
    /// the listener on the side the hurt came from, so the player hears where the shooter is.
    /// </summary>
    public AudioSource? HurtSound;

    /// <summary>How far from the listener the hurt sound is placed: past the distance where the pan eases in.</summary>
    public const float HurtSoundDistance = 3f;

    /// <summary>The time one of the player's shots last hit someone (for the hit marker).</summary>
    public float LastHitLandedTime = -100f;

    /// <summary>Health packs as shown on the HUD this frame (the stored "GiveHealth").</summary>
    public int HealthPacks { get; private set; }

    /// <summary>Fill of the health bar this frame: hit points / maximum.</summary>
    public float HealthFill { get; private set; }

    /// <summary>Health in percent this frame: hit points / maximum × 100.</summary>
    public float HealthPercent { get; private set; }

    /// <summary>The percent as the HUD shows it: a whole number, rounded up.</summary>
    public string HealthPercentText => percentText;

    /// <summary>The walker on this object.</summary>
    public Walker Walker { get; private set; } = null!;

    /// <summary>The kit's input component on this object.</summary>
    public PlayerInput? Input { get; private set; }

    /// <summary>The sights-and-bob component on this object.</summary>
    public SightsAndBob? Sights { get; private set; }

    /// <summary>The weapon set on the weapon object.</summary>
    public WeaponSet? Weapons { get; private set; }

    /// <summary>The visible body, when there is one.</summary>
    public ThirdPersonBody? Body { get; internal set; }

    /// <summary>The car the player sits in, or null.</summary>
    public DrivableCar? Vehicle { get; internal set; }

    /// <summary>The loose object in the player's hands, or null.</summary>
    public RigidBody? Carried { get; private set; }

    /// <summary>Whether the view is at the player's eyes: no camera, or one not behind him.</summary>
    public bool InFirstPerson => Camera is not { ThirdPersonActive: true };

    /// <summary>The camera that follows the player, when the scene has one.</summary>
    public IPlayerCamera? Camera
    {
        get
        {
            if (!cameraSearched || camera == null)
            {
                cameraSearched = true;
                camera = World.FindObjectOfType<IPlayerCamera>();
            }
            return camera;
        }
        set { camera = value; cameraSearched = true; }
    }

    /// <summary>True at 1.0 hit points or less.</summary>
    public bool IsDead => HitPoints <= 1.0f;

    /// <summary>Where thrown grenades leave the hand.</summary>
    public Vector3 HandPoint
    {
        get
        {
            var p = Placement;
            return p.Position + Vector3.UnitY * (Walker.EyeHeight - 0.2f) + p.Right * 0.3f + p.Forward * 0.45f;
        }
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Walker = Get<Walker>() ?? Object.Add<Walker>();
        Input = Get<PlayerInput>();
        Sights = Get<SightsAndBob>();
        if (WeaponObject != null) Weapons = WeaponObject.Get<WeaponSet>();
    }

    /// <summary>How far soldiers' agents keep from the player, beyond their own radius.</summary>
    public const float KeepClearRadius = 0.6f;

    /// <summary>Soldiers walk round the player rather than into the player's spot.</summary>
    protected override void OnEnabled() => World.Navigation.KeepClearOf(Placement, KeepClearRadius);

    /// <inheritdoc />
    protected override void OnDisabled() => World.Navigation.StopKeepingClearOf(Placement);

    /// <inheritdoc />
    protected override void OnStart()
    {
        GameType = World.Store.GetInt(KitKeys.GameType);
        if (RemoveRoot && Object.Parent != null) Object.SetParent(null);
        MouseLook ??= World.FindObjectOfType<MouseLook>();
        CameraAnimation ??= World.FindObjectOfType<CameraAnimation>();
        if (WeaponObject != null) Weapons ??= WeaponObject.Get<WeaponSet>();
        if (MouseLook != null) MouseLook.Yaw = Placement.EulerAngles.Y;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var input = Input;
        if (!IsDead && input != null && Vehicle == null)
        {
            if (input.UsePressed) UseAimed();
            if (input.HealthPackPressed) UseHealthPack();
            if (input.PickUpPressed) { if (Carried == null) PickUpAimed(); else Drop(); }
            else if (input.DropPressed) Drop();
            var current = Weapons?.Current;
            AimingDownSights = input.ZoomHeld && current != null && current.Definition.Kind == WeaponKind.Gun && !current.Reloading &&
                               !Walker.Sprinting && Weapons is { OffHandThrowActive: false } && Carried == null;
        }
        else
        {
            AimingDownSights = false;
        }
        if (IsDead && Carried != null) Drop();
        HoldCarried();
        ShowHud();
        // The level is lost: made every frame the hit points stay at 1.0 or less (the game acts on the first).
        if (HitPoints <= 1.0f) KitHooks.Game.PlayerDied();
    }

    /// <summary>
    /// Uses a health pack: only below the maximum hit points and with "GiveHealth" at 1 or
    /// more; the hit points are filled and one pack taken. Returns whether one was used.
    /// </summary>
    public bool UseHealthPack()
    {
        var store = World.Store;
        var packs = store.GetInt(KitKeys.GiveHealth);
        if (HitPoints >= MaximumHitPoints || packs < 1) return false;
        HitPoints = MaximumHitPoints;
        store.SetInt(KitKeys.GiveHealth, packs - 1);
        return true;
    }

    /// <summary>Fills the hit points and lets the player act again (a demonstration respawn).</summary>
    public void Revive()
    {
        HitPoints = MaximumHitPoints;
        Walker.Halt();
    }

    /// <inheritdoc />
    public void ApplyDamage(in DamageInfo damage)
    {
        if (!(damage.Amount > 0f) || IsDead) return;
        HitPoints = MathF.Max(0f, HitPoints - damage.Amount);
        LastDamageTime = Time.NowF;
        LastDamageFrom = damage.Source is { IsAlive: true } source ? source.Placement.Position : damage.Point - damage.Direction * 10f;
        if (HurtSound is { IsLive: true } hurt)
        {
            var ear = World.Audio.Listener?.Placement.Position ?? Placement.Position;
            hurt.Placement.Position = HurtSoundPlace(ear, LastDamageFrom);
            hurt.PlayOneShot(Sounds.Clip(GameSound.PlayerHit), 0.9f);
        }
        else Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.PlayerHit), 0.8f);
    }

    /// <summary>Where the hurt sound is heard from: on the ground's level round the ear, toward where the hurt came from (a fall's, straight ahead of nothing, stays at the ear).</summary>
    public static Vector3 HurtSoundPlace(Vector3 ear, Vector3 from)
    {
        var flat = new Vector3(from.X - ear.X, 0f, from.Z - ear.Z);
        var length = flat.Length();
        return length > 0.01f ? ear + flat / length * HurtSoundDistance : ear;
    }

    /// <summary>
    /// The line the player aims along: from the camera through the crosshair (in third person
    /// starting level with the player, so nothing behind the player is hit), or from the eyes
    /// when the scene has no camera.
    /// </summary>
    public void GetAimRay(out Vector3 origin, out Vector3 direction)
    {
        var cam = Engine.Camera.Main;
        if (cam != null)
        {
            origin = cam.Placement.Position;
            direction = cam.Placement.Forward;
            if (!InFirstPerson)
            {
                var chest = Placement.Position + Vector3.UnitY * Walker.EyeHeight;
                var ahead = Vector3.Dot(chest - origin, direction);
                if (ahead > 0f) origin += direction * ahead;
            }
            return;
        }
        origin = Placement.Position + Vector3.UnitY * Walker.EyeHeight;
        direction = MouseLook != null ? Vector3.Transform(Vector3.UnitZ, MouseLook.ViewRotation) : Placement.Forward;
    }

    /// <summary>Where a weapon's shots leave it: the first-person gun's muzzle, or the body's hands in third person.</summary>
    public Vector3 MuzzlePoint(Weapon weapon)
    {
        var length = weapon.Definition.Length;
        if (InFirstPerson && WeaponObject != null)
            return weapon.Object.Placement.TransformPoint(new Vector3(0f, 0.04f, length));
        // In third person the rounds leave from the muzzle of the gun the body holds.
        if (!InFirstPerson && Body is { Visible: true, Model: { Enabled: true } model }) return model.MuzzlePoint();
        var p = Placement;
        return p.Position + Vector3.UnitY * (Walker.EyeHeight - 0.25f) + p.Right * 0.22f + p.Forward * (0.35f + length);
    }

    /// <summary>The use control: commands the friendly soldier aimed at, else uses what is aimed at or close by, else commands a friend close by.</summary>
    public void UseAimed()
    {
        GetAimRay(out var origin, out var dir);
        if (World.Physics.Raycast(origin, dir, out var hit, CommandRange + 6f, KitLayers.ShotMask))
        {
            var soldier = hit.Object.GetInParents<ICommandable>();
            if (soldier is { CanBeCommanded: true } && Vector3.Distance(hit.Point, Placement.Position) <= CommandRange)
            {
                soldier.Command(this);
                return;
            }
            var aimed = hit.Object.GetInParents<IUsable>();
            if (aimed != null && Vector3.Distance(hit.Point, Placement.Position) <= UseRange && aimed.CanUse(this))
            {
                aimed.Use(this);
                return;
            }
        }
        World.Physics.OverlapSphere(Placement.Position + Vector3.UnitY, UseRange, nearby, KitLayers.ShotMask);
        foreach (var c in nearby)
        {
            var usable = c.Object.GetInParents<IUsable>();
            if (usable != null && usable.CanUse(this))
            {
                usable.Use(this);
                return;
            }
        }
        // A friend at the player's elbow sits under the crosshair's line in third person: one
        // close by takes the order without being aimed at, once nothing usable is nearer to hand.
        foreach (var c in nearby)
        {
            if (c.Object.GetInParents<ICommandable>() is { CanBeCommanded: true } friend)
            {
                friend.Command(this);
                return;
            }
        }
    }

    /// <summary>Lets go of the carried object, if any.</summary>
    public void Drop()
    {
        var body = Carried;
        if (body == null) return;
        Carried = null;
        if (body.IsAlive)
        {
            body.IsKinematic = false;
            body.Velocity = Walker.Velocity;
        }
        Walker.DropTime = Time.NowF;
    }

    private void PickUpAimed()
    {
        GetAimRay(out var origin, out var dir);
        if (!World.Physics.Raycast(origin, dir, out var hit, PickUpRange + 4f, KitLayers.ShotMask)) return;
        if (Vector3.Distance(hit.Point, Placement.Position + Vector3.UnitY * Walker.EyeHeight) > PickUpRange) return;
        var body = hit.Object.Get<RigidBody>();
        if (body == null || body.IsKinematic || body.Mass > MaximumCarriedMass) return;
        body.IsKinematic = true;
        Carried = body;
    }

    private void HoldCarried()
    {
        var body = Carried;
        if (body == null) return;
        if (!body.IsAlive) { Carried = null; return; }
        GetAimRay(out _, out var dir);
        var hold = Placement.Position + Vector3.UnitY * (Walker.EyeHeight - 0.3f) + Mathx.SafeNormalize(Mathx.Flat(dir)) * 1.3f;
        body.Object.Placement.Position = Mathx.MoveTowards(body.Object.Placement.Position, hold, 12f * Time.FrameTime + 0.02f);
    }

    // Health packs, the bar and the percent, every frame; the strings are made only when a number changes.
    private void ShowHud()
    {
        HealthPacks = World.Store.GetInt(KitKeys.GiveHealth);
        HealthFill = MaximumHitPoints > 0f ? HitPoints / MaximumHitPoints : 0f;
        HealthPercent = HealthFill * 100f;
        if (HealthPacks != shownPacks)
        {
            shownPacks = HealthPacks;
            packsText = HealthPacks.ToString(CultureInfo.InvariantCulture);
        }
        // Whole percent, rounded up so a living player never reads 0.
        var whole = Math.Clamp(MathF.Ceiling(HealthPercent - 0.001f), 0f, 100f);
        if (!whole.Equals(shownPercent))
        {
            shownPercent = whole;
            percentText = whole.ToString(CultureInfo.InvariantCulture);
        }
        if (HealthPacksText != null) HealthPacksText.Value = packsText;
        if (HealthBar != null) HealthBar.FillAmount = HealthFill;
        foreach (var t in HealthTexts)
            if (t != null) t.Value = percentText;
    }
}
