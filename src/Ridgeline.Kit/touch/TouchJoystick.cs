using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Touch;

/// <summary>
/// An on-screen stick: press on the pad and drag, and the knob follows within the ring;
/// its offset drives two named axes (movement by default) from -1 to 1. Letting go
/// centres the knob and hands the axes back to the keyboard and pad. Works with the mouse.
/// </summary>
public sealed class TouchJoystick : Component, IDragHandler
{
    private Image? knob;
    private Image? ring;
    private bool held;

    /// <summary>The axis of the sideways offset (right positive).</summary>
    public string AxisX = "MoveX";

    /// <summary>The axis of the upward offset (up positive).</summary>
    public string AxisY = "MoveY";

    /// <summary>Centre of the pad in canvas units.</summary>
    public Vector2 Centre = new(170f, 560f);

    /// <summary>How far the knob travels from the centre, in canvas units.</summary>
    public float Radius = 80f;

    /// <summary>Offsets below this share of the radius count as none.</summary>
    public float DeadZone = 0.08f;

    /// <summary>The stick's value now, each part -1 to 1 (y up).</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Whether a finger (the mouse) holds the stick.</summary>
    public bool Held => held;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Placement.Position = new Vector3(Centre.X, Centre.Y, 0f);
        // The pad catches the press; its first widget is what the canvas hits.
        ring = Object.Add(new Image { Sprite = Sprite.Circle, Color = new Rgba(16, 22, 28, 120), Size = new Vector2(Radius * 2.3f, Radius * 2.3f), BlocksPointer = true });
        var rim = new SceneObject(World, "Stick Rim", Object);
        rim.Add(new Image { Sprite = Sprite.Ring, Color = new Rgba(230, 240, 245, 110), Size = new Vector2(Radius * 2.3f, Radius * 2.3f) }).Center = Centre;
        var k = new SceneObject(World, "Stick Knob", Object);
        knob = k.Add(new Image { Sprite = Sprite.Circle, Color = new Rgba(235, 242, 246, 190), Size = new Vector2(Radius * 0.95f, Radius * 0.95f) });
        knob.Center = Centre;
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEvent e)
    {
        held = true;
        Follow(e.Position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => Follow(e.Position);

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent e) => Let();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // A press that never moved far enough to drag still counts while held on the pad.
        var input = World.Input;
        if (!held && input.GetPointer(PointerButton.Left) && World.Canvas.Pressed == ring) Follow(input.PointerPosition);
        else if (held && !input.GetPointer(PointerButton.Left)) Let();
        if (ring != null) ring.Color = held ? new Rgba(16, 22, 28, 160) : new Rgba(16, 22, 28, 120);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Let();

    private void Follow(Vector2 pointer)
    {
        held = true;
        var centre = new Vector2(Placement.Position.X, Placement.Position.Y);
        var offset = pointer - centre;
        var length = offset.Length();
        if (length > Radius) offset *= Radius / length;
        if (knob != null) knob.Center = centre + offset;
        var v = offset / Radius;
        if (v.Length() < DeadZone) v = Vector2.Zero;
        Value = new Vector2(v.X, -v.Y);
        var input = World.Input;
        input.SetAxisOverride(AxisX, Value.X);
        input.SetAxisOverride(AxisY, Value.Y);
    }

    private void Let()
    {
        if (!held) return;
        held = false;
        Value = Vector2.Zero;
        if (knob != null) knob.Center = new Vector2(Placement.Position.X, Placement.Position.Y);
        if (IsAlive)
        {
            World.Input.ClearAxisOverride(AxisX);
            World.Input.ClearAxisOverride(AxisY);
        }
    }

}
