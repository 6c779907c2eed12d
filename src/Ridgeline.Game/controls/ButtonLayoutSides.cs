using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Controls;

/// <summary>
/// The drag side of a movable on-screen button: while the player drags it in the layout
/// editor it follows the pointer and stores the button's new place, with the flag that pins
/// the button. When it becomes active and every frame it puts the button at the stored place.
/// </summary>
internal abstract class ButtonDragSide : Component, IDragHandler
{
    private LayoutSlot? slot;

    /// <summary>Buffer for the stored x, y, z, refilled at each restore.</summary>
    public float[] ButtonPosition = new float[3];

    /// <summary>Half the button's width in canvas units: how near the canvas's edge its centre may come.</summary>
    public float Radius;

    /// <summary>The button's number in the layout keys (1 to 11, as in "Customized1").</summary>
    public abstract int ButtonNumber { get; }

    /// <summary>The button object whose position is stored and restored.</summary>
    protected abstract SceneObject? ButtonObject { get; }

    private LayoutSlot Slot => slot ??= new LayoutSlot(ButtonNumber);

    private LayoutArea? Area => Object.Parent?.Get<LayoutArea>();

    /// <inheritdoc />
    protected override void OnEnabled() => SetKey();

    /// <inheritdoc />
    protected override void OnFrame() => SetKey();

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => Store();

    // Follows the pointer and writes the pin; the key store is flushed when the platform does.
    private void Store()
    {
        var button = ButtonObject;
        if (button == null) return;
        // Kept whole on the canvas: a button dragged past the edge could never be dragged back.
        var at = LayoutSlot.OnCanvas(World.Input.PointerPosition, Radius);
        // Over the radar or another button it stays at its last free place until the pointer
        // reaches a free one, so it can never be dropped where it hides something.
        if (Area is { } area && !area.Allows(Object, at)) return;
        Placement.Position = new Vector3(at.X, at.Y, 0f);
        var store = World.Store;
        store.SetString(Slot.Flag, GameKeys.CustomizedTrue);
        var p = button.Placement.Position;
        ButtonPosition = LayoutSlot.Cleared(ButtonPosition);
        ButtonPosition[0] = p.X;
        ButtonPosition[1] = p.Y;
        ButtonPosition[2] = p.Z;
        store.SetFloat(Slot.X, p.X);
        store.SetFloat(Slot.Y, p.Y);
        store.SetFloat(Slot.Z, p.Z);
    }

    private void SetKey()
    {
        ButtonPosition = LayoutSlot.Cleared(ButtonPosition);
        if (!Slot.TryRead(World, Radius, Area, out var p)) return;
        LayoutSlot.Apply(ButtonPosition, ButtonObject, p);
    }
}

/// <summary>
/// The drop side of a movable on-screen button: it only applies the stored place to the
/// game's own copy of the button, when it becomes active and every frame; it never writes.
/// </summary>
internal abstract class ButtonDropSide : Component
{
    private LayoutSlot? slot;
    private bool announced;

    /// <summary>Buffer for the stored x, y, z, refilled at each restore.</summary>
    public float[] ButtonPosition = new float[3];

    /// <summary>Half the button's width in canvas units: how near the canvas's edge its centre may come.</summary>
    public float Radius;

    /// <summary>The layout editor's rule, whose kept-out places (the radar, the pause button) a stored place may not cover.</summary>
    public LayoutArea? Area;

    /// <summary>The button's number in the layout keys (1 to 11, as in "Customized1").</summary>
    public abstract int ButtonNumber { get; }

    /// <summary>The button object whose stored position is applied.</summary>
    protected abstract SceneObject? ButtonObject { get; }

    private LayoutSlot Slot => slot ??= new LayoutSlot(ButtonNumber);

    /// <inheritdoc />
    protected override void OnEnabled() => GetKey();

    /// <inheritdoc />
    protected override void OnFrame() => GetKey();

    private void GetKey()
    {
        ButtonPosition = LayoutSlot.Cleared(ButtonPosition);
        if (!Slot.TryRead(World, Radius, Area, out var p)) return;
        // The flag's value once, when the button is first pinned: a line every frame would flood the log.
        if (!announced)
        {
            announced = true;
            World.Log.Write(GameKeys.CustomizedTrue);
        }
        LayoutSlot.Apply(ButtonPosition, ButtonObject, p);
    }
}

/// <summary>
/// One button's four layout keys, looked up once (the catalogue builds the position key
/// names on every use, which a per-frame read cannot afford), and the reading rules.
/// </summary>
internal sealed class LayoutSlot
{
    private readonly string button;
    private bool warned;

    public LayoutSlot(int buttonNumber)
    {
        var keys = GameKeys.LayoutOf(buttonNumber);
        button = keys.Button;
        Flag = keys.Flag;
        X = keys.X;
        Y = keys.Y;
        Z = keys.Z;
    }

    public string Flag { get; }

    public string X { get; }

    public string Y { get; }

    public string Z { get; }

    /// <summary>
    /// The stored place when the flag is exactly "true", for a button <paramref name="radius"/>
    /// wide each way. A flag without its place, a damaged value or a place over what
    /// <paramref name="area"/> keeps out leaves the button where it is, and a place reaching past
    /// the canvas is brought in until the whole button shows; each is said once. Nothing is
    /// rewritten: the next drag or a reset stores a good place.
    /// </summary>
    public bool TryRead(World world, float radius, LayoutArea? area, out Vector3 position)
    {
        position = default;
        var store = world.Store;
        if (store.GetString(Flag) != GameKeys.CustomizedTrue) return false;
        if (!store.HasKey(X) || !store.HasKey(Y))
        {
            Warn(world, $"Button layout: the {button} button is marked as moved but its place is not stored; the button stays where it is.");
            return false;
        }
        var x = store.GetFloat(X);
        var y = store.GetFloat(Y);
        var z = store.GetFloat(Z);
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
        {
            Warn(world, $"Button layout: the stored place of the {button} button is damaged; the button stays where it is.");
            return false;
        }
        var on = OnCanvas(new Vector2(x, y), radius);
        if (area?.KeptOutAt(on, radius) is { } covered)
        {
            Warn(world, $"Button layout: the stored place of the {button} button covers the {covered}; the button stays where it is.");
            return false;
        }
        if (on.X != x || on.Y != y)
            Warn(world, $"Button layout: the stored place of the {button} button reaches off the screen; it is shown whole at the edge.");
        position = new Vector3(on.X, on.Y, z);
        return true;
    }

    /// <summary>The nearest place to <paramref name="p"/> where a button <paramref name="radius"/> wide each way shows whole on the canvas.</summary>
    public static Vector2 OnCanvas(Vector2 p, float radius)
    {
        var r = Math.Clamp(radius, 0f, Canvas.ReferenceHeight * 0.5f);
        return new(Math.Clamp(p.X, r, Canvas.ReferenceWidth - r), Math.Clamp(p.Y, r, Canvas.ReferenceHeight - r));
    }

    /// <summary>The buffer zeroed for a new restore (reused: a restore runs every frame).</summary>
    public static float[] Cleared(float[]? buffer)
    {
        if (buffer is not { Length: 3 }) return new float[3];
        Array.Clear(buffer);
        return buffer;
    }

    public static void Apply(float[] buffer, SceneObject? target, Vector3 p)
    {
        buffer[0] = p.X;
        buffer[1] = p.Y;
        buffer[2] = p.Z;
        // Only a real move: setting a place marks every child of the button to be recomputed.
        if (target != null && target.Placement.Position != p) target.Placement.Position = p;
    }

    private void Warn(World world, string line)
    {
        if (warned) return;
        warned = true;
        world.Log.Write(line);
    }
}
