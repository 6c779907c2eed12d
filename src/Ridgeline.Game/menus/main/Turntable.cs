using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Menus.Main;

/// <summary>Turns the menu's weapon stand slowly; a drag on the weapon view spins it by hand.</summary>
internal sealed class Turntable : Component
{
    /// <summary>Degrees a second while nobody drags.</summary>
    public float DegreesPerSecond = 24f;

    /// <summary>Degrees of turn per canvas unit dragged.</summary>
    public float DragDegreesPerUnit = 0.45f;

    private float heldUntil;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Time.NowF < heldUntil) return;
        Placement.Rotate(new Vector3(0f, DegreesPerSecond * Time.FrameTime, 0f));
    }

    /// <summary>Turns by a drag of <paramref name="dx"/> canvas units and pauses the slow turn a moment.</summary>
    public void Spin(float dx)
    {
        Placement.Rotate(new Vector3(0f, -dx * DragDegreesPerUnit, 0f));
        heldUntil = Time.NowF + 1.5f;
    }
}

/// <summary>The weapon view's touch area: dragging across it spins the stand.</summary>
internal sealed class TurntableDrag : Component, IDragHandler
{
    /// <summary>The stand it spins.</summary>
    public Turntable? Stand;

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => Stand?.Spin(e.Delta.X);
}
