using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>The state a running script works on: the world, the frame driver and the failures so far.</summary>
internal sealed class ScriptContext
{
    private static readonly Dictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    public ScriptContext(World world, IFrameDriver frames, TextWriter output)
    {
        World = world;
        Frames = frames;
        Out = output;
    }

    public World World { get; }
    public IFrameDriver Frames { get; }
    public TextWriter Out { get; }
    public int Failures { get; private set; }
    public bool Aborted { get; private set; }
    public ScriptLine? CurrentLine { get; set; }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !World.Platform.QuitRequested; i++) Frames.RunFrame();
    }

    /// <summary>Reports a failed expectation with the line and both values.</summary>
    public void Fail(string expected, string found)
    {
        Failures++;
        var line = CurrentLine;
        Out.WriteLine($"FAIL line {line?.Number}: {line?.Text}");
        Out.WriteLine($"  expected: {expected}");
        Out.WriteLine($"  found:    {found}");
    }

    /// <summary>Reports a line that could not be carried out at all (no such component, no such button); the script goes on.</summary>
    public void Error(string message)
    {
        Failures++;
        var line = CurrentLine;
        Out.WriteLine($"FAIL line {line?.Number}: {line?.Text}");
        Out.WriteLine($"  {message}");
    }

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
    /// The target of "TYPE.MEMBER": the one active component of the type, or null when
    /// there is none (then only static members can be read); false when no such type exists.
    /// </summary>
    public bool ResolveOwner(string typeName, out Type type, out object? instance, out string? problem)
    {
        instance = null;
        problem = null;
        type = FindType(typeName)!;
        if (type == null)
        {
            problem = $"no type named {typeName}";
            return false;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            var all = new List<Component>();
            foreach (var o in World.Objects)
            {
                if (!o.Active) continue;
                foreach (var c in o.Components)
                    if (type.IsInstanceOfType(c) && c.IsAlive && c.Enabled) all.Add(c);
            }
            if (all.Count == 1) instance = all[0];
            else if (all.Count > 1) problem = $"{all.Count} active {typeName} components; expected one";
            else problem = $"no active {typeName} component";
        }
        return true;
    }

    /// <summary>Reads "MEMBER.MEMBER..." starting at <paramref name="owner"/> (an instance, or the static side of <paramref name="type"/>).</summary>
    public static bool TryReadPath(Type type, object? owner, IReadOnlyList<string> path, out object? value, out string? problem)
    {
        value = owner;
        problem = null;
        var currentType = type;
        for (var i = 0; i < path.Count; i++)
        {
            var name = path[i];
            var flags = BindingFlags.Public | (value == null && i == 0 ? BindingFlags.Static : BindingFlags.Instance | BindingFlags.Static);
            var field = currentType.GetField(name, flags);
            var prop = field == null ? currentType.GetProperty(name, flags) : null;
            if (field == null && prop == null)
            {
                problem = $"{currentType.Name} has no public field or property {name}";
                return false;
            }
            var isStatic = field?.IsStatic ?? prop!.GetGetMethod()!.IsStatic;
            if (!isStatic && value == null)
            {
                problem = i == 0 ? $"{name} is not static and there is no one active {type.Name}" : $"{path[i - 1]} is null";
                return false;
            }
            value = field != null ? field.GetValue(isStatic ? null : value) : prop!.GetValue(isStatic ? null : value);
            if (i + 1 < path.Count)
            {
                if (value == null)
                {
                    problem = $"{name} is null";
                    return false;
                }
                currentType = value.GetType();
            }
        }
        return true;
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
