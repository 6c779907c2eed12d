namespace Ridgeline.Engine;

/// <summary>Keyboard keys the engine knows; the front-end maps its device codes onto these.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // the key names say what they are
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Escape, Enter, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
#pragma warning restore CS1591
}

/// <summary>Pointer (mouse) buttons.</summary>
public enum PointerButton
{
    /// <summary>The primary button; a touch counts as this one.</summary>
    Left = 0,

    /// <summary>The secondary button.</summary>
    Right = 1,

    /// <summary>The wheel button.</summary>
    Middle = 2,
}

/// <summary>Gamepad sticks and triggers, each -1 to 1 (triggers 0 to 1).</summary>
public enum GamepadAxis
{
    /// <summary>Left stick, right is positive.</summary>
    LeftX,

    /// <summary>Left stick, up is positive.</summary>
    LeftY,

    /// <summary>Right stick, right is positive.</summary>
    RightX,

    /// <summary>Right stick, up is positive.</summary>
    RightY,

    /// <summary>Left trigger, 0 released to 1 fully pulled.</summary>
    LeftTrigger,

    /// <summary>Right trigger, 0 released to 1 fully pulled.</summary>
    RightTrigger,
}

/// <summary>Gamepad buttons, named by position so every pad layout maps onto them.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    South,

    /// <summary>Right face button.</summary>
    East,

    /// <summary>Left face button.</summary>
    West,

    /// <summary>Top face button.</summary>
    North,

    /// <summary>Left shoulder.</summary>
    LeftShoulder,

    /// <summary>Right shoulder.</summary>
    RightShoulder,

    /// <summary>The small right middle button.</summary>
    Start,

    /// <summary>The small left middle button.</summary>
    Select,

    /// <summary>Left stick pressed in.</summary>
    LeftStick,

    /// <summary>Right stick pressed in.</summary>
    RightStick,

    /// <summary>Pad up.</summary>
    DpadUp,

    /// <summary>Pad down.</summary>
    DpadDown,

    /// <summary>Pad left.</summary>
    DpadLeft,

    /// <summary>Pad right.</summary>
    DpadRight,
}
