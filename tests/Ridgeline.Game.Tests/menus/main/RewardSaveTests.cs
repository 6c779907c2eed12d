using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Menus.Main;

// A purchase or a reward is one save: the game killed at any step of writing the store leaves
// the next start with all of it (price, goods, flag, the chest's moment) or none of it.
public sealed class RewardSaveTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "ridgeline-rewards-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog log = new(null, echo: false);

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private sealed class Killed : Exception;

    private static readonly string[] Economy =
    [
        GameKeys.Score, GameKeys.Grenade, GameKeys.GiveHealth, GameKeys.Pistol, GameKeys.M416, GameKeys.Mp5, GameKeys.Sniper,
        GameKeys.WatchaddCoin, GameKeys.WatchaddHealth, GameKeys.WatchaddGrenade, GameKeys.SkipLevel, GameKeys.LastChestOpen, GameKeys.LevelUnlock,
    ];

    private sealed record Change(Action<KeyStore> Keys, Action<MenuFixture> Lead, Action<MenuFixture> Make);

    private static Action<MenuFixture> Clicks(params string[] labels) => f => { foreach (var label in labels) f.Click(label); };

    private static void WatchVideo(MenuFixture f)
    {
        AdsManagers.Instance!.ShowRewardedVideo();
        f.Ads.Finish(watched: true);
        f.Frames(2);
    }

    // The keys before, what leads to the change, and the change.
    private static readonly Dictionary<string, Change> Cases = new()
    {
        ["grenade pack of 5000"] = new(s => s.SetInt(GameKeys.Score, 5000), Clicks("Shop", "Grenades"), Clicks("5,000")),
        ["health pack of 10000"] = new(s => s.SetInt(GameKeys.Score, 12000), Clicks("Shop", "Health"), Clicks("10,000")),
        ["rifle"] = new(s => s.SetInt(GameKeys.Score, 2500), Clicks("Inventory", ">", ">", ">", "Buy"), Clicks("Buy")), // the second Buy answers the question
        ["coin and grenade video"] = new(s => { s.SetInt(GameKeys.WatchaddCoin, 1); s.SetInt(GameKeys.WatchaddGrenade, 1); }, Clicks(), WatchVideo),
        ["daily chest"] = new(_ => { }, f => { f.Menu.DailyBonusPan(); f.Frames(1); }, Clicks("Open chest")),
        // The skip's grenade, its flag and the level it opens.
        ["level skip in play"] = new(s => s.SetInt(GameKeys.SkipLevel, 1), f => f.Game.Play(1), WatchVideo),
    };

    public static TheoryData<string> Changes => new(Cases.Keys);

    // The menu on a store in its own folder, led to where the change is made, saved.
    private MenuFixture Ready(string folder, Action<KeyStore> keys, Action<MenuFixture> lead)
    {
        var f = new MenuFixture(keys, store: KeyStore.Open(folder, log));
        f.World.Platform.Clock.StopAt(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc));
        lead(f);
        Assert.True(f.Store.Flush());
        return f;
    }

    private string OnDisk(string folder)
    {
        var store = KeyStore.Open(folder, log);
        return string.Join(", ", Economy.Select(k => $"{k}={(store.HasKey(k) ? store.Dump().First(d => d.Key == k).Value : "-")}"));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kill_at_any_step_of_the_save_leaves_all_of_the_change_or_none(string name)
    {
        var (keys, lead, change) = Cases[name];
        var whole = Path.Combine(root, "whole");
        var f = Ready(whole, keys, lead);
        var before = OnDisk(whole);
        var steps = 0;
        f.Store.BeforeSaveStep = _ => steps++;
        change(f);
        Assert.True(f.Store.Flush());
        var after = OnDisk(whole);
        Assert.NotEqual(before, after);

        for (var killAt = 1; killAt <= steps; killAt++)
        {
            var folder = Path.Combine(root, "kill" + killAt);
            var g = Ready(folder, keys, lead);
            var n = 0;
            // Dead from that step on: nothing later reaches the disk.
            g.Store.BeforeSaveStep = _ => { if (++n >= killAt) throw new Killed(); };
            try
            {
                change(g);
                g.Frames(2);
            }
            catch (Exception ex) when (ex is Killed || ex.InnerException is Killed)
            {
            }
            var found = OnDisk(folder);
            Assert.True(found == before || found == after, $"{name}, killed at step {killAt} of {steps}: {found}\nbefore: {before}\nafter: {after}");
        }
    }
}
