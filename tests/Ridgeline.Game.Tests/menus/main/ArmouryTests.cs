using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Menus.Main;

/// <summary>The armoury's gun cards, clicked with the mouse: what they show is what the player has and what a level starts with.</summary>
public sealed class ArmouryTests
{
    // The card on show for the gun at the browser's position (M416 is the fourth).
    private static MenuFixture AtM416(int coins, Action<KeyStore>? keys = null)
    {
        var f = new MenuFixture(s =>
        {
            s.SetInt(GameKeys.Score, coins);
            keys?.Invoke(s);
        });
        f.Click("Inventory");
        for (var i = 0; i < 3; i++) f.Click(">");
        Assert.True(f.Menu.M416Gun!.Active);
        return f;
    }

    [Theory]
    [InlineData(1999, false)]
    [InlineData(2000, true)]
    public void Buy_is_greyed_with_its_price_in_red_when_the_balance_cannot_pay(int coins, bool affords)
    {
        var f = AtM416(coins);
        var buy = f.Menu.M416Buybt!.Get<Button>()!;
        var price = f.Menu.M416Buy!.Get<Text>()!;
        Assert.Equal(affords ? UiStyle.Gold : UiStyle.Bad, price.Color);
        Assert.Equal(affords ? Rgba.White : UiStyle.Muted, buy.LabelColor);
        f.Game.Click(buy);
        // Greyed, it still says why; payable, it asks first and has charged nothing yet.
        Assert.Equal(!affords, f.Game.Shows(ShortNotice.NotEnoughCoins));
        Assert.Equal(affords, f.Shop.BuyCard!.Active);
        Assert.Equal((coins, 0), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.M416)));
    }

    [Fact]
    public void Cancel_on_the_question_buys_nothing_and_a_coin_short_after_a_payment_greys_buy()
    {
        var f = AtM416(2500);
        f.Click("Buy");
        Assert.True(f.Game.Shows("Buy the M416 for 2,000 coins? You have 2,500."));
        f.Click("Cancel");
        Assert.False(f.Shop.BuyCard!.Active);
        Assert.Equal((2500, 0), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.M416)));
        f.Store.SetInt(GameKeys.Score, 100);
        f.Frames(1);
        Assert.Equal(UiStyle.Bad, f.Menu.M416Buy!.Get<Text>()!.Color);
    }

    // What the armoury calls EQUIPPED is the gun the next level puts in hand: a bought gun is
    // equipped at once, and Equip on another owned gun moves the mark and the start with it.
    [Fact]
    public void The_gun_shown_equipped_is_the_one_a_level_starts_with()
    {
        var f = AtM416(2500, s => s.SetString("carriedGun", nameof(WeaponId.Ak47)));
        f.Click("Buy");
        f.Click("Buy");
        Assert.True(f.Game.Shows("EQUIPPED"));
        Assert.Equal(1, f.Store.GetInt(GameKeys.M416));
        Assert.Equal(WeaponId.M416, StartingGun(f, level: 2));

        f.Visit();
        f.Click("Inventory");
        // The menu opens on the AK-47's card, which now offers Equip; pressing it moves the mark
        // there. The browser kept its place, so one step back and on shows the M416 again.
        f.Click("Equip");
        Assert.True(f.Game.Shows("EQUIPPED"));
        f.Click("<");
        f.Click(">");
        Assert.True(f.Menu.M416Gun!.Active);
        Assert.True(f.Game.Button("Equip").Object.Active);
        Assert.Equal(WeaponId.Ak47, StartingGun(f, level: 2));
    }

    private static WeaponId? StartingGun(MenuFixture f, int level)
    {
        f.Game.Play(level);
        f.Game.Seconds(0.5);
        return f.Game.The<WeaponSet>().Current?.Id;
    }
}
