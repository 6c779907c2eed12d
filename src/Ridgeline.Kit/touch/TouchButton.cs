using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Touch;

/// <summary>
/// An on-screen button that holds a named virtual button for as long as it is pressed
/// (fire, aim, jump...), so the game reads it exactly like the key. Works with the mouse:
/// it holds while the left button is down over it.
/// </summary>
public sealed class TouchButton : Component
{
    private Image? face;
    private Text? label;
    private bool holding;

    /// <summary>The virtual button it holds.</summary>
    public string ButtonName = "Fire";

    /// <summary>The word on the button.</summary>
    public string Label = "";

    /// <summary>Centre in canvas units.</summary>
    public Vector2 Centre = new(1130f, 560f);

    /// <summary>Diameter in canvas units.</summary>
    public float Diameter = 96f;

    /// <summary>Face colour at rest (pressing brightens it).</summary>
    public Rgba Color = new(24, 30, 38, 150);

    /// <summary>Whether it is held now.</summary>
    public bool Holding => holding;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Placement.Position = new Vector3(Centre.X, Centre.Y, 0f);
        face = Object.Add(new Image { Sprite = Sprite.Circle, Color = Color, Size = new Vector2(Diameter, Diameter), BlocksPointer = true });
        var rim = new SceneObject(World, ButtonName + " Rim", Object);
        rim.Add(new Image { Sprite = Sprite.Ring, Color = new Rgba(235, 242, 246, 150), Size = new Vector2(Diameter, Diameter) }).Center = Centre;
        if (Label.Length > 0)
        {
            var t = new SceneObject(World, ButtonName + " Label", Object);
            label = t.Add(new Text { Value = Label, FontSize = Diameter * 0.2f, Size = new Vector2(Diameter, Diameter * 0.4f) });
            label.Center = Centre;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var input = World.Input;
        var canvas = World.Canvas;
        // A tap quicker than a frame is pressed and let go before anything reads it: it holds for its frame.
        var down = face != null && ((input.GetPointer(PointerButton.Left) && canvas.Pressed == face && canvas.Hovered == face) || (canvas.Clicked == face && !holding));
        if (down != holding)
        {
            holding = down;
            if (down) input.HoldButton(ButtonName);
            else input.ReleaseButton(ButtonName);
            if (face != null) face.Color = down ? Color.Shade(2.2f).WithAlpha(200) : Color;
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (!holding) return;
        holding = false;
        World.Input.ReleaseButton(ButtonName);
        if (face != null) face.Color = Color;
    }
}
