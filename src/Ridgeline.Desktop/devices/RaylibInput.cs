using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine;
using PadAxis = Ridgeline.Engine.GamepadAxis;
using PadButton = Ridgeline.Engine.GamepadButton;

namespace Ridgeline.Desktop.Devices;

/// <summary>
/// The window's keyboard, mouse, wheel and first gamepad. Raylib keeps only what is held at
/// each poll of the window's events, so the window samples this device after every poll (the
/// one that ends a frame and those it makes while it waits for the next frame): presses,
/// releases, motion and wheel pile up here and go to the engine in one piece at the frame, so
/// a click between two frames is still a click. Key presses come from raylib's queue of keys
/// pressed, which misses none.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Device)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> KeyByCode = BuildKeyByCode();
    private static readonly (PointerButton Button, MouseButton Device)[] MouseMap =
    [
        (PointerButton.Left, MouseButton.Left), (PointerButton.Right, MouseButton.Right), (PointerButton.Middle, MouseButton.Middle),
    ];

    /// <summary>
    /// How long after the pointer is captured its motion is dropped. Taking the pointer warps
    /// it to the window's middle, and the window library reports that warp as a move as large
    /// as the window's place on the screen: a level would start turned aside by it.
    /// </summary>
    public const double CaptureSettleSeconds = 0.15;

    /// <summary>Polls after a capture whose motion is dropped however fast they come: the warp arrives on one of the first.</summary>
    public const int CaptureSettlePolls = 3;

    private readonly InputState events = new();
    private readonly System.Diagnostics.Stopwatch sinceCapture = new();
    private int settlePolls;
    private Vector2 motion;
    private float wheel;

    /// <summary>Whether anything was pressed, let go, moved or turned since the last frame took the input.</summary>
    public bool Stirred { get; private set; }

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Device)[] PadMap =
    [
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>Whether the engine's pointer is captured (hidden, raw motion).</summary>
    public bool Captured { get; private set; }

    /// <summary>Takes in what the window's last poll of its events saw; call it once after each poll.</summary>
    public void Sample()
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyByCode.TryGetValue(code, out var pressed))
            {
                events.AddKeyPress(pressed);
                Stirred = true;
            }
        foreach (var (key, device) in KeyMap)
            if (Raylib.IsKeyReleased(device))
            {
                events.AddKeyRelease(key);
                Stirred = true;
            }
        foreach (var (button, device) in MouseMap)
        {
            if (Raylib.IsMouseButtonPressed(device))
            {
                events.AddPointerPress(button);
                Stirred = true;
            }
            if (Raylib.IsMouseButtonReleased(device))
            {
                events.AddPointerRelease(button);
                Stirred = true;
            }
        }
        var moved = Raylib.GetMouseDelta();
        if (Settling()) moved = Vector2.Zero;
        var turned = Raylib.GetMouseWheelMove();
        if (moved != Vector2.Zero || turned != 0f) Stirred = true;
        motion += moved;
        wheel += turned;
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (button, device) in PadMap)
            if (Raylib.IsGamepadButtonPressed(0, device))
            {
                events.AddPadPress(button);
                Stirred = true;
            }
    }

    public void Poll(InputState state)
    {
        foreach (var (key, device) in KeyMap) state.SetKey(key, Raylib.IsKeyDown(device));
        foreach (var (button, device) in MouseMap) state.SetPointerButton(button, Raylib.IsMouseButtonDown(device));
        state.AddEventsFrom(events);
        state.PointerScreen = Raylib.GetMousePosition();
        state.PointerMotion = motion;
        state.Wheel = wheel;
        events.ClearEvents();
        motion = Vector2.Zero;
        wheel = 0f;
        Stirred = false;
        var pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (!pad) return;
        foreach (var (button, device) in PadMap) state.SetPadButton(button, Raylib.IsGamepadButtonDown(0, device));
        state.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        state.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        state.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        state.SetPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // Triggers rest at -1 on this backend; the engine wants 0 released to 1 pulled.
        state.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        state.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Captures the cursor for gameplay or gives it back.</summary>
    public void SetCaptured(bool captured)
    {
        if (captured == Captured) return;
        Captured = captured;
        if (captured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        // Either way the cursor jumps (to the middle, or back to where it was): no look comes of it.
        motion = Vector2.Zero;
        settlePolls = CaptureSettlePolls;
        sinceCapture.Restart();
    }

    // True while a change of capture may still be reporting its warp; counts the poll.
    private bool Settling()
    {
        if (settlePolls <= 0) return false;
        settlePolls--;
        if (sinceCapture.Elapsed.TotalSeconds < CaptureSettleSeconds) settlePolls = Math.Max(settlePolls, 1);
        return true;
    }

    private static Dictionary<int, Key> BuildKeyByCode()
    {
        var byCode = new Dictionary<int, Key>();
        foreach (var (key, device) in KeyMap) byCode[(int)device] = key;
        return byCode;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        ]);
        return map.ToArray();
    }
}
