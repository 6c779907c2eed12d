using Ridgeline.Engine;

namespace Ridgeline.Game.Play;

/// <summary>
/// On a HUD box that would cover the scope's circle: while the scope is raised the box steps
/// just outside it, and goes back when the scope comes down.
/// </summary>
internal sealed class ScopeClearance : Component
{
    private CombatFeedback? feedback;
    private CanvasAnchor anchor = null!;
    private Panel? box;

    /// <inheritdoc />
    protected override void OnStart()
    {
        feedback = World.FindObjectOfType<CombatFeedback>();
        box = Get<Panel>();
        // An anchor that keeps the box centred changes nothing but carries the step aside.
        anchor = Get<CanvasAnchor>() ?? Object.Add<CanvasAnchor>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (box == null) return;
        var shift = anchor.Shift;
        anchor.Shift = feedback is { ScopeShown: true }
            ? CombatFeedback.StepAside(box.Center - shift, box.Size, World.Canvas.Spare)
            : System.Numerics.Vector2.Zero;
    }
}
