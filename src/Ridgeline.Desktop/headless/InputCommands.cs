using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Headless;

/// <summary>Script commands that act as the player's hands: clicks, keys, drags, and pictures of the window.</summary>
internal static class InputCommands
{
    private const int DragSteps = 6;

    [ScriptCommand("press")]
    internal static Action<ScriptContext> Press(ScriptLine line)
    {
        line.Expect(1, 2, "press OPERATION [ARG]");
        var op = line.Arg(0);
        int? arg = line.ArgCount == 2 ? CoreCommands.ParseInt(line.Arg(1)) : null;
        var named = arg == null ? op : $"{op} {arg}";
        return c =>
        {
            var button = FindButton(c.World, op, arg, out var disabled);
            if (button == null)
            {
                c.Error(disabled != null ? $"the button {disabled.Object.Name} bound to {named} is not interactable" : $"no active button is bound to {named}");
                return;
            }
            var before = button.ClickCount;
            var device = Device(c);
            // The same path as a mouse: move over the button, press, release.
            device.MovePointer(c.World.Canvas.CanvasToScreen(button.Center));
            c.RunFrames(1);
            device.SetPointerButton(PointerButton.Left, true);
            c.RunFrames(1);
            device.SetPointerButton(PointerButton.Left, false);
            c.RunFrames(1);
            if (c.Aborted) return;
            if (button.ClickCount == before)
            {
                var over = c.World.Canvas.HitTest(button.Center);
                c.Error($"the click on {button.Object.Name} landed on {(over == null ? "nothing" : over.Object.Name)}");
            }
        };
    }

    [ScriptCommand("key")]
    internal static Action<ScriptContext> KeyCommand(ScriptLine line)
    {
        line.Expect(2, 2, "key down|up|tap NAME");
        var action = line.Arg(0);
        if (action is not ("down" or "up" or "tap")) throw new ScriptSyntaxException("key takes down, up or tap");
        var key = ParseKey(line.Arg(1));
        return c =>
        {
            var device = Device(c);
            if (action == "up")
            {
                device.SetKey(key, false);
                return;
            }
            device.SetKey(key, true);
            if (action == "down") return;
            c.RunFrames(1);
            device.SetKey(key, false);
            c.RunFrames(1);
        };
    }

    [ScriptCommand("pointer")]
    internal static Action<ScriptContext> Pointer(ScriptLine line)
    {
        line.Expect(5, 5, "pointer drag X1 Y1 X2 Y2");
        if (line.Arg(0) != "drag") throw new ScriptSyntaxException("usage: pointer drag X1 Y1 X2 Y2");
        var from = new Vector2(CoreCommands.ParseFloat(line.Arg(1)), CoreCommands.ParseFloat(line.Arg(2)));
        var to = new Vector2(CoreCommands.ParseFloat(line.Arg(3)), CoreCommands.ParseFloat(line.Arg(4)));
        return c => Drag(c, from, to);
    }

    [ScriptCommand("screenshot")]
    internal static Action<ScriptContext> Screenshot(ScriptLine line)
    {
        line.Expect(1, 1, "screenshot FILE");
        var path = line.Arg(0);
        return c =>
        {
            if (!c.Frames.TryScreenshot(path)) c.Error($"no picture written to {path}: screenshots need a window run");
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
            device.MovePointer(canvas.CanvasToScreen(Vector2.Lerp(from, to, i / (float)DragSteps)));
            c.RunFrames(1);
        }
        device.SetPointerButton(PointerButton.Left, false);
        c.RunFrames(1);
    }

    internal static Key ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // One key by its name: the enum parser would also take "A,B" (a mix of two) and numbers.
        if (name.Length > 0 && char.IsAsciiLetter(name[0]) && name.All(char.IsAsciiLetterOrDigit) &&
            Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key)) return key;
        throw new ScriptSyntaxException($"\"{name}\" is not a key name (for example W, Space, Escape, LeftShift, F11, 1)");
    }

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

    private static VirtualDevice Device(ScriptContext c)
    {
        if (c.World.Input.Device is VirtualDevice v) return v;
        var device = new VirtualDevice();
        c.World.Input.Device = device;
        return device;
    }
}
