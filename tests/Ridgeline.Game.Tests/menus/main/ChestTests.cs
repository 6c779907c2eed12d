using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class ChestTests
{
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0);

    // Zones of their own, so no test hangs on the machine's time zone data.
    private static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"UTC{hours:+0.##;-0.##}", TimeSpan.FromHours(hours), $"UTC{hours:+0.##;-0.##}", $"UTC{hours:+0.##;-0.##}");

    // India's clock, so that a local time written as UTC, or UTC read as local, shows.
    private static readonly TimeZoneInfo India = Zone(5.5);

    // The shipped menu with the device clock stopped at noon (local, in India), which the test moves.
    private static (MenuFixture F, DailyReward Chest, Action<DateTime> Set) Chest(string? stored)
    {
        var f = new MenuFixture(s => { if (stored != null) s.SetString(GameKeys.LastChestOpen, stored); });
        var clock = f.World.Platform.Clock;
        clock.TimeZone = India;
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
        // Kept in UTC: noon in India is 06:30 there.
        Assert.Equal("2025-03-14T06:30:00.0000000Z", f.Store.GetString(GameKeys.LastChestOpen));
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
    [InlineData("not a number")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    [InlineData("2025-03-14T12:00:00")]
    public void An_unreadable_stored_moment_makes_the_chest_ready(string stored)
    {
        var (_, chest, _) = Chest(stored);
        Assert.True(chest.isChestReady(), stored);
        Assert.True(chest.ChestButton!.Interactable);
    }

    // Both forms: the UTC moment the chest writes, and the count of local ticks older versions wrote.
    [Theory]
    [InlineData("UTC moment", "2025-03-14T06:29:58.0000000Z")]
    [InlineData("older local ticks", "638775503980000000")]
    public void A_recent_opening_keeps_the_chest_locked_when_the_menu_loads(string form, string stored)
    {
        var (_, chest, _) = Chest(stored);
        Assert.False(chest.ChestButton!.Interactable, form);
        Assert.Equal("0h 00m 03s", chest.ChestTimer!.Value);
    }

    // A clock set back since the opening: the whole wait again from now, kept, never an early chest.
    [Theory]
    [InlineData("UTC moment an hour ahead", "2025-03-14T07:30:00.0000000Z")]
    [InlineData("older local ticks an hour ahead", "638775540000000000")]
    public void An_opening_ahead_of_the_clock_shows_the_whole_wait_from_now(string form, string stored)
    {
        var (f, chest, set) = Chest(stored);
        Assert.False(chest.ChestButton!.Interactable, form);
        Assert.Equal("0h 00m 05s", chest.ChestTimer!.Value);
        Assert.Equal("2025-03-14T06:30:00.0000000Z", f.Store.GetString(GameKeys.LastChestOpen));
        Assert.Equal(1, f.Logged($"Daily chest: the clock is behind its last opening ({stored}); the wait starts again from now"));
        set(Noon.AddMilliseconds(5001));
        f.Frames(1);
        Assert.True(chest.ChestButton.Interactable);
    }

    [Fact]
    public void A_clock_set_back_in_a_run_holds_the_countdown_and_a_move_forward_again_gains_nothing()
    {
        var (f, chest, _) = Chest(null);
        var clock = f.World.Platform.Clock;
        f.Click("Open chest");
        clock.TryMove(TimeSpan.FromSeconds(2));
        f.Frames(1);
        Assert.Equal("0h 00m 03s", chest.ChestTimer!.Value);

        foreach (var back in new[] { TimeSpan.FromSeconds(-1), TimeSpan.FromDays(-1) })
        {
            clock.TryMove(back);
            f.Frames(1);
            Assert.False(chest.ChestButton!.Interactable);
            Assert.Equal("0h 00m 03s", chest.ChestTimer.Value);
            clock.TryMove(-back);
            f.Frames(1);
            Assert.Equal("0h 00m 03s", chest.ChestTimer.Value);
        }
        clock.TryMove(TimeSpan.FromSeconds(3.1));
        f.Frames(1);
        Assert.True(chest.ChestButton!.Interactable);
    }

    // The shipped day's wait, opened at noon in one zone and the game started again two seconds on in another.
    [Theory]
    [InlineData("one zone west", 1.0, 0.0)]
    [InlineData("a quarter of an hour west", 5.75, 5.5)]
    [InlineData("across the date line", 14.0, -10.0)]
    [InlineData("one zone east", 0.0, 1.0)]
    public void A_restart_in_another_time_zone_keeps_the_wait(string journey, double from, double to)
    {
        var first = new MenuFixture();
        first.World.Platform.Clock.TimeZone = Zone(from);
        first.World.Platform.Clock.StopAt(Noon);
        first.Visit();
        first.Menu.DailyBonusPan();
        first.Frames(1);
        first.Click("Open chest");
        var opened = first.World.Platform.Clock.UtcNow;

        var again = new MenuFixture(store: first.Store);
        var clock = again.World.Platform.Clock;
        clock.TimeZone = Zone(to);
        clock.StopAt(opened.AddSeconds(2));
        again.Visit();
        again.Menu.DailyBonusPan();
        again.Frames(1);
        Assert.False(again.Chest.ChestButton!.Interactable, journey);
        Assert.Equal("23h 59m 58s", again.Chest.ChestTimer!.Value);
        Assert.Equal(1000, again.Store.GetInt(GameKeys.Score));
    }

    [Theory]
    [InlineData(3725.4f, "1h 02m 05s")]
    [InlineData(59.6f, "0h 00m 60s")]
    [InlineData(0.4f, "0h 00m 00s")]
    [InlineData(86399f, "23h 59m 59s")]
    public void The_countdown_truncates_hours_and_minutes_and_rounds_the_seconds(float left, string text) =>
        Assert.Equal(text, DailyReward.FormatTimeLeft(left));
}
