using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// What the devices report for one frame: what is held at the moment of the poll, the
/// presses and releases that happened since the last poll (so a click or a tap quicker than
/// a frame still counts), the pointer in screen pixels, the wheel and the pad.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    internal const int PointerButtonCount = 3;

    internal readonly bool[] keys = new bool[KeyCount];
    internal readonly bool[] keyPresses = new bool[KeyCount];
    internal readonly bool[] keyReleases = new bool[KeyCount];
    internal readonly bool[] pointerButtons = new bool[PointerButtonCount];
    internal readonly bool[] pointerPresses = new bool[PointerButtonCount];
    internal readonly bool[] pointerReleases = new bool[PointerButtonCount];
    internal readonly bool[] padButtons = new bool[PadButtonCount];
    internal readonly bool[] padPresses = new bool[PadButtonCount];
    internal readonly float[] padAxes = new float[PadAxisCount];

    /// <summary>The pointer in window pixels, origin top left.</summary>
    public Vector2 PointerScreen { get; set; }

    /// <summary>How far the pointer moved this frame in window pixels (raw motion while the cursor is captured).</summary>
    public Vector2 PointerMotion { get; set; }

    /// <summary>Wheel notches this frame; up is positive.</summary>
    public float Wheel { get; set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Whether this frame's pointer presses came from a finger on a touch screen rather than a mouse.</summary>
    public bool PointerIsTouch { get; set; }

    /// <summary>Marks a key held or released at the moment of the poll.</summary>
    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>Whether a key is held.</summary>
    public bool IsKeyHeld(Key key) => keys[(int)key];

    /// <summary>Notes that a key went down since the last poll, even if it is up again by now.</summary>
    public void AddKeyPress(Key key) => keyPresses[(int)key] = true;

    /// <summary>Notes that a key came up since the last poll.</summary>
    public void AddKeyRelease(Key key) => keyReleases[(int)key] = true;

    /// <summary>Marks a pointer button held or released at the moment of the poll.</summary>
    public void SetPointerButton(PointerButton button, bool held) => pointerButtons[(int)button] = held;

    /// <summary>Notes that a pointer button went down since the last poll, even if it is up again by now.</summary>
    public void AddPointerPress(PointerButton button) => pointerPresses[(int)button] = true;

    /// <summary>Notes that a pointer button came up since the last poll.</summary>
    public void AddPointerRelease(PointerButton button) => pointerReleases[(int)button] = true;

    /// <summary>Marks a gamepad button held or released.</summary>
    public void SetPadButton(GamepadButton button, bool held) => padButtons[(int)button] = held;

    /// <summary>Notes that a gamepad button went down since the last poll.</summary>
    public void AddPadPress(GamepadButton button) => padPresses[(int)button] = true;

    /// <summary>Sets a gamepad axis, clamped to -1..1.</summary>
    public void SetPadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Releases everything and forgets the events (keeps the pointer where it is).</summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(pointerButtons);
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        ClearEvents();
        PointerMotion = Vector2.Zero;
        Wheel = 0f;
    }

    /// <summary>Forgets the presses and releases (the held states stay).</summary>
    public void ClearEvents()
    {
        Array.Clear(keyPresses);
        Array.Clear(keyReleases);
        Array.Clear(pointerPresses);
        Array.Clear(pointerReleases);
        Array.Clear(padPresses);
        PointerIsTouch = false;
    }

    /// <summary>Adds the presses and releases noted in <paramref name="other"/> to these (a device that gathers them over several polls).</summary>
    public void AddEventsFrom(InputState other)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            keyPresses[i] |= other.keyPresses[i];
            keyReleases[i] |= other.keyReleases[i];
        }
        for (var i = 0; i < PointerButtonCount; i++)
        {
            pointerPresses[i] |= other.pointerPresses[i];
            pointerReleases[i] |= other.pointerReleases[i];
        }
        for (var i = 0; i < padPresses.Length; i++) padPresses[i] |= other.padPresses[i];
        PointerIsTouch |= other.PointerIsTouch;
    }

    internal bool AnyPress()
    {
        return Array.IndexOf(keyPresses, true) >= 0 || Array.IndexOf(pointerPresses, true) >= 0 || Array.IndexOf(padPresses, true) >= 0;
    }

    internal void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.keyPresses, keyPresses, keys.Length);
        Array.Copy(other.keyReleases, keyReleases, keys.Length);
        Array.Copy(other.pointerButtons, pointerButtons, pointerButtons.Length);
        Array.Copy(other.pointerPresses, pointerPresses, pointerButtons.Length);
        Array.Copy(other.pointerReleases, pointerReleases, pointerButtons.Length);
        Array.Copy(other.padButtons, padButtons, padButtons.Length);
        Array.Copy(other.padPresses, padPresses, padButtons.Length);
        Array.Copy(other.padAxes, padAxes, padAxes.Length);
        PointerScreen = other.PointerScreen;
        PointerMotion = other.PointerMotion;
        Wheel = other.Wheel;
        GamepadConnected = other.GamepadConnected;
        PointerIsTouch = other.PointerIsTouch;
    }
}

/// <summary>A source of input: the window's keyboard, mouse and pad, or a scripted device in tests.</summary>
public interface IInputDevice
{
    /// <summary>
    /// Fills <paramref name="state"/> (already cleared) with what is held now and with every
    /// press and release since the last poll.
    /// </summary>
    void Poll(InputState state);
}

/// <summary>
/// A device driven by code: tests and scripts hold keys, move and press the pointer.
/// Holding and letting go are events as well, so a press and a release between two polls
/// (<see cref="TapKey"/>, <see cref="QuickClick"/>) reach the game as a whole click.
/// Per-frame values (motion, wheel, events) are handed over once and then cleared.
/// </summary>
public sealed class VirtualDevice : IInputDevice
{
    private readonly InputState held = new();

    /// <summary>The state the next poll reports.</summary>
    public InputState State => held;

    /// <summary>Whether the next presses come from a finger on a touch screen.</summary>
    public bool Touch { get; set; }

    /// <summary>Holds or releases a key.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down == held.IsKeyHeld(key)) return;
        held.SetKey(key, down);
        if (down) held.AddKeyPress(key);
        else held.AddKeyRelease(key);
    }

    /// <summary>Presses and lets go of a key before the next poll.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Moves the pointer to a window pixel.</summary>
    public void MovePointer(Vector2 screen)
    {
        held.PointerMotion += screen - held.PointerScreen;
        held.PointerScreen = screen;
    }

    /// <summary>Holds or releases a pointer button.</summary>
    public void SetPointerButton(PointerButton button, bool down)
    {
        if (down == held.pointerButtons[(int)button]) return;
        held.SetPointerButton(button, down);
        if (down)
        {
            held.AddPointerPress(button);
            held.PointerIsTouch = Touch;
        }
        else held.AddPointerRelease(button);
    }

    /// <summary>Presses and lets go of a pointer button before the next poll.</summary>
    public void QuickClick(PointerButton button = PointerButton.Left)
    {
        SetPointerButton(button, true);
        SetPointerButton(button, false);
    }

    /// <summary>Turns the wheel by some notches for the next frame.</summary>
    public void TurnWheel(float notches) => held.Wheel += notches;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        state.CopyFrom(held);
        held.PointerMotion = Vector2.Zero;
        held.Wheel = 0f;
        held.ClearEvents();
    }
}
