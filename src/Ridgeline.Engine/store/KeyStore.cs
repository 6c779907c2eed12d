using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ridgeline.Engine;

/// <summary>
/// The persistent key store: case-sensitive keys to 32-bit integers, 32-bit floats or
/// strings, kept in one JSON file. Every read gives a default; reading a key as
/// another type than it holds also gives the default. A flush writes a temporary file,
/// renames it over the old one and syncs the folder, so a crash or a power cut leaves
/// either the old or the new store.
/// <para>
/// Progress is never lost to a bad file: one that does not parse is moved aside and the
/// store starts empty; entries that do not read are dropped, the others kept, and the
/// original copied aside; and a file that can be neither read nor moved is never written
/// over: the store then runs on defaults and saves nothing (<see cref="SaveProblem"/> says why).
/// The file is only read as a regular file: a link, a folder or a pipe in its place is moved
/// aside unread, never followed. A key given twice keeps its last value, and a key that holds
/// one type is given another only with a line and a copy of the store as it was kept aside.
/// </para>
/// </summary>
public sealed class KeyStore
{
    /// <summary>Name of the store file in the data folder.</summary>
    public const string FileName = "keys.json";

    /// <summary>Largest store file that is read: the game's own stores are a few kilobytes, and a bigger file is not one of them.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private const int FormatVersion = 1;
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly PlatformLog log;

    // Writes and flushes hold it, so a signal handler can flush while the game thread runs.
    private readonly object gate = new();
    private bool toldNotSaving;
    private string? notSavedBecause;

    // Depth of SaveTogether calls on the thread that holds the gate; flushes inside wait for the outermost to end.
    private int togetherDepth;

    // The copy of the store kept aside this run (for entries dropped or retyped), so one run keeps at most one.
    private string? keptAside;
    private HashSet<string>? toldRetyped;

    private KeyStore(string? path, PlatformLog log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file behind the store, or null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of flushes that reached the disk (tests read it).</summary>
    public int FlushCount { get; private set; }

    /// <summary>Counts real changes (a write of the value a key already holds is none), so a reader can tell cheaply whether to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Called before each step of writing the file, and once after the last: a crash can land
    /// between any two. Tests stop a save here as a kill would; the game leaves it unset.
    /// </summary>
    public Action<SaveStep>? BeforeSaveStep { get; set; }

    /// <summary>Number of keys.</summary>
    public int Count => values.Count;

    /// <summary>True when the store never writes its file: it could not be read nor set aside, or another copy of the game owns it.</summary>
    public bool IsReadOnly => SaveProblem != null;

    /// <summary>Why progress is not being saved, as a sentence for the player; null while the store saves.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>A store that lives only in memory; flushing counts but writes nothing.</summary>
    public static KeyStore InMemory(PlatformLog log) => new(null, log);

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder if needed. With
    /// <paramref name="readOnlyBecause"/> the file is read but never written, and that is the reason given.
    /// </summary>
    public static KeyStore Open(string folder, PlatformLog log, string? readOnlyBecause = null)
    {
        var store = new KeyStore(Path.Combine(folder, FileName), log);
        if (readOnlyBecause != null) store.NotSaved(readOnlyBecause);
        try
        {
            if (readOnlyBecause == null) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            store.StopSaving($"the folder {folder} could not be made ({Plain(ex)})");
            return store;
        }
        store.Load();
        return store;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : fallback;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : fallback;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : fallback;

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    /// <summary>Stores a float, replacing whatever the key held.</summary>
    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    /// <summary>Stores a string, replacing whatever the key held.</summary>
    public void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0f, value ?? ""));

    /// <summary>Removes one key.</summary>
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            IsDirty = true;
            Version++;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            IsDirty = true;
            Version++;
        }
    }

    /// <summary>
    /// Makes the changes that <paramref name="changes"/> makes one save: a flush asked for
    /// inside it waits for its end, another thread's flush waits for it, and the store is
    /// written once, so the file holds all of them or none. When <paramref name="changes"/>
    /// throws, every key is put back as it was and nothing is written. Returns what the
    /// flush returned (true when nothing changed); a nested call only joins the outer one.
    /// </summary>
    public bool SaveTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (gate)
        {
            var outermost = togetherDepth == 0;
            var before = outermost ? new Dictionary<string, Value>(values, StringComparer.Ordinal) : null;
            var wasDirty = IsDirty;
            togetherDepth++;
            try
            {
                changes();
            }
            catch when (before != null)
            {
                values.Clear();
                foreach (var (k, v) in before) values[k] = v;
                IsDirty = wasDirty;
                Version++;
                throw;
            }
            finally
            {
                togetherDepth--;
            }
            return !outermost || !IsDirty || Flush();
        }
    }

    /// <summary>
    /// Writes the store to disk now. A failed write is logged and retried on the next flush;
    /// a read-only store writes nothing and says so once. May be called from another thread.
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            // Inside SaveTogether: its end writes everything at once.
            if (togetherDepth > 0) return true;
            if (FilePath == null)
            {
                IsDirty = false;
                FlushCount++;
                return true;
            }
            if (SaveProblem != null)
            {
                if (!toldNotSaving) log.Write($"Key store {FilePath} was not saved: {notSavedBecause}");
                toldNotSaving = true;
                return false;
            }
            var temp = FilePath + ".tmp";
            try
            {
                // Whatever lies at the temporary name (a pipe, a link) goes first, so the write never follows it.
                BeforeSaveStep?.Invoke(SaveStep.Temporary);
                File.Delete(temp);
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    BeforeSaveStep?.Invoke(SaveStep.Write);
                    stream.Write(Serialize());
                    BeforeSaveStep?.Invoke(SaveStep.SyncFile);
                    stream.Flush(flushToDisk: true);
                }
                BeforeSaveStep?.Invoke(SaveStep.Rename);
                File.Move(temp, FilePath, overwrite: true);
                // The rename lives in the folder: without this a power cut can bring the old file back.
                BeforeSaveStep?.Invoke(SaveStep.SyncFolder);
                Posix.SyncFolder(Path.GetDirectoryName(FilePath)!);
                BeforeSaveStep?.Invoke(SaveStep.Done);
                IsDirty = false;
                FlushCount++;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.WriteRepeating($"Key store could not be written to {FilePath}: {ex.Message}");
                return false;
            }
        }
    }

    /// <summary>Every key with its type and value as text, sorted (for inspection and tests).</summary>
    public IEnumerable<(string Key, string Type, string Value)> Dump()
    {
        foreach (var key in values.Keys.OrderBy(static k => k, StringComparer.Ordinal))
        {
            var v = values[key];
            yield return v.Kind switch
            {
                Kind.Int => (key, "int", v.Int.ToString(CultureInfo.InvariantCulture)),
                Kind.Float => (key, "float", v.Float.ToString("R", CultureInfo.InvariantCulture)),
                _ => (key, "string", v.Text!),
            };
        }
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var had = values.TryGetValue(key, out var old);
            if (had && old.Equals(value)) return;
            if (had && old.Kind != value.Kind) Retyped(key, old, value);
            values[key] = value;
            IsDirty = true;
            Version++;
        }
    }

    // A key that held another type (a hand edit, an older build) is about to lose that value: say so, and keep the store as it was.
    private void Retyped(string key, Value old, Value now)
    {
        if (FilePath == null || !(toldRetyped ??= new(StringComparer.Ordinal)).Add(key)) return;
        var what = $"Key store {FilePath}: \"{Shown(key)}\" held the {Describe(old)}, now the {Describe(now)}";
        if (SaveProblem != null)
        {
            log.Write($"{what}; the file is left as it is");
            return;
        }
        try
        {
            var aside = keptAside ??= KeepAside(Serialize());
            log.Write($"{what}; the store as it was is kept as {Path.GetFileName(aside)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"{what}; no copy could be kept ({Plain(ex)})");
        }
    }

    private static string Describe(Value v) => v.Kind switch
    {
        Kind.Int => $"int {v.Int.ToString(CultureInfo.InvariantCulture)}",
        Kind.Float => $"float {v.Float.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"string \"{Shown(v.Text!)}\"",
    };

    // Writes a copy under a new aside name; the name is never a link or a file already there.
    private string KeepAside(byte[] content)
    {
        var aside = AsideName(FilePath!);
        using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        return aside;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("keys");
            foreach (var (key, v) in values.OrderBy(static p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case Kind.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case Kind.Float:
                        // JSON has no NaN or infinity; they are kept as their names.
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        var kind = Posix.KindOf(path);
        if (kind == PathKind.Missing) return;
        if (kind is not (PathKind.File or PathKind.Unknown))
        {
            // Never read through: a link could lead to any file of the user's, a pipe could hang the start.
            SetAside(path, $"is {NotAFileException.Describe(path, kind)}, not a file");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = ReadCapped(path);
        }
        catch (NotAFileException ex)
        {
            SetAside(path, $"is {NotAFileException.Describe(path, ex.Kind)}, not a file");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"could not be opened ({Plain(ex)})");
            return;
        }
        catch (InvalidDataException ex)
        {
            SetAside(path, $"could not be read ({ex.Message})");
            return;
        }

        List<(string Key, Value Value)> good;
        List<string> dropped;
        int keysObjects;
        try
        {
            (good, dropped, keysObjects) = Parse(bytes);
        }
        catch (Exception ex)
        {
            // Whatever the reader threw, the file is no store: it goes aside and play starts afresh.
            SetAside(path, $"could not be read ({ex.Message})");
            return;
        }
        foreach (var (k, v) in good) values[k] = v;
        if (dropped.Count == 0 && keysObjects == 1) return;

        var shown = string.Join("; ", dropped.Take(5)) + (dropped.Count > 5 ? $"; and {dropped.Count - 5} more" : "");
        var kept = values.Count;
        var what = (keysObjects > 1 ? $"\"keys\" is given {keysObjects} times, their entries taken together; " : "") +
                   (dropped.Count > 0 ? $"dropped {dropped.Count} entr{(dropped.Count == 1 ? "y" : "ies")} ({shown})" : "nothing dropped");
        if (SaveProblem != null)
        {
            log.Write($"Key store {path}: {what}; the file is left as it is");
            return;
        }
        try
        {
            // The copy is made from the bytes read, so it is the very file whatever now lies at the path.
            var aside = keptAside = KeepAside(bytes);
            log.Write($"Key store {path}: {what}; kept {kept} and the original as {Path.GetFileName(aside)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a copy the dropped entries live only in the file: it must not be written over.
            StopSaving($"the key store {path} is not as it was written ({what}) and could not be copied aside ({Plain(ex)})");
        }
    }

    // Moves a file that is no store out of the way; when it cannot be moved it is left alone and nothing is saved over it.
    private void SetAside(string path, string why)
    {
        values.Clear();
        if (SaveProblem != null)
        {
            log.Write($"Key store {path} {why}; started from defaults and saves nothing");
            return;
        }
        try
        {
            var aside = AsideName(path);
            if (Directory.Exists(path) && !File.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            log.Write($"Key store {path} {why}; kept it as {Path.GetFileName(aside)} and started from defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StopSaving($"the key store {path} {why} and could not be moved aside ({Plain(ex)})");
        }
    }

    private void StopSaving(string why)
    {
        NotSaved(why, " The game runs on defaults; give the file back its rights, or remove it, to save again.");
        log.Write($"Key store: {why}; started from defaults and saves nothing");
    }

    private void NotSaved(string why, string remedy = "")
    {
        notSavedBecause = why;
        SaveProblem = $"Progress is not being saved: {why}.{remedy}";
    }

    // A system message without the path it repeats, which the line names already.
    private static string Plain(Exception ex) => ex is UnauthorizedAccessException
        ? "permission denied"
        : System.Text.RegularExpressions.Regex.Replace(ex.Message, @"\s*:\s*'[^']*'\s*$", "");

    // keys.json.damaged-<time>, with a number added when a file of that name is already kept.
    private static string AsideName(string path)
    {
        // The invariant calendar: a Buddhist or Hijri year would sort the kept copies wrongly.
        var stamped = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var name = stamped;
        for (var n = 2; File.Exists(name) || Directory.Exists(name) || new FileInfo(name).LinkTarget != null; n++) name = $"{stamped}-{n}";
        return name;
    }

    // Reads at most the cap: a huge file, a device or a pipe never fills the memory or hangs the start.
    private static byte[] ReadCapped(string path)
    {
        using var stream = Posix.OpenForReading(path);
        if (stream.Length > MaxFileBytes)
            throw new InvalidDataException($"it is {stream.Length} bytes, more than a store's {MaxFileBytes}");
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            if (bytes.Length + n > MaxFileBytes) throw new InvalidDataException($"it holds more than a store's {MaxFileBytes} bytes");
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    private static (List<(string, Value)> Good, List<string> Dropped, int KeysObjects) Parse(byte[] bytes)
    {
        var good = new List<(string, Value)>();
        var dropped = new List<string>();
        ReadOnlyMemory<byte> text = bytes;
        // A byte-order mark from an editor is no fault of the content.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("no \"keys\" object");
        // Every "keys" object is read, in order: a file that holds two (a bad merge) keeps the entries of both.
        var objects = new List<JsonElement>();
        foreach (var p in root.EnumerateObject())
            if (p.NameEquals("keys")) objects.Add(p.Value);
        if (objects.Count == 0 || objects.Exists(static o => o.ValueKind != JsonValueKind.Object)) throw new InvalidDataException("no \"keys\" object");
        var seen = new Dictionary<string, Value>(StringComparer.Ordinal);
        var index = 0;
        foreach (var entry in objects.SelectMany(static o => o.EnumerateObject()))
        {
            index++;
            string name;
            try
            {
                name = entry.Name;
            }
            catch (InvalidOperationException)
            {
                dropped.Add($"key {index}: its name is not valid text");
                continue;
            }
            string? problem;
            Value value;
            try
            {
                problem = ReadValue(entry.Value, out value);
            }
            catch (InvalidOperationException)
            {
                problem = "its text is not valid";
                value = default;
            }
            if (problem != null)
            {
                dropped.Add($"\"{Shown(name)}\": {problem}");
                continue;
            }
            // The last value given wins, as every reader of such a file takes it; the one before is named.
            if (seen.TryGetValue(name, out var earlier) && !earlier.Equals(value))
                dropped.Add($"\"{Shown(name)}\": given twice, the {Describe(earlier)} dropped for the later {Describe(value)}");
            seen[name] = value;
            good.Add((name, value));
        }
        return (good, dropped, objects.Count);
    }

    // Null when the entry reads, else what is wrong with it.
    private static string? ReadValue(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return "no typed value";
        if (e.TryGetProperty("int", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number) return "an int that is not a number";
            if (i.TryGetInt32(out var iv)) { value = new Value(Kind.Int, iv, 0f, null); return null; }
            // 1.0 is the whole number 1, as a hand-edited file may write it.
            if (i.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                value = new Value(Kind.Int, (int)d, 0f, null);
                return null;
            }
            return $"{Shown(i.GetRawText())} is not a 32-bit whole number";
        }
        if (e.TryGetProperty("float", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out var fv) && float.IsFinite(fv)) { value = new Value(Kind.Float, 0, fv, null); return null; }
            if (f.ValueKind == JsonValueKind.String &&
                float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special))
            {
                value = new Value(Kind.Float, 0, special, null);
                return null;
            }
            return $"{Shown(f.GetRawText())} is not a 32-bit float";
        }
        if (e.TryGetProperty("string", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return "a string that is not text";
            value = new Value(Kind.String, 0, 0f, s.GetString());
            return null;
        }
        return "no int, float or string";
    }

    // A key or value as it can be shown on one short log line.
    private static string Shown(string text)
    {
        var sb = new StringBuilder();
        foreach (var c in text)
        {
            if (sb.Length >= 40) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);
}

/// <summary>The steps of writing the store's file, in their order (see <see cref="KeyStore.BeforeSaveStep"/>).</summary>
public enum SaveStep
{
    /// <summary>Clearing the temporary name and creating the temporary file.</summary>
    Temporary,

    /// <summary>Writing the store into the temporary file.</summary>
    Write,

    /// <summary>Syncing the temporary file to the disk.</summary>
    SyncFile,

    /// <summary>Renaming the temporary file over the store.</summary>
    Rename,

    /// <summary>Syncing the folder that holds the rename.</summary>
    SyncFolder,

    /// <summary>The save is on the disk.</summary>
    Done,
}
