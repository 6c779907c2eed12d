using Ridgeline.Desktop.Headless;

namespace Ridgeline.Desktop.Tests.Headless;

/// <summary>A temporary folder for script runs through the headless front-end: the script file and the data folder.</summary>
internal sealed class ScriptFolder : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "ridgeline-script-" + Guid.NewGuid().ToString("N"));

    public ScriptFolder() => Directory.CreateDirectory(Root);

    public string Data => Path.Combine(Root, "data");

    /// <summary>Runs the program with these arguments, headless, keeping its data in this folder.</summary>
    public (int Code, string Output) Launch(params string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", Data };
        all.AddRange(args);
        var options = LaunchOptions.Parse(all, out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        var code = HeadlessRunner.Run(options, output);
        return (code, output.ToString());
    }

    /// <summary>Writes the script and runs it.</summary>
    public (int Code, string Output) Run(string script, params string[] extra)
    {
        var path = Path.Combine(Root, "s.txt");
        File.WriteAllText(path, script);
        return Launch(["--script", path, .. extra]);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
