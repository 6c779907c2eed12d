using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Weapons;

/// <summary>
/// The player's weapon set, on the weapon object: which weapon is in hand, switching
/// between owned weapons, firing, reloading, melee and the off-hand grenade throw. It finds
/// its weapons among the weapon object's children when it starts.
/// </summary>
public sealed class WeaponSet : Component
{
    private const float OffHandThrowSeconds = 0.55f;
    private const float OffHandReleaseAt = 0.18f;

    private readonly List<Weapon> weapons = new();
    private double offHandEndsAt;
    // Rounds fired by this set, for the share that shows a tracer.
    private int roundsFired;
    private double offHandThrowAt = -1;
    private int hudLoaded = int.MinValue, hudAmmo = int.MinValue;
    private string hudAmmoText = "";

    /// <summary>The player who holds the set; found in the scene when not set.</summary>
    public PlayerController? Player;

    /// <summary>The weapon in hand, or null while the player owns none.</summary>
    public Weapon? Current;

    /// <summary>Time of the last weapon switch; a weapon is ready its ready time after it.</summary>
    public float LastSwitchTime = -100f;

    /// <summary>True while the off-hand grenade throw runs (the gun is lowered meanwhile).</summary>
    public bool OffHandThrowActive;

    /// <summary>True from a switch until the new weapon is ready.</summary>
    public bool Switching;

    /// <summary>Layers shots hit.</summary>
    public int HitMask = KitLayers.ShotMask;

    /// <summary>Every weapon of the set, in slot order.</summary>
    public IReadOnlyList<Weapon> Weapons => weapons;

    /// <summary>The hand grenade of the set, or null.</summary>
    public Weapon? GrenadeWeapon { get; private set; }

    /// <summary>Grenades left to throw.</summary>
    public int Grenades => GrenadeWeapon?.Ammo ?? 0;

    /// <summary>True when the weapon in hand can be used (ready after a switch, not reloading, no throw under way).</summary>
    public bool Ready => Current != null && !Switching && !Current.Reloading && !OffHandThrowActive;

    /// <summary>HUD text of the current weapon's rounds, "loaded / spare" (made only when the numbers change).</summary>
    public string AmmoText
    {
        get
        {
            if (Current == null) return "";
            var loaded = Current.Definition.Kind == WeaponKind.Gun ? Current.Loaded : Current.Ammo;
            var spare = Current.Definition.Kind == WeaponKind.Gun ? Current.Ammo : -1;
            if (loaded != hudLoaded || spare != hudAmmo)
            {
                hudLoaded = loaded;
                hudAmmo = spare;
                hudAmmoText = spare < 0 ? loaded.ToString() : loaded + " / " + spare;
            }
            return hudAmmoText;
        }
    }

    /// <inheritdoc />
    protected override void OnCreated() => CollectWeapons();

    /// <inheritdoc />
    protected override void OnStart()
    {
        Player ??= World.FindObjectOfType<PlayerController>();
        CollectWeapons();
        SelectFirstOwned();
    }

    /// <summary>Finds the weapons under the weapon object again (after weapons were added).</summary>
    public void CollectWeapons()
    {
        weapons.Clear();
        Object.GetAllInChildren(weapons, includeSwitchedOff: true);
        // Slot order is the weapon order; a plain insertion sort keeps this free of LINQ.
        for (var i = 1; i < weapons.Count; i++)
        {
            var w = weapons[i];
            var j = i - 1;
            while (j >= 0 && weapons[j].Id > w.Id) { weapons[j + 1] = weapons[j]; j--; }
            weapons[j + 1] = w;
        }
        GrenadeWeapon = null;
        foreach (var w in weapons)
            if (w.Definition.Kind == WeaponKind.Grenade) GrenadeWeapon = w;
    }

    /// <summary>The weapon with this id, or null.</summary>
    public Weapon? Find(WeaponId id)
    {
        foreach (var w in weapons)
            if (w.Id == id) return w;
        return null;
    }

    /// <summary>Takes a weapon in hand. Only an owned weapon of this set can be selected; returns whether the switch happened.</summary>
    public bool Select(Weapon? weapon)
    {
        if (weapon == null || !weapon.Owned || weapon == Current || !weapons.Contains(weapon)) return false;
        Current?.CancelReload();
        Current = weapon;
        LastSwitchTime = Time.NowF;
        Switching = true;
        var camera = Player?.Camera;
        if (camera != null) camera.CameraAnglesAnim = Vector3.Zero;
        Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.Click), 0.4f);
        return true;
    }

    /// <summary>Selects by slot number, 1 being the first weapon (pistol).</summary>
    public bool SelectSlot(int slot) => slot >= 1 && slot <= weapons.Count && Select(weapons[slot - 1]);

    /// <summary>Selects the next (+1) or previous (-1) owned weapon.</summary>
    public bool Cycle(int step)
    {
        if (weapons.Count == 0 || step == 0) return false;
        var start = Current == null ? -1 : weapons.IndexOf(Current);
        for (var k = 1; k <= weapons.Count; k++)
        {
            var i = ((start + step * k) % weapons.Count + weapons.Count) % weapons.Count;
            if (weapons[i].Owned && weapons[i] != Current) return Select(weapons[i]);
        }
        return false;
    }

    /// <summary>
    /// Throws one grenade now: calls the game's grenade hook, takes one from the stored
    /// "grenade" count and from the grenade's ammunition. False when there is none to throw.
    /// </summary>
    public bool ThrowGrenade()
    {
        var grenade = GrenadeWeapon;
        if (grenade == null || grenade.Ammo < 1) return false;
        // The game's grenade hook, then "grenade" read and written back minus one.
        KitHooks.Game.GrenadeThrown();
        var store = World.Store;
        store.SetInt(KitKeys.Grenade, Mathx.AddSaturated(store.GetInt(KitKeys.Grenade), -1));
        grenade.Ammo--;
        grenade.ReleaseTime = Time.NowF;
        var player = Player;
        Vector3 from, dir, carried = Vector3.Zero;
        if (player != null)
        {
            player.GetAimRay(out _, out dir);
            from = player.HandPoint;
            carried = player.Walker.Velocity;
        }
        else
        {
            from = Placement.Position;
            dir = Placement.Forward;
        }
        var d = grenade.Definition;
        var velocity = Vector3.Normalize(dir + Vector3.UnitY * 0.22f) * d.ThrowSpeed + carried * 0.5f;
        ThrownGrenade.Spawn(World, from, velocity, d, player?.Object);
        player?.Body?.Throw();
        return true;
    }

    /// <summary>Starts the off-hand throw: the grenade leaves the hand a moment later.</summary>
    public bool StartOffHandThrow()
    {
        if (OffHandThrowActive || Grenades < 1 || Current is { Reloading: true }) return false;
        var now = Time.Now;
        OffHandThrowActive = true;
        offHandThrowAt = now + OffHandReleaseAt;
        offHandEndsAt = now + OffHandThrowSeconds;
        if (GrenadeWeapon != null) GrenadeWeapon.ReleaseTime = Time.NowF;
        return true;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var player = Player;
        if (Current == null || !Current.Owned) SelectFirstOwned();
        var now = Time.Now;
        if (Switching && Current != null && now >= LastSwitchTime + Current.ReadyTime) Switching = false;
        if (OffHandThrowActive)
        {
            if (offHandThrowAt >= 0 && now >= offHandThrowAt)
            {
                offHandThrowAt = -1;
                ThrowGrenade();
            }
            if (now >= offHandEndsAt) OffHandThrowActive = false;
        }
        var input = player?.Input;
        var canAct = player != null && input != null && !player.IsDead && player.Vehicle == null;
        if (canAct)
        {
            if (input!.SlotPressed > 0) SelectSlot(input.SlotPressed);
            else if (input.GunChange != 0) Cycle(input.GunChange);
            if (input.GrenadePressed) StartOffHandThrow();
        }
        var current = Current;
        ShowModels(player);
        if (current == null) return;
        current.Tick(this);
        if (!canAct)
        {
            current.PullTrigger(this, false);
            return;
        }
        if (input!.ReloadPressed) current.StartReload();
        if (input.MeleePressed && !Switching && !OffHandThrowActive) current.StartMelee();
        var canFire = !Switching && !OffHandThrowActive && !player!.Walker.Sprinting && player.Carried == null;
        if (current.Definition.Kind == WeaponKind.Grenade)
        {
            if (canFire && input.FirePressed) StartOffHandThrow();
        }
        else
        {
            current.PullTrigger(this, canFire && input.FireHeld);
        }
    }

    /// <summary>
    /// One bullet of <paramref name="weapon"/>: along the aim, within the weapon's spread.
    /// A hit on any object calls the game's bullet hook once and damages what can take it.
    /// </summary>
    internal void FireShot(Weapon weapon, float bloom)
    {
        var d = weapon.Definition;
        var player = Player;
        Vector3 origin, aim;
        if (player != null) player.GetAimRay(out origin, out aim);
        else { origin = Placement.Position; aim = Placement.Forward; }

        var spread = player is { AimingDownSights: true } ? d.AimSpread : d.HipSpread;
        if (player != null)
        {
            var w = player.Walker;
            if (!w.Grounded) spread *= 2.5f;
            else if (w.Moving && !player.AimingDownSights) spread *= 1.5f;
            if (w.Prone) spread *= 0.55f;
            else if (w.Crouched) spread *= 0.75f;
        }
        var dir = Cone(aim, spread + bloom);
        // The body's gun comes up along the shot first, so the round leaves from its muzzle.
        player?.Body?.Recoil();
        var muzzle = player?.MuzzlePoint(weapon) ?? origin;
        var graphics = World.Graphics;
        // A flash sized for a soldier seen across a yard would fill a fifth of the view at the eye.
        graphics.Effects.Spawn(player is { InFirstPerson: true } ? KitEffects.MuzzleFlashInHand : KitEffects.MuzzleFlash, muzzle);
        var end = origin + dir * d.Range;
        if (World.Physics.Raycast(origin, dir, out var hit, d.Range, HitMask))
        {
            end = hit.Point;
            var falloff = 1f - 0.4f * Mathx.InverseLerp(d.Range * 0.5f, d.Range, hit.Distance);
            var target = hit.Object.GetInParents<IDamageable>();
            // The statistics count bullets that land on a soldier; trees, walls and bodies are no hits.
            if (target is { IsLivingSoldier: true })
            {
                KitHooks.Game.BulletHit();
                // The tick tells the player the round landed, heard over the shot.
                Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.HitConfirm), 0.55f);
            }
            target?.ApplyDamage(new DamageInfo(d.Damage * falloff, hit.Point, dir, player?.Object, DamageKind.Bullet));
            if (target != null && player != null && target != (IDamageable)player) player.LastHitLandedTime = Time.NowF;
            var flesh = target != null || hit.Object.Tag == "Flesh";
            graphics.Effects.Spawn(flesh ? KitEffects.Blood : KitEffects.Impact, hit.Point);
            if (!flesh) graphics.Effects.Mark(KitEffects.BulletMark, hit.Point, hit.Normal);
            var body = hit.Object.Get<RigidBody>();
            if (body != null && !body.IsKinematic) body.Velocity += dir * (d.Damage * 0.08f / MathF.Max(body.Mass, 0.1f));
        }
        roundsFired++;
        if (KitEffects.ShowsTracer(roundsFired)) graphics.Effects.Streak(KitEffects.Tracer, muzzle, end);
        if (player != null)
        {
            var kick = player.AimingDownSights ? 0.7f : 1f;
            if (player.Walker.Crouched || player.Walker.Prone) kick *= 0.8f;
            player.MouseLook?.Kick(d.RecoilPitch * kick * (0.8f + 0.4f * World.Random.Value),
                d.RecoilYaw * kick * (World.Random.Value * 2f - 1f));
            player.CameraAnimation?.Kick(d.RecoilPitch * kick);
            player.Sights?.KickBack(d.RecoilPitch);
        }
    }

    // Only the weapon in hand shows, and only in first person: in third person the body holds it.
    private void ShowModels(PlayerController? player)
    {
        var firstPerson = player?.InFirstPerson ?? true;
        var lowered = OffHandThrowActive || player is { IsDead: true } || player?.Carried != null;
        foreach (var w in weapons)
        {
            if (w.Model is not { } model) continue;
            // Through a raised scope the player sees the target, not the rifle's butt.
            var throughScope = player is { AimingDownSights: true } && w.Definition.Scoped;
            var show = w == Current && firstPerson && !lowered && !throughScope;
            if (model.SwitchedOn != show) model.SetActive(show);
        }
    }

    private void SelectFirstOwned()
    {
        foreach (var w in weapons)
            if (w.Owned && w.Definition.Kind == WeaponKind.Gun && Select(w)) return;
        foreach (var w in weapons)
            if (w.Owned && Select(w)) return;
    }

    // A direction within a cone of half-angle spread degrees around aim, denser toward the middle.
    private Vector3 Cone(Vector3 aim, float spreadDegrees)
    {
        if (spreadDegrees <= 0f) return aim;
        var random = World.Random;
        var angle = spreadDegrees * Angles.Deg2Rad * MathF.Sqrt(random.Value);
        var turn = random.Value * MathF.Tau;
        var side = Vector3.Cross(aim, MathF.Abs(aim.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, aim);
        var offset = (side * MathF.Cos(turn) + up * MathF.Sin(turn)) * MathF.Tan(angle);
        return Vector3.Normalize(aim + offset);
    }
}
