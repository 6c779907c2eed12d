using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Keys, pointer, wheel, gamepad and named virtual axes and buttons, read by components.
/// A device (<see cref="Device"/>) is polled at the start of each frame; without one
/// nothing is held. Pointer positions are in canvas units (see <see cref="Canvas"/>).
/// </summary>
public sealed class Input : IEngineSystem
{
    private readonly World world;
    private InputState current = new();
    private InputState previous = new();
    private readonly Dictionary<string, VirtualAxis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> buttons = new(StringComparer.Ordinal);
    private readonly List<VirtualButton> buttonList = new();
    private readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);
    private readonly HashSet<VirtualButton> forced = new();
    private bool focused = true;

    internal Input(World world)
    {
        this.world = world;
        RegisterDefaults();
    }

    /// <summary>The device polled each frame; null holds nothing (plain headless runs).</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Whether gameplay wants the cursor captured; the window releases it while a modal panel shows.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The pointer in canvas units (1280 x 720, origin top left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer in window pixels.</summary>
    public Vector2 PointerScreen => current.PointerScreen;

    /// <summary>Pointer motion this frame in window pixels.</summary>
    public Vector2 PointerMotion => current.PointerMotion;

    /// <summary>Wheel notches this frame, up positive.</summary>
    public float Wheel => current.Wheel;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected => current.GamepadConnected;

    /// <summary>Whether the window has the keyboard focus; the front-end keeps it up to date.</summary>
    public bool WindowFocused
    {
        get => focused;
        set
        {
            if (focused == value) return;
            focused = value;
            FocusChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the window gains (true) or loses (false) the focus, so the game can pause.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>True while the pointer is over a widget that takes pointer events.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>Whether the key is held (a tap quicker than a frame counts as held for its frame).</summary>
    public bool GetKey(Key key) => current.keys[(int)key] || current.keyPresses[(int)key];

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => current.keyPresses[(int)key] || (current.keys[(int)key] && !previous.keys[(int)key]);

    /// <summary>Whether the key was released this frame.</summary>
    public bool GetKeyUp(Key key) => current.keyReleases[(int)key] || (!current.keys[(int)key] && previous.keys[(int)key]);

    /// <summary>Whether the pointer button is held (a click quicker than a frame counts as held for its frame).</summary>
    public bool GetPointer(PointerButton button) => current.pointerButtons[(int)button] || current.pointerPresses[(int)button];

    /// <summary>Whether the pointer button went down this frame.</summary>
    public bool GetPointerDown(PointerButton button) =>
        current.pointerPresses[(int)button] || (current.pointerButtons[(int)button] && !previous.pointerButtons[(int)button]);

    /// <summary>Whether the pointer button was released this frame.</summary>
    public bool GetPointerUp(PointerButton button) =>
        current.pointerReleases[(int)button] || (!current.pointerButtons[(int)button] && previous.pointerButtons[(int)button]);

    /// <summary>Whether the pointer button was held when the frame before this one ended.</summary>
    internal bool WasPointerHeld(PointerButton button) => previous.pointerButtons[(int)button];

    /// <summary>Whether the pointer button is held at the moment of this frame's poll.</summary>
    internal bool IsPointerHeldNow(PointerButton button) => current.pointerButtons[(int)button];

    /// <summary>Name of the button that presses the canvas's focused button (Enter, the gamepad's bottom button).</summary>
    public const string SubmitButton = "Submit";

    /// <summary>Name of the button that presses a menu's Back or Close (Esc, the gamepad's right face button).</summary>
    public const string CancelButton = "Cancel";

    // A flick of the left stick past this moves the canvas focus one step.
    private const float StickFlick = 0.6f;

    /// <summary>One step of the canvas focus when the left stick went past a flick this frame (canvas y points down), else zero.</summary>
    internal Vector2 StickStep()
    {
        var x = current.padAxes[(int)GamepadAxis.LeftX];
        var wasX = previous.padAxes[(int)GamepadAxis.LeftX];
        var y = current.padAxes[(int)GamepadAxis.LeftY];
        var wasY = previous.padAxes[(int)GamepadAxis.LeftY];
        if (y >= StickFlick && wasY < StickFlick) return new Vector2(0f, -1f);
        if (y <= -StickFlick && wasY > -StickFlick) return new Vector2(0f, 1f);
        if (x >= StickFlick && wasX < StickFlick) return new Vector2(1f, 0f);
        if (x <= -StickFlick && wasX > -StickFlick) return new Vector2(-1f, 0f);
        return Vector2.Zero;
    }

    /// <summary>A gamepad axis, -1 to 1 (0 without a pad).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => current.padAxes[(int)axis];

    /// <summary>Whether a gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => current.padButtons[(int)button] || current.padPresses[(int)button];

    /// <summary>Whether a gamepad button went down this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) =>
        current.padPresses[(int)button] || (current.padButtons[(int)button] && !previous.padButtons[(int)button]);

    /// <summary>
    /// Whether the pointer is captured for play this frame: gameplay wants it
    /// (<see cref="CursorLocked"/>), the window has the focus and no modal panel shows. While
    /// it is, the cursor is hidden and only the crosshair aims: the canvas takes no clicks,
    /// hovers or drags, and the mouse buttons go to the game's controls.
    /// </summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>Whether a modal panel showed when this frame began; play controls read nothing while one does.</summary>
    public bool ModalShowing { get; private set; }

    /// <summary>Whether the last press of any key or button came from a finger on a touch screen.</summary>
    public bool LastInputWasTouch { get; private set; }

    /// <summary>The capture rule of <see cref="PointerCaptured"/> on the scene as it is now (the window asks it after a frame).</summary>
    public bool CaptureWanted => CursorLocked && focused && !(world.CanvasOrNull?.ModalOpen ?? false);

    /// <summary>Registers a named axis, or returns the one already registered under that name.</summary>
    public VirtualAxis RegisterAxis(string name)
    {
        if (!axes.TryGetValue(name, out var axis)) axes[name] = axis = new VirtualAxis(name);
        return axis;
    }

    /// <summary>Registers a named button, or returns the one already registered under that name.</summary>
    public VirtualButton RegisterButton(string name)
    {
        if (!buttons.TryGetValue(name, out var button))
        {
            buttons[name] = button = new VirtualButton(name);
            buttonList.Add(button);
        }
        return button;
    }

    /// <summary>Whether an axis or button of that name is registered.</summary>
    public bool HasAxis(string name) => axes.ContainsKey(name);

    /// <summary>Whether a button of that name is registered.</summary>
    public bool HasButton(string name) => buttons.ContainsKey(name);

    /// <summary>The value of a named axis; an override (an on-screen stick) wins while set. Unknown names read 0.</summary>
    public float GetAxis(string name)
    {
        if (axisOverrides.TryGetValue(name, out var over)) return over;
        return axes.TryGetValue(name, out var axis) ? axis.Value(this) : 0f;
    }

    /// <summary>Sets an axis from code (an on-screen stick); <see cref="ClearAxisOverride"/> hands it back to the devices.</summary>
    public void SetAxisOverride(string name, float value) => axisOverrides[name] = value;

    /// <summary>Hands an axis back to the devices.</summary>
    public void ClearAxisOverride(string name) => axisOverrides.Remove(name);

    /// <summary>Whether a named button is held.</summary>
    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.held;

    /// <summary>Whether a named button went down this frame.</summary>
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.held && (!b.wasHeld || b.pressedAgain);

    /// <summary>Whether a named button was released this frame.</summary>
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && !b.held && b.wasHeld;

    /// <summary>Holds a named button from code (an on-screen button) until <see cref="ReleaseButton"/>.</summary>
    public void HoldButton(string name) => forced.Add(RegisterButton(name));

    /// <summary>Releases a button held from code.</summary>
    public void ReleaseButton(string name)
    {
        if (buttons.TryGetValue(name, out var b)) forced.Remove(b);
    }

    internal bool IsForced(VirtualButton button) => forced.Contains(button);

    void IEngineSystem.BeginFrame()
    {
        (previous, current) = (current, previous);
        current.Clear();
        if (Device != null) Device.Poll(current);
        else current.PointerScreen = previous.PointerScreen;
        if (current.AnyPress()) LastInputWasTouch = current.PointerIsTouch;
        var canvas = world.CanvasOrNull;
        PointerPosition = canvas != null ? canvas.ScreenToCanvas(current.PointerScreen) : current.PointerScreen;
        ModalShowing = canvas?.ModalOpen ?? false;
        PointerCaptured = CursorLocked && focused && !ModalShowing;
        // Behind a modal panel the whole screen is the panel's: a click there never reaches play.
        PointerOverUi = ModalShowing;
        canvas?.ProcessPointer(this);
        foreach (var b in buttonList) b.Update(this);
        // The keys' and the gamepad's way round the canvas reads the named buttons just updated.
        canvas?.Navigate(this);
    }

    // Moving, looking and the menu keys every scene shares; a game binds its own actions.
    private void RegisterDefaults()
    {
        var moveX = RegisterAxis("MoveX");
        moveX.NegativeKeys.AddRange([Key.A, Key.Left]);
        moveX.PositiveKeys.AddRange([Key.D, Key.Right]);
        moveX.PadAxis = GamepadAxis.LeftX;
        var moveY = RegisterAxis("MoveY");
        moveY.NegativeKeys.AddRange([Key.S, Key.Down]);
        moveY.PositiveKeys.AddRange([Key.W, Key.Up]);
        moveY.PadAxis = GamepadAxis.LeftY;
        var lookX = RegisterAxis("LookX");
        lookX.Pointer = PointerMotionAxis.X;
        lookX.PadAxis = GamepadAxis.RightX;
        var lookY = RegisterAxis("LookY");
        lookY.Pointer = PointerMotionAxis.Y;
        lookY.PadAxis = GamepadAxis.RightY;
        RegisterAxis("Wheel").Wheel = true;

        Button("Pause", [Key.Escape], [], [GamepadButton.Start]);
        Button(SubmitButton, [Key.Enter], [], [GamepadButton.South]);
        Button(CancelButton, [Key.Escape], [], [GamepadButton.East]);
    }

    private void Button(string name, Key[] keys, PointerButton[] pointer, GamepadButton[] pad, GamepadAxis? trigger = null)
    {
        var b = RegisterButton(name);
        b.Keys.AddRange(keys);
        b.PointerButtons.AddRange(pointer);
        b.PadButtons.AddRange(pad);
        b.PadTrigger = trigger;
    }
}
