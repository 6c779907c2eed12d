using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The daily chest: pays coins, a grenade and a health pack, then stays locked for a
/// wait measured from the stored moment of opening, so the wait runs on while the game is
/// closed. The moment is kept in UTC, so a journey west or across the date line moves
/// nothing, and the wait is read on the clock's steady reading, so a clock set back never
/// opens it early: a clock found behind the opening shows the whole wait again.
/// </summary>
internal sealed class DailyReward : Component
{
    /// <summary>Ticks (100 ns) in a millisecond.</summary>
    public const ulong TicksPerMillisecond = 10000;

    /// <summary>The text the timer shows once the chest can be opened.</summary>
    public const string ReadyText = "Ready!";

    /// <summary>The wait after an opening, in milliseconds.</summary>
    public float MsToWait = 5000f;

    /// <summary>Shows the time left, or "Ready!".</summary>
    public Text? ChestTimer;

    /// <summary>The chest; it opens only while interactable.</summary>
    public Button? ChestButton;

    /// <summary>The card that says what the chest paid; without one the menu goes back to its main panel.</summary>
    public SceneObject? RewardCard;

    /// <summary>The moment of the last opening, in ticks of UTC; 0 when never opened.</summary>
    public ulong lastchestopen;

    // The countdown text is rebuilt only when one of its numbers changes.
    private int shownHours = -1;
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    // The platform's clock, so a script or a test can move the device's time.
    private ulong NowTicks => (ulong)World.Platform.Clock.SteadyUtcNow.Ticks;

    /// <inheritdoc />
    protected override void OnStart()
    {
        var clock = World.Platform.Clock;
        var stored = World.Store.GetString(GameKeys.LastChestOpen);
        // A missing or damaged value counts as never opened: the chest is ready.
        lastchestopen = ReadOpening(stored, clock) ?? 0;
        var now = NowTicks;
        if (lastchestopen > now)
        {
            // The clock was set back since the opening: the wait starts again now, and is kept so,
            // rather than the chest opening at once or staying shut until the clock catches up.
            lastchestopen = now;
            World.Store.SetString(GameKeys.LastChestOpen, FormatOpening(now));
            World.Store.Flush();
            World.Log.Write($"Daily chest: the clock is behind its last opening ({stored}); the wait starts again from now");
        }
        if (!isChestReady() && ChestButton != null) ChestButton.Interactable = false;
    }

    /// <summary>
    /// The UTC ticks of a stored opening: the UTC moment the chest writes, or the older decimal
    /// count of local ticks, read in the device's zone. Null for anything else.
    /// </summary>
    public static ulong? ReadOpening(string stored, PlatformClock clock)
    {
        if (DateTime.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc) && utc.Kind == DateTimeKind.Utc)
            return (ulong)utc.Ticks;
        if (ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var local) && local <= (ulong)DateTime.MaxValue.Ticks)
            return (ulong)clock.ToUtc(new DateTime((long)local, DateTimeKind.Unspecified)).Ticks;
        return null;
    }

    /// <summary>How an opening is stored: the UTC moment in the round-trip form, for example "2025-03-14T12:00:00.0000000Z".</summary>
    public static string FormatOpening(ulong utcTicks) =>
        new DateTime((long)utcTicks, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (ChestButton == null || ChestButton.Interactable) return;
        if (isChestReady())
        {
            ChestButton.Interactable = true;
            return;
        }
        ShowTimeLeft(TimeLeft());
    }

    /// <summary>Seconds until the chest opens again; negative once it is ready.</summary>
    public float TimeLeft()
    {
        var now = NowTicks;
        // An opening after now (set by hand) is the whole wait, never a wrapped, huge elapsed time.
        var elapsed = now > lastchestopen ? (now - lastchestopen) / TicksPerMillisecond : 0;
        return (MsToWait - elapsed) / 1000f;
    }

    /// <summary>True once the wait is over (exactly 0 left is not); shows "Ready!" then.</summary>
    public bool isChestReady()
    {
        if (TimeLeft() >= 0f) return false;
        if (ChestTimer != null) ChestTimer.Value = ReadyText;
        shownHours = -1;
        return true;
    }

    /// <summary>Opens the chest: stores the moment and pays in one save, then locks it and shows what it paid.</summary>
    public void ChestClick()
    {
        var store = World.Store;
        // The moment and the pay are one save: a crash never leaves the chest opened and unpaid.
        store.SaveTogether(() =>
        {
            lastchestopen = NowTicks;
            store.SetString(GameKeys.LastChestOpen, FormatOpening(lastchestopen));
            Pay(store);
        });
        if (ChestButton != null) ChestButton.Interactable = false;
        // The player opened a chest and sees what was in it, not an advert.
        if (RewardCard != null) RewardCard.SetActive(true);
        else MainMenuUI.instance?.BacktoMainMenuPan();
    }

    /// <summary>The reward card's OK: the card closes and the main panel returns.</summary>
    public void CloseReward()
    {
        RewardCard?.SetActive(false);
        MainMenuUI.instance?.ShopBacktoMainMenuPan1();
    }

    private static void Pay(KeyStore store)
    {
        var shop = DeductionMoney.instance;
        if (shop != null)
        {
            shop.GiveCoin();
            shop.GiveGrenade(1);
            shop.TransferHealth(1);
            return;
        }
        // A scene without a shop still pays the chest.
        DeductionMoney.Add(store, GameKeys.Score, DeductionMoney.CoinGrant);
        DeductionMoney.Add(store, GameKeys.Grenade, 1);
        DeductionMoney.Add(store, GameKeys.GiveHealth, 1);
    }

    /// <summary>The countdown text for <paramref name="left"/> seconds, for example "1h 02m 05s".</summary>
    public static string FormatTimeLeft(float left)
    {
        Split(left, out var h, out var m, out var s);
        return Format(h, m, s);
    }

    private void ShowTimeLeft(float left)
    {
        Split(left, out var h, out var m, out var s);
        if (h == shownHours && m == shownMinutes && s == shownSeconds) return;
        shownHours = h;
        shownMinutes = m;
        shownSeconds = s;
        if (ChestTimer != null) ChestTimer.Value = Format(h, m, s);
    }

    // Hours and minutes are truncated, the seconds go to the nearest whole number.
    private static void Split(float left, out int hours, out int minutes, out int seconds)
    {
        hours = (int)left / 3600;
        left -= hours * 3600;
        minutes = (int)left / 60;
        seconds = (int)MathF.Round(left % 60f, MidpointRounding.AwayFromZero);
    }

    private static string Format(int h, int m, int s) =>
        h.ToString(CultureInfo.InvariantCulture) + "h " + m.ToString("00", CultureInfo.InvariantCulture) + "m " +
        s.ToString("00", CultureInfo.InvariantCulture) + "s";
}
