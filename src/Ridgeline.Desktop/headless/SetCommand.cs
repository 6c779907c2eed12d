/*
 * Runs in two phases: parsing a line checks only its shape and returns an action, and that action
 * does the lookup and the write when it is called with a context. The action resolves the target's
 * owner, reads the path up to the last member and hands that object to the writing step. Writing
 * goes through reflection on public members, and the script's word is converted to the type of the
 * member or list element before anything is stored. Failures after parsing travel back as message
 * strings and end in the context's Error, while a malformed line throws ScriptSyntaxException.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Ridgeline.Desktop.Headless;

/// <summary>
/// "set TARGET VALUE": writes a field or property of the running scene, so a script can build
/// its own fixture (a soldier's range, a timer's seconds) instead of a level file of its own.
/// </summary>
internal static class SetCommand
{
    [ScriptCommand("set")]
    internal static Action<ScriptContext> Set(ScriptLine line)
    {
        const string usage = "set TYPE[@NAME].FIELD[.MEMBER...] VALUE";
        if (line.ArgCount < 2) throw new ScriptSyntaxException("usage: " + usage);
        var target = ScriptTarget.Parse(line.Target(0, out var next), operation: false);
        // The target decides where the value starts, so the count is checked again from next:
        // exactly one argument must remain. A value holding spaces therefore has to arrive as a
        // single argument.
        if (line.ArgCount - next != 1) throw new ScriptSyntaxException("usage: " + usage);
        var (text, quoted) = (line.Arg(next), line.ArgQuoted(next));
        // Text and quoting are captured now, but conversion waits until the action runs, because
        // the member's type is known only once the target is resolved.
        return c =>
        {
            // A true result can still come with a null instance, which is enough for static
            // members; problem is then carried along to explain why an instance member could not
            // be reached.
            if (!c.ResolveOwner(target, read: true, out var type, out var instance, out var problem))
            {
                c.Error(problem!);
                return;
            }
            // Everything but the last member is read; the last is written on what that holds.
            var last = target.Path[^1];
            object? owner = instance;
            var ownerType = type;
            if (target.Path.Count > 1)
            {
                // For a path A.B[2].C this reads A.B[2] and leaves C to be written; a path of one
                // member skips the block and writes on the resolved instance itself.
                if (!ScriptContext.TryReadPath(type, instance, target.Path.Take(target.Path.Count - 1).ToList(), out owner, out var why))
                {
                    c.Error(instance == null && problem != null ? $"{why} ({problem})" : why!);
                    return;
                }
                if (owner == null)
                {
                    c.Error($"{target.Path[^2]} is null");
                    return;
                }
                // A copy would be changed and thrown away.
                if (owner.GetType().IsValueType)
                {
                    c.Error($"{target.Path[^2]} is a {owner.GetType().Name}, a value held by copy; set it whole");
                    return;
                }
                // The runtime type is used rather than the declared one, so members that only a
                // derived class has can be set too.
                ownerType = owner.GetType();
            }
            if (Write(ownerType, owner, last, text, quoted, problem) is { } failed) c.Error(failed);
        };
    }

    // Writes MEMBER (or MEMBER[i]...[j]) on the owner; null when done, else why not.
    private static string? Write(Type type, object? owner, PathStep step, string text, bool quoted, string? problem)
    {
        // Without an owner only static members are searched, so an instance member is then
        // reported as not found, with problem added as the reason.
        var flags = BindingFlags.Public | BindingFlags.Static | (owner != null ? BindingFlags.Instance : 0);
        var field = type.GetField(step.Member, flags);
        var prop = field == null ? type.GetProperty(step.Member, flags) : null;
        if (field == null && prop == null)
            return $"{type.Name} has no public field or property {step.Member}" + (owner == null && problem != null ? $" ({problem})" : "");
        if (step.Indexes.Count > 0)
        {
            // An element of a list the member holds: read the member, write into the list.
            var list = field != null ? field.GetValue(field.IsStatic ? null : owner) : prop!.GetValue(prop.GetGetMethod()!.IsStatic ? null : owner);
            // All indexes but the last are followed by reading: for Grid[1][2] the loop fetches
            // Grid[1], and index 2 is the slot written below. The parser accepts digits only, so
            // an index is never negative and just the upper bound needs a check.
            for (var k = 0; k < step.Indexes.Count - 1; k++)
            {
                if (list is not IList inner || step.Indexes[k] >= inner.Count) return $"{step} is not there to write";
                list = inner[step.Indexes[k]];
            }
            if (list is not IList items) return $"{step.Member} is a {list?.GetType().Name ?? "null"}, not a list";
            var index = step.Indexes[^1];
            if (index >= items.Count) return $"{step.Member} has {items.Count} element(s); there is no [{index}]";
            // The element type comes from the list object, not from the member's declaration, so a
            // member declared as a plain IList but holding a List<int> still converts to int.
            var elementType = list.GetType().IsArray ? list.GetType().GetElementType()! : ElementType(list.GetType());
            if (!TryConvert(text, quoted, elementType, out var element, out var bad)) return bad;
            if (items.IsReadOnly && !list.GetType().IsArray) return $"{step.Member} cannot be written";
            items[index] = element;
            return null;
        }
        if (field != null)
        {
            if (field.IsLiteral || field.IsInitOnly) return $"{type.Name}.{step.Member} is read-only";
            if (!field.IsStatic && owner == null) return $"{step.Member} is not static and there is no one {type.Name} to set it on" + (problem != null ? $" ({problem})" : "");
            if (!TryConvert(text, quoted, field.FieldType, out var value, out var bad)) return bad;
            field.SetValue(field.IsStatic ? null : owner, value);
            return null;
        }
        // GetSetMethod() returns public setters only, so a property with a private setter is
        // refused like one with none.
        var setter = prop!.GetSetMethod();
        if (setter == null || prop.GetIndexParameters().Length > 0) return $"{type.Name}.{step.Member} cannot be written";
        if (!setter.IsStatic && owner == null) return $"{step.Member} is not static and there is no one {type.Name} to set it on" + (problem != null ? $" ({problem})" : "");
        if (!TryConvert(text, quoted, prop.PropertyType, out var set, out var why)) return why;
        prop.SetValue(setter.IsStatic ? null : owner, set);
        return null;
    }

    private static Type ElementType(Type listType)
    {
        // A List<int> yields int through IList<int>. A list without a generic interface falls back
        // to object, for which TryConvert accepts only an unquoted null.
        foreach (var i in listType.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
        return typeof(object);
    }

    // The script's word as a value of the member's type, or why it cannot be one.
    private static bool TryConvert(string text, bool quoted, Type target, out object? value, out string? problem)
    {
        // A successful conversion may leave value null, so callers must go by the returned bool
        // and not by the value.
        value = null;
        problem = null;
        // An int? is converted as an int; reflection accepts the boxed int for the nullable
        // member.
        var type = Nullable.GetUnderlyingType(target) ?? target;
        // Only the bare word means null: a quoted "null" sets a string member to those four
        // letters.
        if (!quoted && text == "null")
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) != null) return true;
            problem = $"a {target.Name} cannot be null";
            return false;
        }
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }
        if (type == typeof(bool))
        {
            if (text is not ("true" or "false"))
            {
                problem = $"\"{text}\" is not true or false";
                return false;
            }
            value = text == "true";
            return true;
        }
        if (type.IsEnum)
        {
            // By name or number, but only one of the choices: the parser takes any number and "A,B".
            if (Enum.TryParse(type, text, ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
            {
                value = named;
                return true;
            }
            problem = $"\"{text}\" is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})";
            return false;
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
        {
            // Parsing as long first separates two failures: 300 for a byte parses and then
            // overflows into "does not fit", while 1.5 does not parse and drops to the general
            // message at the end.
            if (long.TryParse(text, NumberStyles.Integer, inv, out var whole))
            {
                try
                {
                    value = System.Convert.ChangeType(whole, type, inv);
                    return true;
                }
                catch (OverflowException)
                {
                    problem = $"{text} does not fit a {type.Name}";
                    return false;
                }
            }
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            // The range test comes before the cast because 1E39 is finite as a double but would
            // become infinity as a float.
            if (double.TryParse(text, NumberStyles.Float, inv, out var number) && double.IsFinite(number) && (type == typeof(double) || Math.Abs(number) <= float.MaxValue))
            {
                // The cast to object keeps the float boxed as a float. Without it both branches
                // would widen to double, and reflection refuses to store a double in a float
                // member.
                value = type == typeof(float) ? (object)(float)number : number;
                return true;
            }
        }
        else if (type == typeof(Vector3) || type == typeof(Vector2))
        {
            // Parentheses are optional and spaces around the numbers are allowed, so "(1, 2, 3)"
            // and "1,2,3" give the same Vector3.
            var parts = text.Trim('(', ')').Split(',');
            var n = type == typeof(Vector3) ? 3 : 2;
            var xyz = new float[n];
            var ok = parts.Length == n;
            // A wrong number of parts leaves ok false and the loop never starts, which keeps
            // parts[i] in range.
            for (var i = 0; ok && i < n; i++) ok = float.TryParse(parts[i], NumberStyles.Float, inv, out xyz[i]) && float.IsFinite(xyz[i]);
            if (ok)
            {
                value = n == 3 ? new Vector3(xyz[0], xyz[1], xyz[2]) : new Vector2(xyz[0], xyz[1]);
                return true;
            }
            problem = $"\"{text}\" is not a {type.Name}; write \"({string.Join(", ", Enumerable.Repeat("N", n))})\"";
            return false;
        }
        else
        {
            problem = $"a {type.Name} cannot be set from a script (numbers, true/false, texts, names of a choice, vectors and null can)";
            return false;
        }
        problem = $"\"{text}\" is not a {type.Name}";
        return false;
    }
}
