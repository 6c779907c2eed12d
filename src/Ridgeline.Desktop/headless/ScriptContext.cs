using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>The state a running script works on: the world, the frame driver and the failures so far.</summary>
internal sealed class ScriptContext : IDisposable
{
    private static readonly Dictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);
    private static readonly MethodInfo GetSystemMethod = typeof(World).GetMethod(nameof(World.GetSystem))!;
    private readonly HashSet<string> expectedLines = new(StringComparer.Ordinal);
    private readonly List<string> expectedParts = new();
    private readonly System.Diagnostics.Stopwatch running = System.Diagnostics.Stopwatch.StartNew();
    private bool probing;
    private int probeFailures;

    /// <summary>A context for one script run, held to <paramref name="seconds"/> of real time (--script-seconds).</summary>
    public ScriptContext(World world, IFrameDriver frames, TextWriter output, int seconds = LaunchOptions.DefaultScriptSeconds)
    {
        World = world;
        Frames = frames;
        Out = output;
        Seconds = seconds;
        const string start = "the start, before the first line";
        Errors = new LoggedErrors(world.Log, () => CurrentLine is { } line ? $"line {line.Number}: {line.Text}" : start, start);
    }

    public World World { get; }
    public IFrameDriver Frames { get; }
    public TextWriter Out { get; }
    public int Failures { get; private set; }
    public bool Aborted { get; private set; }
    public ScriptLine? CurrentLine { get; set; }

    /// <summary>Real seconds the whole script may take; a script still running then stops and fails.</summary>
    public int Seconds { get; }

    /// <summary>Errors logged since the script was given the world.</summary>
    public LoggedErrors Errors { get; }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !World.Platform.QuitRequested && !Aborted; i++)
        {
            if (Frames.Closed)
            {
                Abort("the window was closed before the script ended");
                return;
            }
            // Lines that run no frame take no time to speak of, so the frames are where a script is held to its time.
            if (running.Elapsed.TotalSeconds > Seconds)
            {
                Abort($"the script ran past its {Seconds} s of real time and was stopped (--script-seconds gives it more)");
                return;
            }
            Frames.RunFrame();
        }
    }

    /// <summary>Whether an expectation holds now, run without reporting anything (a wait's condition).</summary>
    public bool Holds(Action<ScriptContext> expectation)
    {
        probing = true;
        probeFailures = 0;
        try
        {
            expectation(this);
        }
        finally
        {
            probing = false;
        }
        return probeFailures == 0;
    }

    /// <summary>Reports a failed expectation with the line and both values.</summary>
    public void Fail(string expected, string found)
    {
        if (probing)
        {
            probeFailures++;
            return;
        }
        Failures++;
        var line = CurrentLine;
        Out.WriteLine($"FAIL line {line?.Number}: {line?.Text}");
        Out.WriteLine($"  expected: {expected}");
        Out.WriteLine($"  found:    {found}");
    }

    /// <summary>Reports a line that could not be carried out at all (no such component, no such button); the script goes on.</summary>
    public void Error(string message)
    {
        if (probing)
        {
            probeFailures++;
            return;
        }
        Failures++;
        var line = CurrentLine;
        Out.WriteLine($"FAIL line {line?.Number}: {line?.Text}");
        Out.WriteLine($"  {message}");
    }

    /// <summary>Reports a failure after which no line can run (the window closed); the script stops.</summary>
    public void Abort(string message)
    {
        Error(message);
        Aborted = true;
    }

    /// <summary>A log line the script expected and found; an error with this text does not fail the run.</summary>
    public void ExpectedLine(string line) => expectedLines.Add(line);

    /// <summary>Part of a log line the script expected and found; an error holding it does not fail the run.</summary>
    public void ExpectedPart(string part) => expectedParts.Add(part);

    /// <summary>Fails the run once for each distinct error line that was logged and not expected.</summary>
    public void ReportUnexpectedErrors()
    {
        foreach (var e in Errors.Entries)
        {
            if (expectedLines.Contains(e.Line) || expectedParts.Exists(p => e.Line.Contains(p, StringComparison.Ordinal))) continue;
            Failures++;
            Out.WriteLine($"FAIL {e.During}");
            Out.WriteLine($"  an error was logged: {e}");
        }
    }

    public void Dispose() => Errors.Dispose();

    /// <summary>A type of the game, kit, engine or desktop by its simple or full name.</summary>
    public static Type? FindType(string name)
    {
        lock (TypeCache)
        {
            if (TypeCache.TryGetValue(name, out var cached)) return cached;
            Type? found = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.GetName().Name?.StartsWith("Ridgeline", StringComparison.Ordinal) != true &&
                    asm.GetName().Name != "ridgeline") continue;
                foreach (var t in SafeTypes(asm))
                    if (t.Name == name || t.FullName == name) { found = t; break; }
                if (found != null) break;
            }
            return TypeCache[name] = found;
        }
    }

    /// <summary>
    /// The owner of a target's members. TYPE@NAME is the one TYPE on the object of that name.
    /// A plain component TYPE is its one active component; to read (<paramref name="read"/>), the one
    /// component of the type when none is active. A world system (the advert network) is the world's.
    /// Otherwise <paramref name="instance"/> stays null and only static members can be used, with
    /// <paramref name="problem"/> saying why. Returns false when the target names nothing.
    /// </summary>
    public bool ResolveOwner(ScriptTarget target, bool read, out Type type, out object? instance, out string? problem)
    {
        instance = null;
        problem = null;
        type = FindType(target.TypeName)!;
        if (type == null)
        {
            problem = $"no type named {target.TypeName}";
            return false;
        }
        if (target.ObjectName is { } name) return ResolveNamed(type, name, read, out instance, out problem);
        if (typeof(Component).IsAssignableFrom(type))
        {
            var active = new List<Component>();
            var all = new List<Component>();
            foreach (var o in World.Objects)
            foreach (var c in o.Components)
            {
                if (!type.IsInstanceOfType(c) || !c.IsAlive) continue;
                all.Add(c);
                if (o.Active && c.Enabled) active.Add(c);
            }
            if (active.Count == 1) instance = active[0];
            else if (active.Count > 1) problem = $"{active.Count} active {type.Name} components; expected one (TYPE@NAME picks one by its object's name)";
            else if (read && all.Count == 1) instance = all[0];
            else problem = all.Count == 0 ? $"no {type.Name} component" : $"no active {type.Name} component (and {all.Count} switched off)";
        }
        else if (typeof(IEngineSystem).IsAssignableFrom(type) && !type.IsInterface)
        {
            instance = GetSystemMethod.MakeGenericMethod(type).Invoke(World, null);
            if (instance == null) problem = $"the world has no {type.Name}";
        }
        return true;
    }

    private bool ResolveNamed(Type type, string name, bool read, out object? instance, out string? problem)
    {
        instance = null;
        problem = null;
        if (!typeof(Component).IsAssignableFrom(type))
        {
            problem = $"{type.Name} is not a component, so {type.Name}@{name} names nothing";
            return false;
        }
        var named = 0;
        var carriers = new List<Component>();
        foreach (var o in World.Objects)
        {
            if (!o.IsAlive || o.Name != name) continue;
            named++;
            foreach (var c in o.Components)
                if (c.IsAlive && type.IsInstanceOfType(c)) carriers.Add(c);
        }
        var objects = carriers.Select(static c => c.Object).Distinct().Count();
        if (carriers.Count == 0)
            problem = named == 0 ? $"no object is named \"{name}\"" : $"no {type.Name} component on an object named \"{name}\"";
        else if (objects > 1)
            problem = $"{objects} objects named \"{name}\" have a {type.Name}; the name must pick one";
        else if (carriers.Count > 1)
            problem = $"\"{name}\" has {carriers.Count} {type.Name} components; the name must pick one";
        else if (!read && !(carriers[0].Object.Active && carriers[0].Enabled))
            problem = $"the {type.Name} on \"{name}\" is switched off";
        else
            instance = carriers[0];
        return instance != null;
    }

    /// <summary>Reads "MEMBER[i].MEMBER..." starting at <paramref name="owner"/> (an instance, or the static side of <paramref name="type"/>).</summary>
    public static bool TryReadPath(Type type, object? owner, IReadOnlyList<PathStep> path, out object? value, out string? problem)
    {
        value = owner;
        problem = null;
        var currentType = type;
        for (var i = 0; i < path.Count; i++)
        {
            var name = path[i].Member;
            var flags = BindingFlags.Public | (value == null && i == 0 ? BindingFlags.Static : BindingFlags.Instance | BindingFlags.Static);
            var field = currentType.GetField(name, flags);
            var prop = field == null ? FindProperty(currentType, name, flags) : null;
            if (field == null && prop == null)
            {
                problem = $"{currentType.Name} has no public field or property {name}";
                return false;
            }
            if (prop != null && prop.GetIndexParameters().Length > 0)
            {
                problem = $"{name} is an indexer, not a field; write {(i == 0 ? "FIELD" : path[i - 1].Member)}[i]";
                return false;
            }
            if (field == null && prop!.GetGetMethod() == null)
            {
                problem = $"{currentType.Name}.{name} cannot be read";
                return false;
            }
            var isStatic = field?.IsStatic ?? prop!.GetGetMethod()!.IsStatic;
            if (!isStatic && value == null)
            {
                problem = i == 0 ? $"{name} is not static and there is no one {type.Name} to read it from" : $"{path[i - 1]} is null";
                return false;
            }
            value = field != null ? field.GetValue(isStatic ? null : value) : prop!.GetValue(isStatic ? null : value);
            var shown = name;
            foreach (var index in path[i].Indexes)
            {
                if (!TryIndex(value, index, shown, out value, out problem)) return false;
                shown += $"[{index}]";
            }
            if (i + 1 < path.Count)
            {
                if (value == null)
                {
                    problem = $"{path[i]} is null";
                    return false;
                }
                currentType = value.GetType();
            }
        }
        return true;
    }

    // The property of that name; one declared again by a derived type hides the base's, as in C#.
    private static PropertyInfo? FindProperty(Type type, string name, BindingFlags flags)
    {
        try
        {
            return type.GetProperty(name, flags);
        }
        catch (AmbiguousMatchException)
        {
            return type.GetProperty(name, flags | BindingFlags.DeclaredOnly);
        }
    }

    private static bool TryIndex(object? list, int index, string name, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        switch (list)
        {
            case null:
                problem = $"{name} is null";
                return false;
            case IList items:
                if (index >= items.Count)
                {
                    problem = $"{name} has {items.Count} element(s); there is no [{index}]";
                    return false;
                }
                value = items[index];
                return true;
            case string:
                break;
            case IEnumerable sequence:
                var n = 0;
                foreach (var item in sequence)
                {
                    if (n++ < index) continue;
                    value = item;
                    return true;
                }
                problem = $"{name} has {n} element(s); there is no [{index}]";
                return false;
        }
        problem = $"{name} is a {list.GetType().Name}, not a list";
        return false;
    }

    /// <summary>How a value reads in a script: numbers, true/false, a text widget's text, an object's name.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        IFormattable n when IsNumber(value) => n.ToString(null, CultureInfo.InvariantCulture),
        string s => $"\"{s}\"",
        ITextView t => $"\"{t.Text}\"",
        SceneObject o => o.Name,
        Component c => c.IsAlive ? c.Object.Name : "(destroyed)",
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})"),
        Enum e => e.ToString(),
        Array array => $"{array.GetType().GetElementType()!.Name}[{array.Length}]",
        ICollection col => $"{value.GetType().Name}[{col.Count}]",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>Whether <paramref name="actual"/> matches the script's <paramref name="expected"/> word.</summary>
    public static bool Matches(object? actual, string expected)
    {
        switch (actual)
        {
            case null:
                return expected is "null" or "none";
            case bool b:
                return expected == (b ? "true" : "false");
            case float or double:
                return double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var e) &&
                       Math.Abs(Convert.ToDouble(actual, CultureInfo.InvariantCulture) - e) <= 0.001;
            case string s:
                return s == expected;
            case ITextView t:
                return t.Text == expected;
            case SceneObject o:
                return o.Name == expected;
            case Component c:
                return c.IsAlive && c.Object.Name == expected;
            case Enum en:
                return en.ToString() == expected || Convert.ToInt64(en, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) == expected;
            case Vector3 v:
                var parts = expected.Trim('(', ')').Split(',');
                return parts.Length == 3 &&
                       float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                       float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) &&
                       float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z) &&
                       Vector3.Distance(v, new Vector3(x, y, z)) <= 0.001f;
        }
        if (IsNumber(actual))
            return decimal.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) &&
                   Convert.ToDecimal(actual, CultureInfo.InvariantCulture) == d;
        return Describe(actual) == expected;
    }

    private static bool IsNumber(object value) => value is int or long or short or byte or sbyte or uint or ulong or ushort or decimal;

    private static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t != null)!;
        }
    }
}
