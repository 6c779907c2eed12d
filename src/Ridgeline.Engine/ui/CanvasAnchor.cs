using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Keeps its object by a side or corner of the window when the window is wider or taller than
/// the canvas's 16:9, where the canvas sits centred with spare room round it: the object is laid
/// out as on a 1280 x 720 screen and moved by half the spare width or height toward its side.
/// Its children follow. With <see cref="Fill"/>, a panel on the object grows over the whole
/// window instead (a backdrop or a dim), with <see cref="FillAcross"/> over its width. At 16:9
/// it changes nothing.
/// </summary>
public sealed class CanvasAnchor : Component
{
    /// <summary>-1 keeps to the left side, 1 to the right, 0 stays centred.</summary>
    public int Horizontal { get; set; }

    /// <summary>-1 keeps to the top, 1 to the bottom, 0 stays centred.</summary>
    public int Vertical { get; set; }

    /// <summary>Whether a panel on this object covers the whole window (it keeps its centre).</summary>
    public bool Fill { get; set; }

    /// <summary>Whether a panel on this object spans the window's whole width (a bar along the top, say).</summary>
    public bool FillAcross { get; set; }

    /// <summary>
    /// A move laid over the anchored place, in canvas units, for a widget that steps aside for
    /// a while (a HUD box clearing the scope); zero leaves it where the anchor puts it.
    /// </summary>
    public Vector2 Shift
    {
        get => shift;
        set
        {
            if (shift == value) return;
            shift = value;
            appliedSpare = new Vector2(-1f, -1f);
            Apply();
        }
    }

    private Vector2 shift;
    private Vector3 home;
    private Vector2 laidOutSize;
    private Vector2 appliedSpare = new(-1f, -1f);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        home = Placement.LocalPosition;
        if (Get<Panel>() is { } panel) laidOutSize = panel.Size;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Apply();

    /// <inheritdoc />
    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var spare = World.Canvas.Spare;
        if (spare == appliedSpare) return;
        appliedSpare = spare;
        Placement.LocalPosition = home + new Vector3(Horizontal * spare.X * 0.5f + shift.X, Vertical * spare.Y * 0.5f + shift.Y, 0f);
        if ((Fill || FillAcross) && Get<Panel>() is { } panel) panel.Size = laidOutSize + (Fill ? spare : new Vector2(spare.X, 0f));
    }
}
