namespace Ridgeline.Engine.Tests.Store;

// Several changes that belong together (a price and its goods) reach the file in one save.
public sealed class SaveTogetherTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ridgeline-together-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog log = new(null, echo: false);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private sealed class Killed : Exception;

    private KeyStore Saved(int score, int grenade)
    {
        var store = KeyStore.Open(folder, log);
        store.SetInt("score", score);
        store.SetInt("grenade", grenade);
        Assert.True(store.Flush());
        return store;
    }

    // A purchase as callers write it: each grant flushes on its own, the whole is one save.
    private static void Buy(KeyStore store) => store.SaveTogether(() =>
    {
        store.SetInt("grenade", store.GetInt("grenade") + 3);
        store.Flush();
        store.SaveTogether(() => store.SetInt("score", store.GetInt("score") - 5000));
        store.Flush();
    });

    [Fact]
    public void Flushes_inside_wait_and_the_file_is_written_once_at_the_end()
    {
        var store = Saved(5000, 0);
        var steps = new List<SaveStep>();
        store.BeforeSaveStep = steps.Add;
        Buy(store);
        Assert.Equal([SaveStep.Temporary, SaveStep.Write, SaveStep.SyncFile, SaveStep.Rename, SaveStep.SyncFolder, SaveStep.Done], steps);
        var again = KeyStore.Open(folder, log);
        Assert.Equal((0, 3), (again.GetInt("score"), again.GetInt("grenade")));
    }

    // A kill before, between or after any step of the one save: the next run finds all of it or none.
    [Theory]
    [InlineData(SaveStep.Temporary, false)]
    [InlineData(SaveStep.Write, false)]
    [InlineData(SaveStep.SyncFile, false)]
    [InlineData(SaveStep.Rename, false)]
    [InlineData(SaveStep.SyncFolder, true)]
    [InlineData(SaveStep.Done, true)]
    public void A_kill_at_any_step_leaves_the_whole_change_or_none(SaveStep killedAt, bool landed)
    {
        var store = Saved(5000, 0);
        store.BeforeSaveStep = step => { if (step == killedAt) throw new Killed(); };
        Assert.Throws<Killed>(() => Buy(store));
        var again = KeyStore.Open(folder, log);
        Assert.Equal(landed ? (0, 3) : (5000, 0), (again.GetInt("score"), again.GetInt("grenade")));
    }

    [Fact]
    public void Changes_that_throw_are_all_put_back_and_nothing_is_written()
    {
        var store = Saved(5000, 0);
        store.SetString("LastChestOpen", "pending");
        var steps = 0;
        store.BeforeSaveStep = _ => steps++;
        Assert.Throws<InvalidOperationException>(() => store.SaveTogether(() =>
        {
            store.SetInt("grenade", 3);
            store.DeleteKey("score");
            throw new InvalidOperationException("the grant failed");
        }));
        Assert.Equal((5000, 0, "pending"), (store.GetInt("score"), store.GetInt("grenade"), store.GetString("LastChestOpen")));
        Assert.True(store.IsDirty); // the change made before the batch is still to be saved
        Assert.Equal(0, steps);
    }

    [Fact]
    public void A_flush_from_another_thread_waits_for_the_whole_change()
    {
        var store = Saved(5000, 0);
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var buyer = Task.Run(() => store.SaveTogether(() =>
        {
            store.SetInt("grenade", 3);
            inside.Set();
            release.Wait();
            store.SetInt("score", 0);
        }));
        inside.Wait();
        // A signal's save while the purchase is half made.
        var signal = Task.Run(() => store.Flush());
        Assert.False(signal.Wait(200));
        release.Set();
        Assert.True(buyer.Result);
        Assert.True(signal.Result);
        var again = KeyStore.Open(folder, log);
        Assert.Equal((0, 3), (again.GetInt("score"), again.GetInt("grenade")));
    }
}
