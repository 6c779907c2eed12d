using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Touch;

namespace Ridgeline.Game.Controls;

/// <summary>
/// Builds the eleven on-screen control buttons of the gameplay HUD and their copies in the
/// layout editor. The HUD copies are the kit's touch widgets, each holding its kit control
/// while pressed (so a click or a hold with the mouse works like the key) and carrying the
/// drop side that pins it to its stored place. The editor copies sit on the customization
/// panel, look the same, press nothing and carry the drag side, so while the panel is open
/// the buttons are dragged instead of pressed.
/// </summary>
internal static class ControlButtons
{
    /// <summary>The name of the gameplay canvas's layout editor panel, looked for beside the HUD.</summary>
    public const string EditorPanelName = "customizationPanel";

    /// <summary>How far the stick's knob travels, in canvas units.</summary>
    public const float StickRadius = 80f;

    private static readonly Rgba Plain = new(24, 30, 38, 150);
    private static readonly Rgba Red = new(120, 30, 26, 150);
    private static readonly Rgba Green = new(44, 70, 36, 150);
    private static readonly Rgba Blue = new(28, 52, 86, 150);
    private static readonly Rgba Movable = new(255, 200, 70, 230);

    // Right thumb: fire and aim low where the tutorial points, the rest stacked above them
    // below the coins; left: the stick above the radar. Nothing covers a counter.
    private static readonly ControlEntry[] Entries =
    [
        new(1, "Fire", KitControls.Fire, "FIRE", new(1150, 560), 124, Red, o => new Fire_Drag { Fire = o }, o => new Fire_Drop { Fire = o }),
        new(2, "Zoom", KitControls.Aim, "ZOOM", new(1030, 650), 80, Blue, o => new Zoom_Drag { Zoom = o }, o => new Zoom_Drop { Zoom = o }),
        new(3, "GunChange", KitControls.NextWeapon, "SWAP", new(1200, 200), 70, Plain, o => new GunChange_Drag { GunChange = o }, o => new GunChange_Drop { GunChange = o }),
        new(4, "GunPickup", KitControls.PickUp, "PICK UP", new(1090, 220), 66, Plain, o => new GunPickup_Drag { GunPickup = o }, o => new GunPickup_Drop { GunPickup = o }),
        new(5, "GunDrop", KitControls.Drop, "DROP", new(985, 230), 66, Plain, o => new GunDrop_Drag { GunDrop = o }, o => new GunDrop_Drop { GunDrop = o }),
        new(6, "Jump", KitControls.Jump, "JUMP", new(1200, 420), 78, Plain, o => new Jump_Drag { Jump = o }, o => new Jump_Drop { Jump = o }),
        new(7, "Movement", null, "MOVE", new(150, 400), StickRadius * 2.3f, Plain, o => new Movement_Drag { Movement = o }, o => new Movement_Drop { Movement = o }),
        new(8, "Reload", KitControls.Reload, "RELOAD", new(975, 500), 70, Plain, o => new Reload_Drag { Reload = o }, o => new Reload_Drop { Reload = o }),
        new(9, "Run", KitControls.Sprint, "RUN", new(1200, 310), 72, Plain, o => new Run_Drag { Run = o }, o => new Run_Drop { Run = o }),
        new(10, "Crouch", KitControls.Crouch, "CROUCH", new(1075, 440), 74, Plain, o => new Crouch_Drag { Crouch = o }, o => new Crouch_Drop { Crouch = o }),
        new(11, "Gernade", KitControls.Grenade, "GRENADE", new(1090, 330), 70, Green, o => new Gernade_Drag { Gernade = o }, o => new Gernade_Drop { Gernade = o }),
    ];

    /// <summary>
    /// Builds the buttons under a new object "Control Buttons" below <paramref name="parent"/>
    /// (the gameplay HUD), and their editor copies under a new object "Layout Buttons" below
    /// <paramref name="editor"/>; without one, the panel named <see cref="EditorPanelName"/>
    /// beside the HUD is used, and without that there are no editor copies.
    /// </summary>
    /// <remarks>
    /// The HUD's copies show only while the player's setting or a touch screen asks for them
    /// (<see cref="OnScreenControls"/>). In the editor no button may be dropped over another, nor
    /// over <paramref name="radar"/> or <paramref name="pause"/> when they are given, and the
    /// editor gets "Reset layout", which puts every button back where the game placed it.
    /// </remarks>
    public static ControlButtonRefs Build(World world, SceneObject parent, SceneObject? editor = null, Radar? radar = null, UiElement? pause = null)
    {
        TouchInput.For(world);
        editor ??= parent.Parent?.FindChild(EditorPanelName);
        ControlButtonRefs refs = null!;
        world.Build(() => refs = BuildAll(world, parent, editor, radar, pause));
        return refs;
    }

    private static ControlButtonRefs BuildAll(World world, SceneObject parent, SceneObject? editor, Radar? radar, UiElement? pause)
    {
        var refs = new ControlButtonRefs { Root = new SceneObject(world, "Control Buttons", parent) };
        refs.Switch = parent.Add(new OnScreenControls { Controls = refs.Root });
        LayoutArea? area = null;
        if (editor != null)
        {
            refs.EditorRoot = new SceneObject(world, "Layout Buttons", editor);
            area = refs.EditorRoot.Add<LayoutArea>();
            if (radar != null) area.KeepOut(radar.Centre, radar.Radius, "Radar");
            if (pause != null) area.KeepOut(pause.Center, MathF.Max(pause.Size.X, pause.Size.Y) * 0.5f, "Pause button", "II");
        }
        foreach (var entry in Entries)
        {
            var i = entry.Number - 1;
            refs.Buttons[i] = BuildPlayable(world, refs, entry, area);
            if (refs.EditorRoot != null) refs.EditorButtons[i] = BuildMovable(world, refs.EditorRoot, entry);
        }
        if (editor != null)
        {
            var reset = refs.EditorRoot!.Add(new LayoutReset { Buttons = refs.Buttons, EditorButtons = refs.EditorButtons, Places = Array.ConvertAll(Entries, e => e.At) });
            // Beside Save, clear of the radar's place and the buttons' own.
            Widgets.Btn(editor, "Reset layout", 380, 664, 220, 60, ButtonStyle.Neutral, text: ButtonText.Screen).Bind(reset, nameof(LayoutReset.ResetLayout));
        }
        return refs;
    }

    private static SceneObject BuildPlayable(World world, ControlButtonRefs refs, ControlEntry entry, LayoutArea? area)
    {
        var o = new SceneObject(world, entry.Name + " Button", refs.Root);
        if (entry.Control is { } control)
        {
            var b = o.Add(new TouchButton { ButtonName = control, Label = entry.Label, Centre = entry.At, Diameter = entry.Diameter, Color = entry.Color });
            refs.Touch[entry.Number - 1] = b;
        }
        else
        {
            refs.Movement = o.Add(new TouchJoystick { AxisX = KitControls.MoveX, AxisY = KitControls.MoveY, Centre = entry.At, Radius = StickRadius });
        }
        // After the widget, so the widget has put itself in place before the stored place is applied.
        var drop = entry.Drop(o);
        drop.Radius = entry.Diameter * 0.5f;
        drop.Area = area;
        o.Add(drop);
        return o;
    }

    // A look-alike that presses nothing: only the drag side acts on it.
    private static SceneObject BuildMovable(World world, SceneObject root, ControlEntry entry)
    {
        var o = new SceneObject(world, entry.Name + " Layout", root);
        o.Placement.Position = new Vector3(entry.At.X, entry.At.Y, 0f);
        var size = new Vector2(entry.Diameter, entry.Diameter);
        o.Add(new Image { Sprite = Sprite.Circle, Color = entry.Color.WithAlpha(210), Size = size, BlocksPointer = true });
        Child(world, o, entry.Name + " Rim").Add(new Image { Sprite = Sprite.Ring, Color = Movable, Size = size });
        if (entry.Control == null)
            Child(world, o, "Stick Knob").Add(new Image { Sprite = Sprite.Circle, Color = new Rgba(235, 242, 246, 150), Size = size * (0.95f / 2.3f) });
        var label = Child(world, o, entry.Name + " Label").Add(new Text { Value = entry.Label, Size = new Vector2(entry.Diameter, 30f) });
        label.FontSize = entry.Control == null ? 22f : entry.Diameter * 0.2f;
        var drag = entry.Drag(o);
        drag.Radius = entry.Diameter * 0.5f;
        o.Add(drag);
        return o;
    }

    private static SceneObject Child(World world, SceneObject parent, string name)
    {
        var c = new SceneObject(world, name, parent);
        c.Placement.Position = parent.Placement.Position;
        return c;
    }

    private sealed record ControlEntry(
        int Number, string Name, string? Control, string Label, Vector2 At, float Diameter, Rgba Color,
        Func<SceneObject, ButtonDragSide> Drag, Func<SceneObject, ButtonDropSide> Drop);
}

/// <summary>The control buttons built by <see cref="ControlButtons.Build"/>; arrays are indexed by layout number minus 1.</summary>
internal sealed class ControlButtonRefs
{
    /// <summary>How many movable buttons there are.</summary>
    public const int Count = 11;

    /// <summary>"Control Buttons", the HUD copies' parent.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>"Layout Buttons", the editor copies' parent, or null without an editor panel.</summary>
    public SceneObject? EditorRoot;

    /// <summary>The HUD copies, with the widget and the drop side.</summary>
    public readonly SceneObject[] Buttons = new SceneObject[Count];

    /// <summary>The editor copies, with the drag side (null without an editor panel).</summary>
    public readonly SceneObject?[] EditorButtons = new SceneObject?[Count];

    /// <summary>The HUD copies' touch buttons (null at the stick's place, number 7).</summary>
    public readonly TouchButton?[] Touch = new TouchButton?[Count];

    /// <summary>The movement stick.</summary>
    public TouchJoystick Movement = null!;

    /// <summary>What shows or hides the HUD's copies.</summary>
    public OnScreenControls Switch = null!;

    /// <summary>The HUD copy of button <paramref name="number"/> (1 to 11).</summary>
    public SceneObject Button(int number) => Buttons[number - 1];

    /// <summary>The editor copy of button <paramref name="number"/> (1 to 11), or null.</summary>
    public SceneObject? EditorButton(int number) => EditorButtons[number - 1];
}
