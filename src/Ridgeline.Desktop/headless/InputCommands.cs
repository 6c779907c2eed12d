/*
 * Parses the press, key, pointer and screenshot lines of a script and, apart from screenshots,
 * carries them out as input on a virtual device. Each parser checks its arguments at once and
 * returns an action that runs later, so a bad key name stops the script before any line has run.
 * The actions set a pointer, button or key state on the device that Device puts into the world's
 * input, then run frames so that the engine can react to it. Press lines and their refused form
 * share TryPress, which tells from the button's click count whether the click arrived.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>Script commands that act as the player's hands: clicks, keys, mouse buttons, the wheel, drags, and pictures of the window.</summary>
internal static class InputCommands
{
    /// <summary>
    /// Moves in one drag, a frame each; with the frames for the first move, the press and the
    /// release, a drag takes 9 frames.
    /// </summary>
    private const int DragSteps = 6;

    [ScriptCommand("press")]
    internal static Action<ScriptContext> Press(ScriptLine line)
    {
        line.Expect(1, 2, "press OPERATION [ARG]");
        var (op, arg) = PressTarget(line, 0);
        return c =>
        {
            if (TryPress(c, op, arg) is { } why) c.Error(why);
        };
    }

    /// <summary>"expect refused press OPERATION [ARG]": the player cannot press it now.</summary>
    internal static Action<ScriptContext> ExpectRefusedPress(ScriptLine line)
    {
        const string usage = "expect refused press OPERATION [ARG]";
        if (line.ArgCount < 3 || line.Arg(1) != "press") throw new ScriptSyntaxException("usage: " + usage);
        line.Expect(3, 4, usage);
        var (op, arg) = PressTarget(line, 2);
        var named = arg == null ? op : $"{op} {arg}";
        // Any reason from TryPress satisfies the line: no such button, one that is not
        // interactable, or a click that landed elsewhere.
        return c =>
        {
            if (TryPress(c, op, arg) == null) c.Fail($"the press of {named} refused", $"it ran {named}");
        };
    }

    /// <summary>
    /// Reads the operation at argument first and, if one more word follows, its whole-number
    /// argument. "press OP 3" has first 0 and "expect refused press OP 3" has first 2; both give
    /// (OP, 3).
    /// </summary>
    private static (string Op, int? Arg) PressTarget(ScriptLine line, int first)
    {
        var op = line.Arg(first);
        int? arg = line.ArgCount == first + 2 ? CoreCommands.ParseInt(line.Arg(first + 1)) : null;
        return (op, arg);
    }

    // Clicks the active button bound to the operation as a mouse would: move over it, press,
    // release. Null when the click ran it; otherwise why it did not.
    private static string? TryPress(ScriptContext c, string op, int? arg)
    {
        var named = arg == null ? op : $"{op} {arg}";
        var button = FindButton(c.World, op, arg, out var disabled);
        if (button == null)
            return disabled != null ? $"the button {disabled.Object.Name} bound to {named} is not interactable" : $"no active button is bound to {named}";
        // The click count is the evidence that the click ran, so it is read before the pointer
        // moves.
        var before = button.ClickCount;
        var device = Device(c);
        device.MovePointer(c.World.Canvas.CanvasToScreen(button.Center));
        // One frame per change lets the engine see the move, the press and the release as separate
        // states.
        c.RunFrames(1);
        device.SetPointerButton(PointerButton.Left, true);
        c.RunFrames(1);
        // Read while the button is still down, because the capture may have changed again after
        // the release.
        var held = c.World.Input.PointerCaptured;
        device.SetPointerButton(PointerButton.Left, false);
        c.RunFrames(1);
        // An abort also ends here, since it has already reported its own failure.
        if (c.Aborted || button.ClickCount != before) return null;
        if (held || c.World.Input.PointerCaptured)
        {
            var key = button.Shortcut == Input.SubmitButton ? "; its own key is Enter (key tap Enter)" : "";
            return $"the click on {button.Object.Name} reached no button: play holds the pointer (it turns the view), so the screen's buttons take no clicks; " +
                   $"press Esc to pause (key tap Escape), or set the on-screen controls on to free the pointer{key}";
        }
        var over = c.World.Canvas.HitTest(button.Center);
        return $"the click on {button.Object.Name} landed on {(over == null ? "nothing" : over.Object.Name)}";
    }

    /// <summary>
    /// Names are tried as wheel, then mouse button, then key; ParseKey comes last because it throws
    /// on a name it does not know.
    /// </summary>
    [ScriptCommand("key")]
    internal static Action<ScriptContext> KeyCommand(ScriptLine line)
    {
        line.Expect(2, 2, "key down|up|tap NAME");
        var action = line.Arg(0);
        if (action is not ("down" or "up" or "tap")) throw new ScriptSyntaxException("key takes down, up or tap");
        var name = line.Arg(1);
        if (WheelNotches(name) is { } notches)
        {
            // A wheel turn has no held state, so down and up make no sense for it.
            if (action != "tap") throw new ScriptSyntaxException($"the wheel only turns: key tap {name}");
            return c =>
            {
                Device(c).TurnWheel(notches);
                c.RunFrames(1);
            };
        }
        if (MouseButton(name) is { } mouse)
            return c => Hold(c, action, held => Device(c).SetPointerButton(mouse, held));
        var key = ParseKey(name);
        return c => Hold(c, action, held => Device(c).SetKey(key, held));
    }

    // Down holds, up lets go, tap holds for a frame and lets go for one.
    private static void Hold(ScriptContext c, string action, Action<bool> set)
    {
        if (action == "up")
        {
            set(false);
            return;
        }
        set(true);
        // Down and up run no frame themselves, so "key down LeftShift" followed by "key down W"
        // both take effect in the next frame that a later line runs.
        if (action == "down") return;
        c.RunFrames(1);
        set(false);
        c.RunFrames(1);
    }

    private static PointerButton? MouseButton(string name) => name switch
    {
        "MouseLeft" => PointerButton.Left,
        "MouseRight" => PointerButton.Right,
        "MouseMiddle" => PointerButton.Middle,
        _ => null,
    };

    private static float? WheelNotches(string name) => name switch
    {
        "WheelUp" => 1f,
        "WheelDown" => -1f,
        _ => null,
    };

    /// <summary>
    /// Takes both points in canvas coordinates; Drag converts them to screen positions.
    /// </summary>
    [ScriptCommand("pointer")]
    internal static Action<ScriptContext> Pointer(ScriptLine line)
    {
        line.Expect(5, 5, "pointer drag X1 Y1 X2 Y2");
        if (line.Arg(0) != "drag") throw new ScriptSyntaxException("usage: pointer drag X1 Y1 X2 Y2");
        var from = new Vector2(CoreCommands.ParseFloat(line.Arg(1)), CoreCommands.ParseFloat(line.Arg(2)));
        var to = new Vector2(CoreCommands.ParseFloat(line.Arg(3)), CoreCommands.ParseFloat(line.Arg(4)));
        return c => Drag(c, from, to);
    }

    /// <summary>
    /// A picture that cannot be written counts as a failure of the run, but the script goes on.
    /// </summary>
    [ScriptCommand("screenshot")]
    internal static Action<ScriptContext> Screenshot(ScriptLine line)
    {
        line.Expect(1, 1, "screenshot FILE");
        var path = line.Arg(0);
        return c =>
        {
            if (!c.Frames.TryScreenshot(path, out var problem)) c.Error($"no picture written to {path}: {problem}");
        };
    }

    /// <summary>Drags the pointer from one canvas point to another over a few frames.</summary>
    internal static void Drag(ScriptContext c, Vector2 from, Vector2 to)
    {
        var device = Device(c);
        var canvas = c.World.Canvas;
        device.MovePointer(canvas.CanvasToScreen(from));
        c.RunFrames(1);
        device.SetPointerButton(PointerButton.Left, true);
        c.RunFrames(1);
        for (var i = 1; i <= DragSteps; i++)
        {
            // Starts at 1 because the pointer is already at from, and ends exactly on to: from x 0
            // to x 60 it visits 10, 20, up to 60. The cast matters, as integer division would give
            // 0 for each step but the last.
            device.MovePointer(canvas.CanvasToScreen(Vector2.Lerp(from, to, i / (float)DragSteps)));
            c.RunFrames(1);
        }
        device.SetPointerButton(PointerButton.Left, false);
        c.RunFrames(1);
    }

    /// <summary>
    /// Letter case is ignored, and None is refused. A single digit is handled first, as an offset
    /// from Digit0: "3" gives Digit0 + 3, which needs the digit keys to be consecutive in the enum.
    /// </summary>
    internal static Key ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // One key by its name: the enum parser would also take "A,B" (a mix of two) and numbers.
        if (name.Length > 0 && char.IsAsciiLetter(name[0]) && name.All(char.IsAsciiLetterOrDigit) &&
            Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key)) return key;
        throw new ScriptSyntaxException($"\"{name}\" is not a key name (for example W, Space, Escape, LeftShift, F11, 1, MouseLeft, MouseRight, MouseMiddle, WheelUp, WheelDown)");
    }

    /// <summary>
    /// Returns the first bound button that is interactable. Otherwise returns null, with disabled
    /// set to the first bound one that is not, so that TryPress can name it.
    /// </summary>
    private static Button? FindButton(World world, string op, int? arg, out Button? disabled)
    {
        disabled = null;
        var found = new List<Button>();
        world.FindObjectsOfType(found);
        foreach (var b in found)
        {
            if (!b.IsBoundTo(op, arg)) continue;
            if (b.Interactable) return b;
            disabled ??= b;
        }
        return null;
    }

    /// <summary>
    /// Reuses the virtual device already in place, so that a key held by one line stays held for
    /// the next; any other device is replaced.
    /// </summary>
    private static VirtualDevice Device(ScriptContext c)
    {
        if (c.World.Input.Device is VirtualDevice v) return v;
        var device = new VirtualDevice();
        c.World.Input.Device = device;
        return device;
    }
}
