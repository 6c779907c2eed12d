/*
 * Checks KeyStore, the typed key and value store kept as JSON in a data folder. Most tests prepare
 * that folder, call KeyStore.Open, and compare the values, the log's Recent lines and any
 * "keys.json.damaged-" copies; many then flush and open again to see what the next run would read.
 * They hold the store to a few rules: one bad entry costs only itself, an unreadable file is moved
 * aside and not lost, a flush goes by way of a temporary file, and neither reading nor writing
 * follows a link or waits on a pipe.
 */
namespace Ridgeline.Engine.Tests.Store;

public sealed class KeyStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Tests that place a file first create the folder themselves, and
    /// tests of the in-memory store leave it absent, which is why Dispose checks for it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ridgeline-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// With a null path the log has no file; the tests read its lines from Recent.
    /// </summary>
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

        // Nothing is converted between types: the int 250 does not read as 250f. A read of the
        // wrong type gives the default, or the caller's own where one is passed, as with the 7
        // below.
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
        // 1.0000001f is the next float above 1, so a rounded text form would lose it. NaN and
        // infinity have no form as JSON numbers, so these keys also show that the store finds
        // another way to write them.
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
        // The temporary file must be gone after a flush that succeeded.
        Assert.False(File.Exists(Path.Combine(folder, "keys.json.tmp")));
    }

    private string StorePath => Path.Combine(folder, KeyStore.FileName);

    // A call that must not hang: it gets ten seconds.
    internal static async Task<T> Within<T>(Task<T> call, string what)
    {
        // WhenAny gives whichever task ends first, so getting the delay back means the call is
        // still stuck. The call is not cancelled; it stays behind on its thread while the test
        // fails.
        Assert.True(await Task.WhenAny(call, Task.Delay(TimeSpan.FromSeconds(10))) == call, $"{what} hung");
        // Awaiting the finished call hands on its result, or throws the exception it ended with.
        return await call;
    }

    /// <summary>
    /// Looks for entries of any kind and not just files, because what was set aside may be a
    /// folder, a pipe or a link.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(folder, "keys.json.damaged-*");

    /// <summary>
    /// Contents from which no entry can be taken, as the JSON is broken or lacks an object where
    /// one must be. A single bad entry is another matter; see BadEntries.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "cut off in the middle of a write", "{\n  \"version\": 1,\n  \"keys\": {\n    \"score\": {\n      \"int\": 12" },
        { "garbage", "\u0001\u0002 not json at all ]]]" },
        { "no keys object", "[1, 2, 3]" },
        { "keys that are not an object", "{\"version\":1,\"keys\":[]}" },
        { "empty file", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_defaults(string why, string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, content);

        var store = KeyStore.Open(folder, log);

        Assert.Equal(0, store.Count);
        var aside = Aside();
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(log.Recent, l => l.Contains("could not be read") && l.Contains("started from defaults"));
        // The file was moved and not copied, so its place is free and the next flush writes a new
        // store there.
        Assert.False(File.Exists(StorePath), why);
        Assert.False(store.IsReadOnly);

        store.SetInt("score", 5); // the game goes on and saves afresh
        Assert.True(store.Flush());
        Assert.Equal(5, KeyStore.Open(folder, log).GetInt("score"));
    }

    [Theory]
    [InlineData(KeyStore.MaxFileBytes + 1)]
    [InlineData(2_200_000_000L)] // past what one read can hold
    public void A_file_over_the_size_cap_is_set_aside_unread(long bytes)
    {
        Directory.CreateDirectory(folder);
        using (var f = new FileStream(StorePath, FileMode.CreateNew)) f.SetLength(bytes); // sparse: no disk is used

        var store = KeyStore.Open(folder, log);

        Assert.Equal(0, store.Count);
        // The length is enough to show that the file was moved whole, and spares the test from
        // reading it back.
        Assert.Equal(bytes, new FileInfo(Assert.Single(Aside())).Length);
        Assert.Contains(log.Recent, l => l.Contains($"it is {bytes} bytes"));
        Assert.True(store.Flush());
    }

    /// <summary>
    /// Each row puts something at the store's path that would go wrong if simply opened and read:
    /// reading the pipe would wait for a writer, and /dev/zero never ends.
    /// </summary>
    public static TheoryData<string, Action<string>> NotFiles => new()
    {
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a named pipe with no writer", path => System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit() },
        { "a link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a link to a good store elsewhere", path => File.CreateSymbolicLink(path, WriteOutside(path)) },
    };

    // A whole store outside the folder, which a link in the store's place must neither read nor change.
    private static string WriteOutside(string storePath)
    {
        // The folder lies beside the store's own and takes its name plus "-outside". The test
        // builds the same name again to check and delete it, so the two must agree.
        var outside = Path.Combine(Path.GetDirectoryName(storePath)! + "-outside");
        Directory.CreateDirectory(outside);
        var file = Path.Combine(outside, "elsewhere.json");
        File.WriteAllText(file, Elsewhere);
        return file;
    }

    private const string Elsewhere = "{\"version\":1,\"keys\":{\"score\":{\"int\":77}}}";

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task A_store_that_is_not_a_plain_file_is_set_aside_without_hanging_or_filling_the_memory(string what, Action<string> make)
    {
        Directory.CreateDirectory(folder);
        make(StorePath);
        // Guards the setup, since mkfifo could fail without an exception: its exit code is not
        // looked at. The link target is asked for as well, so that a link counts by itself,
        // whatever it leads to.
        Assert.True(Path.Exists(StorePath) || new FileInfo(StorePath).LinkTarget != null, what);

        var store = await Within(Task.Run(() => KeyStore.Open(folder, log)), $"{what}: opening the store");
        Assert.Single(Aside());
        Assert.Equal(0, store.Count);
        Assert.Contains(log.Recent, l => l.Contains($"{StorePath} is a") && l.Contains("not a file; kept it as keys.json.damaged-"));
        store.SetInt("score", 9);
        // Saving must work again at once, which it can only do if the odd entry was really moved
        // out of the way.
        Assert.True(store.Flush(), what);
        Assert.Equal(9, KeyStore.Open(folder, log).GetInt("score"));
        var outside = Path.Combine(folder + "-outside", "elsewhere.json");
        // Only the last row makes this file. It lies outside the test's folder, where Dispose
        // would not reach it, so it is removed here.
        if (File.Exists(outside))
        {
            Assert.Equal(Elsewhere, File.ReadAllText(outside));
            Directory.Delete(folder + "-outside", recursive: true);
        }
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, "first ]]");
        KeyStore.Open(folder, log);
        File.WriteAllText(StorePath, "second ]]");
        // The second copy must get a name of its own even if the clock has not moved on; reusing
        // the first name would lose "first ]]".
        KeyStore.Open(folder, log);

        // Sorted by content, because the order in which the folder lists the two copies is not
        // fixed.
        var kept = Aside().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first ]]", "second ]]"], kept);
    }

    // Entries that cannot be read, each in a store that also holds good ones.
    public static TheoryData<string, string, string> BadEntries => new()
    {
        { "a lone surrogate in a key", "\"bad\\ud800\": {\"int\": 3}", "its name is not valid text" },
        { "a lone surrogate in a string", "\"LastChestOpen\": {\"string\": \"12\\udc00\"}", "\"LastChestOpen\": its text is not valid" },
        { "text where an int goes", "\"level\": {\"int\": \"lots\"}", "\"level\": an int that is not a number" },
        { "a number too large for an int", "\"level\": {\"int\": 99999999999}", "\"level\": 99999999999 is not a 32-bit whole number" },
        { "a fraction where an int goes", "\"level\": {\"int\": 1.5}", "\"level\": 1.5 is not a 32-bit whole number" },
        { "a float past the largest", "\"FireX\": {\"float\": 1e39}", "\"FireX\": 1e39 is not a 32-bit float" },
        { "a bare value", "\"level\": 4", "\"level\": no typed value" },
        { "an unknown type", "\"level\": {\"long\": 4}", "\"level\": no int, float or string" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_entry_that_cannot_be_read_is_dropped_the_rest_kept_and_the_original_copied_aside(string what, string entry, string reason)
    {
        Directory.CreateDirectory(folder);
        // The bad entry stands between two good ones, so the reader has to get past it to find
        // "Customized1". Doubled braces are single ones in the text.
        var content = $"{{\"version\":1,\"keys\":{{\"score\":{{\"int\":4200}},{entry},\"Customized1\":{{\"string\":\"true\"}}}}}}";
        File.WriteAllText(StorePath, content);

        var store = KeyStore.Open(folder, log);

        Assert.Equal((2, 4200, "true"), (store.Count, store.GetInt("score"), store.GetString("Customized1")));
        // The copy is there right after opening, before anything is saved, and still holds the
        // dropped entry exactly as it was written.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside())));
        var line = Assert.Single(log.Recent, l => l.Contains("dropped 1 entry"));
        Assert.True(line.Contains(reason), $"{what}: {line}");
        Assert.False(store.IsReadOnly);
        store.SetInt("level", 3);
        Assert.True(store.Flush());
        // In several rows "level" is the key that was dropped, so this also shows that it can be
        // used again afterwards.
        Assert.Equal((3, 4200), (KeyStore.Open(folder, log).GetInt("level"), KeyStore.Open(folder, log).GetInt("score")));
    }

    // Stores in which a key or the "keys" object itself is given twice: the last value stands, the one it hides is named.
    public static TheoryData<string, string, int, string> Duplicates => new()
    {
        {
            "keys given twice",
            "{\"version\":1,\"keys\":{\"score\":{\"int\":4200},\"grenade\":{\"int\":3}},\"keys\":{\"level\":{\"int\":7}}}",
            4200,
            "\"keys\" is given 2 times, their entries taken together; nothing dropped"
        },
        {
            "a key given twice",
            "{\"version\":1,\"keys\":{\"score\":{\"int\":4200},\"grenade\":{\"int\":3},\"level\":{\"int\":7},\"score\":{\"int\":15}}}",
            15,
            "dropped 1 entry (\"score\": given twice, the int 4200 dropped for the later int 15)"
        },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void A_key_or_the_keys_object_given_twice_keeps_every_key_names_what_was_dropped_and_copies_the_file_aside(string what, string content, int score, string told)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, content);

        var store = KeyStore.Open(folder, log);

        // Both rows end with three keys. In the first they come from two "keys" objects taken
        // together; in the second, four entries hold "score" twice, and the later 15 wins over
        // 4200.
        Assert.Equal((3, score, 3, 7), (store.Count, store.GetInt("score"), store.GetInt("grenade"), store.GetInt("level")));
        // The whole opening may log one line, so the dropped value and the name of the copy must
        // stand in it together.
        var line = Assert.Single(log.Recent);
        Assert.True(line.Contains(told) && line.Contains("kept 3 and the original as keys.json.damaged-"), $"{what}: {line}");
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside())));
    }

    [Fact]
    public void A_key_of_another_type_is_written_over_only_with_a_line_and_a_copy_of_the_store_as_it_was()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, "{\"version\":1,\"keys\":{\"level\":{\"string\":\"5\"},\"rateUs\":{\"float\":2.5}}}");
        var store = KeyStore.Open(folder, log);
        // Opening has nothing to report, since a string and a float are valid entries. The type
        // matters only once a write would replace it.
        Assert.Empty(log.Recent);

        store.SetInt("level", 1);
        store.SetInt("rateUs", 1);
        store.SetInt("level", 2); // the same key again is no new news

        var lines = log.Recent.ToArray();
        // Three writes give two lines: by the third, "level" already holds an int, so no type
        // changes.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"level\" held the string \"5\", now the int 1; the store as it was is kept as keys.json.damaged-", lines[0]);
        Assert.Contains("\"rateUs\" held the float 2.5, now the int 1", lines[1]);
        // One copy serves both changes. It was taken before the first overwrite, so it holds the
        // old values of both keys. The space after the colon, which the file above lacks, shows
        // that the store wrote the copy out afresh.
        var copy = File.ReadAllText(Assert.Single(Aside()));
        Assert.Contains("\"string\": \"5\"", copy);
        Assert.Contains("\"float\": 2.5", copy);
    }

    [Fact]
    public void The_name_of_a_copy_kept_aside_counts_years_the_same_in_every_locale()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, "not a store ]]");
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // Thai culture counts years in the Buddhist calendar, 543 ahead, so a date formatted with
        // it would read 2568 for 2025. The culture belongs to the thread, which may run other
        // tests, so it is put back in the finally block.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("th-TH");
        try
        {
            KeyStore.Open(folder, log);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
        var year = DateTime.UtcNow.Year;
        Assert.StartsWith($"keys.json.damaged-{year}", Path.GetFileName(Assert.Single(Aside())));
    }

    [Fact]
    public void A_byte_order_mark_and_a_whole_number_written_as_a_fraction_read_as_they_mean()
    {
        Directory.CreateDirectory(folder);
        // The first three bytes are the UTF-8 byte order mark. 7.0 and -2e3 are whole numbers in
        // value, 7 and -2000, so they are accepted as ints where 1.5 is refused.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"keys\":{\"level\":{\"int\":7.0},\"score\":{\"int\":-2e3}}}"u8]);

        var store = KeyStore.Open(folder, log);

        Assert.Equal((7, -2000), (store.GetInt("level"), store.GetInt("score")));
        Assert.Empty(Aside());
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_store_opened_read_only_reads_its_file_and_never_writes_it()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, "{\"version\":1,\"keys\":{\"score\":{\"int\":800},\"x\":{\"int\":\"bad\"}}}");
        var before = File.ReadAllText(StorePath);

        // The third argument makes the store read-only and gives the reason, which comes back in
        // SaveProblem and in the log line.
        var store = KeyStore.Open(folder, log, "another copy is running");
        store.SetInt("score", 1);

        Assert.Equal("Progress is not being saved: another copy is running.", store.SaveProblem);
        Assert.False(store.Flush());
        // The second call fails like the first, but the log may mention it only once.
        Assert.False(store.Flush());
        Assert.Equal(before, File.ReadAllText(StorePath));
        Assert.Empty(Aside()); // not even the copy of the odd entry's file
        Assert.Single(log.Recent, l => l.Contains("was not saved: another copy is running"));
    }

    [Fact]
    public void A_crash_while_the_temporary_file_is_written_leaves_the_old_store()
    {
        var store = KeyStore.Open(folder, log);
        store.SetInt("score", 300);
        store.Flush();
        // A flush that died half way leaves only a partial temporary file.
        File.WriteAllText(Path.Combine(folder, "keys.json.tmp"), "{\"version\":1,\"keys\":{\"score\":{\"in");

        // Opening must go by keys.json alone and ignore the partial file; the flush that follows
        // must then get past it.
        var again = KeyStore.Open(folder, log);
        Assert.Equal(300, again.GetInt("score"));
        again.SetInt("score", 301);
        Assert.True(again.Flush());
        Assert.Equal(301, KeyStore.Open(folder, log).GetInt("score"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_logs_once_with_a_count_and_stays_dirty()
    {
        var store = KeyStore.Open(folder, log);
        store.SetInt("score", 1);
        Directory.CreateDirectory(Path.Combine(folder, "keys.json.tmp")); // a folder where the temporary file must go
        for (var i = 0; i < 3; i++) Assert.False(store.Flush());
        // The store stays dirty so that a later flush tries again; clearing the mark after a
        // failure would lose the change.
        Assert.True(store.IsDirty);
        Assert.Single(log.Recent, l => l.StartsWith("Key store could not be written"));
        // The first failure is logged when it happens. The total of the repeats is added only when
        // the log is disposed, and Recent can still be read after that.
        log.Dispose();
        Assert.Single(log.Recent, l => l.StartsWith("Key store could not be written") && l.EndsWith("(repeated 3 times in all)"));
    }

    [Theory]
    [InlineData("a link to another file")]
    [InlineData("a named pipe")]
    public async Task A_flush_never_writes_through_what_lies_at_the_temporary_name(string what)
    {
        var store = KeyStore.Open(folder, log);
        var temp = StorePath + ".tmp";
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "untouched");
        if (what.Contains("link")) File.CreateSymbolicLink(temp, victim);
        else System.Diagnostics.Process.Start("mkfifo", [temp]).WaitForExit();

        store.SetInt("score", 2);
        // The flush has to succeed, not just hold back, so it must clear away whatever has the
        // temporary name. Writing into the pipe would block, hence the time limit.
        Assert.True(await Within(Task.Run(store.Flush), $"{what}: the flush"));
        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal(2, KeyStore.Open(folder, log).GetInt("score"));
    }

    [Fact]
    public async Task A_flush_from_another_thread_while_the_game_writes_saves_a_whole_store()
    {
        var store = KeyStore.Open(folder, log);
        for (var i = 0; i < 20000; i++) store.SetInt("k" + i, i); // a long walk for the writer to cross
        var stop = DateTime.UtcNow.AddMilliseconds(400);
        var flusher = Task.Run(() =>
        {
            var n = 0;
            // An assertion that fails in here ends the task, and the await further down brings the
            // failure back to the test.
            while (DateTime.UtcNow < stop) { Assert.True(store.Flush()); n++; }
            return n;
        });
        for (var i = 0; DateTime.UtcNow < stop; i++)
        {
            store.SetInt("k" + (i % 20000), i);
            // Every seventh key written is deleted again, so the number of keys changes during a
            // flush and not just their values. A flush that walked the live keys without
            // protection could fail on that.
            if (i % 7 == 0) store.DeleteKey("k" + (i % 20000));
        }
        Assert.True(await flusher > 0);
        // Saves what was written after the other thread's last flush; without it the two counts
        // could differ.
        store.Flush();
        Assert.Equal(store.Count, KeyStore.Open(folder, log).Count);
        // No copy set aside means that the reopened file was read as a whole store, with no entry
        // dropped.
        Assert.Empty(Aside());
    }

    [Fact]
    public void The_platform_flushes_a_changed_store_on_its_own_every_few_seconds()
    {
        var store = KeyStore.Open(folder, log);
        // RethrowErrors lets an error inside a step fail the test instead of only being counted.
        var world = new World(new WorldOptions { Store = store, Log = log, RethrowErrors = true });
        store.SetInt("score", 120);
        for (var i = 0; i < 60; i++) world.Step(1.0 / 60.0);
        Assert.True(store.IsDirty); // not after one second
        // 60 steps make one second and these 360 make seven in all. The test never calls Flush, so
        // the platform must do it somewhere between one and seven seconds of stepped time.
        for (var i = 0; i < 6 * 60; i++) world.Step(1.0 / 60.0);
        Assert.False(store.IsDirty);
        Assert.Equal(120, KeyStore.Open(folder, log).GetInt("score"));
    }
}
