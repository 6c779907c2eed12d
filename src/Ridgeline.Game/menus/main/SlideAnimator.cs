using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The animation state machine of a sliding card: a boolean parameter "IsOpen" eases the
/// card between its open place and a place off to the side. The card starts closed.
/// </summary>
internal sealed class SlideAnimator : Component
{
    /// <summary>The parameter that opens the card.</summary>
    public const string IsOpen = "IsOpen";

    /// <summary>Where the card rests when closed, relative to its open place (canvas units).</summary>
    public Vector2 ClosedOffset = new(520f, 0f);

    /// <summary>Seconds a slide takes.</summary>
    public float SlideSeconds = 0.35f;

    private bool open;
    private float progress;
    private Vector3 openPlace;

    /// <summary>How far open the card is now, 0 to 1.</summary>
    public float Progress => progress;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        openPlace = Placement.LocalPosition;
        Placement.LocalPosition = openPlace + new Vector3(ClosedOffset.X, ClosedOffset.Y, 0f);
    }

    /// <summary>Sets a boolean parameter; only "IsOpen" is known.</summary>
    public void SetBool(string name, bool value)
    {
        if (name == IsOpen) open = value;
    }

    /// <summary>A boolean parameter; false for names it does not know.</summary>
    public bool GetBool(string name) => name == IsOpen && open;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var target = open ? 1f : 0f;
        if (progress == target) return;
        var step = SlideSeconds > 0f ? Time.FrameTime / SlideSeconds : 1f;
        progress = open ? MathF.Min(1f, progress + step) : MathF.Max(0f, progress - step);
        // Ease out: fast at the start of the slide, gentle where it lands.
        var eased = 1f - (1f - progress) * (1f - progress);
        var off = (1f - eased) * ClosedOffset;
        Placement.LocalPosition = openPlace + new Vector3(off.X, off.Y, 0f);
    }
}
