using System.Runtime.InteropServices;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// glFlush, which raylib does not expose. A software driver bins a frame's triangles on the
/// main thread and rasterises them on its worker threads only when the frame is flushed;
/// flushing after each large group of draws lets the workers fill pixels while the main
/// thread prepares the next group. On a hardware driver it only hands work over sooner.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Load();

    /// <summary>Submits the draws so far (raylib's pending 2D batch included) for drawing.</summary>
    public static void Submit()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
