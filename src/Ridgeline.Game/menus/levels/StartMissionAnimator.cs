using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Menus.Levels;

/// <summary>
/// The start-mission panel's animation: each time the panel is switched on it rises from
/// below into its place. Disabling the component freezes the panel wherever it is.
/// </summary>
internal sealed class StartMissionAnimator : Component
{
    /// <summary>How far below its place the panel starts, in canvas units.</summary>
    public float Drop = 260f;

    /// <summary>Seconds the rise takes (real time, so it also plays with the game stopped).</summary>
    public float Duration = 0.25f;

    private Vector3 home;
    private bool homeKnown;
    private double startedAt;

    /// <summary>True while the panel is still rising.</summary>
    public bool Playing { get; private set; }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!homeKnown)
        {
            home = Placement.Position;
            homeKnown = true;
        }
        startedAt = Time.RealTime;
        Playing = true;
        Placement.Position = home + new Vector3(0f, Drop, 0f);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!Playing) return;
        var t = Duration <= 0f ? 1f : (float)Math.Clamp((Time.RealTime - startedAt) / Duration, 0.0, 1.0);
        var eased = 1f - (1f - t) * (1f - t);
        Placement.Position = home + new Vector3(0f, Drop * (1f - eased), 0f);
        if (t >= 1f) Playing = false;
    }
}
