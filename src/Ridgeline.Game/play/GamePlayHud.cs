using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Play;

/// <summary>The weapon part of the HUD: the name of the weapon in hand, its rounds, and a crosshair that tightens while aiming.</summary>
internal sealed class GamePlayHud : Component
{
    public PlayerController? Player;
    public Text? WeaponName;
    public Text? Ammo;
    public Image? Crosshair;

    private WeaponId? shownWeapon;
    private bool shownNone = true;
    private string shownAmmo = "";

    protected override void OnFrame()
    {
        var set = Player?.Weapons;
        var current = set?.Current;
        if (current == null)
        {
            if (!shownNone)
            {
                shownNone = true;
                shownWeapon = null;
                if (WeaponName != null) WeaponName.Value = "";
                if (Ammo != null) Ammo.Value = "";
                shownAmmo = "";
            }
        }
        else
        {
            if (shownNone || current.Id != shownWeapon)
            {
                shownNone = false;
                shownWeapon = current.Id;
                if (WeaponName != null) WeaponName.Value = current.Definition.Name;
            }
            var ammo = current.Reloading ? "Reloading" : set!.AmmoText;
            if (!ReferenceEquals(ammo, shownAmmo))
            {
                shownAmmo = ammo;
                if (Ammo != null) Ammo.Value = ammo;
            }
        }
        if (Crosshair != null && Player != null)
        {
            Crosshair.Color = new Rgba(255, 255, 255, Player.AimingDownSights ? (byte)130 : (byte)220);
            // The scope has its own cross and dot; the HUD's would sit over the target.
            var shown = !CombatFeedback.Scoped(Player);
            if (Crosshair.Enabled != shown) Crosshair.Enabled = shown;
        }
    }
}
