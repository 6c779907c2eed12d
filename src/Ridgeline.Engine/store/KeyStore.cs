using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ridgeline.Engine;

/// <summary>
/// The persistent key store: case-sensitive keys to 32-bit integers, 32-bit floats or
/// strings, kept in one JSON file. Every read gives a default; reading a key as
/// another type than it holds also gives the default. A flush writes a temporary file
/// and renames it over the old one, so a crash leaves either the old or the new store.
/// A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class KeyStore
{
    /// <summary>Name of the store file in the data folder.</summary>
    public const string FileName = "keys.json";

    private const int FormatVersion = 1;
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly PlatformLog log;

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

    /// <summary>Number of keys.</summary>
    public int Count => values.Count;

    /// <summary>A store that lives only in memory; flushing counts but writes nothing.</summary>
    public static KeyStore InMemory(PlatformLog log) => new(null, log);

    /// <summary>Opens the store in <paramref name="folder"/>, creating the folder if needed.</summary>
    public static KeyStore Open(string folder, PlatformLog log)
    {
        Directory.CreateDirectory(folder);
        var store = new KeyStore(Path.Combine(folder, FileName), log);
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
        if (!values.Remove(key)) return;
        IsDirty = true;
        Version++;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        values.Clear();
        IsDirty = true;
        Version++;
    }

    /// <summary>Writes the store to disk now. A failed write is logged and retried on the next flush.</summary>
    public bool Flush()
    {
        if (FilePath == null)
        {
            IsDirty = false;
            FlushCount++;
            return true;
        }
        var temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            FlushCount++;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"Key store could not be written to {FilePath}: {ex.Message}");
            return false;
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
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        IsDirty = true;
        Version++;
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
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var parsed = Parse(bytes);
            foreach (var (k, v) in parsed) values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or DecoderFallbackException)
        {
            values.Clear();
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside, overwrite: true);
                log.Write($"Key store {path} could not be read ({ex.Message}); kept it as {Path.GetFileName(aside)} and started from defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Write($"Key store {path} could not be read ({ex.Message}) nor moved aside ({moveError.Message}); started from defaults");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"Key store {path} could not be opened ({ex.Message}); started from defaults");
        }
    }

    private static List<(string, Value)> Parse(byte[] bytes)
    {
        var result = new List<(string, Value)>();
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        using var doc = JsonDocument.Parse(strict.GetString(bytes));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"keys\" object");
        foreach (var entry in keys.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"key \"{entry.Name}\" has no typed value");
            if (e.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var iv))
                result.Add((entry.Name, new Value(Kind.Int, iv, 0f, null)));
            else if (e.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out var fv))
                result.Add((entry.Name, new Value(Kind.Float, 0, fv, null)));
            else if (e.TryGetProperty("float", out var fs) && fs.ValueKind == JsonValueKind.String &&
                     float.TryParse(fs.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special))
                result.Add((entry.Name, new Value(Kind.Float, 0, special, null)));
            else if (e.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                result.Add((entry.Name, new Value(Kind.String, 0, 0f, s.GetString())));
            else
                throw new InvalidDataException($"key \"{entry.Name}\" has a value of the wrong type");
        }
        return result;
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);
}
