using Ridgeline.Engine;

namespace Ridgeline.Game.Play;

/// <summary>
/// Says on screen what the player just told a friendly soldier ("Follow me", "Hold here"),
/// for a short while: the spoken reply alone is easy to miss, and a caption-free player hears none.
/// </summary>
internal sealed class OrderNotice : Component
{
    /// <summary>How long an order stays on screen, in seconds of game time.</summary>
    public const float ShownSeconds = 2f;

    /// <summary>The box that shows while an order is on screen.</summary>
    public SceneObject? Shown;

    /// <summary>The order's words, in the box.</summary>
    public Text? Line;

    private float hideAt;

    /// <summary>The order given to a soldier who now follows.</summary>
    public const string Follow = "Follow me";

    /// <summary>The order given to a soldier who now stays where he is.</summary>
    public const string Hold = "Hold here";

    /// <summary>Shows <paramref name="order"/> from now for <see cref="ShownSeconds"/>.</summary>
    public void Show(string order)
    {
        if (Line == null || Shown == null) return;
        Line.Value = order;
        Shown.SetActive(true);
        hideAt = Time.NowF + ShownSeconds;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Shown != null && Shown.SwitchedOn && Time.NowF >= hideAt) Shown.SetActive(false);
    }
}
