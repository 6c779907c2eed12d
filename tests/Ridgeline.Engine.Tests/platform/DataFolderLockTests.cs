/*
 * Checks DataFolderLock.TryTake against a real temporary folder: what it refuses to treat as a
 * lock file, and that a plain file left at the lock's path can still be taken. Each test puts
 * something at LockPath, calls TryTake, and compares the returned lock, the owner and the problem
 * text with what it expects. xUnit builds a new instance for each test case, so a case has a
 * folder to itself, and Dispose closes what the case still holds before it deletes that folder.
 */
using System.Net.Sockets;
using Ridgeline.Engine.Tests.Store;

namespace Ridgeline.Engine.Tests.Platform;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ridgeline-lock-").FullName;
    /// <summary>
    /// Sockets bound by a case are kept here so that they stay open while the lock is tried;
    /// Dispose closes them.
    /// </summary>
    private readonly List<IDisposable> held = new();

    private string LockPath => Path.Combine(folder, DataFolderLock.FileName);

    private string Victim => Path.Combine(folder, KeyStore.FileName);

    public void Dispose()
    {
        foreach (var h in held) h.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // What may lie where the lock file goes; each must leave the folder unlocked and say what it is.
    public static TheoryData<string, string> NotLockFiles => new()
    {
        { "a link to the store", "a symbolic link to " },
        { "a link to nothing", "a symbolic link to " },
        { "a folder", "a folder" },
        { "a named pipe", "a named pipe" },
        { "a socket", "a socket" },
    };

    [Theory]
    [MemberData(nameof(NotLockFiles))]
    public async Task What_is_not_a_plain_file_holds_no_lock_is_never_written_through_and_is_named(string what, string told)
    {
        // The store gets known contents first, so that reading it back at the end shows whether
        // anything was written through the link.
        File.WriteAllText(Victim, "{\"version\":1,\"keys\":{}}");
        switch (what)
        {
            case "a link to the store": File.CreateSymbolicLink(LockPath, Victim); break;
            // The target does not exist. Creating a file through the link would make it, which the
            // last assertion looks for.
            case "a link to nothing": File.CreateSymbolicLink(LockPath, Path.Combine(folder, "made-through-the-link")); break;
            case "a folder": Directory.CreateDirectory(LockPath); break;
            case "a named pipe": System.Diagnostics.Process.Start("mkfifo", [LockPath])!.WaitForExit(); break;
            default:
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(LockPath));
                held.Add(socket);
                break;
        }

        // Opening a pipe with nobody at its other end can block, so the attempt runs on another
        // thread and Within fails the test after ten seconds.
        var (taken, owner, problem) = await KeyStoreTests.Within(Task.Run(() =>
        {
            var l = DataFolderLock.TryTake(folder, out var o, out var p);
            return (l, o, p);
        }), $"{what}: taking the lock");

        Assert.Null(taken);
        Assert.Null(owner); // no other copy: the caller must not take it for one
        Assert.Contains($"{LockPath} is {told}", problem);
        Assert.Equal("{\"version\":1,\"keys\":{}}", File.ReadAllText(Victim));
        Assert.False(File.Exists(Path.Combine(folder, "made-through-the-link")), what);
    }

    [Fact]
    public void A_plain_lock_file_left_behind_is_taken_and_names_this_process()
    {
        // Nobody holds this file open, so the old number in it must not count as an owner; taking
        // the lock replaces it with this process's id.
        File.WriteAllText(LockPath, "999999\n");
        using var taken = DataFolderLock.TryTake(folder, out var owner, out var problem);

        Assert.NotNull(taken);
        Assert.Equal((null, null), (owner, problem));
        Assert.Equal($"{Environment.ProcessId}", File.ReadAllText(LockPath).Trim());
    }
}
