using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Game.Menus.Levels;

/// <summary>
/// The level selection screen: opens or locks the thirty level buttons once, when the
/// scene starts, by three rules that only ever open (the linear unlock over every level,
/// the current level within the second and third modes, and the "reached" flags of
/// levels 12 to 20 and 22 to 30); picking a level shows its mission card and stores it
/// in the profile; Play starts it and Back returns to the main menu.
/// </summary>
internal sealed class LevelSelection : Component
{
    /// <summary>Seconds between Back and the main menu.</summary>
    public const float BackDelay = 1f;

    /// <summary>Name of a level button's child that shows the lock.</summary>
    public const string LockChildName = "lock";

    // Level numbers whose pick also shows an interstitial (numbers above 30 are kept as the scene knows them).
    private static readonly HashSet<int> InterstitialLevels = [2, 3, 6, 8, 10, 14, 15, 18, 20, 23, 26, 27, 29, 31, 34, 38, 40, 42, 45];

    /// <summary>The level buttons; index i holds level i + 1. Each has a child "lock" with an image.</summary>
    public List<Button> levels = new();

    /// <summary>The lock picture of every locked button when <see cref="multipleLocks"/> is off.</summary>
    public LockPicture? lockSprite;

    /// <summary>Multiple-lock mode: each locked button gets its own picture, and the current level opens its mode up to it.</summary>
    public bool multipleLocks;

    /// <summary>One lock picture per button, indexed like <see cref="levels"/>; entries 10 and 20, when present, open levels 11 and 21.</summary>
    public List<LockPicture?> multipleLockSprite = new();

    /// <summary>One mission card per level, index = level - 1.</summary>
    public List<SceneObject> MissionsSelection = new();

    /// <summary>The start-mission panel with the Play button; it carries its animation.</summary>
    public SceneObject? startmission;

    /// <summary>The last level picked (1-based).</summary>
    public int mylevelselect;

    /// <summary>The index of the last level picked.</summary>
    public int j;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        AdNetwork.For(World).ShowBanner(BannerPosition.Top, BannerType.SmartBanner);

        var profile = Preferences.Instance;
        if (profile.LevelUnlock < 1) Log($"Stored levelUnlock {profile.LevelUnlock} is below 1; level 1 stays open");
        var open = OpenLevels(World.Store, profile.LevelUnlock, profile.Level, levels.Count, multipleLocks, HasLockPicture);
        for (var i = 0; i < levels.Count; i++)
        {
            if (open[i]) Open(i);
            else Lock(i);
        }

        // The keys and the gamepad start on the level the player is at.
        var at = profile.Level - 1;
        if (at >= 0 && at < levels.Count && open[at]) levels[at].FocusFirst = true;

        // A level tile of the main menu's mode pages, or Next after a win, sent the player here
        // with its level picked.
        if (LevelPick.Take(World) is int picked && picked >= 1 && picked <= levels.Count && open[picked - 1])
            btnSelectLevel(picked);
    }

    /// <summary>
    /// The player's next unfinished level: the highest opened in order, since each level below it
    /// was won to open the next (the last level once every one is open).
    /// </summary>
    public static int NextUnfinished(Preferences profile, int count) => Math.Clamp(profile.LevelUnlock, 1, count);

    /// <summary>
    /// Which of <paramref name="count"/> level buttons (index i = level i + 1) the three rules
    /// open: the linear unlock up to <paramref name="levelUnlock"/> (level 1 at least); in multiple-lock mode, once
    /// any button is locked, levels 11 and 21 (where <paramref name="hasLockPicture"/> says that
    /// button has its own picture) and the mode of the current <paramref name="level"/> from its
    /// first level up to it; and the "reached" flags in the store. Every screen that shows a
    /// level's lock asks this.
    /// </summary>
    public static bool[] OpenLevels(KeyStore store, int levelUnlock, int level, int count, bool multipleLocks, Func<int, bool> hasLockPicture)
    {
        var open = new bool[count];
        var anyLocked = false;
        var linear = Preferences.OpenedUpTo(levelUnlock);
        for (var i = 0; i < count; i++)
        {
            open[i] = i < linear;
            anyLocked |= !open[i];
        }
        if (multipleLocks && anyLocked)
        {
            // The first mode opens by the linear unlock alone.
            for (var mode = 1; mode < GameModes.Count; mode++)
            {
                var first = GameModes.FirstLevel(mode) - 1;
                if (hasLockPicture(first)) OpenAt(open, first);
                if (GameModes.InMode(mode, level) && level - 1 > first) OpenDownTo(open, level - 1, first);
            }
        }
        // A level reached through Next opens its mode from the first level up to it.
        for (var n = 1; n <= GameModes.LevelCount; n++)
        {
            if (!GameKeys.HasReachedFlag(n) || store.GetInt(GameKeys.LevelReached(n)) != 1) continue;
            OpenDownTo(open, n - 1, GameModes.FirstLevel(GameModes.Of(n)) - 1);
        }
        return open;
    }

    /// <summary>A level button: shows that level's mission card, may show an interstitial, and stores the level.</summary>
    public void btnSelectLevel(int levelNum)
    {
        startmission?.SetActive(true);
        mylevelselect = levelNum;
        j = levelNum - 1;
        foreach (var card in MissionsSelection) card.SetActive(false);
        if (j >= 0 && j < MissionsSelection.Count) MissionsSelection[j].SetActive(true);
        if (InterstitialLevels.Contains(levelNum)) AdNetwork.For(World).ShowInterstitial();
        Preferences.Instance.Level = levelNum;
        // Once a level is picked the screen's main action is the card's Play: the keys go there
        // next, and so does the first focus of a player who picked with the mouse.
        if (startmission?.GetInChildren<Button>() is { } play)
        {
            foreach (var level in levels) level.FocusFirst = false;
            play.FocusFirst = true;
            World.Canvas.FocusIfKeys(play);
        }
    }

    /// <summary>Play on the start-mission panel: freezes the panel, shows the busy indicator and loads the level.</summary>
    public void playbutton()
    {
        var animation = startmission?.Get<StartMissionAnimator>();
        if (animation != null) animation.Enabled = false;
        StartBusy(World);
        World.Scenes.Load(GameScenes.Loading);
    }

    /// <summary>Back: the busy indicator, then the main menu after 1 s.</summary>
    public void btn_back()
    {
        StartBusy(World);
        StartRoutine(Backtomenu());
    }

    /// <summary>Shows the platform's busy indicator in its large style; nothing in the game stops it.</summary>
    public static void startDialog()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        StartBusy(world);
    }

    /// <summary>Shows the busy indicator in its large style, as every start of a level does.</summary>
    public static void StartBusy(World world)
    {
        world.Platform.Busy.Style = BusyStyle.Large;
        world.Platform.Busy.Start();
    }

    private IEnumerator Backtomenu()
    {
        yield return Wait.Seconds(BackDelay);
        World.Scenes.Load(GameScenes.MainMenu);
    }

    private static void OpenDownTo(bool[] open, int from, int to)
    {
        for (var i = from; i >= to; i--) OpenAt(open, i);
    }

    private static void OpenAt(bool[] open, int index)
    {
        if (index < open.Length) open[index] = true;
    }

    private bool HasLockPicture(int index) => index < multipleLockSprite.Count && multipleLockSprite[index] != null;

    private void Open(int index)
    {
        var button = levels[index];
        button.Interactable = true;
        button.Object.FindChild(LockChildName)?.SetActive(false);
    }

    private void Lock(int index)
    {
        var button = levels[index];
        button.Interactable = false;
        var image = button.Object.FindChild(LockChildName)?.Get<Image>();
        var picture = multipleLocks ? multipleLockSprite[index] : lockSprite;
        if (image != null && picture != null) picture.ApplyTo(image);
    }
}
