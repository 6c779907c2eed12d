using System.Globalization;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class ChestTests
{
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0);

    // The shipped menu with the device clock stopped at noon, which the test moves.
    private static (MenuFixture F, DailyReward Chest, Action<DateTime> Set) Chest(string? stored)
    {
        var f = new MenuFixture(s => { if (stored != null) s.SetString(GameKeys.LastChestOpen, stored); });
        var clock = f.World.Platform.Clock;
        clock.StopAt(Noon);
        // The menu loads again, so its chest reads the stored moment against the stopped clock.
        f.Visit();
        // The chest's own rules, on a short wait: the shipped day is checked on its own below.
        f.Chest.MsToWait = 5000f;
        f.Menu.DailyBonusPan();
        f.Frames(1);
        return (f, f.Chest, clock.StopAt);
    }

    [Fact]
    public void The_shipped_chest_opens_once_a_day()
    {
        var f = new MenuFixture();
        var clock = f.World.Platform.Clock;
        clock.StopAt(Noon);
        f.Visit();
        var chest = f.Chest;
        f.Menu.DailyBonusPan();
        f.Frames(1);
        f.Click("Open chest");
        Assert.Equal(1000, f.Store.GetInt(GameKeys.Score));
        Assert.Equal("24h 00m 00s", chest.ChestTimer!.Value);

        clock.StopAt(Noon.AddMinutes(10));
        f.Frames(1);
        Assert.False(chest.ChestButton!.Interactable);
        clock.StopAt(Noon.AddDays(1).AddSeconds(1));
        f.Frames(1);
        Assert.True(chest.ChestButton.Interactable);
    }

    [Fact]
    public void The_first_opening_pays_writes_the_moment_and_locks_until_the_wait_is_over()
    {
        var (f, chest, set) = Chest(null);
        Assert.True(chest.ChestButton!.Interactable);
        Assert.Equal(DailyReward.ReadyText, chest.ChestTimer!.Value);

        f.Click("Open chest");
        Assert.Equal(Noon.Ticks.ToString(CultureInfo.InvariantCulture), f.Store.GetString(GameKeys.LastChestOpen));
        Assert.Equal((1000, 1, 1), (f.Store.GetInt(GameKeys.Score), f.Store.GetInt(GameKeys.Grenade), f.Store.GetInt(GameKeys.GiveHealth)));
        Assert.False(chest.ChestButton.Interactable);
        Assert.Equal("0h 00m 05s", chest.ChestTimer.Value);

        set(Noon.AddMilliseconds(4600));
        f.Frames(1);
        Assert.Equal("0h 00m 00s", chest.ChestTimer.Value);
        set(Noon.AddMilliseconds(5000));
        f.Frames(1);
        Assert.False(chest.ChestButton.Interactable); // exactly 0 left is not ready
        set(Noon.AddMilliseconds(5001));
        f.Frames(1);
        Assert.True(chest.ChestButton.Interactable);
        Assert.Equal(DailyReward.ReadyText, chest.ChestTimer.Value);
    }

    [Theory]
    [InlineData("an hour ahead of the clock", 1)]
    [InlineData("not a number", 0)]
    [InlineData("-5", 0)]
    public void A_stored_moment_in_the_future_or_unreadable_makes_the_chest_ready(string what, int hoursAhead)
    {
        var stored = hoursAhead > 0 ? Noon.AddHours(hoursAhead).Ticks.ToString(CultureInfo.InvariantCulture) : what;
        var (_, chest, _) = Chest(stored);
        Assert.True(chest.isChestReady(), what);
        Assert.True(chest.ChestButton!.Interactable);
    }

    [Fact]
    public void A_recent_opening_keeps_the_chest_locked_when_the_menu_loads()
    {
        var (_, chest, _) = Chest(Noon.AddSeconds(-2).Ticks.ToString(CultureInfo.InvariantCulture));
        Assert.False(chest.ChestButton!.Interactable);
        Assert.Equal("0h 00m 03s", chest.ChestTimer!.Value);
    }

    [Theory]
    [InlineData(3725.4f, "1h 02m 05s")]
    [InlineData(59.6f, "0h 00m 60s")]
    [InlineData(0.4f, "0h 00m 00s")]
    [InlineData(86399f, "23h 59m 59s")]
    public void The_countdown_truncates_hours_and_minutes_and_rounds_the_seconds(float left, string text) =>
        Assert.Equal(text, DailyReward.FormatTimeLeft(left));
}
