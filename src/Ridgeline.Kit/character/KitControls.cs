using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// The named virtual buttons and axes the player's kit reads, and their default keys. The
/// kit owns the player's control scheme; binding again puts back its default keys. On-screen
/// buttons press the same names.
/// </summary>
public static class KitControls
{
    public const string MoveX = "MoveX";
    public const string MoveY = "MoveY";
    public const string LookX = "LookX";
    public const string LookY = "LookY";
    public const string Wheel = "Wheel";
    public const string Fire = "Fire";
    public const string Aim = "Aim";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string Sprint = "Sprint";
    public const string LeanLeft = "LeanLeft";
    public const string LeanRight = "LeanRight";
    public const string Reload = "Reload";
    public const string Grenade = "Grenade";
    public const string Use = "Use";
    public const string Melee = "Melee";
    public const string CameraToggle = "CameraToggle";
    public const string NextWeapon = "NextWeapon";
    public const string PickUp = "PickUp";
    public const string Drop = "Drop";
    public const string HealthPack = "HealthPack";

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
        input.RegisterAxis(LookX);
        input.RegisterAxis(LookY);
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
