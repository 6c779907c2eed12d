using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Controls;

namespace Ridgeline.Game.Missions;

/// <summary>
/// Keeps a tutorial bubble's pin and its dotted line on the on-screen control the bubble
/// teaches: wherever the player dragged the control, and only while the on-screen controls
/// show. With them hidden there is nothing to point at, and the bubble's words teach the key.
/// </summary>
internal sealed class PromptPin : Component
{
    private Vector2? placed;

    /// <summary>The control's object on the HUD.</summary>
    public SceneObject? Control;

    /// <summary>What shows or hides the on-screen controls.</summary>
    public OnScreenControls? Switch;

    /// <summary>The ring at the line's end.</summary>
    public SceneObject Pin = null!;

    /// <summary>The dots between the bubble and the pin.</summary>
    public SceneObject[] Dots = [];

    /// <summary>Where the line starts: the bubble's centre.</summary>
    public Vector2 From;

    /// <summary>Puts <paramref name="dots"/> evenly between <paramref name="from"/> and <paramref name="to"/>, ends left out.</summary>
    public static void Spread(SceneObject[] dots, Vector2 from, Vector2 to)
    {
        for (var i = 0; i < dots.Length; i++)
        {
            var p = Vector2.Lerp(from, to, (i + 1) / (float)(dots.Length + 1));
            dots[i].Placement.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Follow();

    /// <inheritdoc />
    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var shown = Control != null && Switch is { Shown: true };
        if (Pin.SwitchedOn != shown)
        {
            Pin.SetActive(shown);
            foreach (var dot in Dots) dot.SetActive(shown);
        }
        if (!shown) return;
        var p = Control!.Placement.Position;
        var at = new Vector2(p.X, p.Y);
        if (placed == at) return;
        placed = at;
        Pin.Placement.Position = new Vector3(at.X, at.Y, 0f);
        Spread(Dots, From, at);
    }
}
