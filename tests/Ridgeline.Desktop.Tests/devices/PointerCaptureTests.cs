using Ridgeline.Desktop.Tests.Program;

namespace Ridgeline.Desktop.Tests.Devices;

/// <summary>Taking the pointer for play turns nothing: a level starts facing its spawn, wherever the window sits on the screen.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PointerCaptureTests : IDisposable
{
    private readonly RealProgram program = new();

    public void Dispose() => program.Dispose();

    // Level 4's spawn faces yaw 0. On the larger screen the window opens 320 x 180 pixels in from the corner, which the capture used to turn into look.
    [NeedsXvfbTheory]
    [InlineData("1920x1080")]
    [InlineData("1280x720")]
    public void A_level_started_from_the_command_line_faces_its_spawn(string screen)
    {
        using var display = VirtualDisplay.OfSize(screen);
        var script = program.Script("face.txt",
        [
            "wait until scene GamePlay max 30",
            "wait 2",
            "expect field MouseLook.Yaw between -0.5 0.5",
            "expect field MouseLook.Pitch between -0.5 0.5",
        ]);
        var run = program.Run(["--data-dir", program.Data, "--level", "4", "--script", script], display.Name, seconds: 120);

        Assert.True(run.Code == 0, run.Out + run.Err);
    }
}
