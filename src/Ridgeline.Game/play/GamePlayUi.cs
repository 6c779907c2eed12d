/*
 * Lays out the in-level canvas in coordinates 1280 wide and 720 high, and returns the widgets that
 * change during play. Build runs BuildAll, which makes one root and one refs object and passes
 * both through the panel builders; they fill the refs fields as they go, so the object is complete
 * only at the end. Buttons reach the GameManager by method name. The scene code then calls the
 * WireInto overloads to hand the widgets to the game components. Statistics exist in three copies,
 * index 0 for pause, 1 for level complete and 2 for game over, and StatText fixes their row order.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Play;

/// <summary>
/// Builds the gameplay canvas: the HUD, the pause, settings and layout panels, the two
/// end-of-level panels and the no-connection and no-video notices, with every button bound by name to
/// the scene's <see cref="GameManager"/>. The scene builder takes the widgets from the
/// returned <see cref="GamePlayUiRefs"/> and wires them into the game's components.
/// </summary>
internal static class GamePlayUi
{
    /// <summary>Builds the canvas under a new root object "Game Canvas"; the HUD shows, every panel starts switched off.</summary>
    public static GamePlayUiRefs Build(World world, GameManager gameManager, PlayerController? player = null)
    {
        // Filled by the callback on the next line, so the return relies on world.Build having run
        // that callback before it comes back.
        GamePlayUiRefs refs = null!;
        world.Build(() => refs = BuildAll(world, gameManager, player));
        return refs;
    }

    /// <summary>
    /// Makes the root first because the builders hang their panels from it. The HUD comes before
    /// the panels so that they are drawn over it.
    /// </summary>
    private static GamePlayUiRefs BuildAll(World world, GameManager gm, PlayerController? player)
    {
        var root = new SceneObject(world, "Game Canvas");
        var refs = new GamePlayUiRefs { Root = root };
        // Read once and passed to three panels, so their coin figures start out equal. The other
        // statistics start from the literal "0".
        var coins = world.Store.GetInt(GameKeys.Score);

        BuildHud(refs, root, gm, player);
        BuildPause(refs, root, gm, coins);
        BuildSettings(refs, root, gm);
        BuildCustomization(refs, root, gm);
        BuildLevelComplete(refs, root, gm, coins);
        BuildGameOver(refs, root, gm, coins);
        BuildAdsNotAvailable(refs, root, gm);
        // Added last: the shortcut receives the whole refs object, and by now the builders have
        // set its panel fields.
        root.Add(new PauseShortcut { GameManager = gm, Ui = refs });
        return refs;
    }

    /// <summary>
    /// Fills the HUD fields of refs. Positions are centres in canvas coordinates, also for widgets
    /// inside a box: the health box at 170 with width 300 spans 20 to 320, and its heart sits at
    /// 44, not at an offset from the box.
    /// </summary>
    private static void BuildHud(GamePlayUiRefs refs, SceneObject root, GameManager gm, PlayerController? player)
    {
        var hud = Group(root, "pnGamePlay");
        // The scene builder later parents the radar, the on-screen controls and the mission
        // widgets to this group, so switching it off takes them away too.
        refs.pnGamePlay = hud;

        // Health, top left.
        // On a window wider or taller than 16:9 each panel keeps to its own side or corner.
        var health = Anchor(Box(hud, "Health", 170, 42, 300, 56, Hud, roundness: 0.2f).Object, -1, -1);
        Img(health, 44, 42, 30, 30, KitSprites.Heart, new Rgba(230, 70, 70));
        Img(health, 160, 42, 160, 16, Sprite.Rounded, new Rgba(0, 0, 0, 130));
        // Has the same centre and size as the dark strip made just before it, which therefore
        // shows as the empty part of the bar when the fill shrinks.
        refs.HealthBar = Img(health, 160, 42, 160, 16, Sprite.Rounded, Health);
        // Only slot 0 of the three is filled; the other two stay null, which is why the array
        // holds nullable texts. The digits end at 296 and the percent sign starts at 298, so the
        // sign stays put whether the number has one digit or three.
        refs.HealthTexts[0] = Label(health, 264, 42, 64, 30, "100", 20f, TextAlign.End);
        Label(health, 306, 42, 16, 30, "%", 16f, TextAlign.Start, Muted);
        var packs = Anchor(Box(hud, "Health Packs", 170, 96, 300, 36, Hud, roundness: 0.2f).Object, -1, -1);
        Label(packs, 130, 96, 200, 30, "Health packs  (H)", 18f, TextAlign.Start, Muted);
        refs.HealthPacksText = Label(packs, 286, 96, 50, 30, "0", 22f, TextAlign.End);

        // Enemies left, top centre.
        var enemies = Anchor(Box(hud, "Enemies", 640, 40, 240, 52, Hud, roundness: 0.2f).Object, 0, -1);
        enemies.Add<ScopeClearance>();
        Label(enemies, 590, 40, 120, 30, "ENEMIES", 18f, TextAlign.Start, Muted);
        refs.finalEnemyShowText = Label(enemies, 700, 40, 100, 40, "0/0", 30f, TextAlign.End, Gold);

        // Coins and the pause button, top right.
        var coins = Anchor(Box(hud, "Coins", 1080, 40, 190, 52, Hud, roundness: 0.2f).Object, 1, -1);
        Img(coins, 1006, 40, 30, 30, KitSprites.Coin, Gold);
        refs.textScore = Label(coins, 1090, 40, 130, 40, "0", 28f, TextAlign.End, Gold);
        // Anchored on its own rather than inside the coins box, though both keep to the top right
        // corner. The coins box ends at 1175 and this button starts at 1198.
        var pause = Btn(hud, "II", 1230, 40, 64, 52, ButtonStyle.Neutral, text: ButtonText.Screen);
        pause.Bind(gm, nameof(GameManager.btn_pause));
        pause.LabelSize = 26f;
        Anchor(pause.Object, 1, -1);
        refs.PauseButton = pause;

        // Coin pop-ups under the coins: one of them shows per kill.
        float[] popupX = [1040, 1110, 1075];
        // Both position arrays need at least PopupCount entries, since the loop below runs over
        // scoreobjects and indexes them with the same i. Raising the count without adding
        // positions would throw here.
        float[] popupY = [96, 104, 128];
        var popups = Anchor(Group(hud, "Coin Popups"), 1, -1);
        for (var i = 0; i < refs.scoreobjects.Length; i++)
        {
            var popup = new SceneObject(hud.World, "Coin Popup " + (i + 1), popups);
            // Places the popup's own origin at its spot, while its children still take canvas
            // coordinates: the first popup is at 1040, with its coin at 1006 and its text centred
            // at 1052.
            popup.Placement.Position = new Vector3(popupX[i], popupY[i], 0f);
            Img(popup, popupX[i] - 34, popupY[i], 22, 22, KitSprites.Coin, Gold);
            Label(popup, popupX[i] + 12, popupY[i], 70, 26, "+0", 22f, TextAlign.Start, Gold);
            popup.Add<CoinPopup>();
            // Switched off only once its children and component are in place; the reference is
            // kept in refs so the coin display can show it later.
            popup.SetActive(false);
            refs.scoreobjects[i] = popup;
        }

        // Weapon, ammunition and grenades, bottom centre (the touch controls keep the corners).
        var weapon = Anchor(Box(hud, "Weapon", 640, 664, 360, 76, Hud, roundness: 0.2f).Object, 0, 1);
        weapon.Add<ScopeClearance>();
        refs.WeaponName = Label(weapon, 560, 648, 180, 28, "", 20f, TextAlign.Start, Muted);
        refs.AmmoText = Label(weapon, 740, 650, 140, 44, "", 34f, TextAlign.End);
        Img(weapon, 480, 682, 14, 14, Sprite.Circle, new Rgba(110, 150, 90));
        Label(weapon, 541, 682, 90, 24, "Grenades", 16f, TextAlign.Start, Muted);
        refs.TotalGrenadeLeft = Label(weapon, 612, 682, 40, 24, "0", 18f, TextAlign.Start);

        // The centre of the 1280 by 720 layout. Unlike the boxes around it, it gets no Anchor
        // call, as it belongs to no side.
        refs.Crosshair = Img(hud, 640, 360, 34, 34, KitSprites.Crosshair, new Rgba(255, 255, 255, 220));

        // What F told a friendly soldier, under the crosshair, clear of the captions.
        var order = Node(hud, hud.World, "Order Notice", 640, 470);
        // The box is a child of the order node, and only the box is switched off below.
        // OrderNotice sits on the node, so the component's own object stays active while nothing
        // is shown.
        var orderBox = Box(order, "Order", 640, 470, 240, 44, Hud, roundness: 0.3f).Object;
        var orderText = Label(orderBox, 640, 470, 220, 36, "", 24f, TextAlign.Center, Gold);
        orderBox.Add<ScopeClearance>();
        orderBox.SetActive(false);
        order.Add(new OrderNotice { Shown = orderBox, Line = orderText });

        // The player is optional. Without one the weapon texts and crosshair are still made and
        // returned, but no GamePlayHud is added to keep them current.
        if (player != null)
            hud.Add(new GamePlayHud { Player = player, WeaponName = refs.WeaponName, Ammo = refs.AmmoText, Crosshair = refs.Crosshair });
    }

    private static void BuildPause(GamePlayUiRefs refs, SceneObject root, GameManager gm, int coins)
    {
        var pn = ModalScreen(root, "pnPause", PlayDim);
        refs.pnPause = pn;
        Framed(pn, "Card", 640, 350, 600, 520, Card);
        Label(pn, 640, 132, 560, 50, "PAUSED", 40f, TextAlign.Center, Gold);

        // The running statistics, first copy.
        // The last counts grenades thrown, not those in hand: it says so.
        string[] names = ["Kills", "Coins", "Score", "Soldier hits", "Grenades thrown"];
        for (var i = 0; i < names.Length; i++)
        {
            // Centres five tiles on 640: i from 0 to 4 gives 416, 528, 640, 752 and 864. Tiles are
            // 104 wide, which leaves a gap of 8.
            var x = 640 + (i - 2) * 112;
            Box(pn, "Stat", x, 208, 104, 74, Tile, roundness: 0.2f);
            var value = Label(pn, x, 198, 100, 34, "0", 26f, TextAlign.Center);
            // Captions over ten characters get the smaller size to fit the tile: "Soldier hits"
            // has 12 and "Grenades thrown" 15, while the other three keep size 15.
            Label(pn, x, 230, 100, 20, names[i], names[i].Length > 10 ? 12.5f : 15f, TextAlign.Center, Muted);
            refs.StatText(i)[0] = value;
        }
        // Must follow the loop, which creates this text; before it the array entry is still null.
        refs.Coins[0].Value = Show(coins);

        Btn(pn, "Resume", 640, 305, 380, 60, ButtonStyle.Primary, text: ButtonText.Screen).Bind(gm, nameof(GameManager.btn_resume));
        // Carries two bindings: the controller's SettingOn by name, and a local action that hides
        // this card, since the panel is at hand here.
        var settings = Btn(pn, "Settings", 640, 378, 380, 60, ButtonStyle.Neutral, text: ButtonText.Screen);
        settings.Bind(gm, nameof(GameManager.SettingOn));
        // The settings card replaces the pause card; Back on it brings the pause card again.
        settings.Bind("HidePause", () => pn.SetActive(false));
        Btn(pn, "Replay", 640, 451, 380, 60, ButtonStyle.Neutral, text: ButtonText.Screen).Bind(gm, nameof(GameManager.btn_Replay));
        Btn(pn, "Main Menu", 640, 524, 380, 60, ButtonStyle.Quiet, text: ButtonText.Screen).Bind(gm, nameof(GameManager.btn_MainMenu));
    }

    /// <summary>
    /// Both panels are made before either page, because each page's callback switches between the
    /// two: one returns from the keys to the settings, the other opens the keys.
    /// </summary>
    private static void BuildSettings(GamePlayUiRefs refs, SceneObject root, GameManager gm)
    {
        var pn = ModalScreen(root, "settingPanel", PlayDim);
        refs.settingPanel = pn;
        var keys = ModalScreen(root, "keysPanel", PlayDim);
        refs.keysPanel = keys;
        // The key page stands in for the settings card while it is open.
        refs.Keys = KeyBindingsPage.Build(keys, () =>
        {
            keys.SetActive(false);
            pn.SetActive(true);
        });
        // The list names btn_pause beside SetingBack because the pause card was hidden when
        // Settings was pressed and has to be shown again on the way back.
        refs.Settings = SettingsPage.Build(pn, gm, [nameof(GameManager.SetingBack), nameof(GameManager.btn_pause)], () =>
        {
            pn.SetActive(false);
            keys.SetActive(true);
        }, nameof(GameManager.CustomizationOn));
    }

    private static void BuildCustomization(GamePlayUiRefs refs, SceneObject root, GameManager gm)
    {
        var pn = new SceneObject(root.World, "customizationPanel", root);
        pn.Placement.Position = new Vector3(640, 360, 0);
        // Modal for the cursor, but clicks go through so the buttons behind can be dragged.
        pn.Add(new Panel { Size = new Vector2(1280, 720), Color = new Rgba(6, 10, 16, 70), Modal = true, BlocksPointer = false, Roundness = 0f });
        FillWindow(pn);
        refs.customizationPanel = pn;
        Framed(pn, "Banner", 640, 60, 720, 76, Card);
        Label(pn, 640, 48, 680, 34, "CUSTOMIZE CONTROLS", 28f, TextAlign.Center, Gold);
        Label(pn, 640, 78, 680, 24, "Drag each on-screen button to where you want it", 17f, TextAlign.Center, Muted);
        Btn(pn, "Save", 640, 664, 260, 60, ButtonStyle.Primary, text: ButtonText.Screen).Bind(gm, nameof(GameManager.CustomizationSave));
        // This panel is put together by hand instead of through ModalScreen, so it has to be
        // switched off here to start hidden like the others.
        pn.SetActive(false);
    }

    private static void BuildLevelComplete(GamePlayUiRefs refs, SceneObject root, GameManager gm, int coins)
    {
        var pn = ModalScreen(root, "pnLevelComplete", PlayDim);
        refs.pnLevelComplete = pn;
        Framed(pn, "Card", 640, 330, 640, 500, Card);
        // The two headings occupy the same place, so only one may be on at a time. This one starts
        // visible and the other is switched off; both objects go to the GameManager.
        refs.levelComp = Label(pn, 640, 128, 600, 56, "LEVEL COMPLETE", 44f, TextAlign.Center, Gold).Object;
        var all = Label(pn, 640, 128, 600, 56, "ALL LEVELS COMPLETE", 40f, TextAlign.Center, Gold);
        all.Object.SetActive(false);
        refs.GameComp = all.Object;
        StatRows(refs, pn, 1, 196, coins);

        Btn(pn, "Main Menu", 440, 500, 180, 62, ButtonStyle.Quiet, text: ButtonText.Screen).Bind(gm, nameof(GameManager.btn_MainMenu));
        Btn(pn, "Replay", 640, 500, 180, 62, ButtonStyle.Neutral, text: ButtonText.Screen).Bind(gm, nameof(GameManager.btn_Replay));
        var next = Btn(pn, "Next", 840, 500, 180, 62, ButtonStyle.Primary, text: ButtonText.Screen);
        next.Bind(gm, nameof(GameManager.btn_Next));
        refs.nextButton = next.Object;
    }

    private static void BuildGameOver(GamePlayUiRefs refs, SceneObject root, GameManager gm, int coins)
    {
        var pn = ModalScreen(root, "pnGameOver", FailDim);
        refs.pnGameOver = pn;
        Framed(pn, "Card", 640, 360, 600, 580, Card);
        Label(pn, 640, 118, 560, 56, "MISSION FAILED", 44f, TextAlign.Center, Bad);
        // Copy 2 is the game-over slot. With top at 185 the rows run from 193 to 369 and their box
        // ends at 399, above the skip button that starts at 450.
        StatRows(refs, pn, 2, 185, coins);
        var skip = Btn(pn, "Skip Level  -  watch a video", 640, 480, 460, 60, ButtonStyle.Reward, text: ButtonText.Screen);
        skip.Bind(gm, nameof(GameManager.LevelSkip));
        refs.SkipButton = skip;
        Btn(pn, "Main Menu", 520, 575, 220, 62, ButtonStyle.Quiet, text: ButtonText.Screen).Bind(gm, nameof(GameManager.btn_MainMenu));
        Btn(pn, "Replay", 760, 575, 220, 62, ButtonStyle.Primary, text: ButtonText.Screen).Bind(gm, nameof(GameManager.btn_Replay));
    }

    /// <summary>
    /// Builds two separate notices whose OK buttons call the same controller method, AdsNotAvai, so
    /// that method has to cope with either panel being open.
    /// </summary>
    private static void BuildAdsNotAvailable(GamePlayUiRefs refs, SceneObject root, GameManager gm)
    {
        var pn = ModalScreen(root, "AdsNotAvailable", PlayDim);
        refs.AdsNotAvailable = pn;
        Framed(pn, "Card", 640, 360, 480, 240, Card);
        Label(pn, 640, 282, 440, 40, "NO CONNECTION", 30f, TextAlign.Center, Bad);
        var message = Label(pn, 640, 340, 420, 56, "The video cannot be shown right now. Check the internet connection and try again.", 18f, TextAlign.Center, Light);
        message.Wrap = true;
        Answer(Btn(pn, "OK", 640, 420, 200, 56, ButtonStyle.Neutral, text: ButtonText.Screen)).Bind(gm, nameof(GameManager.AdsNotAvai));

        var none = ModalScreen(root, "NoVideoPanel", PlayDim);
        refs.NoVideoPanel = none;
        Framed(none, "Card", 640, 360, 480, 240, Card);
        Label(none, 640, 282, 440, 40, "NO VIDEO", 30f, TextAlign.Center, Bad);
        Label(none, 640, 340, 420, 56, "No video is ready right now. Please try again later.", 18f, TextAlign.Center, Light).Wrap = true;
        Answer(Btn(none, "OK", 640, 420, 200, 56, ButtonStyle.Neutral, text: ButtonText.Screen)).Bind(gm, nameof(GameManager.AdsNotAvai));
    }

    // Five labelled rows of statistics inside an end panel: copy `copy` of each number.
    private static void StatRows(GamePlayUiRefs refs, SceneObject pn, int copy, float top, int coins)
    {
        // The order must match StatText, because the row index alone decides which statistic a
        // text belongs to. The pause card lists the same five in the same order under shorter
        // names.
        string[] names = ["Enemies killed", "Coins", "Level score", "Hits on soldiers", "Grenades thrown"];
        // Centred on the third row: rows lie 44 apart from top + 8 to top + 184, and the box
        // reaches from top - 22 to top + 214. For top 196 the rows are at 204, 248, 292, 336 and
        // 380.
        Box(pn, "Stats", 640, top + 96, 500, 236, Tile, roundness: 0.2f);
        for (var i = 0; i < names.Length; i++)
        {
            var y = top + 8 + i * 44;
            Label(pn, 520, y, 220, 34, names[i], 22f, TextAlign.Start, Muted);
            // StatText returns the array itself, so this assignment stores the label in refs.
            refs.StatText(i)[copy] = Label(pn, 790, y, 160, 34, "0", 26f, TextAlign.End);
        }
        refs.Coins[copy].Value = Show(coins);
    }

    /// <summary>
    /// The invariant culture keeps the figure independent of the machine's regional settings.
    /// </summary>
    private static string Show(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The widgets of the gameplay canvas, for the scene builder to wire into the game's components.</summary>
internal sealed class GamePlayUiRefs
{
    /// <summary>Coin pop-ups on the HUD.</summary>
    public const int PopupCount = 3;

    public required SceneObject Root { get; init; }
    /// <summary>
    /// The null! fields here and below are null until the panel builders have run; the compiler
    /// will not warn about reading one too early.
    /// </summary>
    public SceneObject pnGamePlay = null!;
    public SceneObject pnPause = null!;
    public SceneObject settingPanel = null!;
    public SceneObject customizationPanel = null!;
    public SceneObject keysPanel = null!;

    /// <summary>The settings page on <see cref="settingPanel"/>.</summary>
    public SettingsPageView Settings = null!;

    /// <summary>The key page on <see cref="keysPanel"/>.</summary>
    public KeyBindingsView Keys = null!;
    public SceneObject pnLevelComplete = null!;
    public SceneObject pnGameOver = null!;
    public SceneObject AdsNotAvailable = null!;
    public SceneObject NoVideoPanel = null!;
    public SceneObject nextButton = null!;
    public SceneObject levelComp = null!;
    public SceneObject GameComp = null!;
    public Button PauseButton = null!;

    /// <summary>The level-skip button of the game-over panel (bound to <c>LevelSkip</c>).</summary>
    public Button SkipButton = null!;

    public Image HealthBar = null!;
    public readonly Text?[] HealthTexts = new Text?[3];
    public Text HealthPacksText = null!;
    public Text finalEnemyShowText = null!;
    public Text textScore = null!;
    public readonly SceneObject[] scoreobjects = new SceneObject[PopupCount];
    public Text TotalGrenadeLeft = null!;
    public Text WeaponName = null!;
    public Text AmmoText = null!;
    public Image Crosshair = null!;

    // The three copies of each statistic: pause panel, level-complete panel, game-over panel.
    public readonly Text[] Kills = new Text[3];
    public readonly Text[] Coins = new Text[3];
    public readonly Text[] LevelScore = new Text[3];
    /// <summary>
    /// Shown to the player as hits on soldiers, not as rounds fired.
    /// </summary>
    public readonly Text[] Bullets = new Text[3];
    public readonly Text[] Grenades = new Text[3];

    /// <summary>
    /// Maps a row index to its three copies. The last arm takes 4 and any other number, so a sixth
    /// row would overwrite the grenade texts instead of failing.
    /// </summary>
    internal Text[] StatText(int row) => row switch
    {
        0 => Kills,
        1 => Coins,
        2 => LevelScore,
        3 => Bullets,
        _ => Grenades,
    };

    /// <summary>Gives the controller its panels, headings, Next button, notice and grenade counter.</summary>
    public void WireInto(GameManager gm)
    {
        // Copies references as they stand, so call it only after the canvas is built. The keys
        // panel is not passed on, because the callbacks in BuildSettings open and close it.
        gm.pnLevelComplete = pnLevelComplete;
        gm.pnGamePlay = pnGamePlay;
        gm.pnGameOver = pnGameOver;
        gm.pnPause = pnPause;
        gm.nextButton = nextButton;
        gm.settingPanel = settingPanel;
        gm.customizationPanel = customizationPanel;
        gm.levelComp = levelComp;
        gm.GameComp = GameComp;
        gm.AdsNotAvailable = AdsNotAvailable;
        gm.NoVideoPanel = NoVideoPanel;
        gm.TotalGrenadeLeft = TotalGrenadeLeft;
    }

    /// <summary>Gives the enemy counter its HUD text.</summary>
    public void WireInto(EnemyLeft counter) => counter.finalEnemyShowText = finalEnemyShowText;

    /// <summary>Gives the statistics their three copies of each number.</summary>
    public void WireInto(Statistics stats)
    {
        (stats.KilledEnemies, stats.KilledEnemies1, stats.KilledEnemies2) = (Kills[0], Kills[1], Kills[2]);
        (stats.scores, stats.scores1, stats.scores2) = (Coins[0], Coins[1], Coins[2]);
        (stats.LevellScore, stats.LevellScore1, stats.LevellScore2) = (LevelScore[0], LevelScore[1], LevelScore[2]);
        (stats.BulletCount1, stats.BulletCount2, stats.BulletCount3) = (Bullets[0], Bullets[1], Bullets[2]);
        (stats.GrenadeCount1, stats.GrenadeCount2, stats.GrenadeCount3) = (Grenades[0], Grenades[1], Grenades[2]);
    }

    /// <summary>Gives the coin display its text and pop-ups.</summary>
    public void WireInto(ScoreScript coins)
    {
        coins.textScore = textScore;
        // A shallow copy: the display gets its own array holding the same popup objects, so
        // replacing an entry in one array does not alter the other.
        coins.scoreobjects = (SceneObject[])scoreobjects.Clone();
    }

    /// <summary>Gives the player controller its health bar, percent text and health-pack count.</summary>
    public void WireInto(PlayerController player)
    {
        player.HealthBar = HealthBar;
        // Cloned like the popups, with the two null slots included, so the controller has to allow
        // for missing texts.
        player.HealthTexts = (Text?[])HealthTexts.Clone();
        player.HealthPacksText = HealthPacksText;
    }
}
