using System.Text.RegularExpressions;

namespace Ridgeline.Desktop.Headless;

/// <summary>One member on a target's path, with the list indexes that follow it: <c>Levels[2]</c>.</summary>
internal readonly record struct PathStep(string Member, IReadOnlyList<int> Indexes)
{
    public override string ToString() => Member + string.Concat(Indexes.Select(static i => $"[{i}]"));
}

/// <summary>
/// What a script line points at: <c>TYPE.MEMBER...</c>, or <c>TYPE@NAME.MEMBER...</c> for the
/// TYPE on the object named NAME (a name may hold spaces, not dots).
/// </summary>
internal sealed partial class ScriptTarget
{
    private const int MaxIndex = 1_000_000;

    private ScriptTarget(string text, string typeName, string? objectName, IReadOnlyList<PathStep> path, IReadOnlyList<ScriptTarget>? shorter = null)
    {
        Text = text;
        TypeName = typeName;
        ObjectName = objectName;
        Path = path;
        Shorter = shorter ?? [];
    }

    public string Text { get; }
    public string TypeName { get; }
    public string? ObjectName { get; }

    /// <summary>The members after the type; for an operation, the members it is reached through, then the operation.</summary>
    public IReadOnlyList<PathStep> Path { get; }

    /// <summary>
    /// For an operation without @, the other readings of its dots, each with a type of fewer
    /// words and members before the operation (GameManager.instance.LevelComplete): a type may
    /// be named in full, so which words name it is known only once the types are looked up.
    /// </summary>
    public IReadOnlyList<ScriptTarget> Shorter { get; }

    /// <summary>
    /// Splits a target; with <paramref name="operation"/> the path ends in an operation, reached
    /// through members (TYPE.MEMBER.OPERATION), else fields after the type's name.
    /// </summary>
    public static ScriptTarget Parse(string text, bool operation)
    {
        if (operation) return ParseOperation(text);
        const string usage = "TYPE.FIELD or TYPE@NAME.FIELD";
        string typeName, rest;
        string? objectName = null;
        var at = text.IndexOf('@');
        if (at >= 0)
        {
            var dot = text.IndexOf('.', at + 1);
            if (dot < 0) throw new ScriptSyntaxException($"\"{text}\" is not {usage}");
            typeName = text[..at];
            objectName = text[(at + 1)..dot];
            rest = text[(dot + 1)..];
            if (objectName.Trim().Length == 0) throw new ScriptSyntaxException($"\"{text}\" names no object after @");
        }
        else
        {
            var dot = text.IndexOf('.');
            if (dot < 0) throw new ScriptSyntaxException($"\"{text}\" is not {usage}");
            typeName = text[..dot];
            rest = text[(dot + 1)..];
        }
        if (typeName.Length == 0) throw new ScriptSyntaxException($"\"{text}\" names no type");
        var path = new List<PathStep>();
        foreach (var part in rest.Split('.')) path.Add(ParseStep(part, text));
        return new ScriptTarget(text, typeName, objectName, path);
    }

    // TYPE.OPERATION, TYPE.MEMBER....OPERATION or TYPE@NAME.MEMBER....OPERATION.
    private static ScriptTarget ParseOperation(string text)
    {
        const string usage = "TYPE.OPERATION, TYPE.MEMBER.OPERATION or TYPE@NAME.OPERATION";
        var at = text.IndexOf('@');
        var start = at >= 0 ? text.IndexOf('.', at + 1) : text.IndexOf('.');
        if (start < 0) throw new ScriptSyntaxException($"\"{text}\" is not {usage}");
        var parts = text.Split('.');
        var op = parts[^1];
        if (!Identifier().IsMatch(op)) throw new ScriptSyntaxException($"\"{text}\" is not {usage}");
        var opStep = new PathStep(op, []);
        if (at >= 0)
        {
            var objectName = text[(at + 1)..start];
            if (objectName.Trim().Length == 0) throw new ScriptSyntaxException($"\"{text}\" names no object after @");
            if (at == 0) throw new ScriptSyntaxException($"\"{text}\" names no type");
            var members = text[(start + 1)..].Split('.');
            var path = new List<PathStep>();
            for (var i = 0; i < members.Length - 1; i++) path.Add(ParseStep(members[i], text));
            path.Add(opStep);
            return new ScriptTarget(text, text[..at], objectName, path);
        }
        var typeName = text[..text.LastIndexOf('.')];
        if (typeName.Length == 0) throw new ScriptSyntaxException($"\"{text}\" names no type");
        var shorter = new List<ScriptTarget>();
        for (var k = parts.Length - 2; k >= 1; k--)
        {
            var path = new List<PathStep>();
            var fits = true;
            for (var i = k; i < parts.Length - 1 && fits; i++)
            {
                var m = Step().Match(parts[i]);
                fits = m.Success;
                if (fits) path.Add(ParseStep(parts[i], text));
            }
            if (!fits) continue;
            path.Add(opStep);
            shorter.Add(new ScriptTarget(text, string.Join('.', parts[..k]), null, path));
        }
        return new ScriptTarget(text, typeName, null, [opStep], shorter);
    }

    private static PathStep ParseStep(string part, string text)
    {
        var m = Step().Match(part);
        if (!m.Success) throw new ScriptSyntaxException($"\"{part}\" in \"{text}\" is not a FIELD or FIELD[i]");
        var indexes = new List<int>();
        foreach (Capture c in m.Groups[2].Captures)
        {
            if (!int.TryParse(c.Value, out var i) || i > MaxIndex) throw new ScriptSyntaxException($"the index [{c.Value}] in \"{text}\" is too large");
            indexes.Add(i);
        }
        return new PathStep(m.Groups[1].Value, indexes);
    }

    public override string ToString() => Text;

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)(?:\[(\d+)\])*$")]
    private static partial Regex Step();
}
