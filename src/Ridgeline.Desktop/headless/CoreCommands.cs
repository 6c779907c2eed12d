/*
 * Turns script lines into actions on the world: its key store, scenes, clock, log and objects. A
 * command method checks its words and converts its numbers first, throwing ScriptSyntaxException,
 * and returns a closure that does the work when the script reaches it. Expect picks a checker by
 * its first word, and WaitUntil rewrites its own line as an expect line to reuse those checkers.
 * Closures call c.Error when a step cannot be carried out and c.Fail, with what was wanted and
 * what was found, when an expectation is false. The helpers at the end parse numbers, read fields
 * and match methods by reflection.
 */
using System.Globalization;
using System.Reflection;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>The script commands that work on the engine and the key store.</summary>
internal static class CoreCommands
{
    private const int FramesPerSecond = 60;
    /// <summary>
    /// Slack for float comparisons, added at both ends of a range: between 1 and 2 accepts 0.9995,
    /// because the lower limit becomes 0.999.
    /// </summary>
    private const float Tolerance = 0.001f;
    private static readonly TimeSpan MaxClockMove = TimeSpan.FromDays(36525);

    [ScriptCommand("store")]
    internal static Action<ScriptContext> Store(ScriptLine line)
    {
        line.Expect(3, 3, "store int|float|string KEY VALUE");
        var (kind, key, text) = (line.Arg(0), line.Arg(1), line.Arg(2));
        switch (kind)
        {
            case "int":
                // Converted outside the closure, so text that is no whole number throws while the
                // line is parsed and the action captures a ready int. The string case needs no
                // conversion and keeps the text as written.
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
    internal static Action<ScriptContext> Scene(ScriptLine line)
    {
        line.Expect(1, 1, "scene NAME | scene #INDEX");
        var target = line.Arg(0);
        // An unquoted # selects by build index, so #2 means index 2 while a quoted "#2" is looked
        // up as a name. A lone # leaves empty text, which ParseInt refuses.
        if (target.StartsWith('#') && !line.ArgQuoted(0))
        {
            var index = ParseInt(target[1..]);
            return c =>
            {
                // The index can only be checked here, because the scene list belongs to the world.
                // A null name means that no scene has that index.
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
    internal static Action<ScriptContext> Frames(ScriptLine line)
    {
        line.Expect(1, 1, "frames N");
        var n = ParseInt(line.Arg(0));
        // Both ends are allowed, so "frames 0" is valid and asks RunFrames for no frames.
        if (n < 0 || n > LaunchOptions.MaxFrames) throw new ScriptSyntaxException($"the number of frames is 0 to {LaunchOptions.MaxFrames}");
        return c => c.RunFrames(n);
    }

    [ScriptCommand("wait")]
    internal static Action<ScriptContext> WaitSeconds(ScriptLine line)
    {
        // Has to come before the one-word check below, which would reject a condition of several
        // words. A quoted "until" is not diverted and then fails as a number of seconds.
        if (line.ArgCount >= 1 && line.Arg(0) == "until" && !line.ArgQuoted(0)) return WaitUntil(line);
        line.Expect(1, 1, "wait SECONDS | wait until CONDITION [max SECONDS]");
        var n = ParseSeconds(line.Arg(0));
        return c => c.RunFrames(n);
    }

    /// <summary>Longest "wait until" without "max", in seconds.</summary>
    private const float DefaultUntilSeconds = 60f;

    // "wait until CONDITION [max SECONDS]": CONDITION is what follows "expect"; frames run one
    // at a time until it holds. Still false at the end, it fails as its expect line would.
    private static Action<ScriptContext> WaitUntil(ScriptLine line)
    {
        const string usage = "wait until CONDITION [max SECONDS], CONDITION as after expect (wait until scene GamePlay max 10)";
        // One past the last word of the condition. It moves back by two when a "max SECONDS" tail
        // is cut off.
        var end = line.ArgCount;
        var most = (int)Math.Round(DefaultUntilSeconds * FramesPerSecond);
        // Only an unquoted "max" in the second to last place counts, so the word can still appear
        // elsewhere in a condition. For "wait until scene GamePlay max 10" end is 5 and word 3 is
        // "max": most becomes 600 frames, end becomes 3, and words 1 and 2 form the condition.
        // "wait until max 10" leaves end at 1 and throws the usage below.
        if (end >= 3 && line.Arg(end - 2) == "max" && !line.ArgQuoted(end - 2))
        {
            most = ParseSeconds(line.Arg(end - 1));
            end -= 2;
        }
        if (end < 2) throw new ScriptSyntaxException("usage: " + usage);
        // The new line starts with the command word because Arg(0) is the word after it. The
        // quoted flags are copied in step with the words, since the checkers treat a quoted
        // "contains" or "between" differently from a bare one.
        var words = new List<string> { "expect" };
        var quoted = new List<bool> { false };
        for (var i = 1; i < end; i++)
        {
            words.Add(line.Arg(i));
            quoted.Add(line.ArgQuoted(i));
        }
        // Parsed once, before any waiting, so a malformed condition is a syntax error and not a
        // wait that runs out.
        var condition = Expect(new ScriptLine(line.Number, string.Join(' ', words), words, quoted));
        return c =>
        {
            // The condition is tested before each frame, so one that already holds costs no
            // frames. With "max 0" the loop is skipped and only the last check below runs.
            for (var frame = 0; frame < most; frame++)
            {
                if (c.Holds(condition)) return;
                c.RunFrames(1);
                // An abort during the frame ends the wait at once, without the last check and its
                // failure message.
                if (c.Aborted) return;
            }
            // Once more for real: a condition still false says what it found.
            condition(c);
        };
    }

    [ScriptCommand("clock")]
    internal static Action<ScriptContext> Clock(ScriptLine line)
    {
        line.Expect(1, 1, "clock +SECONDS | clock -SECONDS");
        var text = line.Arg(0);
        // The sign is required, and a sign alone is too short to be a move. It stays in the text
        // for parsing, so "-90" becomes minus 90 seconds.
        if (text.Length < 2 || text[0] is not ('+' or '-')) throw new ScriptSyntaxException("the clock moves by +SECONDS or -SECONDS");
        // In double precision: a float rounds the longest move, 100 years to the second, past itself.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
            throw new ScriptSyntaxException($"\"{text}\" is not a finite number");
        // The limit of 36525 days is 3,155,760,000 seconds; exactly that much passes and one
        // second more throws. The check also keeps the value well inside what TimeSpan.FromSeconds
        // can hold without overflowing.
        if (Math.Abs(seconds) > MaxClockMove.TotalSeconds) throw new ScriptSyntaxException($"the clock moves by at most {MaxClockMove.TotalDays:0} days at a time");
        var by = TimeSpan.FromSeconds(seconds);
        return c =>
        {
            var clock = c.World.Platform.Clock;
            // A move within the limit can still leave the calendar, depending on where the clock
            // stands, so TryMove decides that at run time and a refusal becomes a script error.
            if (!clock.TryMove(by)) c.Error(string.Create(CultureInfo.InvariantCulture, $"the clock cannot move past the calendar (now {clock.Now:yyyy-MM-dd HH:mm:ss})"));
        };
    }

    [ScriptCommand("internet")]
    internal static Action<ScriptContext> Internet(ScriptLine line)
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

    /// <summary>
    /// Calls a public method by reflection. The target and arguments are parsed up front; the
    /// action then finds the owner, reads through any members before the operation, picks a method
    /// that fits the arguments, converts them and invokes it. The method's return value is dropped.
    /// </summary>
    [ScriptCommand("call")]
    internal static Action<ScriptContext> Call(ScriptLine line)
    {
        const string usage = "call TYPE[@NAME][.MEMBER...].OPERATION [ARG...]";
        if (line.ArgCount < 1) throw new ScriptSyntaxException("usage: " + usage);
        // Target sets next to the index of the first word after the target. The words from there
        // on are the arguments, and an operation without any gets an empty array.
        var parsed = ScriptTarget.Parse(line.Target(0, out var next), operation: true);
        var args = new object?[line.ArgCount - next];
        for (var i = 0; i < args.Length; i++) args[i] = ParseArgument(line.Arg(next + i), line.ArgQuoted(next + i));
        return c =>
        {
            var target = Reading(parsed);
            var op = target.Path[^1].Member;
            // Success does not promise an instance: instance can be null with problem holding the
            // reason. That is no error yet, because a static operation needs no instance, so
            // problem is kept for the messages further down.
            if (!c.ResolveOwner(target, read: false, out var type, out var instance, out var problem))
            {
                c.Error(problem!);
                return;
            }
            // Through members first (a static instance, a field's object), then the operation on what they hold.
            var owner = instance;
            // Starts as the resolved type and becomes the runtime type of the held object once
            // members have been read. The search for the operation then sees the methods of the
            // actual object, not just those of the member's declared type. The old problem is
            // cleared at that point, as it no longer concerns the owner.
            var ownerType = type;
            if (target.Path.Count > 1)
            {
                // The last path entry is the operation itself, so only the entries before it are
                // read as values. For Instance.Wallet.Add these are Instance and Wallet.
                var members = target.Path.Take(target.Path.Count - 1).ToList();
                if (!ScriptContext.TryReadPath(type, instance, members, out var held, out var why))
                {
                    c.Error(instance == null && problem != null ? $"{why} ({problem})" : why!);
                    return;
                }
                if (held == null)
                {
                    c.Error($"{target.TypeName}.{string.Join('.', members)} is null");
                    return;
                }
                (owner, ownerType, problem) = (held, held.GetType(), null);
            }
            // The last argument tells the search whether an instance is at hand, which decides if
            // instance or static methods are preferred.
            var method = FindMethod(ownerType, op, args, owner != null);
            if (method == null)
            {
                c.Error(problem ?? $"{ownerType.Name} has no public operation {op} taking {Arguments(args)}");
                return;
            }
            // FindMethod may return an instance method although there is no owner. That lets the
            // message here name the missing object instead of claiming that the operation does not
            // exist.
            if (!method.IsStatic && owner == null)
            {
                c.Error(problem ?? $"no active {type.Name}");
                return;
            }
            var parameters = method.GetParameters();
            var values = new object?[args.Length];
            // FindMethod has matched the argument count and accepted each pair through CanConvert,
            // so the parameter index is in range and Convert has a result for the type.
            for (var i = 0; i < args.Length; i++) values[i] = Convert(args[i], parameters[i].ParameterType);
            try
            {
                // Reflection wraps whatever the method throws in TargetInvocationException. The
                // catch below reports the inner exception, so the script shows the operation's own
                // error.
                method.Invoke(method.IsStatic ? null : owner, values);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                c.Error($"{ownerType.Name}.{op} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
            }
        };
    }

    // The reading of an operation's dots whose type exists, the longest type name first.
    private static ScriptTarget Reading(ScriptTarget target)
    {
        // The dots are ambiguous: A.B.Go can be type A.B with operation Go, or type A with member
        // B and then Go. A target with an object name, or one whose type is found, is taken as it
        // stands; otherwise the shorter type names are tried in the order given.
        if (target.ObjectName != null || ScriptContext.FindType(target.TypeName) != null) return target;
        foreach (var other in target.Shorter)
            if (ScriptContext.FindType(other.TypeName) != null) return other;
        // No reading names a known type, so the target goes on unchanged and ResolveOwner settles
        // the outcome.
        return target;
    }

    /// <summary>
    /// Describes arguments by runtime type for the "no public operation" message: 5 and "x" give "2
    /// argument(s) (Int32, String)".
    /// </summary>
    private static string Arguments(object?[] args) => args.Length switch
    {
        0 => "no argument",
        _ => $"{args.Length} argument(s) ({string.Join(", ", args.Select(static a => a?.GetType().Name ?? "null"))})",
    };

    /// <summary>
    /// Picks the checker for a condition. WaitUntil calls this too, so a new arm here also becomes
    /// usable after "wait until".
    /// </summary>
    [ScriptCommand("expect")]
    internal static Action<ScriptContext> Expect(ScriptLine line)
    {
        if (line.ArgCount < 1) throw new ScriptSyntaxException("usage: expect WHAT ...");
        // The first matching arm wins, so the guarded range arms must stand before the plain int
        // and float ones. A line that is not a proper range falls to the plain checker, whose word
        // count rejects it.
        return line.Arg(0) switch
        {
            "int" when IsRange(line) => ExpectIntBetween(line),
            "int" => ExpectInt(line),
            "float" when IsRange(line) => ExpectFloatBetween(line),
            "float" => ExpectFloat(line),
            "string" => ExpectString(line),
            "log" => ExpectLog(line),
            "nolog" => ExpectNoLog(line),
            "refused" => InputCommands.ExpectRefusedPress(line),
            "scene" => ExpectScene(line),
            "timescale" => ExpectTimeScale(line),
            "field" => ExpectField(line),
            "active" => ExpectActive(line),
            _ => throw new ScriptSyntaxException("expect int|float|string|log|nolog|scene|timescale|field|active|refused"),
        };
    }

    // "expect int|float KEY between A B": a key's value within a range.
    private static bool IsRange(ScriptLine line) => line.ArgCount == 5 && line.Arg(2) == "between";

    /// <summary>
    /// Both ends belong to the range and no tolerance applies: between 3 and 5 accepts 3, 4 and 5.
    /// Equal ends are allowed, reversed ones throw while parsing.
    /// </summary>
    private static Action<ScriptContext> ExpectIntBetween(ScriptLine line)
    {
        var (key, low, high) = (line.Arg(1), ParseInt(line.Arg(3)), ParseInt(line.Arg(4)));
        if (low > high) throw new ScriptSyntaxException($"between {low} and {high}: the first is larger");
        return c =>
        {
            var found = c.World.Store.GetInt(key);
            // The comparison uses what GetInt returns, but the message looks the key up in the
            // store's dump, so a missing key is reported as absent and not as a number.
            if (found < low || found > high) c.Fail($"{key} between {low} and {high}", Found(c.World.Store, key));
        };
    }

    private static Action<ScriptContext> ExpectInt(ScriptLine line)
    {
        line.Expect(3, 3, "expect int KEY VALUE | expect int KEY between A B");
        var (key, want) = (line.Arg(1), ParseInt(line.Arg(2)));
        return c =>
        {
            if (c.World.Store.GetInt(key) != want) c.Fail($"{key} = {want}", Found(c.World.Store, key));
        };
    }

    private static Action<ScriptContext> ExpectFloatBetween(ScriptLine line)
    {
        var key = line.Arg(1);
        var (low, high) = ParseRange(line, 3);
        return c =>
        {
            var found = c.World.Store.GetFloat(key);
            // Written as "not inside" instead of "outside" because NaN compares false with
            // everything: this way a stored NaN fails the expectation.
            if (!(found >= low - Tolerance && found <= high + Tolerance)) c.Fail($"{key} between {Text(low)} and {Text(high)}", Found(c.World.Store, key));
        };
    }

    private static Action<ScriptContext> ExpectFloat(ScriptLine line)
    {
        line.Expect(3, 3, "expect float KEY VALUE | expect float KEY between A B");
        var (key, want) = (line.Arg(1), ParseFloat(line.Arg(2)));
        return c =>
        {
            var found = c.World.Store.GetFloat(key);
            // Wanting 0.3 accepts a found 0.3005, as the difference is within the tolerance. The
            // negated comparison makes NaN fail here as well.
            if (!(Math.Abs(found - want) <= Tolerance)) c.Fail($"{key} = {want.ToString(CultureInfo.InvariantCulture)}", Found(c.World.Store, key));
        };
    }

    private static Action<ScriptContext> ExpectString(ScriptLine line)
    {
        line.Expect(3, 3, "expect string KEY VALUE");
        var (key, want) = (line.Arg(1), line.Arg(2));
        return c =>
        {
            if (c.World.Store.GetString(key) != want) c.Fail($"{key} = \"{want}\"", Found(c.World.Store, key));
        };
    }

    private static Action<ScriptContext> ExpectLog(ScriptLine line)
    {
        // Decided before the two-word check below, because the "contains" form has three words.
        if (IsContains(line))
        {
            var part = line.Arg(2);
            return c =>
            {
                // A match is also handed to the context, as a part here and as a whole line in the
                // other form, so the context knows that this text was expected. ExpectNoLog has
                // nothing to hand over.
                if (!c.World.Log.HasLoggedContaining(part)) c.Fail($"a log line containing \"{part}\"", LastLines(c.World.Log));
                else c.ExpectedPart(part);
            };
        }
        line.Expect(2, 2, "expect log \"TEXT\" | expect log contains \"TEXT\"");
        var text = line.Arg(1);
        return c =>
        {
            if (!c.World.Log.HasLogged(text)) c.Fail($"the log line \"{text}\"", LastLines(c.World.Log));
            else c.ExpectedLine(text);
        };
    }

    private static Action<ScriptContext> ExpectNoLog(ScriptLine line)
    {
        if (IsContains(line))
        {
            var part = line.Arg(2);
            return c =>
            {
                if (c.World.Log.HasLoggedContaining(part)) c.Fail($"no log line containing \"{part}\"", "one was logged");
            };
        }
        line.Expect(2, 2, "expect nolog \"TEXT\" | expect nolog contains \"TEXT\"");
        var text = line.Arg(1);
        return c =>
        {
            if (c.World.Log.HasLogged(text)) c.Fail($"no log line \"{text}\"", "it was logged");
        };
    }

    // "expect log contains TEXT": part of a line rather than the whole (a quoted "contains" is a line).
    private static bool IsContains(ScriptLine line) => line.ArgCount == 3 && line.Arg(1) == "contains" && !line.ArgQuoted(1);

    private static Action<ScriptContext> ExpectScene(ScriptLine line)
    {
        line.Expect(2, 2, "expect scene NAME");
        var name = line.Arg(1);
        return c =>
        {
            if (c.World.Scenes.ActiveName != name) c.Fail($"scene \"{name}\"", $"scene \"{c.World.Scenes.ActiveName}\"");
        };
    }

    private static Action<ScriptContext> ExpectTimeScale(ScriptLine line)
    {
        line.Expect(2, 2, "expect timescale VALUE");
        var want = ParseFloat(line.Arg(1));
        return c =>
        {
            var found = c.World.Time.TimeScale;
            if (Math.Abs(found - want) > Tolerance)
                c.Fail($"time scale {want.ToString(CultureInfo.InvariantCulture)}", $"time scale {found.ToString(CultureInfo.InvariantCulture)}");
        };
    }

    private static Action<ScriptContext> ExpectField(ScriptLine line)
    {
        const string usage = "expect field TYPE[@NAME].FIELD VALUE | expect field TYPE[@NAME].FIELD between A B";
        if (line.ArgCount < 3) throw new ScriptSyntaxException("usage: " + usage);
        // Word 0 is "field", so the target starts at word 1. What follows next must be either
        // "between A B" or a single value.
        var target = ScriptTarget.Parse(line.Target(1, out var next), operation: false);
        if (line.ArgCount - next == 3 && line.Arg(next) == "between" && !line.ArgQuoted(next))
        {
            var (low, high) = ParseRange(line, next + 1);
            return c =>
            {
                if (!ReadField(c, target, out var value)) return;
                // A field that is neither a number nor a text showing one is an error, since the
                // range cannot be judged at all; a number outside the range is a failed
                // expectation. IsNumberText runs only when IsNumber has said no, and it then sets
                // number itself.
                if (!IsNumber(value, out var number) && !IsNumberText(value, out number)) c.Error($"{target} is {ScriptContext.Describe(value)}, not a number");
                else if (!(number >= low - Tolerance && number <= high + Tolerance)) c.Fail($"{target} between {Text(low)} and {Text(high)}", $"{target} = {ScriptContext.Describe(value)}");
            };
        }
        if (line.ArgCount - next != 1) throw new ScriptSyntaxException("usage: " + usage);
        var want = line.Arg(next);
        // An unquoted NaN or infinity is refused as a number, while the quoted text "NaN" stays
        // usable for a field that holds that text.
        if (!line.ArgQuoted(next) && double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && !double.IsFinite(w))
            throw new ScriptSyntaxException($"\"{want}\" is not a finite number");
        return c =>
        {
            if (!ReadField(c, target, out var value)) return;
            if (!ScriptContext.Matches(value, want)) c.Fail($"{target} = {want}", $"{target} = {ScriptContext.Describe(value)}");
        };
    }

    private static Action<ScriptContext> ExpectActive(ScriptLine line)
    {
        if (line.ArgCount < 3) throw new ScriptSyntaxException("usage: expect active TYPE[@NAME].FIELD|NAME true|false");
        // The last word is the wanted state and is taken off first, because the name before it may
        // have any number of words.
        var want = line.Arg(line.ArgCount - 1) switch
        {
            "true" => true,
            "false" => false,
            _ => throw new ScriptSyntaxException("expect active ends in true or false"),
        };
        // An object's name may hold spaces: every word between "active" and the last one.
        var text = line.Name(1, line.ArgCount - 1);
        // Null means that the text is an object's name. It is set only when the first word is
        // unquoted, a dot or @ stands after at least one character, the text parses as a path and
        // its type exists. "Door.Left" without a type Door is therefore looked up as a name.
        ScriptTarget? target = null;
        if (!line.ArgQuoted(1) && text.IndexOfAny(['.', '@']) > 0)
        {
            try
            {
                var candidate = ScriptTarget.Parse(text, operation: false);
                if (ScriptContext.FindType(candidate.TypeName) != null) target = candidate;
            }
            catch (ScriptSyntaxException)
            {
                // Not a TYPE.FIELD path: an object's name with a dot in it.
            }
        }
        var shown = want ? "true" : "false";
        return c =>
        {
            SceneObject? obj;
            if (target != null)
            {
                if (!ReadField(c, target, out var value)) return;
                // The arms for living objects and components come first, so the later "SceneObject
                // or Component" arm is reached only by destroyed ones. A component is judged by
                // the object it sits on.
                switch (value)
                {
                    case null:
                        c.Error($"{text} holds no object");
                        return;
                    case SceneObject o when o.IsAlive:
                        obj = o;
                        break;
                    case Component comp when comp.IsAlive:
                        obj = comp.Object;
                        break;
                    case SceneObject or Component:
                        c.Error($"{text} holds a destroyed {value.GetType().Name}");
                        return;
                    default:
                        c.Error($"{text} holds {ScriptContext.Describe(value)}, not an object or component");
                        return;
                }
            }
            else
            {
                // The lookup includes objects that are switched off, without which "false" could
                // not be confirmed for an object found by name.
                obj = FindAnyByName(c.World, text);
                if (obj == null)
                {
                    // Text that looked like a path may have failed either as a type or as a name,
                    // so the message gives both readings: "no type Door and no object
                    // "Door.Left"". Quoted text was only ever a name.
                    var dot = text.IndexOfAny(['.', '@']);
                    c.Error(dot > 0 && !line.ArgQuoted(1)
                        ? $"nothing is named {text}: no type {text[..dot]} and no object \"{text}\""
                        : $"no object is named \"{text}\"");
                    return;
                }
            }
            if (obj.Active != want) c.Fail($"{text} active = {shown}", $"{text} active = {(obj.Active ? "true" : "false")}");
        };
    }

    /// <summary>
    /// Accepts a leading sign but no decimal point or thousands separator. A value outside the int
    /// range, such as 3000000000, gets the same error as text that is no number.
    /// </summary>
    internal static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptSyntaxException($"\"{text}\" is not a whole number");

    /// <summary>
    /// Reads with the invariant culture, so "0.5" means the same on a machine whose own settings
    /// use a decimal comma. InfinityText and NaN are turned away after parsing.
    /// </summary>
    internal static float ParseFloat(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) throw new ScriptSyntaxException($"\"{text}\" is not a number");
        // NaN compares false with everything, so an expectation against it could never fail.
        if (!float.IsFinite(v)) throw new ScriptSyntaxException($"\"{text}\" is not a finite number");
        return v;
    }

    /// <summary>Seconds as whole frames, at most as many as <c>--frames</c> takes.</summary>
    internal static int ParseSeconds(string text)
    {
        var s = ParseFloat(text);
        // The frame limit expressed in seconds, divided in double so the fraction is kept.
        // Checking before the conversion below keeps the product small enough for an int.
        const double most = (double)LaunchOptions.MaxFrames / FramesPerSecond;
        if (s < 0 || s > most) throw new ScriptSyntaxException($"the seconds are 0 to {most:0}");
        // Rounds to the nearest frame, so short times can shrink to nothing: 0.02 seconds is 1.2
        // frames and gives 1, while 0.008 is 0.48 and gives 0.
        return (int)Math.Round(s * FramesPerSecond);
    }

    /// <summary>
    /// Gives an argument its type from its spelling: "5" in quotes is a string, 5 an int, 5.0 a
    /// float. The int attempt must come before the float one, which would accept whole numbers too.
    /// 3000000000 does not fit an int and becomes a float.
    /// </summary>
    internal static object ParseArgument(string text, bool quoted)
    {
        if (quoted) return text;
        if (text is "true" or "false") return text == "true";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw new ScriptSyntaxException($"the argument \"{text}\" is not a number, true, false or a quoted text");
    }

    /// <summary>
    /// Reads the low end at word first and the high end right after it. Equal ends pass, giving a
    /// single value with the tolerance around it.
    /// </summary>
    private static (float Low, float High) ParseRange(ScriptLine line, int first)
    {
        var (low, high) = (ParseFloat(line.Arg(first)), ParseFloat(line.Arg(first + 1)));
        if (low > high) throw new ScriptSyntaxException($"between {Text(low)} and {Text(high)}: the first is larger");
        return (low, high);
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool IsNumber(object? value, out double number)
    {
        number = 0;
        // Booleans, characters and enum values are not in the list and so do not count as numbers.
        if (value is not (int or long or short or byte or sbyte or uint or ulong or ushort or float or double or decimal)) return false;
        // System is spelled out because Convert alone would mean this class's own method of that
        // name.
        number = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
        return true;
    }

    // A text widget (or a string) that shows a plain number, as a counter on the HUD does.
    private static bool IsNumberText(object? value, out double number)
    {
        number = 0;
        var text = value switch
        {
            string s => s,
            ITextView t => t.Text,
            _ => null,
        };
        // Surrounding spaces are allowed, but the rest must be one plain number: " 42 " gives 42,
        // while "HP 42" and "1,200" are refused. Null text returns false and leaves number at 0.
        return text != null && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number);
    }

    /// <summary>
    /// Reads the target's path into value and reports any problem to the context itself, so on
    /// false the caller only has to return. True with a null value is possible and means that the
    /// member holds null.
    /// </summary>
    private static bool ReadField(ScriptContext c, ScriptTarget target, out object? value)
    {
        value = null;
        if (!c.ResolveOwner(target, read: true, out var type, out var instance, out var problem))
        {
            c.Error(problem!);
            return false;
        }
        if (!ScriptContext.TryReadPath(type, instance, target.Path, out value, out var readProblem))
        {
            // Without an instance the read error alone would hide the cause, so the reason why no
            // owner was found is added in brackets.
            c.Error(instance == null && problem != null ? $"{readProblem} ({problem})" : readProblem!);
            return false;
        }
        return true;
    }

    private static void LoadAndRun(ScriptContext c, string name)
    {
        // At once, between frames: the scene before it runs no more frames, so a key stored
        // just before is first seen by the new scene. Its first frame runs its start hooks.
        c.World.Scenes.LoadNow(name);
        c.RunFrames(1);
    }

    private static SceneObject? FindAnyByName(World world, string name)
    {
        // The first inactive match is remembered while the search goes on, because an active
        // object of the same name takes precedence wherever it stands in the list. Null is
        // returned only when nothing has the name.
        SceneObject? switchedOff = null;
        foreach (var o in world.Objects)
        {
            if (o.Name != name) continue;
            if (o.Active) return o;
            switchedOff ??= o;
        }
        return switchedOff;
    }

    /// <summary>
    /// Looks for a public method with this name and argument count whose parameters accept the
    /// arguments. With an instance it prefers an instance method, without one a static method; a
    /// method of the other kind is returned only when no preferred one fits.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, object?[] args, bool haveInstance)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            var parameters = m.GetParameters();
            // Methods with open type parameters are passed over, as they cannot be invoked without
            // choosing type arguments.
            if (m.Name != name || parameters.Length != args.Length || m.ContainsGenericParameters) continue;
            // Without an instance, one fitting instance method is enough as a fallback; after that
            // only a static method can replace it.
            if (!m.IsStatic && !haveInstance && best != null) continue;
            var fits = true;
            for (var i = 0; i < args.Length && fits; i++) fits = CanConvert(args[i], parameters[i].ParameterType);
            if (!fits) continue;
            best = m;
            // True when the method is of the preferred kind: static without an instance, or
            // non-static with one. The search stops there; otherwise the match is kept and the
            // loop looks on.
            if (m.IsStatic != haveInstance) break;
        }
        return best;
    }

    /// <summary>
    /// Decides which parameters an argument may fill: 5 fits int, long, float, double or an enum,
    /// but 5.0 fits only float or double, so no fraction is cut off. Must agree with Convert, which
    /// carries out the conversions that are allowed here.
    /// </summary>
    private static bool CanConvert(object? arg, Type target) => arg switch
    {
        int => target == typeof(int) || target == typeof(float) || target == typeof(double) || target == typeof(long) || target.IsEnum,
        float => target == typeof(float) || target == typeof(double),
        bool => target == typeof(bool),
        string => target == typeof(string),
        _ => !target.IsValueType,
    };

    /// <summary>
    /// Boxes the value as the exact parameter type. For an enum the int is taken as the underlying
    /// value. An argument that already has the right type falls through unchanged.
    /// </summary>
    private static object? Convert(object? arg, Type target) => arg switch
    {
        int i when target == typeof(float) => (float)i,
        int i when target == typeof(double) => (double)i,
        int i when target == typeof(long) => (long)i,
        int i when target.IsEnum => Enum.ToObject(target, i),
        float f when target == typeof(double) => (double)f,
        _ => arg,
    };

    /// <summary>
    /// Gives the "found" half of a failure message, with the stored type, so a key saved under
    /// another type than expected is visible. Strings are quoted, as in title = "abc" (string).
    /// </summary>
    private static string Found(KeyStore store, string key)
    {
        foreach (var (k, type, value) in store.Dump())
            if (k == key) return $"{key} = {(type == "string" ? $"\"{value}\"" : value)} ({type})";
        return $"{key} absent";
    }

    private static string LastLines(PlatformLog log)
    {
        // Reversing, taking five and reversing again keeps the last five lines in the order they
        // were logged: from a to g it gives c, d, e, f, g.
        var recent = log.Recent.Reverse().Take(5).Reverse().Select(static l => $"\"{l}\"");
        var joined = string.Join(", ", recent);
        return joined.Length == 0 ? "nothing logged" : "last lines " + joined;
    }
}
