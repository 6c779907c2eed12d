/*
 * Checks the saved player profile and the catalogue of storage keys behind it, using a key store
 * that lives in memory with a test world. Tests put values straight into the store, read them back
 * through Preferences.Instance, and look at key counts, flush counts and the dirty flag to see
 * what was written. xUnit builds a new instance of the class for each test case, so each case
 * starts with its own world and an empty store.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Tests.Profile;

public sealed class PreferencesTests
{
    /// <summary>
    /// Preferences.Instance is handed no world, so the tests rely on this one being built first for
    /// its store to be the one that is read.
    /// </summary>
    private readonly World world = new(new WorldOptions { RethrowErrors = true });
    private KeyStore Store => world.Store;

    [Fact]
    public void An_empty_store_gives_the_documented_defaults()
    {
        var p = Preferences.Instance;
        Assert.Equal(
            new[] { 1, 1, 0, 1, 1, 1, 0, 0 },
            new[] { p.Level, p.LevelUnlock, p.Score, p.RateUs, p.Control, p.SwordSelected, p.Sword1Unlock, p.Sword2Unlock });
        Assert.Equal(0, Store.Count); // reading writes nothing
    }

    [Fact]
    public void A_setter_writes_all_eight_keys_and_flushes_without_overwriting_newer_coins()
    {
        var earlier = Preferences.Instance;
        Store.SetInt(GameKeys.Score, 900); // a purchase or a kill changed the coins meanwhile
        var flushes = Store.FlushCount;

        // Taken after the coins changed, so this object holds 900. The setter writes the whole
        // profile back, and the same write through the earlier object would put the coins back to
        // 0.
        var p = Preferences.Instance;
        p.Level = 5;

        Assert.Equal(flushes + 1, Store.FlushCount);
        Assert.Equal(5, Store.GetInt(GameKeys.Level));
        Assert.Equal(900, Store.GetInt(GameKeys.Score));
        foreach (var key in new[] { GameKeys.Level, GameKeys.LevelUnlock, GameKeys.Score, GameKeys.RateUs, GameKeys.Control, GameKeys.SwordSelected, GameKeys.Sword1Unlock, GameKeys.Sword2Unlock })
            Assert.True(Store.HasKey(key), key);
        Assert.Equal(1, Store.GetInt(GameKeys.RateUs));
        Assert.Equal(0, earlier.Score); // the old profile object kept what it had loaded
    }

    [Fact]
    public void Every_use_of_instance_loads_afresh()
    {
        Store.SetInt(GameKeys.Level, 3);
        var first = Preferences.Instance.Level;
        Store.SetInt(GameKeys.Level, 17);
        Assert.Equal(3, first);
        Assert.Equal(17, Preferences.Instance.Level);
    }

    [Fact]
    public void Reset_deletes_every_key_so_the_whole_catalogue_reads_its_defaults()
    {
        // 42 differs from the defaults of 0 and 1, so a key that survives the reset shows up in
        // the reads below.
        foreach (var key in GameKeys.All()) Store.SetInt(key, 42);
        foreach (var b in GameKeys.ButtonLayout)
        {
            Store.SetString(b.Flag, "true");
            Store.SetFloat(b.X, 100f);
        }
        // This key is outside the catalogue, so a count of 0 afterwards means the reset empties
        // the whole store.
        Store.SetString("platform own key", "x");

        var p = Preferences.Instance;
        p.Reset();

        Assert.Equal(0, Store.Count);
        Assert.Equal(1, p.Level);
        Assert.Equal(0, p.Score);
        Assert.Equal(0, Store.GetInt(GameKeys.Sniper));
        Assert.Equal(0, Store.GetInt(GameKeys.M416));
        Assert.All(GameKeys.ButtonLayout, b => Assert.Null(b.StoredPosition(Store)));
        Assert.False(Store.IsDirty);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("true ", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void A_button_uses_its_stored_position_only_when_its_flag_is_exactly_true(string flag, bool used)
    {
        var grenade = GameKeys.LayoutOf(11);
        Store.SetString(grenade.Flag, flag);
        Store.SetFloat("GernadeX", 640f);
        Store.SetFloat("GernadeY", 200f);
        // No Z is stored, so the expected position has 0 there.
        Assert.Equal(used ? new Vector3(640f, 200f, 0f) : null, grenade.StoredPosition(Store));
    }

    [Fact]
    public void The_catalogue_names_each_key_once_with_all_forty_four_layout_keys()
    {
        var all = GameKeys.All().ToList();
        Assert.Equal(all.Count, all.Distinct(StringComparer.Ordinal).Count());
        // Eleven buttons with four keys each.
        Assert.Equal(44, GameKeys.ButtonLayout.Count * 4);
        Assert.Contains("M146", all);
        Assert.Contains("GernadeZ", all);
        Assert.Contains("Customized10", all);
        Assert.Contains("level12", all);
        Assert.DoesNotContain("level11", all);
        Assert.DoesNotContain("level21", all);
        Assert.Equal(18, all.Count(k => k.StartsWith("level", StringComparison.Ordinal) && char.IsDigit(k[^1])));
    }
}
