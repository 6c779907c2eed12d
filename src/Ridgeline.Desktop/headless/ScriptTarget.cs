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

    private ScriptTarget(string text, string typeName, string? objectName, IReadOnlyList<PathStep> path)
    {
        Text = text;
        TypeName = typeName;
        ObjectName = objectName;
        Path = path;
    }

    public string Text { get; }
    public string TypeName { get; }
    public string? ObjectName { get; }
    public IReadOnlyList<PathStep> Path { get; }

    /// <summary>
    /// Splits a target; with <paramref name="operation"/> the path is one operation after the last
    /// dot (so a type may be named in full), else fields after the type's name.
    /// </summary>
    public static ScriptTarget Parse(string text, bool operation)
    {
        var usage = operation ? "TYPE.OPERATION or TYPE@NAME.OPERATION" : "TYPE.FIELD or TYPE@NAME.FIELD";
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
            var dot = operation ? text.LastIndexOf('.') : text.IndexOf('.');
            if (dot < 0) throw new ScriptSyntaxException($"\"{text}\" is not {usage}");
            typeName = text[..dot];
            rest = text[(dot + 1)..];
        }
        if (typeName.Length == 0) throw new ScriptSyntaxException($"\"{text}\" names no type");
        var parts = rest.Split('.');
        if (operation && (parts.Length != 1 || !Identifier().IsMatch(parts[0])))
            throw new ScriptSyntaxException($"\"{text}\" is not {usage}");
        var path = new List<PathStep>();
        foreach (var part in parts)
        {
            var m = Step().Match(part);
            if (!m.Success) throw new ScriptSyntaxException($"\"{part}\" in \"{text}\" is not a FIELD or FIELD[i]");
            var indexes = new List<int>();
            foreach (Capture c in m.Groups[2].Captures)
            {
                if (!int.TryParse(c.Value, out var i) || i > MaxIndex) throw new ScriptSyntaxException($"the index [{c.Value}] in \"{text}\" is too large");
                indexes.Add(i);
            }
            path.Add(new PathStep(m.Groups[1].Value, indexes));
        }
        return new ScriptTarget(text, typeName, objectName, path);
    }

    public override string ToString() => Text;

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)(?:\[(\d+)\])*$")]
    private static partial Regex Step();
}
