using System.Globalization;
using System.Reflection;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>The script commands that work on the engine and the key store.</summary>
internal static class CoreCommands
{
    private const int FramesPerSecond = 60;

    [ScriptCommand("store")]
    private static Action<ScriptContext> Store(ScriptLine line)
    {
        line.Expect(3, 3, "store int|float|string KEY VALUE");
        var (kind, key, text) = (line.Arg(0), line.Arg(1), line.Arg(2));
        switch (kind)
        {
            case "int":
                var i = ParseInt(text);
                return c => c.World.Store.SetInt(key, i);
            case "float":
                var f = ParseFloat(text);
                return c => c.World.Store.SetFloat(key, f);
            case "string":
                return c => c.World.Store.SetString(key, text);
            default:
                throw new ScriptSyntaxException("the type is int, float or string");
        }
    }

    [ScriptCommand("scene")]
    private static Action<ScriptContext> Scene(ScriptLine line)
    {
        line.Expect(1, 1, "scene NAME | scene #INDEX");
        var target = line.Arg(0);
        if (target.StartsWith('#') && !line.ArgQuoted(0))
        {
            var index = ParseInt(target[1..]);
            return c =>
            {
                if (c.World.Scenes.NameAt(index) == null) c.Error($"no scene with build index {index}");
                else LoadAndRun(c, c.World.Scenes.NameAt(index)!);
            };
        }
        return c =>
        {
            if (c.World.Scenes.IndexOf(target) < 0) c.Error($"no scene named \"{target}\"; the build has {string.Join(", ", c.World.Scenes.Names)}");
            else LoadAndRun(c, target);
        };
    }

    [ScriptCommand("frames")]
    private static Action<ScriptContext> Frames(ScriptLine line)
    {
        line.Expect(1, 1, "frames N");
        var n = ParseInt(line.Arg(0));
        if (n < 0) throw new ScriptSyntaxException("the number of frames is 0 or more");
        return c => c.RunFrames(n);
    }

    [ScriptCommand("wait")]
    private static Action<ScriptContext> WaitSeconds(ScriptLine line)
    {
        line.Expect(1, 1, "wait SECONDS");
        var s = ParseFloat(line.Arg(0));
        if (s < 0 || !float.IsFinite(s)) throw new ScriptSyntaxException("the seconds are 0 or more");
        var n = (int)Math.Round(s * FramesPerSecond);
        return c => c.RunFrames(n);
    }

    [ScriptCommand("internet")]
    private static Action<ScriptContext> Internet(ScriptLine line)
    {
        line.Expect(1, 1, "internet on|off");
        var on = line.Arg(0) switch
        {
            "on" => true,
            "off" => false,
            _ => throw new ScriptSyntaxException("internet takes on or off"),
        };
        return c => c.World.Platform.InternetReachable = on;
    }

    [ScriptCommand("call")]
    private static Action<ScriptContext> Call(ScriptLine line)
    {
        line.Expect(1, 2, "call TYPE.OPERATION [ARG]");
        var (typeName, op) = SplitMember(line.Arg(0));
        object? arg = line.ArgCount == 2 ? ParseArgument(line.Arg(1), line.ArgQuoted(1)) : null;
        var argCount = line.ArgCount - 1;
        return c =>
        {
            if (!c.ResolveOwner(typeName, out var type, out var instance, out var problem) )
            {
                c.Error(problem!);
                return;
            }
            var method = FindMethod(type, op, argCount, instance != null, arg);
            if (method == null)
            {
                c.Error(problem ?? $"{type.Name} has no public operation {op} taking {argCount} argument(s)");
                return;
            }
            if (!method.IsStatic && instance == null)
            {
                c.Error(problem ?? $"no active {type.Name}");
                return;
            }
            var args = argCount == 0 ? Array.Empty<object?>() : new[] { Convert(arg, method.GetParameters()[0].ParameterType) };
            try
            {
                method.Invoke(method.IsStatic ? null : instance, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                c.Error($"{type.Name}.{op} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
            }
        };
    }

    [ScriptCommand("expect")]
    private static Action<ScriptContext> Expect(ScriptLine line)
    {
        if (line.ArgCount < 1) throw new ScriptSyntaxException("usage: expect WHAT ...");
        switch (line.Arg(0))
        {
            case "int":
            {
                line.Expect(3, 3, "expect int KEY VALUE");
                var (key, want) = (line.Arg(1), ParseInt(line.Arg(2)));
                return c =>
                {
                    if (c.World.Store.GetInt(key) != want) c.Fail($"{key} = {want}", Found(c.World.Store, key));
                };
            }
            case "float":
            {
                line.Expect(3, 3, "expect float KEY VALUE");
                var (key, want) = (line.Arg(1), ParseFloat(line.Arg(2)));
                return c =>
                {
                    var found = c.World.Store.GetFloat(key);
                    if (Math.Abs(found - want) > 0.001f) c.Fail($"{key} = {want.ToString(CultureInfo.InvariantCulture)}", Found(c.World.Store, key));
                };
            }
            case "string":
            {
                line.Expect(3, 3, "expect string KEY VALUE");
                var (key, want) = (line.Arg(1), line.Arg(2));
                return c =>
                {
                    if (c.World.Store.GetString(key) != want) c.Fail($"{key} = \"{want}\"", Found(c.World.Store, key));
                };
            }
            case "log":
            {
                line.Expect(2, 2, "expect log \"TEXT\"");
                var text = line.Arg(1);
                return c =>
                {
                    if (!c.World.Log.HasLogged(text)) c.Fail($"the log line \"{text}\"", LastLines(c.World.Log));
                };
            }
            case "nolog":
            {
                line.Expect(2, 2, "expect nolog \"TEXT\"");
                var text = line.Arg(1);
                return c =>
                {
                    if (c.World.Log.HasLogged(text)) c.Fail($"no log line \"{text}\"", "it was logged");
                };
            }
            case "scene":
            {
                line.Expect(2, 2, "expect scene NAME");
                var name = line.Arg(1);
                return c =>
                {
                    if (c.World.Scenes.ActiveName != name) c.Fail($"scene \"{name}\"", $"scene \"{c.World.Scenes.ActiveName}\"");
                };
            }
            case "timescale":
            {
                line.Expect(2, 2, "expect timescale VALUE");
                var want = ParseFloat(line.Arg(1));
                return c =>
                {
                    var found = c.World.Time.TimeScale;
                    if (Math.Abs(found - want) > 0.001f)
                        c.Fail($"time scale {want.ToString(CultureInfo.InvariantCulture)}", $"time scale {found.ToString(CultureInfo.InvariantCulture)}");
                };
            }
            case "field":
            {
                line.Expect(3, 3, "expect field TYPE.FIELD VALUE");
                var (typeName, path) = SplitPath(line.Arg(1));
                var want = line.Arg(2);
                return c =>
                {
                    if (!ReadField(c, typeName, path, out var value)) return;
                    if (!ScriptContext.Matches(value, want)) c.Fail($"{line.Arg(1)} = {want}", $"{line.Arg(1)} = {ScriptContext.Describe(value)}");
                };
            }
            case "active":
            {
                line.Expect(3, 3, "expect active TYPE.FIELD|NAME true|false");
                var target = line.Arg(1);
                var want = line.Arg(2) switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw new ScriptSyntaxException("expect active ends in true or false"),
                };
                return c =>
                {
                    SceneObject? obj;
                    var dot = target.IndexOf('.');
                    if (!line.ArgQuoted(1) && dot > 0 && ScriptContext.FindType(target[..dot]) != null)
                    {
                        var (typeName, path) = SplitPath(target);
                        if (!ReadField(c, typeName, path, out var value)) return;
                        obj = value switch
                        {
                            SceneObject o => o,
                            Component comp when comp.IsAlive => comp.Object,
                            _ => null,
                        };
                        if (obj == null && value != null)
                        {
                            c.Error($"{target} is a {value.GetType().Name}, not an object or component");
                            return;
                        }
                    }
                    else
                    {
                        obj = FindAnyByName(c.World, target);
                    }
                    var found = obj is { Active: true };
                    if (found != want)
                        c.Fail($"{target} active = {(want ? "true" : "false")}", obj == null ? $"no object {target}" : $"{target} active = {(found ? "true" : "false")}");
                };
            }
            default:
                throw new ScriptSyntaxException("expect int|float|string|log|nolog|scene|timescale|field|active");
        }
    }

    internal static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptSyntaxException($"\"{text}\" is not a whole number");

    internal static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptSyntaxException($"\"{text}\" is not a number");

    internal static object ParseArgument(string text, bool quoted)
    {
        if (quoted) return text;
        if (text is "true" or "false") return text == "true";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw new ScriptSyntaxException($"the argument \"{text}\" is not a number, true, false or a quoted text");
    }

    internal static (string Type, string Member) SplitMember(string text)
    {
        var dot = text.LastIndexOf('.');
        if (dot <= 0 || dot == text.Length - 1) throw new ScriptSyntaxException($"\"{text}\" is not TYPE.MEMBER");
        return (text[..dot], text[(dot + 1)..]);
    }

    private static (string Type, string[] Path) SplitPath(string text)
    {
        var parts = text.Split('.');
        if (parts.Length < 2 || parts.Any(string.IsNullOrEmpty)) throw new ScriptSyntaxException($"\"{text}\" is not TYPE.FIELD");
        return (parts[0], parts[1..]);
    }

    private static bool ReadField(ScriptContext c, string typeName, string[] path, out object? value)
    {
        value = null;
        if (!c.ResolveOwner(typeName, out var type, out var instance, out var problem))
        {
            c.Error(problem!);
            return false;
        }
        if (!ScriptContext.TryReadPath(type, instance, path, out value, out var readProblem))
        {
            c.Error(instance == null && problem != null ? $"{readProblem} ({problem})" : readProblem!);
            return false;
        }
        return true;
    }

    private static void LoadAndRun(ScriptContext c, string name)
    {
        c.World.Scenes.Load(name);
        // The load happens at the end of a frame; the next frame is the scene's first,
        // so its start hooks have run when the script goes on.
        c.RunFrames(2);
    }

    private static SceneObject? FindAnyByName(World world, string name)
    {
        SceneObject? switchedOff = null;
        foreach (var o in world.Objects)
        {
            if (o.Name != name) continue;
            if (o.Active) return o;
            switchedOff ??= o;
        }
        return switchedOff;
    }

    private static MethodInfo? FindMethod(Type type, string name, int argCount, bool haveInstance, object? arg)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name != name || m.GetParameters().Length != argCount || m.ContainsGenericParameters) continue;
            if (!m.IsStatic && !haveInstance && best != null) continue;
            if (argCount == 1 && !CanConvert(arg, m.GetParameters()[0].ParameterType)) continue;
            best = m;
            if (m.IsStatic != haveInstance) break;
        }
        return best;
    }

    private static bool CanConvert(object? arg, Type target) => arg switch
    {
        int => target == typeof(int) || target == typeof(float) || target == typeof(double) || target == typeof(long) || target.IsEnum,
        float => target == typeof(float) || target == typeof(double),
        bool => target == typeof(bool),
        string => target == typeof(string),
        _ => !target.IsValueType,
    };

    private static object? Convert(object? arg, Type target) => arg switch
    {
        int i when target == typeof(float) => (float)i,
        int i when target == typeof(double) => (double)i,
        int i when target == typeof(long) => (long)i,
        int i when target.IsEnum => Enum.ToObject(target, i),
        float f when target == typeof(double) => (double)f,
        _ => arg,
    };

    private static string Found(KeyStore store, string key)
    {
        foreach (var (k, type, value) in store.Dump())
            if (k == key) return $"{key} = {(type == "string" ? $"\"{value}\"" : value)} ({type})";
        return $"{key} absent";
    }

    private static string LastLines(PlatformLog log)
    {
        var recent = log.Recent.Reverse().Take(5).Reverse().Select(static l => $"\"{l}\"");
        var joined = string.Join(", ", recent);
        return joined.Length == 0 ? "nothing logged" : "last lines " + joined;
    }
}
