using Ridgeline.Engine;

namespace Ridgeline.Engine.Tests.Store;

public sealed class KeyStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ridgeline-store-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog log = new(null, echo: false);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_keep_their_type_and_other_types_read_as_the_default()
    {
        var store = KeyStore.InMemory(log);
        store.SetInt("score", 250);
        store.SetFloat("FireX", -12.5f);
        store.SetString("Customized1", "true");
        Assert.Equal(250, store.GetInt("score"));
        Assert.Equal(-12.5f, store.GetFloat("FireX"));
        Assert.Equal("true", store.GetString("Customized1"));

        Assert.Equal(0f, store.GetFloat("score"));
        Assert.Equal("", store.GetString("score"));
        Assert.Equal(7, store.GetInt("FireX", 7));
        Assert.Equal(1, store.GetInt("level", 1));

        store.SetString("score", "x"); // a write replaces the type too
        Assert.Equal(0, store.GetInt("score"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_delete_all_empties_the_store()
    {
        var store = KeyStore.InMemory(log);
        store.SetInt("Sniper", 1);
        Assert.Equal(0, store.GetInt("sniper"));
        store.SetInt("sniper", 2);
        Assert.Equal(1, store.GetInt("Sniper"));
        store.DeleteAll();
        Assert.False(store.HasKey("Sniper"));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void A_flushed_store_reads_back_every_type_in_the_next_run()
    {
        var store = KeyStore.Open(folder, log);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tiny", 1.0000001f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("text", "quote \" and ünïcode\n");
        store.SetString("LastChestOpen", "638712345678901234");
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);

        var again = KeyStore.Open(folder, log);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(1.0000001f, again.GetFloat("tiny"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("quote \" and ünïcode\n", again.GetString("text"));
        Assert.Equal("638712345678901234", again.GetString("LastChestOpen"));
        Assert.False(File.Exists(Path.Combine(folder, "keys.json.tmp")));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "cut off in the middle of a write", "{\n  \"version\": 1,\n  \"keys\": {\n    \"score\": {\n      \"int\": 12" },
        { "garbage", "\u0001\u0002 not json at all ]]]" },
        { "wrong type of value", "{\"version\":1,\"keys\":{\"score\":{\"int\":\"lots\"}}}" },
        { "number too large for an integer", "{\"version\":1,\"keys\":{\"score\":{\"int\":99999999999}}}" },
        { "no keys object", "[1, 2, 3]" },
        { "empty file", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_defaults(string why, string content)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, KeyStore.FileName);
        File.WriteAllText(path, content);

        var store = KeyStore.Open(folder, log);

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("score"));
        var aside = Directory.GetFiles(folder, "keys.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(log.Recent, l => l.Contains("could not be read") && l.Contains("started from defaults"));
        Assert.False(File.Exists(path), why);

        store.SetInt("score", 5); // the game goes on and saves afresh
        Assert.True(store.Flush());
        Assert.Equal(5, KeyStore.Open(folder, log).GetInt("score"));
    }

    [Fact]
    public void A_crash_while_the_temporary_file_is_written_leaves_the_old_store()
    {
        var store = KeyStore.Open(folder, log);
        store.SetInt("score", 300);
        store.Flush();
        // A flush that died half way leaves only a partial temporary file.
        File.WriteAllText(Path.Combine(folder, "keys.json.tmp"), "{\"version\":1,\"keys\":{\"score\":{\"in");

        var again = KeyStore.Open(folder, log);
        Assert.Equal(300, again.GetInt("score"));
        again.SetInt("score", 301);
        Assert.True(again.Flush());
        Assert.Equal(301, KeyStore.Open(folder, log).GetInt("score"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_logs_and_stays_dirty()
    {
        var store = KeyStore.Open(folder, log);
        store.SetInt("score", 1);
        Directory.CreateDirectory(Path.Combine(folder, "keys.json.tmp")); // a folder where the temporary file must go
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Contains(log.Recent, l => l.StartsWith("Key store could not be written"));
    }

    [Fact]
    public void The_platform_flushes_a_changed_store_on_its_own_every_few_seconds()
    {
        var store = KeyStore.Open(folder, log);
        var world = new World(new WorldOptions { Store = store, Log = log, RethrowErrors = true });
        store.SetInt("score", 120);
        for (var i = 0; i < 60; i++) world.Step(1.0 / 60.0);
        Assert.True(store.IsDirty); // not after one second
        for (var i = 0; i < 6 * 60; i++) world.Step(1.0 / 60.0);
        Assert.False(store.IsDirty);
        Assert.Equal(120, KeyStore.Open(folder, log).GetInt("score"));
    }
}
