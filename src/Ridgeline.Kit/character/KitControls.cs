using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The named virtual buttons and axes the player's kit reads, and their default keys. The
/// kit owns the player's control scheme; binding again puts back its default keys. On-screen
/// buttons press the same names.
/// </summary>
public static class KitControls
{
    /// <summary>Strafe axis: right is positive.</summary>
    public const string MoveX = "MoveX";
    /// <summary>Walk axis: forward is positive.</summary>
    public const string MoveY = "MoveY";
    /// <summary>Turn axis of the view.</summary>
    public const string LookX = "LookX";
    /// <summary>Pitch axis of the view.</summary>
    public const string LookY = "LookY";
    /// <summary>The mouse wheel: changes gun, or zooms while orbiting.</summary>
    public const string Wheel = "Wheel";
    /// <summary>Fires the gun in hand (held: automatic fire).</summary>
    public const string Fire = "Fire";
    /// <summary>Aims down the sights while held.</summary>
    public const string Aim = "Aim";
    /// <summary>Jumps.</summary>
    public const string Jump = "Jump";
    /// <summary>Crouches, or stands again.</summary>
    public const string Crouch = "Crouch";
    /// <summary>Lies prone, or gets up.</summary>
    public const string Prone = "Prone";
    /// <summary>Runs while held.</summary>
    public const string Sprint = "Sprint";
    /// <summary>Leans left round cover while held.</summary>
    public const string LeanLeft = "LeanLeft";
    /// <summary>Leans right round cover while held.</summary>
    public const string LeanRight = "LeanRight";
    /// <summary>Reloads the gun in hand.</summary>
    public const string Reload = "Reload";
    /// <summary>Throws a grenade.</summary>
    public const string Grenade = "Grenade";
    /// <summary>Gets in or out of a car; tells a friend to follow or stay.</summary>
    public const string Use = "Use";
    /// <summary>Strikes with the gun at arm's length.</summary>
    public const string Melee = "Melee";
    /// <summary>Tap: first or third person; hold: orbits the camera.</summary>
    public const string CameraToggle = "CameraToggle";
    /// <summary>The next gun owned.</summary>
    public const string NextWeapon = "NextWeapon";
    /// <summary>Picks up the gun on the ground.</summary>
    public const string PickUp = "PickUp";
    /// <summary>Drops the gun in hand.</summary>
    public const string Drop = "Drop";
    /// <summary>Uses a health pack.</summary>
    public const string HealthPack = "HealthPack";

    /// <summary>Degrees the view turns for one count of mouse travel at sensitivity 1, as PC shooters turn.</summary>
    public const float MouseDegreesPerCount = 0.025f;

    /// <summary>Look axis units per count of mouse travel: with the input's look scale, <see cref="MouseDegreesPerCount"/>.</summary>
    public const float MousePointerScale = MouseDegreesPerCount / PlayerInput.DefaultLookScale;

    /// <summary>Slot buttons "Weapon1" to "Weapon7" pick a weapon directly.</summary>
    public const int SlotCount = 7;

    private static readonly string[] SlotNames = MakeSlotNames();

    /// <summary>The name of the button that picks slot <paramref name="slot"/> (1-based).</summary>
    public static string Slot(int slot) => SlotNames[Math.Clamp(slot, 1, SlotCount) - 1];

    /// <summary>Registers the kit's buttons on <paramref name="input"/> with the default keys; safe to call twice.</summary>
    public static void Bind(Input input)
    {
        Button(input, Fire, [], [PointerButton.Left], [], GamepadAxis.RightTrigger);
        Button(input, Aim, [], [PointerButton.Right], [], GamepadAxis.LeftTrigger);
        Button(input, Jump, [Key.Space], [], [GamepadButton.South]);
        Button(input, Crouch, [Key.C], [], [GamepadButton.East]);
        Button(input, Prone, [Key.Z], [], [GamepadButton.DpadDown]);
        Button(input, Sprint, [Key.LeftShift, Key.RightShift], [], [GamepadButton.LeftStick]);
        Button(input, LeanLeft, [Key.Q], [], [GamepadButton.DpadLeft]);
        Button(input, LeanRight, [Key.E], [], [GamepadButton.DpadRight]);
        Button(input, Reload, [Key.R], [], [GamepadButton.West]);
        Button(input, Grenade, [Key.G], [], [GamepadButton.RightShoulder]);
        Button(input, Use, [Key.F], [], [GamepadButton.LeftShoulder]);
        Button(input, Melee, [Key.V], [PointerButton.Middle], [GamepadButton.RightStick]);
        Button(input, CameraToggle, [Key.T], [], [GamepadButton.Select]);
        Button(input, NextWeapon, [], [], [GamepadButton.North]);
        Button(input, PickUp, [Key.X], [], [GamepadButton.DpadUp]);
        Button(input, Drop, [Key.B], [], []);
        Button(input, HealthPack, [Key.H], [], []);
        for (var i = 1; i <= SlotCount; i++) Button(input, Slot(i), [Key.Digit0 + i], [], []);
        input.RegisterAxis(MoveX);
        input.RegisterAxis(MoveY);
        // The mouse is read raw, at the standard turn; the player's settings scale it.
        input.RegisterAxis(LookX).PointerScale = MousePointerScale;
        input.RegisterAxis(LookY).PointerScale = MousePointerScale;
        input.RegisterAxis(Wheel).Wheel = true;
    }

    private static void Button(Input input, string name, Key[] keys, PointerButton[] pointer, GamepadButton[] pad, GamepadAxis? trigger = null)
    {
        var b = input.RegisterButton(name);
        b.Keys.Clear();
        b.Keys.AddRange(keys);
        b.PointerButtons.Clear();
        b.PointerButtons.AddRange(pointer);
        b.PadButtons.Clear();
        b.PadButtons.AddRange(pad);
        b.PadTrigger = trigger;
    }

    private static string[] MakeSlotNames()
    {
        var names = new string[SlotCount];
        for (var i = 0; i < SlotCount; i++) names[i] = "Weapon" + (i + 1);
        return names;
    }
}
