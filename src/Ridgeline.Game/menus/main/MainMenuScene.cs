/*
 * Builds the main menu in code: a 3D set, and over it a canvas of panels placed by centre
 * coordinates in a space 1280 wide and 720 high. BuildAll creates the controllers first, then runs
 * one builder per panel. Each builder stores its objects in the controllers' fields and binds its
 * buttons to their operations, so what a press does is decided in those components. Call order
 * matters: objects added to the canvas later lie over earlier ones, and BuildMissions needs a back
 * button that BuildTopBar has stored. MainMenuRefs collects the parts that start-up code needs
 * afterwards, and the optional extend callback receives it inside the same build.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Music;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// Builds the "MainMenu" scene: the 3D set behind the panels, the top bar with the
/// counters, the main panel, shop, inventory, team, daily bonus, missions, settings and
/// info panels, the reward messages, and the place of the privacy notice.
/// </summary>
internal static class MainMenuScene
{
    /// <summary>Registers the scene; <paramref name="extend"/> adds start-up parts (such as the privacy notice's component) after the menu's own.</summary>
    public static void Register(Scenes scenes, Action<World, MainMenuRefs>? extend = null) =>
        scenes.Register(GameScenes.MainMenu, world => Build(world, extend));

    /// <summary>Builds the scene into <paramref name="world"/> and returns its main parts.</summary>
    public static MainMenuRefs Build(World world) => Build(world, null);

    /// <summary>
    /// Both ways in end here. Without extend the menu is complete except for the privacy notice,
    /// whose two buttons then have no binding.
    /// </summary>
    private static MainMenuRefs Build(World world, Action<World, MainMenuRefs>? extend)
    {
        // Assigned inside the callback, so the null only stands until world.Build has run it; the
        // return below relies on that having happened.
        MainMenuRefs refs = null!;
        world.Build(() =>
        {
            // BuildAll must finish before extend runs, because extend reads fields of refs, such
            // as AcceptButton, that the panel builders fill in.
            refs = BuildAll(world);
            extend?.Invoke(world, refs);
        });
        return refs;
    }

    /// <summary>
    /// Runs the panel builders in stacking order, from the main panel at the bottom to the short
    /// notice at the top. Move a call only after checking what the new order covers and which
    /// controller fields the builder reads.
    /// </summary>
    private static MainMenuRefs BuildAll(World world)
    {
        // The controller is made first: its start-up runs before every other component's.
        var menuObject = new SceneObject(world, "MainMenu");
        // The click clip is set in the initializer, so it is in place before any component
        // start-up can ask for it.
        var menu = menuObject.Add(new MainMenuUI { BtnClickClip = Sounds.Clip(GameSound.Click) });
        // The shop and the mode animations sit on the same object as the controller, not on their
        // panels, so switching a panel off does not switch them off with it.
        var shop = menuObject.Add<DeductionMoney>();
        var modes = menuObject.Add<MissionLevelsInOutAnimations>();

        menu.Watch3DoBjectsCamera = MenuModels.Camera(world);
        MenuModels.Landscape(world);
        menu.Music = MusicPlayer.Create(world, MusicStyle.Menu);
        // Nothing moves here unless the player does: the window may draw it less often at rest.
        world.Platform.Display.MayIdle = true;

        var canvas = new SceneObject(world, "Menu Canvas");
        // Only the required members are known at this point. Chest, the privacy parts and Notice
        // stay null until their builders below have run, so no builder may read them earlier.
        var refs = new MainMenuRefs { Menu = menu, Shop = shop, ModeAnimations = modes, Canvas = canvas };

        BuildMainPanel(canvas, menu);
        // Has to come before BuildMissions, which fetches the Button of menu.BackBTForMainMenu and
        // would fail on null. Coming after the main panel, the bar also lies over it.
        BuildTopBar(canvas, menu);
        // The list in refs is passed in and filled by the shop, so whoever holds refs later sees
        // the video buttons without searching the tree.
        BuildShop(canvas, menu, shop, refs.RewardButtons);
        BuildInventory(canvas, menu, shop);
        BuildTeam(canvas, menu);
        refs.Chest = BuildDailyBonus(canvas, menu);
        BuildMissions(canvas, menu, modes);
        BuildSettings(canvas, menu);
        BuildInfo(canvas, menu);
        BuildOverlays(canvas, menu);
        BuildPrivacyPlace(canvas, refs);
        // Last, so it reads over every panel, the privacy notice included.
        refs.Notice = shop.Notice = menu.Notice = ShortNotice.Create(canvas);
        return refs;
    }

    /// <summary>
    /// Fills the bar in three groups with separate anchors: left for the title and way back, right
    /// for info and settings, and the bar itself for the counters. A new item must go into the
    /// group whose edge it should follow, or it drifts on wide windows.
    /// </summary>
    private static void BuildTopBar(SceneObject canvas, MainMenuUI menu)
    {
        // On a window other than 16:9 the bar keeps to the top and spans the width, the title
        // and the way back keep to the left, the info and settings buttons to the right.
        var bar = Anchor(Group(canvas, "UpperPannel"), 0, -1);
        menu.UpperPannel = bar;
        // Square: the bar meets the window's edges, so round corners would show the sky there.
        Box(bar, "Bar", 640, 38, 1280, 76, MenuBar, 0f).Object.Add(new CanvasAnchor { FillAcross = true });
        var left = Anchor(Group(bar, "Bar Left"), -1, 0);
        var right = Anchor(Group(bar, "Bar Right"), 1, 0);
        Label(left, 150, 30, 260, 40, "RIDGELINE", 34f, TextAlign.Center, Gold);
        Label(left, 150, 60, 260, 20, "MISSION COMMAND", 14f, TextAlign.Center, Muted);

        // The field keeps the SceneObject, since that is what gets switched on and off; the Button
        // is fetched from it again on the next line. BuildMissions later adds a second binding to
        // this button.
        menu.BackBTForMainMenu = Cancel(Btn(left, "< Menu", 360, 38, 130, 50, ButtonStyle.Quiet, "BackBTForMainMenu")).Object;
        menu.BackBTForMainMenu.Get<Button>()!.Bind(menu, nameof(MainMenuUI.ShopBacktoMainMenuPan1));
        // Both back buttons start off, because the menu opens on the main panel, where there is
        // nothing to go back to.
        menu.BackBTForMainMenu.SetActive(false);
        // The two back buttons never show together: they share a place, which leaves the counters room.
        var back1 = Cancel(Btn(left, "Close", 360, 38, 130, 50, ButtonStyle.Quiet, "BackBTForMainMenu1"));
        back1.Bind(menu, nameof(MainMenuUI.ShopBacktoMainMenuPan1));
        back1.Object.SetActive(false);
        menu.BackBTForMainMenu1 = back1.Object;

        // Counter returns the number's Text, not the tile, so the controller can write the balance
        // straight into it. The x values are tile centres 230 apart, which leaves 10 between tiles
        // 220 wide.
        menu.TotalCoins = Counter(bar, 560, KitSprites.Coin, Gold, "coins");
        menu.TotalGrenades = Counter(bar, 790, Sprite.Circle, new Rgba(120, 160, 96), "grenades");
        menu.TotalHealth = Counter(bar, 1020, KitSprites.Heart, new Rgba(230, 80, 80), "health packs");

        var info = Btn(right, "i", 1172, 38, 52, 52, ButtonStyle.Quiet, "iInfoButton");
        info.Bind(menu, nameof(MainMenuUI.iInfoPanOn));
        menu.iInfoButton = info.Object;
        var settings = Btn(right, "Set", 1236, 38, 64, 52, ButtonStyle.Quiet, "SettingButton");
        settings.Bind(menu, nameof(MainMenuUI.SettingOn));
        menu.SettingButton = settings.Object;
    }

    // A counter's tile: the icon at its left and the number right after it on the icon's
    // centre line, in a box that holds ten digits (any int the store can hold) inside the
    // tile; the caption sits under the tile.
    private const float CounterWidth = 220f, CounterHeight = 44f, CounterY = 32f, CounterIcon = 28f, CounterNumberSize = 24f;

    /// <summary>
    /// Works from the tile's left edge to the right, giving the number all the width that is left
    /// after the icon. For x = 560 the left edge is 450, the icon centre 474, and the number runs
    /// from 496 to 662: width 166, centre 579. The armoury uses it too, for its own coin balance.
    /// </summary>
    private static Text Counter(SceneObject bar, float x, Sprite icon, Rgba color, string what)
    {
        var counter = Group(bar, "Counter " + what);
        var left = x - CounterWidth * 0.5f;
        Box(counter, "Tile", x, CounterY, CounterWidth, CounterHeight, MenuTile);
        var iconX = left + 10f + CounterIcon * 0.5f;
        Img(counter, iconX, CounterY, CounterIcon, CounterIcon, icon, color);
        // The caption's centre is 11 below the tile's lower edge: 32 + 22 + 11 = 65, which keeps
        // its 14 units of height inside the 76 high bar.
        Label(counter, x, CounterY + CounterHeight * 0.5f + 11f, CounterWidth, 14, what, 12f, TextAlign.Center, Muted);
        var numberLeft = iconX + CounterIcon * 0.5f + 8f;
        var numberWidth = left + CounterWidth - 8f - numberLeft;
        // Labels are placed by their centre even when the text starts at the left, hence half the
        // width is added. The number starts at the same spot however many digits it has.
        return Label(counter, numberLeft + numberWidth * 0.5f, CounterY, numberWidth, 30, "0", CounterNumberSize, TextAlign.Start, color);
    }

    /// <summary>
    /// Lays out the menu card and the soldier beside it. This is the one full panel that starts
    /// switched on; the shop, inventory, team, daily bonus and missions panels are all made with
    /// on: false.
    /// </summary>
    private static void BuildMainPanel(SceneObject canvas, MainMenuUI menu)
    {
        var pn = Group(canvas, "MainmenuPanel");
        menu.MainmenuPanel = pn;
        Framed(pn, "Menu Card", 250, 410, 420, 560, MenuCard);
        Btn(pn, "PLAY", 250, 190, 360, 84, ButtonStyle.Primary, "PlayButton").Bind(menu, nameof(MainMenuUI.EliteMissionPan));
        // Labels and operations are two lists matched by index: entry 3 here is opened by entry 3
        // of ops. Insert, remove or move an entry in both, and check the style choice in the loop,
        // which also goes by index.
        string[] labels = ["Shop", "Inventory", "Team", "Daily Bonus", "Settings", "More Games", "Rate Us", "Quit"];
        string[] ops =
        [
            nameof(MainMenuUI.ShopPan), nameof(MainMenuUI.InventoryPan), nameof(MainMenuUI.SelectTeamPan), nameof(MainMenuUI.DailyBonusPan),
            nameof(MainMenuUI.SettingOn), nameof(MainMenuUI.btn_More_Fun), nameof(MainMenuUI.btn_rate_Now), nameof(MainMenuUI.Exit),
        ];
        // The addresses are read before the loop because LinkSettings.Look needs them as soon as
        // the two link buttons are made.
        var links = LinkSettings.For(pn.World);
        menu.MoreGamesLink = links.Address(LinkSettings.MoreGames);
        menu.RateLink = links.Address(LinkSettings.Rate);
        for (var i = 0; i < labels.Length; i++)
        {
            // Index 3 (Daily Bonus) gets Reward and 7 (Quit) gets Danger. The test for 7 must
            // stand before i >= 5, which would otherwise take it too; that leaves 5 and 6 as Quiet
            // and 0, 1, 2 and 4 as Neutral.
            var style = i == 3 ? ButtonStyle.Reward : i == 7 ? ButtonStyle.Danger : i >= 5 ? ButtonStyle.Quiet : ButtonStyle.Neutral;
            // Two columns, filled row by row: the remainder picks the column and the whole
            // division the row. Index 3 lands at x = 160 + 180 = 340, y = 278 + 78 = 356; index 7
            // at 340, 512.
            var b = Btn(pn, labels[i], 160 + (i % 2) * 180, 278 + (i / 2) * 78, 168, 62, style);
            b.Bind(menu, ops[i]);
            // The link buttons are found by operation name, not by index, so this pair of checks
            // survives a reordering of the lists.
            if (ops[i] == nameof(MainMenuUI.btn_More_Fun)) LinkSettings.Look(b, menu.MoreGamesLink);
            if (ops[i] == nameof(MainMenuUI.btn_rate_Now)) LinkSettings.Look(b, menu.RateLink);
        }
        Label(pn, 250, 640, 380, 40, "Thirty missions. Three fronts. One squad.", 17f, TextAlign.Center, Muted);

        // The chosen soldier stands beside the menu; team selection changes which one.
        var soldiers = Group(pn, "Main Menu Characters");
        // All three soldiers stand on the same spot, so just one may be active at a time; the
        // other two are switched off below and the first is the one seen at the start.
        menu.MainMenuCharacter1 = MenuModels.Soldier(soldiers, "MainMenuCharacter1", new Vector3(1.9f, 0f, 0.2f), 200f, Squad[0].Uniform, Squad[0].Trousers);
        menu.MainMenuCharacter2 = MenuModels.Soldier(soldiers, "MainMenuCharacter2", new Vector3(1.9f, 0f, 0.2f), 200f, Squad[1].Uniform, Squad[1].Trousers);
        menu.MainMenuCharacter3 = MenuModels.Soldier(soldiers, "MainMenuCharacter3", new Vector3(1.9f, 0f, 0.2f), 200f, Squad[2].Uniform, Squad[2].Trousers);
        menu.MainMenuCharacter2.SetActive(false);
        menu.MainMenuCharacter3.SetActive(false);
    }

    /// <summary>
    /// The single source of names, roles and uniforms for both the main panel and the team panel.
    /// Both index entries 0 to 2, so the list must hold at least three members.
    /// </summary>
    private static IReadOnlyList<Team.Member> Squad => Team.Members;

    /// <summary>
    /// Builds three pages that share one area of the card, with the coin page on and the other two
    /// off. The list rewards receives the video buttons in the order coins, health, grenade.
    /// </summary>
    private static void BuildShop(SceneObject canvas, MainMenuUI menu, DeductionMoney shop, List<Button> rewards)
    {
        var pn = Group(canvas, "ShopPanel", on: false);
        menu.ShopPanel = pn;
        Framed(pn, "Shop Card", 640, 410, 1180, 560, MenuCard);
        Label(pn, 640, 160, 600, 44, "SHOP", 36f, TextAlign.Center, Gold);
        Btn(pn, "Coins", 430, 215, 200, 50).Bind(menu, nameof(MainMenuUI.CoinPan));
        Btn(pn, "Health", 640, 215, 200, 50).Bind(menu, nameof(MainMenuUI.HealthPan));
        Btn(pn, "Grenades", 850, 215, 200, 50).Bind(menu, nameof(MainMenuUI.GrenadePan));
        Cancel(Btn(pn, "Back", 150, 650, 180, 56, ButtonStyle.Quiet)).Bind(menu, nameof(MainMenuUI.ShopBacktoMainMenuPan1));

        var coins = Group(pn, "CoinPanel");
        menu.CoinPanel = coins;
        // The amount in this text is written by hand, separately from what WatchAddforCoin pays,
        // so a change to the reward needs a change here as well. The same holds for the chest's
        // texts.
        Offer(coins, 400, "FREE COINS", "Watch a short video", "+1,000 coins", KitSprites.Coin, Gold, "Watch video", ButtonStyle.Reward, b =>
        {
            b.Bind(shop, nameof(DeductionMoney.WatchAddforCoin));
            rewards.Add(b);
        });
        Offer(coins, 640, "DAILY CHEST", "Opens again after its wait", "1,000 coins, a grenade and a health pack", KitSprites.Coin, Gold, "Go to chest", ButtonStyle.Neutral, b => b.Bind(menu, nameof(MainMenuUI.DailyBonusPan)));
        // The range is read from KillCoins, so the offer follows a change of the payout; the
        // rewards card of the missions panel does the same.
        Offer(coins, 880, "IN THE FIELD", "Every enemy down pays", $"{KillCoins.Min} to {KillCoins.Max} coins a kill", KitSprites.Crosshair, Light, "Play", ButtonStyle.Primary, b => b.Bind(menu, nameof(MainMenuUI.EliteMissionPan)));

        var health = Group(pn, "HealthPanel", on: false);
        menu.HealthPanel = health;
        // The page goes to the menu controller and to the shop alike, so both refer to the same
        // object and either can see whether it is showing.
        shop.HealthPanel = health;
        Packs(health, shop, "health pack", KitSprites.Heart, new Rgba(230, 80, 80), nameof(DeductionMoney.WatchAddforHealth), "1 health pack", rewards);

        var grenades = Group(pn, "GrenadePanel", on: false);
        menu.GrenadePanel = grenades;
        shop.GrenadesPanel = grenades;
        Packs(grenades, shop, "grenade", Sprite.Circle, new Rgba(120, 160, 96), nameof(DeductionMoney.WatchAddforGrendae), "1 grenade", rewards);
    }

    /// <summary>
    /// Makes one column for each entry of ShopPrices.Packs, then a free one. The health and grenade
    /// pages both use it, so they have the same prices and pack sizes and differ in text, icon and
    /// the video operation.
    /// </summary>
    private static void Packs(SceneObject page, DeductionMoney shop, string item, Sprite icon, Rgba color, string watchOperation, string watchGift, List<Button> rewards)
    {
        var packs = ShopPrices.Packs;
        for (var i = 0; i < packs.Count; i++)
        {
            var (price, items) = packs[i];
            // Columns stand at 280, 520 and 760 for three packs. A fourth would land on 1000,
            // where the free offer stands, so more packs need a new layout. The note "Best value"
            // goes to the third pack by its position, not by comparing prices. An entry of 5
            // grenades reads "5 GRENADES" above and "5 × grenade" below.
            Offer(page, 280 + i * 240, items + " " + item.ToUpperInvariant() + "S", i == 2 ? "Best value" : "Pack", items + " × " + item, icon, color,
                Coins(price), ButtonStyle.Primary, b => b.Bind(shop, nameof(DeductionMoney.DeductCoin), price));
        }
        Offer(page, 1000, "FREE", "Watch a short video", watchGift, icon, color, "Watch video", ButtonStyle.Reward, b =>
        {
            b.Bind(shop, watchOperation);
            rewards.Add(b);
        });
    }

    /// <summary>
    /// Draws one column centred on x and hands its action button to bind straight away. A callback
    /// instead of a fixed operation lets the caller pass an argument, as the packs do, or also
    /// record the button, as the video offers do.
    /// </summary>
    private static void Offer(SceneObject page, float x, string title, string note, string gift, Sprite icon, Rgba color, string action, ButtonStyle style, Action<Button> bind)
    {
        Box(page, title, x, 420, 220, 300, MenuTile);
        Label(page, x, 300, 200, 30, title, 22f, TextAlign.Center, Gold);
        Img(page, x, 380, 72, 72, icon, color);
        Label(page, x, 450, 200, 40, gift, 17f, TextAlign.Center, Light, wrap: true);
        Label(page, x, 490, 200, 24, note, 14f, TextAlign.Center, Muted);
        bind(Btn(page, action, x, 535, 180, 52, style));
    }

    /// <summary>
    /// The invariant culture keeps the comma as separator on every machine, matching the amounts
    /// written by hand elsewhere: 12500 gives "12,500".
    /// </summary>
    private static string Coins(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the weapon models on a shared stand at the right and one info card per gun at the left.
    /// Model and card of the same gun have to be visible together; both start with the AK-47.
    /// </summary>
    private static void BuildInventory(SceneObject canvas, MainMenuUI menu, DeductionMoney shop)
    {
        var pn = Group(canvas, "InventoryPanel", on: false);
        menu.InventoryPanel = pn;
        // The shop gets the whole armoury as its gun panel, next to the health and grenade pages
        // it received in BuildShop.
        shop.GunPanel = pn;
        Box(pn, "Title Bar", 640, 38, 1280, 76, MenuBar, 0f).Object.Add(new CanvasAnchor { Vertical = -1, FillAcross = true });
        Label(pn, 640, 38, 600, 44, "ARMOURY", 34f, TextAlign.Center, Gold);
        Cancel(Btn(pn, "Back", 100, 38, 150, 52, ButtonStyle.Quiet)).Bind(menu, nameof(MainMenuUI.InventoryBacktoMainMenuPan1));
        // The top bar gives way to this one here; the balance stays in sight while buying.
        menu.InventoryCoins = Counter(pn, 1140, KitSprites.Coin, Gold, "coins");

        var stand = MenuModels.Stand(pn);
        menu.Ak47Gun = MenuModels.Ak47(stand.Object);
        menu.MachineGun = MenuModels.MachineGun(stand.Object);
        menu.PistolGun = MenuModels.Pistol(stand.Object);
        menu.M416Gun = MenuModels.M416(stand.Object);
        menu.Mp5Gun = MenuModels.Mp5(stand.Object);
        menu.SniperGun = MenuModels.Sniper(stand.Object);
        // Six models share the stand. The AK-47 is missing from this list because it stays on, to
        // match its card, the one made with on set to true.
        foreach (var gun in new[] { menu.MachineGun, menu.PistolGun, menu.M416Gun, menu.Mp5Gun, menu.SniperGun }) gun.SetActive(false);

        // The weapon view's touch area: a drag spins the stand.
        var pad = new SceneObject(pn.World, "GunTrackPad", pn);
        pad.Placement.Position = new Vector3(900, 360, 0);
        // The image is invisible but takes the pointer, which gives the drag an area to start in.
        // Centred on 900, 360, it covers x 620 to 1180 and y 150 to 570, so it stays clear of the
        // info cards, which end at 530, and of the arrow buttons, which start at 620 down.
        pad.Add(new Image { Size = new Vector2(560, 420), Color = Rgba.Transparent, BlocksPointer = true });
        pad.Add(new TurntableDrag { Stand = stand });
        menu.GunTrackPad = pad;
        Label(pn, 900, 590, 400, 24, "Drag to turn", 15f, TextAlign.Center, Muted);

        Btn(pn, "<", 660, 650, 80, 60).Bind(menu, nameof(MainMenuUI.BackwardPlaneCheck), 1);
        Btn(pn, ">", 1140, 650, 80, 60).Bind(menu, nameof(MainMenuUI.ForwarePlaneCheck), 1);

        // Gathers an entry for each gun that can show an Equip button: the AK-47 here, and the
        // four guns for sale as Ownership adds them.
        var cards = pn.Add<ArmouryCards>();
        var ak = WeaponInfo(pn, "AK-47", "Assault rifle", "Standard issue. Hard-hitting and reliable at mid range.", 62, 70, 55, true);
        menu.Ak47InfoPanel = ak.Object;
        var (akEquipped, akText, akEquip) = EquipPlace(ak, menu, cards, WeaponId.Ak47);
        // EquipPlace returns its place switched off. The AK-47 needs no purchase, so its place is
        // turned on here at once.
        akEquipped.SetActive(true);
        // Price 0, with null for the buy button and the price text, marks a gun that has nothing
        // to buy. Code that walks the cards has to allow for these nulls.
        cards.Cards.Add(new ArmouryCards.Card(WeaponId.Ak47, 0, null, null, akText, akEquip));
        // Only the info card is kept for this gun: it gets neither an equip place nor an entry in
        // cards.
        menu.MachineGunInfoPanel = WeaponInfo(pn, "MACHINE GUN", "Support weapon", "Standard issue. A long belt and a high rate of fire.", 58, 95, 40, false).Object;
        var pistol = WeaponInfo(pn, "PISTOL", "Sidearm", "Light and quick to draw.", 35, 40, 30, false);
        var m416 = WeaponInfo(pn, "M416", "Assault rifle", "Accurate, steady, good in every range.", 60, 78, 65, false);
        var mp5 = WeaponInfo(pn, "MP5", "Submachine gun", "Fast fire for close quarters.", 40, 90, 35, false);
        var sniper = WeaponInfo(pn, "SNIPER", "Sniper rifle", "One shot, one kill, with a scope.", 98, 15, 100, false);
        menu.PistolInfoPanel = pistol.Object;
        menu.M416InfoPanel = m416.Object;
        menu.Mp5InfoPanel = mp5.Object;
        menu.SniperInfoPanel = sniper.Object;
        (menu.PistolBuy, menu.PistolBuybt, menu.PistolLocked, menu.PistolUnLocked, menu.PistolEquiped) = Ownership(pistol, menu, shop, cards, WeaponId.Pistol, GameKeys.Pistol);
        (menu.M416Buy, menu.M416Buybt, menu.M416Locked, menu.M416UnLocked, menu.M416Equiped) = Ownership(m416, menu, shop, cards, WeaponId.M416, GameKeys.M416);
        (menu.Mp5Buy, menu.Mp5Buybt, menu.Mp5Locked, menu.Mp5UnLocked, menu.Mp5Equiped) = Ownership(mp5, menu, shop, cards, WeaponId.Mp5, GameKeys.Mp5);
        (menu.SniperBuy, menu.SniperBuybt, menu.SniperLocked, menu.SniperUnLocked, menu.SniperEquiped) = Ownership(sniper, menu, shop, cards, WeaponId.Sniper, GameKeys.Sniper);

        // A gun's Buy asks once, over the armoury.
        var ask = Modal(canvas, "BuyConfirmPanel", MenuDim);
        // The dialog hangs on the canvas rather than on the inventory panel and is created after
        // it, so it covers the armoury and is switched separately from it.
        Framed(ask, "Card", 640, 360, 560, 260, MenuCard);
        Label(ask, 640, 282, 520, 40, "BUY GUN", 30f, TextAlign.Center, Gold);
        shop.BuyQuestion = Label(ask, 640, 345, 500, 60, "", 19f, TextAlign.Center, Light, wrap: true);
        Btn(ask, "Buy", 520, 430, 200, 56, ButtonStyle.Primary, "ConfirmBuy").Bind(shop, nameof(DeductionMoney.ConfirmBuy));
        Cancel(Btn(ask, "Cancel", 760, 430, 200, 56, ButtonStyle.Quiet, "CancelBuy")).Bind(shop, nameof(DeductionMoney.CancelBuy));
        shop.BuyCard = ask;
    }

    // Where an owned gun's card says EQUIPPED, or offers Equip when another gun is the one carried.
    private static (SceneObject Place, SceneObject Text, SceneObject Button) EquipPlace(Panel info, MainMenuUI menu, ArmouryCards cards, WeaponId gun)
    {
        // Text and button are both centred on 300, 500 inside this group, so one of them at most
        // should show. The group decides whether the gun counts as owned on the card; the two
        // children decide between carried and not carried.
        var place = Group(info.Object, "Equipped");
        var text = Label(place, 300, 500, 420, 30, "EQUIPPED", 24f, TextAlign.Center, Good).Object;
        var button = Btn(place, "Equip", 300, 500, 200, 54, ButtonStyle.Neutral, "Equip Button");
        // The button has two bindings on different components: the controller plays the click and
        // the armoury cards do the change. Leaving out the first would make the button silent.
        button.Bind(menu, nameof(MainMenuUI.PlaySound));
        // The weapon travels as a plain number, so Equip has to turn it back into a WeaponId.
        button.Bind(cards, nameof(ArmouryCards.Equip), (int)gun);
        // Starts off because the price and the Buy button of an unowned gun fill the same row, at
        // y = 500, and would overlap with it.
        place.SetActive(false);
        return (place, text, button.Object);
    }

    /// <summary>
    /// Builds one gun's card with three bars. The numbers for damage, rate and range are on a scale
    /// of 0 to 100 and are used here for display alone. The flag on makes the card visible at the
    /// start and also adds the standard issue line.
    /// </summary>
    private static Panel WeaponInfo(SceneObject pn, string name, string kind, string text, int damage, int rate, int range, bool on)
    {
        var card = Framed(pn, name + " Info", 300, 380, 460, 520, MenuCard).Object;
        Label(card, 300, 160, 420, 44, name, 36f, TextAlign.Start, Gold);
        Label(card, 300, 196, 420, 24, kind, 18f, TextAlign.Start, Muted);
        Label(card, 300, 240, 420, 50, text, 17f, TextAlign.Start, Light, wrap: true);
        string[] stats = ["Damage", "Fire rate", "Range"];
        int[] values = [damage, rate, range];
        for (var i = 0; i < stats.Length; i++)
        {
            // The bars sit 44 apart, at y = 300, 344 and 388, which leaves the line at 440 free
            // for the standard issue text or for LOCKED and UNLOCKED.
            var y = 300 + i * 44;
            Label(card, 150, y, 120, 24, stats[i], 17f, TextAlign.Start, Muted);
            // A dark track, with the gold fill over it showing the value.
            Img(card, 370, y, 260, 12, Sprite.Rounded, new Rgba(0, 0, 0, 140));
            var fill = Img(card, 370, y, 260, 12, Sprite.Rounded, Gold);
            // Dividing by a float matters: 62 / 100f fills 0.62 of the track, while a division of
            // two ints would give 0 for every value below 100.
            fill.FillAmount = values[i] / 100f;
        }
        if (on) Label(card, 300, 440, 420, 30, "STANDARD ISSUE  -  READY", 20f, TextAlign.Center, Good);
        card.SetActive(on);
        // Returns the Panel component instead of the object, because EquipPlace and Ownership take
        // one; callers that need the object read its Object.
        return card.Get<Panel>()!;
    }

    /// <summary>
    /// Adds the sale parts to a gun's card and returns them in the order Buy, Buybt, Locked,
    /// UnLocked, Equiped. All five have the same type, so a swap in the caller's assignment
    /// compiles without complaint and shows the wrong part.
    /// </summary>
    private static (SceneObject Buy, SceneObject Buybt, SceneObject Locked, SceneObject UnLocked, SceneObject Equiped) Ownership(
        Panel info, MainMenuUI menu, DeductionMoney shop, ArmouryCards cards, WeaponId gun, string key)
    {
        var card = info.Object;
        // Looked up once and used for the price text, the argument of AskBuy and the card entry,
        // so the price shown and the price asked cannot differ.
        var price = ShopPrices.PriceOf(key);
        var locked = Label(card, 300, 440, 420, 28, "LOCKED", 20f, TextAlign.Center, Bad).Object;
        var unlocked = Label(card, 300, 440, 420, 28, "UNLOCKED", 20f, TextAlign.Center, Good).Object;
        // LOCKED and UNLOCKED lie on top of each other, so one must be off. The card starts in the
        // unowned state: LOCKED, price and Buy visible, UNLOCKED and the equip place hidden.
        unlocked.SetActive(false);
        var buy = Label(card, 210, 500, 200, 30, Coins(price) + " coins", 22f, TextAlign.Center, Gold);
        var buyButton = Btn(card, "Buy", 400, 500, 160, 54, ButtonStyle.Primary);
        buyButton.Bind(shop, nameof(DeductionMoney.AskBuy), price);
        var (equipped, text, equip) = EquipPlace(info, menu, cards, gun);
        cards.Cards.Add(new ArmouryCards.Card(gun, price, buyButton, buy, text, equip));
        return (buy.Object, buyButton.Object, locked, unlocked, equipped);
    }

    /// <summary>
    /// Builds three complete sets of model, ring and info card on the same spots and leaves only
    /// the first set on. Choosing a soldier therefore means switching whole sets, not moving
    /// anything.
    /// </summary>
    private static void BuildTeam(SceneObject canvas, MainMenuUI menu)
    {
        var pn = Group(canvas, "SelectTeamPanel", on: false);
        menu.SelectTeamPanel = pn;
        Label(pn, 640, 115, 600, 40, "CHOOSE YOUR SOLDIER", 30f, TextAlign.Center, Gold);
        Cancel(Btn(pn, "Back", 150, 650, 180, 56, ButtonStyle.Quiet)).Bind(menu, nameof(MainMenuUI.ShopBacktoMainMenuPan1));
        Btn(pn, "<", 520, 650, 80, 60).Bind(menu, nameof(MainMenuUI.BackwardCharacterCheck), 1);
        Btn(pn, "Select", 680, 650, 200, 60, ButtonStyle.Primary).Bind(menu, nameof(MainMenuUI.CharacterSelect));
        Btn(pn, ">", 840, 650, 80, 60).Bind(menu, nameof(MainMenuUI.ForwareCharacterCheck), 1);

        var place = new Vector3(1.3f, 0f, 0f);
        // The arrays let one loop build every set; afterwards their entries are copied to the
        // controller's numbered fields, index 0 to the fields ending in 1.
        var models = new SceneObject[3];
        var rings = new SceneObject[3];
        var infos = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var s = Squad[i];
            rings[i] = MenuModels.Highlight(pn, "GreenHole" + (i + 1), place);
            models[i] = MenuModels.Soldier(pn, "Character" + (i + 1), place, 195f, s.Uniform, s.Trousers);
            var card = Framed(pn, "InfoPanel" + (i + 1), 300, 380, 420, 300, MenuCard).Object;
            Label(card, 300, 265, 380, 44, s.Name, 38f, TextAlign.Start, Gold);
            Label(card, 300, 320, 380, 60, s.Role, 19f, TextAlign.Start, Light, wrap: true);
            Label(card, 300, 400, 380, 24, "Squad member " + (i + 1) + " of 3", 16f, TextAlign.Start, Muted);
            infos[i] = card;
            // The three parts of a set are switched together. If one stayed on, it would show
            // through the first soldier's set, since all sets share their positions.
            if (i > 0)
            {
                models[i].SetActive(false);
                rings[i].SetActive(false);
                card.SetActive(false);
            }
        }
        (menu.Character1, menu.Character2, menu.Character3) = (models[0], models[1], models[2]);
        (menu.GreenHole1, menu.GreenHole2, menu.GreenHole3) = (rings[0], rings[1], rings[2]);
        (menu.InfoPanel1, menu.InfoPanel2, menu.InfoPanel3) = (infos[0], infos[1], infos[2]);
    }

    /// <summary>
    /// Builds the chest page, its timer component and the card that reports the reward. The button
    /// and the timer text are made before the component, which receives them in its initializer;
    /// the reward card is attached at the end.
    /// </summary>
    private static DailyReward BuildDailyBonus(SceneObject canvas, MainMenuUI menu)
    {
        var pn = Group(canvas, "DaiyBonusPanel", on: false);
        menu.DaiyBonusPanel = pn;
        Framed(pn, "Chest Card", 640, 400, 560, 480, MenuCard);
        Label(pn, 640, 200, 500, 44, "DAILY BONUS", 36f, TextAlign.Center, Gold);
        Label(pn, 640, 245, 500, 26, "1,000 coins, a grenade and a health pack", 18f, TextAlign.Center, Light);
        // The chest is a picture made of three shapes. Their order counts: the brown box first,
        // then the band and the small plate, which would otherwise vanish behind it.
        Img(pn, 640, 340, 150, 110, Sprite.Rounded, new Rgba(128, 82, 40));
        Img(pn, 640, 312, 150, 14, Sprite.Rectangle, new Rgba(220, 170, 60));
        Img(pn, 640, 340, 30, 36, Sprite.Rounded, new Rgba(240, 200, 80));
        var chestButton = Btn(pn, "Open chest", 640, 450, 260, 64, ButtonStyle.Reward, "ChestButton");
        // Starts with the component's own ready text, so the page and the component use the same
        // wording for an open chest.
        var timer = Label(pn, 640, 515, 400, 36, DailyReward.ReadyText, 28f, TextAlign.Center, Gold);
        Cancel(Btn(pn, "Back", 640, 590, 200, 54, ButtonStyle.Quiet)).Bind(menu, nameof(MainMenuUI.ShopBacktoMainMenuPan1));
        // The shipped chest opens once a day; the component's own default is a few seconds.
        var chest = pn.Add(new DailyReward { ChestButton = chestButton, ChestTimer = timer, MsToWait = ChestWaitMs });
        chestButton.Bind(chest, nameof(DailyReward.ChestClick));

        // Hangs on the canvas, not on the bonus page, so it can cover the whole menu with its
        // dimmed background.
        var card = Modal(canvas, "ChestRewardPanel", MenuDim);
        Framed(card, "Card", 640, 360, 520, 300, MenuCard);
        Label(card, 640, 262, 480, 44, "CHEST OPENED", 32f, TextAlign.Center, Gold);
        Img(card, 520, 330, 40, 40, KitSprites.Coin, Gold);
        Label(card, 520, 370, 150, 26, "+1,000 coins", 18f, TextAlign.Center, Light);
        Img(card, 640, 330, 40, 40, Sprite.Circle, new Rgba(120, 160, 96));
        Label(card, 640, 370, 150, 26, "+1 grenade", 18f, TextAlign.Center, Light);
        Img(card, 760, 330, 40, 40, KitSprites.Heart, new Rgba(230, 80, 80));
        Label(card, 760, 370, 150, 26, "+1 health pack", 18f, TextAlign.Center, Light);
        // This sentence is fixed text, while the wait itself is ChestWaitMs, 24 × 60 × 60 × 1000 =
        // 86,400,000 ms. Changing the constant makes it necessary to change the wording too.
        Label(card, 640, 410, 480, 22, "The chest opens again in a day.", 15f, TextAlign.Center, Muted);
        Cancel(Btn(card, "OK", 640, 464, 200, 56, ButtonStyle.Primary, "ChestRewardOk")).Bind(chest, nameof(DailyReward.CloseReward));
        // CloseReward is bound to a chest that does not know its card until this line, which is
        // fine because no press can arrive while the scene is being built.
        chest.RewardCard = card;
        return chest;
    }

    /// <summary>The daily chest's wait between openings: one day, in milliseconds.</summary>
    public const float ChestWaitMs = 24f * 60f * 60f * 1000f;

    // Each mode's tab operation and blurb, in the order of GameModes.All; the titles, page keys
    // and levels come from there.
    private static readonly (string Operation, string Text)[] ModePages =
    [
        (nameof(MainMenuUI.EliteMissionPan), "Special operations behind the ridge: objectives, car runs and demolition."),
        (nameof(MainMenuUI.RoyaleBattlePan), "Fog over the valley. Hold your nerve and clear every sector."),
        (nameof(MainMenuUI.CombatFieldPan), "Open ground and heavy resistance. Snipers and countdowns."),
    ];

    /// <summary>
    /// The name given to the two bindings that run a delegate rather than a named operation of a
    /// component.
    /// </summary>
    private const string CloseMissions = "CloseMissions";

    /// <summary>
    /// Builds a tab, a page and a set of level tiles for each game mode, then the two sliding cards
    /// and Quick Play. BuildTopBar must have run, since its back button gets a further binding
    /// here.
    /// </summary>
    private static void BuildMissions(SceneObject canvas, MainMenuUI menu, MissionLevelsInOutAnimations modes)
    {
        var pn = Group(canvas, "MissionsPanel", on: false);
        menu.MissionsPanel = pn;
        modes.MissionPanel = pn;
        // ModePages is read with the same index as GameModes.All, so it needs an entry for each
        // mode, or this line throws. Tabs are 236 wide and 250 apart, at x = 230, 480 and 730.
        for (var i = 0; i < GameModes.Count; i++)
            Btn(pn, GameModes.All[i].Title, 230 + i * 250, 120, 236, 52).Bind(menu, ModePages[i].Operation);
        // The returns to the main panel hide only the mode pages: the two back buttons of the
        // missions also close the panel, or its tabs, cards and Quick Play stay over the menu.
        var back = Cancel(Btn(pn, "Back", 150, 660, 180, 56, ButtonStyle.Quiet));
        // Bound in two steps: the controller's return to the main panel first, then the closing of
        // the missions panel.
        back.Bind(menu, nameof(MainMenuUI.ShopBacktoMainMenuPan1));
        back.Bind(CloseMissions, () => pn.SetActive(false));
        menu.BackBTForMainMenu!.Get<Button>()!.Bind(CloseMissions, () => pn.SetActive(false));

        // One component serves all the pages. Its Tiles list is filled mode by mode, with levels
        // rising inside each, so it holds tiles of hidden pages as well.
        var tiles = pn.Add<ModeLevelTiles>();
        for (var m = 0; m < GameModes.Count; m++)
        {
            var (title, name) = (GameModes.All[m].Title, GameModes.All[m].PageKey);
            var (first, last, text) = (GameModes.FirstLevel(m), GameModes.LastLevel(m), ModePages[m].Text);
            // The pages lie on the same spot, so only the first mode's page starts on.
            var page = Group(pn, name, on: m == 0);
            Framed(page, "Mode Card", 480, 400, 820, 440, MenuCard);
            Label(page, 480, 220, 760, 44, title, 34f, TextAlign.Start, Gold);
            Label(page, 480, 258, 760, 26, "Levels " + first + " to " + last + "  -  " + text, 16f, TextAlign.Start, Muted, wrap: true);
            for (var level = first; level <= last; level++)
            {
                // The position in the grid counts from 0 within the mode, while the tile shows and
                // passes on the real level number. The tile with l = 7 is the eighth: column 2,
                // row 1, so x = 170 + 310 = 480 and y = 340 + 100 = 440. Ten tiles fill two rows;
                // a third would stand at 540 and run into PLAY at 560.
                var l = level - first;
                var tile = Btn(page, level.ToString(CultureInfo.InvariantCulture), 170 + (l % 5) * 155, 340 + (l / 5) * 100, 130, 82, ButtonStyle.Neutral, "Level " + level);
                LevelSelectionScene.Padlock(tile);
                tile.Bind(menu, nameof(MainMenuUI.PlaySound));
                // Passes the level itself, not the index in the grid, so PickLevel needs no
                // knowledge of the mode.
                tile.Bind(tiles, nameof(ModeLevelTiles.PickLevel), level);
                tiles.Tiles.Add(tile);
            }
            // Every page has its own PLAY button with the same operation and no argument; the
            // level has to be chosen beforehand, through a tile or by the components themselves.
            Btn(page, "PLAY", 480, 560, 300, 66, ButtonStyle.Primary).Bind(menu, nameof(MainMenuUI.btn_Play));
            // The controller has one field per mode, so the loop index is mapped by hand. The
            // default case takes everything from index 2 on: a fourth mode would need its own
            // field and case.
            switch (m)
            {
                case 0: menu.EliteMissionPanel = page; break;
                case 1: menu.RoyaleBattlePanel = page; break;
                default: menu.CombatFieldPanel = page; break;
            }
        }

        // The two sliding cards on the right.
        var brief = Btn(pn, "Briefing", 1000, 120, 150, 48, ButtonStyle.Quiet);
        brief.Bind(modes, nameof(MissionLevelsInOutAnimations.ChallengePan));
        Btn(pn, "Rewards", 1160, 120, 150, 48, ButtonStyle.Quiet).Bind(modes, nameof(MissionLevelsInOutAnimations.ChallengePan1));
        modes.ChallengePanel = SlidingCard(pn, "ChallengePanel", "FIELD BRIEFING",
            "Pick a level and press Play. Win the highest open level to open the next one. Each mode has ten levels and its own ground.");
        modes.ChallengePanel1 = SlidingCard(pn, "ChallengePanel1", "REWARDS",
            $"Every kill pays {KillCoins.Min} to {KillCoins.Max} coins. Buy guns in the Armoury and packs in the Shop. The daily chest pays again after its wait.");
        // Two more fields of the animations refer to the same two cards; they are not separate
        // objects, so switching one off affects both names.
        modes.Challenge = modes.ChallengePanel;
        modes.Challenge1 = modes.ChallengePanel1;
        var quick = Btn(pn, "QUICK PLAY", 1080, 640, 300, 62, ButtonStyle.Primary, "PlayeButton");
        quick.Bind(menu, nameof(MainMenuUI.btn_QuickPlay));
        modes.PlayeButton = quick.Object;
        // The controller's PlayButton is this Quick Play button, shared with the animations. The
        // large PLAY button of the main panel carries that name in the scene, but no field keeps
        // it.
        menu.PlayButton = quick.Object;
    }

    /// <summary>
    /// Makes a card that rests at x 925 to 1235 when open. The closed offset of 420 puts its left
    /// edge at 1345, beyond the 1280 wide layout, so it slides fully out of view. It starts
    /// switched off.
    /// </summary>
    private static SceneObject SlidingCard(SceneObject pn, string name, string title, string text)
    {
        var card = Framed(pn, name, 1080, 380, 310, 380, MenuCard).Object;
        card.Add(new SlideAnimator { ClosedOffset = new Vector2(420f, 0f) });
        Label(card, 1080, 230, 280, 34, title, 24f, TextAlign.Center, Gold);
        Label(card, 1080, 360, 270, 200, text, 17f, TextAlign.Start, Light, wrap: true);
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Builds two dialogs from shared pages. The controller supplies both the operation that opens
    /// the key page and the one that leaves it, so the pages need no knowledge of the menu.
    /// </summary>
    private static void BuildSettings(SceneObject canvas, MainMenuUI menu)
    {
        var pn = Modal(canvas, "settingPanel", MenuDim);
        menu.settingPanel = pn;
        SettingsPage.Build(pn, menu, [nameof(MainMenuUI.SetingBack)], menu.CustomizationOn, layoutEditor: null);

        // The control customization page of the menu is the key page; Done returns to the settings.
        var custom = Modal(canvas, "customizationPanel", MenuDim);
        // Created after the settings dialog, so it lies over it and can be opened while the
        // settings are still showing.
        menu.customizationPanel = custom;
        KeyBindingsPage.Build(custom, menu.CustomizationSave, nameof(MainMenuUI.CustomizationSave));
    }

    /// <summary>
    /// A fixed help text with the version under it. The text describes rules that are decided
    /// elsewhere, so a change to level unlocking or to what coins buy should be reflected here.
    /// </summary>
    private static void BuildInfo(SceneObject canvas, MainMenuUI menu)
    {
        var pn = Modal(canvas, "iInfoPanel", MenuDim);
        menu.iInfoPanel = pn;
        Framed(pn, "Card", 640, 360, 640, 440, MenuCard);
        Label(pn, 640, 180, 600, 44, "HOW TO PLAY", 34f, TextAlign.Center, Gold);
        Label(pn, 640, 330, 560, 220,
            "Each level is one mission: reach the objective, beat the clock, plant the bomb or clear the area. " +
            "Soldiers hear gunfire and see you in the open: use cover. Coins from kills buy guns, health packs and grenades. " +
            "Win the highest open level to open the next.", 19f, TextAlign.Start, Light, wrap: true);
        // The version is said here, where a player looks for it, not in the window's title.
        Label(pn, 640, 466, 560, 22, "Version " + GameVersion.Text, 15f, TextAlign.Center, Muted);
        Cancel(Btn(pn, "Close", 640, 520, 220, 56, ButtonStyle.Quiet)).Bind(menu, nameof(MainMenuUI.iInfoPanOff));
    }

    private static void BuildOverlays(SceneObject canvas, MainMenuUI menu)
    {
        // The five messages have the same position and size, so one OK button can serve them all.
        menu.ADSNotAvailable = Message(canvas, "ADSNotAvailable", "NO VIDEO", "No video is ready right now. Please try again later.", Bad);
        menu.InternetNotConnected = Message(canvas, "InternetNotConnected", "NO CONNECTION", "Connect to the internet to watch a video.", Bad);
        menu.ThousandCoinsGets = Message(canvas, "ThousandCoinsGets", "+1,000 COINS", "Thanks for watching. The coins are yours.", Gold);
        // Names a key in fixed text, as the grenade message does; neither is read from the key
        // settings.
        menu.OneHealthGets = Message(canvas, "OneHealthGets", "+1 HEALTH PACK", "Thanks for watching. Press H in a mission to heal.", Good);
        menu.OneGrenadeGets = Message(canvas, "OneGrenadeGets", "+1 GRENADE", "Thanks for watching. Press G in a mission to throw.", Good);
        // Made after the messages so it sits above them.
        var ok = Cancel(Btn(canvas, "OK", 640, 430, 200, 56, ButtonStyle.Primary, "Backbt"));
        // The button belongs to the canvas, not to a message, so showing a message does not bring
        // it along. Whoever shows one has to switch Backbt on as well, and backOffromPanel is the
        // way out of all five.
        ok.Bind(menu, nameof(MainMenuUI.backOffromPanel));
        ok.Object.SetActive(false);
        menu.Backbt = ok.Object;
    }

    /// <summary>
    /// Makes a dialog without a button of its own. The card covers y 235 to 485, which leaves room
    /// under the text for the shared OK at 430.
    /// </summary>
    private static SceneObject Message(SceneObject canvas, string name, string title, string text, Rgba color)
    {
        var pn = Modal(canvas, name, MenuDim);
        Framed(pn, "Card", 640, 360, 480, 250, MenuCard);
        Label(pn, 640, 285, 440, 44, title, 32f, TextAlign.Center, color);
        Label(pn, 640, 345, 420, 56, text, 18f, TextAlign.Center, Light, wrap: true);
        return pn;
    }

    // The privacy notice: its component is added by the start-up code through Register's extend.
    private static void BuildPrivacyPlace(SceneObject canvas, MainMenuRefs refs)
    {
        // Created after every other panel, so that the notice covers them; only the short notice
        // comes later.
        var pn = Modal(canvas, "PrivacyPolicyPan", MenuDim);
        Framed(pn, "Card", 640, 360, 640, 400, MenuCard);
        Label(pn, 640, 210, 600, 44, "YOUR PRIVACY", 34f, TextAlign.Center, Gold);
        Label(pn, 640, 320, 560, 140,
            "Ridgeline keeps your progress on this device and shows adverts. Read the privacy policy, and press Accept to continue.",
            19f, TextAlign.Center, Light, wrap: true);
        // Both buttons are handed over without a binding. Start-up code that shows the notice must
        // bind them first, or the player has no way past it. Neither is wrapped in Cancel, unlike
        // the Close button of the info panel.
        refs.PolicyButton = Btn(pn, "Privacy Policy", 520, 480, 220, 56, ButtonStyle.Quiet);
        refs.AcceptButton = Btn(pn, "Accept", 760, 480, 220, 56, ButtonStyle.Primary);
        refs.PrivacyPolicyPan = pn;
    }
}

/// <summary>The main menu scene's parts that other start-up code and tests reach.</summary>
internal sealed class MainMenuRefs
{
    /// <summary>The menu controller.</summary>
    public required MainMenuUI Menu { get; init; }

    /// <summary>The shop.</summary>
    public required DeductionMoney Shop { get; init; }

    /// <summary>The missions panel's sliding cards.</summary>
    public required MissionLevelsInOutAnimations ModeAnimations { get; init; }

    /// <summary>The shop's watch-a-video buttons, whose rewards the ad manager's video pays.</summary>
    public List<Button> RewardButtons { get; } = new();

    /// <summary>The root of every panel.</summary>
    public required SceneObject Canvas { get; init; }

    /// <summary>The daily chest.</summary>
    public DailyReward Chest { get; set; } = null!;

    /// <summary>The privacy notice, switched off; its buttons are not bound yet.</summary>
    public SceneObject PrivacyPolicyPan { get; set; } = null!;

    /// <summary>The notice's Accept button, for <c>btn_Accept</c>.</summary>
    public Button AcceptButton { get; set; } = null!;

    /// <summary>The notice's policy button, for <c>btn_Policy</c>.</summary>
    public Button PolicyButton { get; set; } = null!;

    /// <summary>The short notice that says why a press did nothing.</summary>
    public ShortNotice Notice { get; set; } = null!;
}
