using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Music;
using Ridgeline.Game.Profile;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Adverts;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Play;

/// <summary>
/// The controller of the gameplay scene: decides the outcome of the level (the first
/// report wins), shows the matching panel, advances the profile and the mode keys, serves
/// the in-game buttons, and every frame hands the owned guns and the grenades in stock to
/// the kit's weapons. It is also the game side of the kit's hooks.
/// </summary>
public sealed class GameManager : Component, IGameHooks, IRewardRequester, IMusicSwitch
{
    /// <summary>Seconds between the won panel and the audio pause.</summary>
    public const float AudioPauseDelay = 2f;

    /// <summary>Seconds between the main-menu button and the scene load.</summary>
    public const float MenuDelay = 0.5f;

    public SceneObject? pnLevelComplete;
    public SceneObject? pnGamePlay;
    public SceneObject? pnGameOver;
    public SceneObject? pnPause;
    public SceneObject? nextButton;
    public LevelManager? levelManager;
    private bool isCompleted;
    private bool isOver;
    public SceneObject? settingPanel;
    public SceneObject? customizationPanel;
    public SceneObject? Music;
    public SceneObject? levelComp;
    public SceneObject? GameComp;

    /// <summary>The one controller of the running scene.</summary>
    public static GameManager? instance;

    public SceneObject? PistolGun;
    public SceneObject? M416Gun;
    public SceneObject? Mp5Gun;
    public SceneObject? SniperGun;
    public SceneObject? Grenade;
    public SceneObject? AdsNotAvailable;
    public Text? TotalGrenadeLeft;

    /// <summary>The notice that no video could be found for the skip; its OK is <see cref="AdsNotAvai"/> too.</summary>
    public SceneObject? NoVideoPanel;

    // A skip paid (watched) from the game-over panel turns the loss into a win.
    private bool skipRequested;
    private bool winShown;
    private int shownGrenades = int.MinValue;

    // The skip button starts the ad manager's video after the request (AdsManagers.PaysThrough).
    private bool paidByAdManager;

    bool IRewardRequester.PaidByAdManager
    {
        get => paidByAdManager;
        set => paidByAdManager = value;
    }

    /// <summary>The level was reported won.</summary>
    public bool IsCompleted => isCompleted;

    /// <summary>The level was reported lost.</summary>
    public bool IsOver => isOver;

    /// <summary>The number of levels: the level roots of the level manager.</summary>
    public int LevelCount => levelManager is { Levels.Length: > 0 } lm ? lm.Levels.Length : GameModes.LevelCount;

    protected override void OnCreated()
    {
        instance = this;
        KitHooks.Register(this);
    }

    protected override void OnDestroyed()
    {
        KitHooks.Unregister(this);
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        World.Audio.Paused = false;
        levelManager ??= World.FindObjectOfType<LevelManager>();
    }

    protected override void OnFrame()
    {
        var store = World.Store;
        HandOver(store, GameKeys.Pistol, PistolGun);
        HandOver(store, GameKeys.M416, M416Gun);
        HandOver(store, GameKeys.Mp5, Mp5Gun);
        HandOver(store, GameKeys.Sniper, SniperGun);

        var grenades = store.GetInt(GameKeys.Grenade);
        if (grenades < 0 || (grenades == 0 && !store.HasKey(GameKeys.Grenade)))
        {
            store.SetInt(GameKeys.Grenade, 0);
            grenades = 0;
        }
        var grenade = Grenade?.Get<Weapon>();
        if (grenade != null) grenade.Ammo = grenades;
        if (TotalGrenadeLeft != null && grenades != shownGrenades)
        {
            shownGrenades = grenades;
            TotalGrenadeLeft.Value = grenades.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Takes the five weapon objects the hand-over needs from the player's weapon set.</summary>
    public void UseWeaponsOf(WeaponSet set)
    {
        PistolGun = set.Find(WeaponId.Pistol)?.Object;
        M416Gun = set.Find(WeaponId.M416)?.Object;
        Mp5Gun = set.Find(WeaponId.Mp5)?.Object;
        SniperGun = set.Find(WeaponId.Sniper)?.Object;
        Grenade = set.Find(WeaponId.HandGrenade)?.Object;
    }

    // Exactly 1 means bought; the flag is never taken back here.
    private static void HandOver(KeyStore store, string key, SceneObject? gun)
    {
        if (store.GetInt(key) != 1) return;
        var weapon = gun?.Get<Weapon>();
        if (weapon != null) weapon.Owned = true;
    }

    /// <summary>Reports that the level is won.</summary>
    public void LevelComplete()
    {
        if (isCompleted) return;
        isCompleted = true;
        Log("Level Complete Fun");
        if (!isOver || skipRequested) StartRoutine(waitlevelComplete());
    }

    /// <summary>Reports that the level is lost.</summary>
    public void GameOver()
    {
        if (isOver) return;
        isOver = true;
        Log("Game Over Fun");
        if (!isCompleted) StartRoutine(waitGameOver());
    }

    private IEnumerator waitlevelComplete()
    {
        Log("Level Complete");
        winShown = true;
        var profile = Preferences.Instance;
        var unlocked = Preferences.OpenedUpTo(profile.LevelUnlock);
        if (profile.Level == unlocked && unlocked < LevelCount)
            profile.LevelUnlock = unlocked + 1;
        pnGamePlay?.SetActive(false);
        pnGameOver?.SetActive(false);
        pnLevelComplete?.SetActive(true);
        if (Preferences.Instance.Level >= LevelCount)
        {
            nextButton?.SetActive(false);
            GameComp?.SetActive(true);
            levelComp?.SetActive(false);
        }
        yield return Wait.Seconds(AudioPauseDelay);
        World.Audio.Paused = true;
    }

    private IEnumerator waitGameOver()
    {
        Time.TimeScale = 0f;
        pnGameOver?.SetActive(true);
        pnGamePlay?.SetActive(false);
        yield break;
    }

    private IEnumerator lateMenuGo()
    {
        yield return Wait.Seconds(MenuDelay);
        World.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>
    /// Next on the won panel: the next level and its "reached" flag, then level selection with
    /// that level picked, one press from playing it. The main menu is not on the way, so no
    /// request for its mode page is left behind to surprise a later visit.
    /// </summary>
    public void btn_Next()
    {
        var profile = Preferences.Instance;
        if (profile.Level < LevelCount) profile.Level = profile.Level + 1;
        var level = Preferences.Instance.Level;
        if (GameKeys.HasReachedFlag(level)) World.Store.SetInt(GameKeys.LevelReached(level), 1);
        LevelPick.Send(World, level);
        World.Scenes.Load(GameScenes.LevelSelection);
    }

    public void btn_MainMenu()
    {
        Time.TimeScale = 1f;
        StartRoutine(lateMenuGo());
    }

    public void btn_Replay() => World.Scenes.Load(GameScenes.Loading);

    public void btn_pause()
    {
        Time.TimeScale = 0f;
        pnGamePlay?.SetActive(false);
        pnPause?.SetActive(true);
    }

    public void btn_resume()
    {
        Time.TimeScale = 1f;
        pnGamePlay?.SetActive(true);
        pnPause?.SetActive(false);
    }

    public void btn_moreFun()
    {
    }

    public void SettingOn()
    {
        Time.TimeScale = 0f;
        settingPanel?.SetActive(true);
    }

    public void SetingBack()
    {
        Time.TimeScale = 1f;
        settingPanel?.SetActive(false);
        customizationPanel?.SetActive(false);
    }

    public void CustomizationOn()
    {
        settingPanel?.SetActive(false);
        customizationPanel?.SetActive(true);
    }

    public void CustomizationSave()
    {
        settingPanel?.SetActive(true);
        customizationPanel?.SetActive(false);
    }

    public void SoundOn() => MusicPlayer.Switch(World, Music, true);

    public void SoundOff() => MusicPlayer.Switch(World, Music, false);

    /// <summary>The skip button: asks for a rewarded video that the ad manager's reward handler pays with the level.</summary>
    public void LevelSkip()
    {
        if (!World.Platform.InternetReachable)
        {
            AdsNotAvailable?.SetActive(true);
            return;
        }
        World.Store.SetInt(GameKeys.SkipLevel, 1);
        if (!paidByAdManager) AdNetwork.For(World).ShowRewardedVideo(CompleteMethod);
    }

    /// <summary>The ad manager found no video for the skip: says so over the game-over panel.</summary>
    public void ShowNoVideo() => NoVideoPanel?.SetActive(true);

    /// <summary>
    /// The skip video was watched to the end: the level is won, a loss before it notwithstanding.
    /// Only a watched video does this; a request alone, or a video closed early, leaves a loss a loss.
    /// </summary>
    public void SkipWatched()
    {
        skipRequested = true;
        // A win reported while the loss stood was held back: show it now.
        if (isCompleted && isOver && !winShown) StartRoutine(waitlevelComplete());
        else LevelComplete();
    }

    private void CompleteMethod(bool completed, string advertiser) =>
        Log("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));

    public void AdsNotAvai()
    {
        AdsNotAvailable?.SetActive(false);
        NoVideoPanel?.SetActive(false);
    }

    // The kit's calls into the game.

    void IGameHooks.EnemyKilled()
    {
        // Levels without a kill objective carry no counter; their deaths count nothing.
        var counter = Live(EnemyLeft.instance);
        if (counter != null) counter.myenemiesleft--;
    }

    void IGameHooks.KillCounted() => Live(Statistics.instance)?.killingEnemies();

    void IGameHooks.KillCoinsPaid() => Live(ScoreScript.instance)?.NewRandomObject();

    void IGameHooks.BulletHit() => Live(Statistics.instance)?.TotalBullets();

    void IGameHooks.GrenadeThrown() => Live(Statistics.instance)?.TotalGrenades();

    void IGameHooks.PlayerDied() => Live(instance)?.GameOver();

    // A static left by another world (or a destroyed object) is not this scene's.
    private T? Live<T>(T? component) where T : Component =>
        component != null && component.IsAlive && component.World == World ? component : null;
}
