/*
 * Runs the demonstration's per-frame game logic and shows the player's state on screen.
 * KitDemoScene creates the labels and images and hands them over with the player and car, and the
 * component is registered with KitHooks only while it is enabled. The hook methods just raise
 * counters or set a revival time. OnFrame acts on them: it copies the grenade stock first, revives
 * the player if due, then refreshes the display.
 */
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Vehicles;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Checks.KitDemo;

/// <summary>
/// The demonstration's HUD and game side: it stands in for the game by handing the grenades
/// over each frame, counting the kit's calls and bringing the player back after a death.
/// Texts change only when what they show changes.
/// </summary>
internal sealed class KitDemoHud : Component, IGameHooks
{
    /// <summary>
    /// Minus one matches no real count, so the first frame writes these labels.
    /// </summary>
    private int shownHits = -1, shownGrenades = -1, shownThrows = -1;
    private WeaponId? shownWeapon;
    private string shownAmmo = "";
    private string shownStance = "";
    /// <summary>
    /// Negative while no revival is pending.
    /// </summary>
    private double reviveAt = -1;

    public PlayerController Player = null!;
    public DrivableCar? Car;
    public Text Weapon = null!, Ammo = null!, Grenades = null!, Hits = null!, Stance = null!, Status = null!;
    public Image Crosshair = null!, HurtFlash = null!;

    public int BulletHits, GrenadesThrown;

    public void EnemyKilled() { }
    public void KillCounted() { }
    public void KillCoinsPaid() { }
    public void BulletHit() => BulletHits++;
    public void GrenadeThrown() => GrenadesThrown++;

    public void PlayerDied()
    {
        // Only the first call sets the time: a death at 10 revives at 13 even if another call
        // comes at 11.
        if (reviveAt < 0) reviveAt = Time.Now + 3;
    }

    protected override void OnEnabled() => KitHooks.Register(this);

    protected override void OnDisabled() => KitHooks.Unregister(this);

    protected override void OnFrame()
    {
        var store = World.Store;
        // What the game's controller does every frame: grenades in stock go to the kit's grenade.
        if (store.GetInt(KitKeys.Grenade) <= 0) store.SetInt(KitKeys.Grenade, 0);
        var set = Player.Weapons;
        // The store owns the count, so a value set straight on the weapon lasts only until the
        // next frame.
        if (set?.GrenadeWeapon != null) set.GrenadeWeapon.Ammo = store.GetInt(KitKeys.Grenade);

        if (reviveAt >= 0 && Time.Now >= reviveAt)
        {
            // Cleared first, so a death reported during the revival can set a new time.
            reviveAt = -1;
            Player.Revive();
        }

        var current = set?.Current;
        if (current?.Id != shownWeapon)
        {
            shownWeapon = current?.Id;
            Weapon.Value = current == null ? "" : current.Definition.Name + (current.Silent ? " (silenced)" : "");
        }
        var ammo = set == null ? "" : current is { Reloading: true } ? "Reloading..." : set.AmmoText;
        // Compares identity, not characters: an equal but new string costs one extra write and
        // cannot leave a stale label.
        if (!ReferenceEquals(ammo, shownAmmo))
        {
            shownAmmo = ammo;
            Ammo.Value = ammo;
        }
        var grenades = set?.Grenades ?? 0;
        if (grenades != shownGrenades || GrenadesThrown != shownThrows)
        {
            shownGrenades = grenades;
            shownThrows = GrenadesThrown;
            Grenades.Value = "Grenades " + grenades.ToString(CultureInfo.InvariantCulture) + "   thrown " + GrenadesThrown.ToString(CultureInfo.InvariantCulture);
        }
        if (BulletHits != shownHits)
        {
            shownHits = BulletHits;
            Hits.Value = "Hits " + BulletHits.ToString(CultureInfo.InvariantCulture);
        }
        var w = Player.Walker;
        // The first match wins, so a crouched player who leans reads "Crouched".
        var stance = Player.Vehicle != null ? "Driving - W/S throttle, A/D steer, F get out"
            : Player.IsDead ? "You are down - back in a moment"
            : w.Prone ? "Prone" : w.Crouched ? "Crouched" : w.Sprinting ? "Sprinting" : !w.Grounded ? "Jumping"
            : w.LeanAmount > 0.5f ? "Leaning right" : w.LeanAmount < -0.5f ? "Leaning left" : "Standing";
        if (!ReferenceEquals(stance, shownStance))
        {
            shownStance = stance;
            Stance.Value = stance;
        }
        // The distance runs to the car's origin, not its side, with 1.5 added to the player's
        // reach.
        var nearCar = Car != null && Player.Vehicle == null && !Car.Occupied &&
                      System.Numerics.Vector3.Distance(Car.Placement.Position, Player.Placement.Position) < Player.UseRange + 1.5f;
        var status = nearCar ? "F: get in the car" : "";
        if (Status.Value != status) Status.Value = status;
        var scoped = Player.AimingDownSights && current is { FirstPersonZoomInThirdPerson: true };
        Crosshair.Color = scoped ? new Rgba(255, 60, 60, 240) : new Rgba(255, 255, 255, Player.AimingDownSights ? (byte)140 : (byte)230);
        Crosshair.Size = scoped ? new System.Numerics.Vector2(90f, 90f) : new System.Numerics.Vector2(34f, 34f);
        // Falls from 1 to 0 over half a second: 0.25 s after a hit it is 0.5, giving alpha 45.
        // Death adds 110, and the peak of 200 still fits a byte.
        var hurt = 1f - Mathx.Clamp01((Time.NowF - Player.LastDamageTime) / 0.5f);
        HurtFlash.Color = new Rgba(200, 20, 20, (byte)(hurt * 90f + (Player.IsDead ? 110 : 0)));
    }
}
