using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Controls;

/// <summary>
/// Shows the on-screen buttons and stick in play only when the player wants them: the
/// setting "On-screen controls", or a finger on a touch screen as the last input. Hidden,
/// they cover nothing and the pointer is play's (captured for the view); shown, the pointer
/// stays free so they can be pressed. The layout editor's copies are not affected.
/// </summary>
internal sealed class OnScreenControls : Component
{
    private bool sceneLocks;

    /// <summary>The root of the HUD's buttons and stick.</summary>
    public SceneObject? Controls;

    /// <summary>Whether they show now.</summary>
    public bool Shown => Controls is { SwitchedOn: true };

    /// <inheritdoc />
    protected override void OnStart()
    {
        // What the scene asked of the pointer, given back whenever the buttons go.
        sceneLocks = World.Input.CursorLocked;
        Follow();
    }

    /// <inheritdoc />
    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (Controls == null) return;
        var show = GameSettings.For(World).Get(SwitchSetting.OnScreenControls) || World.Input.LastInputWasTouch;
        if (Controls.SwitchedOn != show) Controls.SetActive(show);
        if (sceneLocks) World.Input.CursorLocked = !show;
    }
}

/// <summary>
/// The layout editor's rule for where a button may go: never over the radar or the pause
/// button, nor over another button. It sits on the editor's buttons' parent, which the drag
/// sides look up, and marks the kept-out places so the player sees where not to put a button.
/// </summary>
internal sealed class LayoutArea : Component
{
    private readonly List<(Vector2 Centre, float Radius, string Label)> keepOut = new();

    /// <summary>
    /// Adds a round place no button may cover (the radar's disc), named <paramref name="label"/>,
    /// and marks it in the editor with <paramref name="sign"/> (the label in capitals by default).
    /// </summary>
    public void KeepOut(Vector2 centre, float radius, string label, string? sign = null)
    {
        keepOut.Add((centre, radius, label));
        var mark = new SceneObject(World, label + " Place", Object);
        mark.Placement.Position = new Vector3(centre.X, centre.Y, 0f);
        mark.Add(new Image { Sprite = Sprite.Circle, Color = new Rgba(12, 20, 24, 120), Size = new Vector2(radius * 2f, radius * 2f) });
        var rim = new SceneObject(World, label + " Rim", mark);
        rim.Placement.Position = mark.Placement.Position;
        rim.Add(new Image { Sprite = Sprite.Ring, Color = new Rgba(170, 235, 215, 140), Size = new Vector2(radius * 2f, radius * 2f) });
        var text = new SceneObject(World, label + " Label", mark);
        text.Placement.Position = mark.Placement.Position;
        text.Add(new Text { Value = sign ?? label.ToUpperInvariant(), FontSize = 18f, Size = new Vector2(radius * 2f, 30f), Color = new Rgba(170, 235, 215, 200) });
    }

    /// <summary>Whether the button <paramref name="moving"/> may stand at <paramref name="at"/>.</summary>
    public bool Allows(SceneObject moving, Vector2 at)
    {
        var radius = RadiusOf(moving);
        if (KeptOutAt(at, radius) != null) return false;
        foreach (var other in Object.Children)
        {
            if (other == moving || !other.SwitchedOn || other.Get<ButtonDragSide>() == null) continue;
            var p = other.Placement.Position;
            if (Vector2.Distance(at, new Vector2(p.X, p.Y)) < radius + RadiusOf(other)) return false;
        }
        return true;
    }

    /// <summary>The name of the kept-out place a button <paramref name="radius"/> wide each way at <paramref name="at"/> would cover, or null.</summary>
    public string? KeptOutAt(Vector2 at, float radius)
    {
        foreach (var (centre, r, label) in keepOut)
            if (Vector2.Distance(at, centre) < radius + r) return label.ToLowerInvariant();
        return null;
    }

    private static float RadiusOf(SceneObject button) => button.Get<Image>() is { } face ? face.Size.X * 0.5f : 0f;
}

/// <summary>Shows the voice-over's captions only while the player's setting "Captions" is on.</summary>
internal sealed class CaptionsSwitch : Component
{
    /// <summary>The object that holds every caption box.</summary>
    public SceneObject? CaptionArea;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (CaptionArea == null) return;
        var on = GameSettings.For(World).Get(SwitchSetting.Captions);
        if (CaptionArea.SwitchedOn != on) CaptionArea.SetActive(on);
    }
}
