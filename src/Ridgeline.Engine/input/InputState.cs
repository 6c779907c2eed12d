using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>What the devices report for one frame: held keys and buttons, the pointer in screen pixels, the wheel and the pad.</summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    internal readonly bool[] keys = new bool[KeyCount];
    internal readonly bool[] pointerButtons = new bool[3];
    internal readonly bool[] padButtons = new bool[PadButtonCount];
    internal readonly float[] padAxes = new float[PadAxisCount];

    /// <summary>The pointer in window pixels, origin top left.</summary>
    public Vector2 PointerScreen { get; set; }

    /// <summary>How far the pointer moved this frame in window pixels (raw motion while the cursor is captured).</summary>
    public Vector2 PointerMotion { get; set; }

    /// <summary>Wheel notches this frame; up is positive.</summary>
    public float Wheel { get; set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Marks a key held or released.</summary>
    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>Whether a key is held.</summary>
    public bool IsKeyHeld(Key key) => keys[(int)key];

    /// <summary>Marks a pointer button held or released.</summary>
    public void SetPointerButton(PointerButton button, bool held) => pointerButtons[(int)button] = held;

    /// <summary>Marks a gamepad button held or released.</summary>
    public void SetPadButton(GamepadButton button, bool held) => padButtons[(int)button] = held;

    /// <summary>Sets a gamepad axis, clamped to -1..1.</summary>
    public void SetPadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Releases everything (keeps the pointer where it is).</summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(pointerButtons);
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        PointerMotion = Vector2.Zero;
        Wheel = 0f;
    }

    internal void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.pointerButtons, pointerButtons, pointerButtons.Length);
        Array.Copy(other.padButtons, padButtons, padButtons.Length);
        Array.Copy(other.padAxes, padAxes, padAxes.Length);
        PointerScreen = other.PointerScreen;
        PointerMotion = other.PointerMotion;
        Wheel = other.Wheel;
        GamepadConnected = other.GamepadConnected;
    }
}

/// <summary>A source of input: the window's keyboard, mouse and pad, or a scripted device in tests.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="state"/> (already cleared) with what is held now.</summary>
    void Poll(InputState state);
}

/// <summary>
/// A device driven by code: tests and scripts hold keys, move and press the pointer.
/// Per-frame values (motion, wheel) are handed over once and then cleared.
/// </summary>
public sealed class VirtualDevice : IInputDevice
{
    private readonly InputState held = new();

    /// <summary>The state the next poll reports.</summary>
    public InputState State => held;

    /// <summary>Holds or releases a key.</summary>
    public void SetKey(Key key, bool down) => held.SetKey(key, down);

    /// <summary>Moves the pointer to a window pixel.</summary>
    public void MovePointer(Vector2 screen)
    {
        held.PointerMotion += screen - held.PointerScreen;
        held.PointerScreen = screen;
    }

    /// <summary>Holds or releases a pointer button.</summary>
    public void SetPointerButton(PointerButton button, bool down) => held.SetPointerButton(button, down);

    /// <summary>Turns the wheel by some notches for the next frame.</summary>
    public void TurnWheel(float notches) => held.Wheel += notches;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        state.CopyFrom(held);
        held.PointerMotion = Vector2.Zero;
        held.Wheel = 0f;
    }
}
