using System.Runtime.InteropServices;

namespace Ridgeline.Desktop.Devices;

/// <summary>
/// The X display under the window: whether it can be used before the window is opened
/// (the window library crashes on a display that is named but not there, or has no GLX), and
/// what to do when the connection is lost while the window opens or during play (the X
/// library would otherwise end the process on the spot, skipping the final save).
/// </summary>
internal static unsafe class X11Display
{
    private const string Library = "libX11.so.6";
    private static Action? onLost;
    private static IntPtr held;

    /// <summary>The first words of every line that says why the window did not open.</summary>
    public const string CouldNotOpen = "Ridgeline could not open its window: ";

    /// <summary>
    /// True when the window library can be asked for a window: on Linux an X display named by
    /// DISPLAY that answers and offers GLX (the library draws through X only, and crashes on a
    /// display it cannot use). Otherwise <paramref name="problem"/> is the line to show.
    /// </summary>
    public static bool CanOpenWindow(out string? problem)
    {
        problem = null;
        // Windows and macOS always have a display; a DISPLAY on macOS belongs to an X server the window does not use.
        if (!OperatingSystem.IsLinux()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? CouldNotOpen + "no display is set (DISPLAY is empty); use --headless to run without one."
                : CouldNotOpen + "only a Wayland display is set (WAYLAND_DISPLAY) and the window needs an X display: set DISPLAY (Xwayland gives one), or use --headless to run without one.";
            return false;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = CouldNotOpen + $"the display \"{name}\" named by DISPLAY does not answer (is the X server running?); use --headless to run without one.";
                return false;
            }
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                problem = CouldNotOpen + $"the display \"{name}\" has no OpenGL (its X server offers no GLX); the window needs OpenGL 3.3.";
                return false;
            }
            // Held until the window is open: a server whose last client leaves starts afresh,
            // and refuses the window library's connection while it does.
            if (held != IntPtr.Zero) XCloseDisplay(held);
            held = display;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = CouldNotOpen + $"the X library ({Library}) is missing; use --headless to run without one.";
            return false;
        }
    }

    /// <summary>Lets go of the connection the check held, once the window has its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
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

    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(Library)]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}
