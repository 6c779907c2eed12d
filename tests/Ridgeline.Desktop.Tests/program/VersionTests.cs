/*
 * Runs the built program with --version and checks what it prints against the nearest
 * Directory.Build.props above the test binaries that has a Version, and GameVersion.Text against
 * the same value.
 */
using System.Xml.Linq;
using Ridgeline.Game;

namespace Ridgeline.Desktop.Tests.Program;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class VersionTests
{
    // The one place the version is set: the repository's Directory.Build.props.
    private static string ProjectVersion()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            // A props file without a Version element does not end the search; the walk goes on to
            // the parent folder.
            if (File.Exists(props) && XDocument.Load(props).Descendants("Version").FirstOrDefault() is { } version) return version.Value;
        }
        throw new InvalidOperationException("no Directory.Build.props with a Version above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_program_says_the_version_set_in_the_project_and_nothing_else()
    {
        using var program = new RealProgram();
        var run = program.Run(["--version"]);

        Assert.Equal(0, run.Code);
        // TrimEnd drops the line break that collecting the output adds.
        Assert.Equal($"Ridgeline {ProjectVersion()}", run.Out.TrimEnd());
        Assert.Equal(ProjectVersion(), GameVersion.Text);
        Assert.Empty(run.Err);
    }
}
