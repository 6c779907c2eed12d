using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Settings;

/// <summary>The player's settings that take a value from a range, each stepped on the Settings page.</summary>
internal enum RangeSetting
{
    /// <summary>Everything heard, 0 to 1.</summary>
    MasterVolume,

    /// <summary>Music, 0 to 1.</summary>
    MusicVolume,

    /// <summary>Shots, steps and the rest, 0 to 1.</summary>
    EffectsVolume,

    /// <summary>The radio and the soldiers' calls, 0 to 1.</summary>
    VoiceVolume,

    /// <summary>How far the view turns for the mouse's travel, a multiple of the standard turn (0.025° a count).</summary>
    MouseSensitivity,

    /// <summary>The view's field of view in play, in degrees.</summary>
    FieldOfView,

    /// <summary>The most frames a second; 0 for no cap.</summary>
    FrameCap,
}

/// <summary>The player's settings that are on or off.</summary>
internal enum SwitchSetting
{
    /// <summary>Moving the mouse up looks down.</summary>
    InvertY,

    /// <summary>The view eases after the mouse instead of turning by exactly what was moved.</summary>
    MouseSmoothing,

    /// <summary>The voice-over's captions show.</summary>
    Captions,

    /// <summary>The touch buttons and stick show in play on a desktop.</summary>
    OnScreenControls,

    /// <summary>The game fills the screen.</summary>
    Fullscreen,

    /// <summary>Frames wait for the display's refresh.</summary>
    VSync,
}

/// <summary>
/// Every setting of the Settings page: its key in the store (each apart from the game's
/// keys, under "Settings."), its name on the page, its range or choices, its default and how
/// its value reads. One table, so the page, the store and the checks agree.
/// </summary>
internal static class SettingsCatalog
{
    /// <summary>What every settings key starts with.</summary>
    public const string Prefix = "Settings.";

    /// <summary>The frame caps the page steps through; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 90, 120, 144, 165, 240, 0];

    private static readonly RangeEntry[] Ranges =
    [
        new("MasterVolume", "Master volume", 0f, 1f, 0.1f, 1f, Percent),
        new("MusicVolume", "Music volume", 0f, 1f, 0.1f, 1f, Percent),
        new("EffectsVolume", "Effects volume", 0f, 1f, 0.1f, 1f, Percent),
        new("VoiceVolume", "Voice volume", 0f, 1f, 0.1f, 1f, Percent),
        // A multiple of the standard 0.025° a count. It replaces "MouseSensitivity", a multiple of
        // the 0.12° a count the game once turned by, which is read once as the same turn.
        new("LookSensitivity", "Mouse sensitivity", 0.2f, 5f, 0.1f, 1f, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "x",
            new FormerKey("MouseSensitivity", 0.2f, 3f, 0.12f / KitControls.MouseDegreesPerCount)),
        new("FieldOfView", "Field of view", 50f, 100f, 5f, 65f, v => v.ToString("0", CultureInfo.InvariantCulture) + " deg"),
        new("FrameCap", "Frame cap", 0f, 240f, 0f, 144f, v => v <= 0f ? "None" : v.ToString("0", CultureInfo.InvariantCulture) + " fps"),
    ];

    private static readonly SwitchEntry[] Switches =
    [
        new("InvertY", "Invert Y", false),
        new("MouseSmoothing", "Mouse smoothing", false),
        new("Captions", "Captions", true),
        new("OnScreenControls", "On-screen controls", false),
        new("Fullscreen", "Full screen", false),
        new("VSync", "VSync", true),
    ];

    /// <summary>The store key of a range setting.</summary>
    public static string Key(RangeSetting s) => Prefix + Ranges[(int)s].Name;

    /// <summary>
    /// The key a range setting was once stored under with another scale, if any: its store key,
    /// the values it took, and the factor that turns one of them into this setting's value.
    /// </summary>
    public static (string Key, float Min, float Max, float Factor)? Former(RangeSetting s) =>
        Ranges[(int)s].Former is { } f ? (Prefix + f.Name, f.Min, f.Max, f.Factor) : null;

    /// <summary>The store key of a switch.</summary>
    public static string Key(SwitchSetting s) => Prefix + Switches[(int)s].Name;

    /// <summary>The store key of an action's key binding.</summary>
    public static string Key(BindableAction a) => Prefix + "Key." + a.Name;

    /// <summary>The setting's name on the page.</summary>
    public static string Label(RangeSetting s) => Ranges[(int)s].Label;

    /// <summary>The switch's name on the page.</summary>
    public static string Label(SwitchSetting s) => Switches[(int)s].Label;

    /// <summary>The lowest value.</summary>
    public static float Min(RangeSetting s) => Ranges[(int)s].Min;

    /// <summary>The highest value.</summary>
    public static float Max(RangeSetting s) => Ranges[(int)s].Max;

    /// <summary>The value on a fresh installation.</summary>
    public static float Default(RangeSetting s) => Ranges[(int)s].Default;

    /// <summary>The switch on a fresh installation.</summary>
    public static bool Default(SwitchSetting s) => Switches[(int)s].Default;

    /// <summary>The value as the page shows it.</summary>
    public static string Show(RangeSetting s, float value) => Ranges[(int)s].Show(value);

    /// <summary>Whether a stored value is one the setting takes.</summary>
    public static bool IsValid(RangeSetting s, float value)
    {
        if (!float.IsFinite(value)) return false;
        if (s == RangeSetting.FrameCap) return Array.IndexOf(FrameCaps, (int)value) >= 0 && value == MathF.Floor(value);
        var e = Ranges[(int)s];
        return value >= e.Min && value <= e.Max;
    }

    /// <summary>The value one step up (<paramref name="direction"/> 1) or down (-1), kept in range.</summary>
    public static float Step(RangeSetting s, float value, int direction)
    {
        if (s == RangeSetting.FrameCap)
        {
            var i = Array.IndexOf(FrameCaps, (int)value);
            if (i < 0) i = Array.IndexOf(FrameCaps, (int)Default(s));
            return FrameCaps[Math.Clamp(i + direction, 0, FrameCaps.Length - 1)];
        }
        var e = Ranges[(int)s];
        // A whole number of steps, divided rather than multiplied when the step is a fraction:
        // nine tenths is then stored as 0.9 and not as 0.90000004.
        var steps = MathF.Round((value + direction * e.Step) / e.Step);
        var stepped = e.Step >= 1f ? steps * e.Step : steps / MathF.Round(1f / e.Step);
        return Math.Clamp(stepped, e.Min, e.Max);
    }

    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    private sealed record RangeEntry(string Name, string Label, float Min, float Max, float Step, float Default, Func<float, string> Show, FormerKey? Former = null);

    private sealed record FormerKey(string Name, float Min, float Max, float Factor);

    private sealed record SwitchEntry(string Name, string Label, bool Default);
}

/// <summary>
/// A play action whose keys the player can change: a named button of the kit, or one side of
/// a named axis. The mouse buttons and the gamepad keep their places; only the keys move.
/// </summary>
internal sealed record BindableAction(string Name, string Label, string Control, int AxisSide, Key[] Defaults)
{
    /// <summary>The name of the briefing's button (M by default).</summary>
    public const string Briefing = "Briefing";

    /// <summary>Every action with its default keys, in the order of the key page.</summary>
    public static readonly BindableAction[] All = MakeAll();

    private static BindableAction[] MakeAll()
    {
        var all = new List<BindableAction>
        {
            new("MoveForward", "Move forward", KitControls.MoveY, 1, [Key.W, Key.Up]),
            new("MoveBack", "Move back", KitControls.MoveY, -1, [Key.S, Key.Down]),
            new("MoveLeft", "Move left", KitControls.MoveX, -1, [Key.A, Key.Left]),
            new("MoveRight", "Move right", KitControls.MoveX, 1, [Key.D, Key.Right]),
            new("Fire", "Fire (also left mouse)", KitControls.Fire, 0, []),
            new("Aim", "Aim (also right mouse)", KitControls.Aim, 0, []),
            new("Sprint", "Sprint", KitControls.Sprint, 0, [Key.LeftShift, Key.RightShift]),
            new("Jump", "Jump", KitControls.Jump, 0, [Key.Space]),
            new("Crouch", "Crouch", KitControls.Crouch, 0, [Key.C]),
            new("Prone", "Lie prone", KitControls.Prone, 0, [Key.Z]),
            new("LeanLeft", "Lean left", KitControls.LeanLeft, 0, [Key.Q]),
            new("LeanRight", "Lean right", KitControls.LeanRight, 0, [Key.E]),
            new("Reload", "Reload", KitControls.Reload, 0, [Key.R]),
            new("Grenade", "Throw a grenade", KitControls.Grenade, 0, [Key.G]),
            new("Melee", "Melee (also middle mouse)", KitControls.Melee, 0, [Key.V]),
            new("Use", "Use", KitControls.Use, 0, [Key.F]),
            new("HealthPack", "Health pack", KitControls.HealthPack, 0, [Key.H]),
            new("Camera", "Camera view", KitControls.CameraToggle, 0, [Key.T]),
            new("PickUp", "Pick up a gun", KitControls.PickUp, 0, [Key.X]),
            new("Drop", "Drop the gun", KitControls.Drop, 0, [Key.B]),
            new("NextWeapon", "Next gun (also the wheel)", KitControls.NextWeapon, 0, []),
            new(Briefing, "Mission briefing", Briefing, 0, [Key.M]),
        };
        for (var i = 1; i <= KitControls.SlotCount; i++)
            all.Add(new("Weapon" + i, "Gun " + i, KitControls.Slot(i), 0, [Key.Digit0 + i]));
        return all.ToArray();
    }
}
