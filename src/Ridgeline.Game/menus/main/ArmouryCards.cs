using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// Keeps the armoury's gun cards true to the store: a Buy the balance cannot pay is greyed
/// with its price in red, and EQUIPPED shows on the one gun a level starts with, the other
/// owned guns offering Equip instead.
/// </summary>
internal sealed class ArmouryCards : Component
{
    /// <summary>One gun's card: its price (0 for a gun not on sale), Buy button and price text, and its EQUIPPED text and Equip button.</summary>
    public sealed record Card(WeaponId Gun, int Price, Button? Buy, Text? PriceText, SceneObject EquippedText, SceneObject EquipButton);

    /// <summary>The cards, one a gun.</summary>
    public readonly List<Card> Cards = new();

    private int shownVersion = -1;

    /// <summary>An Equip button: makes the gun (a <see cref="WeaponId"/> as a number) the one the next level starts with.</summary>
    public void Equip(int gun)
    {
        var id = (WeaponId)gun;
        if (CarriedGun.Owns(World.Store, id)) CarriedGun.Equip(World.Store, id);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => shownVersion = -1;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var store = World.Store;
        if (store.Version == shownVersion) return;
        shownVersion = store.Version;
        var coins = store.GetInt(Profile.GameKeys.Score);
        var equipped = CarriedGun.Equipped(store);
        foreach (var card in Cards)
        {
            if (card.Buy != null)
            {
                var affords = coins >= card.Price;
                if (affords) UiStyle.Paint(card.Buy, ButtonStyle.Primary).LabelColor = Rgba.White;
                else UiStyle.Unavailable(card.Buy);
                if (card.PriceText != null) card.PriceText.Color = affords ? UiStyle.Gold : UiStyle.Bad;
            }
            var isEquipped = card.Gun == equipped;
            card.EquippedText.SetActive(isEquipped);
            card.EquipButton.SetActive(!isEquipped);
        }
    }
}
