namespace Ridgeline.Engine;

/// <summary>
/// A named axis from -1 to 1 made of key pairs, gamepad axes and pointer motion; the
/// strongest source wins. Later layers register the axes they read.
/// </summary>
public sealed class VirtualAxis
{
    internal VirtualAxis(string name) => Name = name;

    /// <summary>The name scripts and components read it by.</summary>
    public string Name { get; }

    /// <summary>Keys that push the axis to -1.</summary>
    public List<Key> NegativeKeys { get; } = new();

    /// <summary>Keys that push the axis to +1.</summary>
    public List<Key> PositiveKeys { get; } = new();

    /// <summary>A gamepad axis feeding it, if any.</summary>
    public GamepadAxis? PadAxis { get; set; }

    /// <summary>Stick values below this count as zero.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Whether horizontal (X) or vertical (Y) pointer motion feeds it; null for none.</summary>
    public PointerMotionAxis? Pointer { get; set; }

    /// <summary>Axis units per pixel of pointer motion.</summary>
    public float PointerScale { get; set; } = 0.1f;

    /// <summary>Whether the wheel feeds it (one unit per notch).</summary>
    public bool Wheel { get; set; }

    internal float Value(Input input)
    {
        var v = 0f;
        foreach (var k in NegativeKeys) if (input.GetKey(k)) v -= 1f;
        foreach (var k in PositiveKeys) if (input.GetKey(k)) v += 1f;
        v = Math.Clamp(v, -1f, 1f);
        if (PadAxis is { } axis)
        {
            var pad = input.GetGamepadAxis(axis);
            if (MathF.Abs(pad) > DeadZone && MathF.Abs(pad) > MathF.Abs(v)) v = pad;
        }
        // Pointer and wheel are deltas, not positions, so they add rather than clamp.
        if (Pointer == PointerMotionAxis.X) v += input.PointerMotion.X * PointerScale;
        else if (Pointer == PointerMotionAxis.Y) v -= input.PointerMotion.Y * PointerScale;
        if (Wheel) v += input.Wheel;
        return v;
    }
}

/// <summary>Which pointer motion feeds a virtual axis.</summary>
public enum PointerMotionAxis
{
    /// <summary>Horizontal motion, right positive.</summary>
    X,

    /// <summary>Vertical motion, up positive.</summary>
    Y,
}

/// <summary>A named button made of keys, pointer buttons and gamepad buttons; held when any of them is.</summary>
public sealed class VirtualButton
{
    internal bool held;
    internal bool wasHeld;
    internal bool pressedAgain;

    internal VirtualButton(string name) => Name = name;

    /// <summary>The name scripts and components read it by.</summary>
    public string Name { get; }

    /// <summary>Keys that press it.</summary>
    public List<Key> Keys { get; } = new();

    /// <summary>Pointer buttons that press it (only while the pointer is not over the canvas's widgets).</summary>
    public List<PointerButton> PointerButtons { get; } = new();

    /// <summary>Gamepad buttons that press it.</summary>
    public List<GamepadButton> PadButtons { get; } = new();

    /// <summary>A gamepad trigger that presses it past half way.</summary>
    public GamepadAxis? PadTrigger { get; set; }

    internal void Update(Input input)
    {
        wasHeld = held;
        held = false;
        // A new press while it stayed held through the frame (let go and pressed again between
        // two polls) is a fresh press too.
        pressedAgain = false;
        foreach (var k in Keys)
        {
            held |= input.GetKey(k);
            pressedAgain |= input.GetKeyDown(k);
        }
        foreach (var b in PointerButtons)
        {
            if (input.PointerOverUi) continue;
            held |= input.GetPointer(b);
            pressedAgain |= input.GetPointerDown(b);
        }
        foreach (var b in PadButtons)
        {
            held |= input.GetGamepadButton(b);
            pressedAgain |= input.GetGamepadButtonDown(b);
        }
        if (PadTrigger is { } t) held |= input.GetGamepadAxis(t) > 0.5f;
        held |= input.IsForced(this);
    }
}
