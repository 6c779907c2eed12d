using System.Reflection;
using System.Text;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>A script line that cannot be run: wrong command, wrong arguments.</summary>
internal sealed class ScriptSyntaxException(string message) : Exception(message);

/// <summary>One line of a scenario script, split into words (quotes keep spaces, \" and \\ escape).</summary>
internal sealed class ScriptLine
{
    public ScriptLine(int number, string text, IReadOnlyList<string> words, IReadOnlyList<bool> quoted)
    {
        Number = number;
        Text = text;
        Words = words;
        Quoted = quoted;
    }

    public int Number { get; }
    public string Text { get; }
    public IReadOnlyList<string> Words { get; }
    public IReadOnlyList<bool> Quoted { get; }
    public string Command => Words[0];
    public int ArgCount => Words.Count - 1;

    /// <summary>Argument i (0 is the first after the command).</summary>
    public string Arg(int i) => i + 1 < Words.Count ? Words[i + 1] : throw new ScriptSyntaxException($"{Command} needs more arguments");

    public bool ArgQuoted(int i) => Quoted[i + 1];

    public void Expect(int min, int max, string usage)
    {
        if (ArgCount < min || ArgCount > max) throw new ScriptSyntaxException($"usage: {usage}");
    }

    /// <summary>
    /// The target that starts at argument <paramref name="start"/>: one word, or for TYPE@NAME.MEMBER
    /// whose object name holds spaces, the words up to the one with the dot after the @.
    /// <paramref name="next"/> is the argument after it.
    /// </summary>
    public string Target(int start, out int next)
    {
        var first = Arg(start);
        next = start + 1;
        var at = first.IndexOf('@');
        if (ArgQuoted(start) || at < 0 || first.IndexOf('.', at) >= 0) return first;
        var words = new List<string> { first };
        while (next < ArgCount)
        {
            var word = Arg(next++);
            words.Add(word);
            if (word.Contains('.')) return string.Join(' ', words);
        }
        throw new ScriptSyntaxException($"\"{string.Join(' ', words)}\" is not TYPE@NAME.MEMBER");
    }

    /// <summary>Arguments <paramref name="start"/> to <paramref name="end"/> (exclusive) as one name: quoted, or words joined by a space.</summary>
    public string Name(int start, int end)
    {
        if (end <= start) throw new ScriptSyntaxException($"{Command} needs a name");
        if (end - start == 1) return Arg(start);
        var words = new List<string>();
        for (var i = start; i < end; i++) words.Add(Arg(i));
        return string.Join(' ', words);
    }

    /// <summary>Splits a line; returns null for blank lines and comments (lines starting with #).</summary>
    public static ScriptLine? Parse(int number, string text)
    {
        if (text.TrimStart().StartsWith('#')) return null;
        var words = new List<string>();
        var quoted = new List<bool>();
        var i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i])) { i++; continue; }
            var word = new StringBuilder();
            if (text[i] == '"')
            {
                i++;
                var closed = false;
                while (i < text.Length)
                {
                    var c = text[i++];
                    if (c == '\\' && i < text.Length) { word.Append(text[i++]); continue; }
                    if (c == '"') { closed = true; break; }
                    word.Append(c);
                }
                if (!closed) throw new ScriptSyntaxException("a quoted text is not closed");
                words.Add(word.ToString());
                quoted.Add(true);
                continue;
            }
            while (i < text.Length && !char.IsWhiteSpace(text[i])) word.Append(text[i++]);
            words.Add(word.ToString());
            quoted.Add(false);
        }
        return words.Count == 0 ? null : new ScriptLine(number, text.Trim(), words, quoted);
    }
}

/// <summary>
/// Marks a static method <c>Action&lt;ScriptContext&gt; Parse(ScriptLine)</c> as the parser of a script
/// command. The parsers are found by reflection, so they are internal rather than private, which
/// would read as unused.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
internal sealed class ScriptCommandAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>What the script runs frames with: the headless loop or the window.</summary>
internal interface IFrameDriver
{
    /// <summary>Runs one frame of 1/60 s.</summary>
    void RunFrame();

    /// <summary>Writes a picture of the window; false, with the reason, where it cannot (no window, a bad path).</summary>
    bool TryScreenshot(string path, out string? problem);

    /// <summary>True once the player closed the window; no frame runs after that.</summary>
    bool Closed => false;
}

/// <summary>A parsed script: every line is checked before the first one runs.</summary>
internal sealed class Script
{
    private static Dictionary<string, Func<ScriptLine, Action<ScriptContext>>>? parsers;

    private Script(string source, List<(ScriptLine Line, Action<ScriptContext> Run)> steps)
    {
        Source = source;
        Steps = steps;
    }

    public string Source { get; }
    public List<(ScriptLine Line, Action<ScriptContext> Run)> Steps { get; }

    /// <summary>Largest script file in bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads and parses a script file; on failure says why on <paramref name="output"/> and returns null (exit code 2).</summary>
    public static Script? Load(string path, TextWriter output)
    {
        string text;
        try
        {
            text = PlainTextFile.Read(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"Cannot read the script {path}: {ex.Message}");
            return null;
        }
        try
        {
            return Parse(path, text);
        }
        catch (ScriptSyntaxException ex)
        {
            output.WriteLine(ex.Message);
            return null;
        }
    }

    /// <summary>Parses a script; throws <see cref="ScriptSyntaxException"/> naming the first bad line.</summary>
    public static Script Parse(string source, string text)
    {
        var steps = new List<(ScriptLine, Action<ScriptContext>)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            try
            {
                var line = ScriptLine.Parse(n + 1, lines[n]);
                if (line == null) continue;
                if (!Parsers.TryGetValue(line.Command, out var parse))
                    throw new ScriptSyntaxException($"unknown command \"{line.Command}\"");
                steps.Add((line, parse(line)));
            }
            catch (ScriptSyntaxException ex)
            {
                throw new ScriptSyntaxException($"{source}:{n + 1}: {ex.Message}: {lines[n].Trim()}");
            }
        }
        return new Script(source, steps);
    }

    /// <summary>Runs every line; returns 0 when every expectation held, 1 otherwise.</summary>
    public int Run(ScriptContext context)
    {
        foreach (var (line, run) in Steps)
        {
            context.CurrentLine = line;
            try
            {
                run(context);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A reflection or game fault on one line fails that line, not the whole program.
                var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                context.Error($"the line could not be carried out: {cause.GetType().Name}: {cause.Message}");
            }
            if (context.Aborted) break;
        }
        // The run's last save is part of the run: one that fails (a full disk) fails the script.
        if (context.World.Store.IsDirty) context.World.Store.Flush();
        context.ReportUnexpectedErrors();
        if (context.Failures == 0)
        {
            context.Out.WriteLine($"{Source}: {Steps.Count} lines, all expectations held");
            return 0;
        }
        context.Out.WriteLine($"{Source}: {context.Failures} expectation(s) failed");
        return 1;
    }

    private static Dictionary<string, Func<ScriptLine, Action<ScriptContext>>> Parsers => parsers ??= Discover();

    private static Dictionary<string, Func<ScriptLine, Action<ScriptContext>>> Discover()
    {
        var found = new Dictionary<string, Func<ScriptLine, Action<ScriptContext>>>(StringComparer.Ordinal);
        foreach (var type in typeof(Script).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        foreach (var attr in method.GetCustomAttributes<ScriptCommandAttribute>())
            found[attr.Name] = method.CreateDelegate<Func<ScriptLine, Action<ScriptContext>>>();
        return found;
    }
}
