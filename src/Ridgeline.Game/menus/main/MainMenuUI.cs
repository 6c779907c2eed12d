using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Music;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The main menu's controller: switches its panels, shows the coins, grenades and health
/// packs, marks bought guns as owned, answers the mode page a finished level asked for,
/// shows the reward messages, and holds the weapon and character browsers.
/// </summary>
internal sealed partial class MainMenuUI : Component, IMusicSwitch
{
    /// <summary>The menu of the scene now running.</summary>
    public static MainMenuUI? instance;

    /// <summary>Seconds <see cref="BacktoMainMenuPan"/> waits before the main panel returns.</summary>
    public const float BackMenuSeconds = 2f;

    // Sound.
    /// <summary>The click sound.</summary>
    public AudioClip? BtnClickClip;
    /// <summary>The source the menu adds to its own object on start-up.</summary>
    public AudioSource? srcBtnClick;

    // Top bar and main panels.
    /// <summary>The top bar with the counters.</summary>
    public SceneObject? UpperPannel;
    /// <summary>The main panel.</summary>
    public SceneObject? MainmenuPanel;
    /// <summary>The shop.</summary>
    public SceneObject? ShopPanel;
    /// <summary>The inventory with the weapon browser.</summary>
    public SceneObject? InventoryPanel;
    /// <summary>The character selection with the character browser.</summary>
    public SceneObject? SelectTeamPanel;
    /// <summary>The daily bonus with the chest.</summary>
    public SceneObject? DaiyBonusPanel;
    /// <summary>The missions panel with the three mode pages.</summary>
    public SceneObject? MissionsPanel;

    // Shop pages.
    /// <summary>The coin page of the shop.</summary>
    public SceneObject? CoinPanel;
    /// <summary>The health page of the shop.</summary>
    public SceneObject? HealthPanel;
    /// <summary>The grenade page of the shop.</summary>
    public SceneObject? GrenadePanel;

    // Mode pages.
    /// <summary>Levels 1 to 10.</summary>
    public SceneObject? EliteMissionPanel;
    /// <summary>Levels 11 to 20.</summary>
    public SceneObject? RoyaleBattlePanel;
    /// <summary>Levels 21 to 30.</summary>
    public SceneObject? CombatFieldPanel;

    // Settings and info.
    /// <summary>The settings page.</summary>
    public SceneObject? settingPanel;
    /// <summary>The control customization page.</summary>
    public SceneObject? customizationPanel;
    /// <summary>The object that plays the menu music.</summary>
    public SceneObject? Music;
    /// <summary>The settings button of the top bar.</summary>
    public SceneObject? SettingButton;
    /// <summary>The info panel.</summary>
    public SceneObject? iInfoPanel;
    /// <summary>The button that opens the info panel.</summary>
    public SceneObject? iInfoButton;

    // Navigation.
    /// <summary>The back button of the mode pages.</summary>
    public SceneObject? BackBTForMainMenu;
    /// <summary>A second back button.</summary>
    public SceneObject? BackBTForMainMenu1;
    /// <summary>The Play button that <see cref="BacktoMainMenuPan1"/> hides.</summary>
    public SceneObject? PlayButton;

    /// <summary>The touch area of the weapon view.</summary>
    public SceneObject? GunTrackPad;

    /// <summary>The camera that draws the menu's 3D models; off while an overlay covers the screen.</summary>
    public SceneObject? Watch3DoBjectsCamera;

    // Counters.
    /// <summary>Shows the coins.</summary>
    public Text? TotalCoins;
    /// <summary>Shows the health packs.</summary>
    public Text? TotalHealth;
    /// <summary>Shows the coins in the inventory, where the top bar is off.</summary>
    public Text? InventoryCoins;
    /// <summary>Shows the grenades.</summary>
    public Text? TotalGrenades;

    // Weapon states of the four buyable guns.
#pragma warning disable CS1591 // named by the weapon table: buy object, buy button, locked, unlocked, equipped
    public SceneObject? PistolBuy, PistolBuybt, PistolLocked, PistolUnLocked, PistolEquiped;
    public SceneObject? M416Buy, M416Buybt, M416Locked, M416UnLocked, M416Equiped;
    public SceneObject? Mp5Buy, Mp5Buybt, Mp5Locked, Mp5UnLocked, Mp5Equiped;
    public SceneObject? SniperBuy, SniperBuybt, SniperLocked, SniperUnLocked, SniperEquiped;
#pragma warning restore CS1591

    // Message overlays.
    /// <summary>No rewarded video could be found.</summary>
    public SceneObject? ADSNotAvailable;
    /// <summary>No internet connection.</summary>
    public SceneObject? InternetNotConnected;
    /// <summary>1000 coins were paid.</summary>
    public SceneObject? ThousandCoinsGets;
    /// <summary>A health pack was paid.</summary>
    public SceneObject? OneHealthGets;
    /// <summary>A grenade was paid.</summary>
    public SceneObject? OneGrenadeGets;
    /// <summary>The close button of the overlays.</summary>
    public SceneObject? Backbt;

    /// <summary>1 while the settings page was opened from the main panel, else 0.</summary>
    public int num;

    /// <summary>The page with more games from the studio (a setting; empty when not set).</summary>
    public string MoreGamesLink = "";

    /// <summary>The page where the player rates the game (a setting; empty when not set).</summary>
    public string RateLink = "";

    /// <summary>Where a link with no address says it is not available.</summary>
    public ShortNotice? Notice;

    // The counters' texts, formatted again only when a value changes.
    private readonly CounterText coinsText = new();
    private readonly CounterText grenadesText = new();
    private readonly CounterText healthText = new();

    /// <inheritdoc />
    protected override void OnStart()
    {
        instance = this;
        World.Input.CursorLocked = false;
        Watch3DoBjectsCamera?.SetActive(true);
        srcBtnClick = Object.Add<AudioSource>();
        World.Audio.Paused = false;
        World.Time.TimeScale = 1f;
        ShowStoredPick();

        var profile = Preferences.Instance;
        profile.RateUs = Mathx.AddSaturated(profile.RateUs, 1);
        var rateUs = profile.RateUs;
        Log(rateUs.ToString(CultureInfo.InvariantCulture));
        if (rateUs % 8 == 0) Log("in rateus");
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var inventory = Showing(InventoryPanel);
        Switch(UpperPannel, !inventory);
        Switch(GunTrackPad, inventory);

        var store = World.Store;
        ShowOwned(store, GameKeys.Pistol, PistolBuy, PistolBuybt, PistolLocked, PistolUnLocked, PistolEquiped);
        ShowOwned(store, GameKeys.M416, M416Buy, M416Buybt, M416Locked, M416UnLocked, M416Equiped);
        ShowOwned(store, GameKeys.Mp5, Mp5Buy, Mp5Buybt, Mp5Locked, Mp5UnLocked, Mp5Equiped);
        ShowOwned(store, GameKeys.Sniper, SniperBuy, SniperBuybt, SniperLocked, SniperUnLocked, SniperEquiped);

        AnswerModeRequest(store, GameKeys.EliteMissionPanel, EliteMissionPanel);
        AnswerModeRequest(store, GameKeys.RoyaleBattlePanel, RoyaleBattlePanel);
        AnswerModeRequest(store, GameKeys.CombatFieldPanel, CombatFieldPanel);

        if (Showing(MainmenuPanel))
        {
            Switch(BackBTForMainMenu1, false);
            Switch(iInfoButton, true);
            Switch(BackBTForMainMenu, false);
        }
        else if (Showing(EliteMissionPanel) || Showing(CombatFieldPanel))
        {
            Switch(BackBTForMainMenu1, false);
            Switch(BackBTForMainMenu, true);
            Switch(iInfoButton, false);
        }
        else
        {
            Switch(iInfoButton, true);
            Switch(BackBTForMainMenu, false);
        }

        Switch(SettingButton, !Showing(SelectTeamPanel));

        if (TotalCoins != null) TotalCoins.Value = coinsText.Of(store.GetInt(GameKeys.Score));
        if (InventoryCoins != null) InventoryCoins.Value = coinsText.Of(store.GetInt(GameKeys.Score));
        if (TotalGrenades != null) TotalGrenades.Value = grenadesText.Of(store.GetInt(GameKeys.Grenade));
        if (TotalHealth != null) TotalHealth.Value = healthText.Of(store.GetInt(GameKeys.GiveHealth));
    }

    // Panel switches.

    /// <summary>Opens the shop.</summary>
    public void ShopPan()
    {
        Switch(ShopPanel, true);
        HideMainPanels(except: ShopPanel);
    }

    /// <summary>Opens the shop's coin page.</summary>
    public void CoinPan() => ShopPage(CoinPanel);

    /// <summary>Opens the shop's health page.</summary>
    public void HealthPan() => ShopPage(HealthPanel);

    /// <summary>Opens the shop's grenade page.</summary>
    public void GrenadePan() => ShopPage(GrenadePanel);

    /// <summary>Opens the inventory.</summary>
    public void InventoryPan()
    {
        Switch(InventoryPanel, true);
        HideMainPanels(except: InventoryPanel);
    }

    /// <summary>Opens character selection.</summary>
    public void SelectTeamPan()
    {
        Switch(SelectTeamPanel, true);
        HideMainPanels(except: SelectTeamPanel);
    }

    /// <summary>Opens the daily bonus.</summary>
    public void DailyBonusPan()
    {
        Switch(DaiyBonusPanel, true);
        HideMainPanels(except: DaiyBonusPanel);
    }

    /// <summary>Opens the missions panel on levels 1 to 10.</summary>
    public void EliteMissionPan() => ModePage(EliteMissionPanel);

    /// <summary>Opens the missions panel on levels 11 to 20.</summary>
    public void RoyaleBattlePan() => ModePage(RoyaleBattlePanel);

    /// <summary>Opens the missions panel on levels 21 to 30.</summary>
    public void CombatFieldPan() => ModePage(CombatFieldPanel);

    /// <summary>Asks for an interstitial, then brings the main panel back 2 s later.</summary>
    public void BacktoMainMenuPan()
    {
        AdNetwork.For(World).ShowInterstitial();
        StartRoutine(BackMenu());
    }

    /// <summary>Back to the main panel at once, hiding the Play button as well.</summary>
    public void BacktoMainMenuPan1()
    {
        ShowMainPanel();
        Switch(PlayButton, false);
    }

    /// <summary>Back to the main panel from the shop.</summary>
    public void ShopBacktoMainMenuPan1() => ShowMainPanel();

    /// <summary>Back to the main panel from the inventory.</summary>
    public void InventoryBacktoMainMenuPan1() => ShowMainPanel();

    /// <summary>Opens the settings, remembering whether the main panel was in front.</summary>
    public void SettingOn()
    {
        if (Showing(MainmenuPanel)) num = 1;
        PlaySound();
        Switch(settingPanel, true);
        Switch(MainmenuPanel, false);
    }

    /// <summary>Closes the settings; the main panel returns only if the settings came from it.</summary>
    public void SetingBack()
    {
        PlaySound();
        if (num == 1)
        {
            Switch(MainmenuPanel, true);
            num = 0;
        }
        Switch(settingPanel, false);
        Switch(customizationPanel, false);
    }

    /// <summary>Opens the customization page.</summary>
    public void CustomizationOn()
    {
        Switch(customizationPanel, true);
        Switch(settingPanel, false);
    }

    /// <summary>Back from the customization page to the settings.</summary>
    public void CustomizationSave()
    {
        PlaySound();
        Switch(settingPanel, true);
        Switch(customizationPanel, false);
    }

    /// <summary>Music on, and kept on.</summary>
    public void SoundOn() => MusicPlayer.Switch(World, Music, true);

    /// <summary>Music off, and kept off.</summary>
    public void SoundOff() => MusicPlayer.Switch(World, Music, false);

    /// <summary>Opens the info panel over the 3D view.</summary>
    public void iInfoPanOn()
    {
        Switch(iInfoPanel, true);
        Switch(Watch3DoBjectsCamera, false);
    }

    /// <summary>Closes the info panel.</summary>
    public void iInfoPanOff()
    {
        Switch(Watch3DoBjectsCamera, true);
        Switch(iInfoPanel, false);
    }

    // Other operations.

    /// <summary>Goes to level selection.</summary>
    public void btn_Play()
    {
        PlaySound();
        World.Scenes.Load(GameScenes.LevelSelection);
    }

    /// <summary>Starts the player's next unfinished level at once, with no level screen between.</summary>
    public void btn_QuickPlay()
    {
        PlaySound();
        var profile = Preferences.Instance;
        profile.Level = LevelSelection.NextUnfinished(profile, GameModes.LevelCount);
        LevelSelection.StartBusy(World);
        World.Scenes.Load(GameScenes.Loading);
    }

    /// <summary>Only clicks.</summary>
    public void btn_RemoveAds() => PlaySound();

    /// <summary>Opens the more-games page, or says it is not available.</summary>
    public void btn_More_Fun()
    {
        PlaySound();
        LinkSettings.Open(World, MoreGamesLink, Notice);
    }

    /// <summary>Opens the rating page, or says it is not available.</summary>
    public void btn_rate_Now()
    {
        PlaySound();
        LinkSettings.Open(World, RateLink, Notice);
    }

    /// <summary>Quits the game.</summary>
    public void Exit() => World.Platform.Quit();

    /// <summary>Plays the click sound.</summary>
    public void PlaySound()
    {
        if (srcBtnClick == null) return;
        srcBtnClick.Clip = BtnClickClip;
        srcBtnClick.Play();
    }

    // Message overlays of the rewarded-advert flow.

    /// <summary>No rewarded video is ready.</summary>
    public void adnotavailable() => ShowOverlay(ADSNotAvailable, hideView: true);

    /// <summary>No internet connection.</summary>
    public void InternetnotAVAIL() => ShowOverlay(InternetNotConnected, hideView: true);

    /// <summary>1000 coins were paid.</summary>
    public void Thousndcoin() => ShowOverlay(ThousandCoinsGets, hideView: true);

    /// <summary>A health pack was paid.</summary>
    public void OneHEALTH() => ShowOverlay(OneHealthGets, hideView: true);

    /// <summary>A grenade was paid; the 3D view stays as it is.</summary>
    public void OneGrenade() => ShowOverlay(OneGrenadeGets, hideView: false);

    /// <summary>Closes every overlay and brings the 3D view back.</summary>
    public void backOffromPanel()
    {
        Switch(Watch3DoBjectsCamera, true);
        ShowOverlay(null, hideView: false);
        Switch(Backbt, false);
    }

    private IEnumerator BackMenu()
    {
        yield return Wait.Seconds(BackMenuSeconds);
        ShowMainPanel();
    }

    private void ShowOverlay(SceneObject? shown, bool hideView)
    {
        if (hideView) Switch(Watch3DoBjectsCamera, false);
        Switch(ADSNotAvailable, shown == ADSNotAvailable && shown != null);
        Switch(InternetNotConnected, shown == InternetNotConnected && shown != null);
        Switch(ThousandCoinsGets, shown == ThousandCoinsGets && shown != null);
        Switch(OneHealthGets, shown == OneHealthGets && shown != null);
        Switch(OneGrenadeGets, shown == OneGrenadeGets && shown != null);
        if (shown != null) Switch(Backbt, true);
    }

    // The returns to the main panel hide the three mode pages, not the missions panel.
    private void ShowMainPanel()
    {
        Switch(MainmenuPanel, true);
        Switch(ShopPanel, false);
        Switch(InventoryPanel, false);
        Switch(SelectTeamPanel, false);
        Switch(DaiyBonusPanel, false);
        Switch(EliteMissionPanel, false);
        Switch(CombatFieldPanel, false);
        Switch(RoyaleBattlePanel, false);
    }

    private void HideMainPanels(SceneObject? except)
    {
        Switch(MainmenuPanel, false);
        if (except != ShopPanel) Switch(ShopPanel, false);
        if (except != InventoryPanel) Switch(InventoryPanel, false);
        if (except != SelectTeamPanel) Switch(SelectTeamPanel, false);
        if (except != DaiyBonusPanel) Switch(DaiyBonusPanel, false);
        if (except != MissionsPanel) Switch(MissionsPanel, false);
    }

    private void ShopPage(SceneObject? page)
    {
        Switch(ShopPanel, true);
        Switch(page, true);
        HideMainPanels(except: ShopPanel);
        if (page != CoinPanel) Switch(CoinPanel, false);
        if (page != HealthPanel) Switch(HealthPanel, false);
        if (page != GrenadePanel) Switch(GrenadePanel, false);
    }

    private void ModePage(SceneObject? page)
    {
        Switch(MissionsPanel, true);
        Switch(page, true);
        HideMainPanels(except: MissionsPanel);
        if (page != EliteMissionPanel) Switch(EliteMissionPanel, false);
        if (page != RoyaleBattlePanel) Switch(RoyaleBattlePanel, false);
        if (page != CombatFieldPanel) Switch(CombatFieldPanel, false);
    }

    // A finished level leaves a one-shot request for its mode page; the first frame answers it.
    private void AnswerModeRequest(KeyStore store, string key, SceneObject? page)
    {
        if (store.GetInt(key) != 1) return;
        Switch(MainmenuPanel, false);
        Switch(MissionsPanel, true);
        Switch(EliteMissionPanel, page == EliteMissionPanel);
        Switch(RoyaleBattlePanel, page == RoyaleBattlePanel);
        Switch(CombatFieldPanel, page == CombatFieldPanel);
        store.SetInt(key, 0);
        store.Flush();
        AdNetwork.For(World).ShowInterstitial();
    }

    // Owned guns are shown as bought and equipped; nothing is switched back while the key reads 0.
    private static void ShowOwned(KeyStore store, string key, SceneObject? buy, SceneObject? buyButton, SceneObject? locked, SceneObject? unlocked, SceneObject? equipped)
    {
        if (store.GetInt(key) != 1) return;
        Switch(buy, false);
        Switch(buyButton, false);
        Switch(equipped, true);
        Switch(locked, false);
        Switch(unlocked, true);
    }

    private static bool Showing(SceneObject? o) => o is { Active: true };

    private static void Switch(SceneObject? o, bool on)
    {
        if (o != null && o.SwitchedOn != on) o.SetActive(on);
    }

    /// <summary>A counter's text, formatted again only when its value changes.</summary>
    private sealed class CounterText
    {
        private int value;
        private string text = "0";

        public string Of(int n)
        {
            if (n == value) return text;
            value = n;
            text = n.ToString(CultureInfo.InvariantCulture);
            return text;
        }
    }
}
