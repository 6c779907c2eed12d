using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Ui;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// A one-line notice near the bottom of the menu that says why a press did nothing (too
/// few coins, a link that is not set up) and goes away by itself. It keeps real time, so it
/// goes away while the game stands still too, and draws over the menu's panels.
/// </summary>
public sealed class ShortNotice : Component
{
    /// <summary>Real seconds a notice stays.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>What a refused purchase says.</summary>
    public const string NotEnoughCoins = "Not enough coins";

    /// <summary>What a link button says while its address is not set up.</summary>
    public const string NotAvailable = "Not available";

    /// <summary>The line shown.</summary>
    public Text? Line;

    private double hideAt;

    /// <summary>Makes the notice on the canvas, hidden; make it after the panels it should cover.</summary>
    public static ShortNotice Create(SceneObject canvas)
    {
        var o = new SceneObject(canvas.World, "Short Notice", canvas);
        o.Placement.Position = new Vector3(640, 594, 0);
        o.Add(new Panel { Size = new Vector2(420, 48), Color = new Rgba(20, 26, 34, 235), BorderColor = UiStyle.Bad, BorderWidth = 2f, Roundness = 0.4f, BlocksPointer = false });
        var line = new SceneObject(canvas.World, "Text", o);
        line.Placement.Position = o.Placement.Position;
        var notice = o.Add(new ShortNotice { Line = line.Add(new Text { Size = new Vector2(400, 40), FontSize = 22f, Color = UiStyle.Light }) });
        o.SetActive(false);
        return notice;
    }

    /// <summary>Shows <paramref name="text"/> for <see cref="ShowSeconds"/>, in place of the one showing.</summary>
    public void Show(string text)
    {
        if (Line != null) Line.Value = text;
        hideAt = Time.RealTime + ShowSeconds;
        Object.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Time.RealTime >= hideAt) Object.SetActive(false);
    }
}
