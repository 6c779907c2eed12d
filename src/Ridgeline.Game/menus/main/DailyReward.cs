using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The daily chest: pays coins, a grenade and a health pack, then stays locked for a
/// wait measured by the device clock from the stored moment of opening, so the wait
/// runs on while the game is closed.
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

    /// <summary>The moment of the last opening, in ticks of local time.</summary>
    public ulong lastchestopen;

    // The countdown text is rebuilt only when one of its numbers changes.
    private int shownHours = -1;
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    // The platform's clock, so a script or a test can move the device's time.
    private ulong NowTicks => (ulong)World.Platform.Clock.Now.Ticks;

    /// <inheritdoc />
    protected override void OnStart()
    {
        // A missing or damaged value counts as never opened: the chest is ready.
        var stored = World.Store.GetString(GameKeys.LastChestOpen);
        lastchestopen = ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : 0;
        if (!isChestReady() && ChestButton != null) ChestButton.Interactable = false;
    }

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
        // Unsigned on purpose: a stored moment after now wraps to a huge elapsed time, so the chest is ready.
        var elapsed = unchecked(NowTicks - lastchestopen) / TicksPerMillisecond;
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

    /// <summary>Opens the chest: stores the moment first, then locks it, pays and shows what it paid.</summary>
    public void ChestClick()
    {
        lastchestopen = NowTicks;
        World.Store.SetString(GameKeys.LastChestOpen, lastchestopen.ToString(CultureInfo.InvariantCulture));
        World.Store.Flush();
        if (ChestButton != null) ChestButton.Interactable = false;

        var shop = DeductionMoney.instance;
        if (shop != null)
        {
            shop.GiveCoin();
            shop.GiveGrenade(1);
            shop.TransferHealth(1);
        }
        else
        {
            // A scene without a shop still pays the chest.
            DeductionMoney.Add(World.Store, GameKeys.Score, DeductionMoney.CoinGrant);
            DeductionMoney.Add(World.Store, GameKeys.Grenade, 1);
            DeductionMoney.Add(World.Store, GameKeys.GiveHealth, 1);
        }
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
