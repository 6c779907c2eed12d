using System.Runtime.InteropServices;

namespace Ridgeline.Desktop.Devices;

/// <summary>
/// The X display under the window: whether it can be reached before the window is opened
/// (the window library crashes on a display that is named but not there), and what to do
/// when the connection is lost during play (the X library would otherwise end the process
/// on the spot, skipping the final save).
/// </summary>
internal static unsafe class X11Display
{
    private const string Library = "libX11.so.6";
    private static Action? onLost;

    /// <summary>True when DISPLAY names an X server that answers; otherwise <paramref name="problem"/> says what is wrong.</summary>
    public static bool CanReach(out string? problem)
    {
        problem = null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        // Only Linux draws through X here; a DISPLAY on macOS belongs to an X server the window does not use.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = $"Ridgeline cannot reach the display \"{name}\" named by DISPLAY (is the X server running?); use --headless to run without one.";
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"Ridgeline cannot open a window on \"{name}\": the X library ({Library}) is missing; use --headless to run without one.";
            return false;
        }
    }

    /// <summary>Calls <paramref name="lost"/> when the X connection breaks; it is expected to end the process.</summary>
    public static void WhenLost(Action lost)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        onLost = lost;
        try
        {
            XSetIOErrorHandler(&OnIOError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            onLost = null;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(IntPtr display)
    {
        onLost?.Invoke();
        // Not reached when the handler ends the process; the X library exits after a handler returns.
        return 0;
    }

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}
