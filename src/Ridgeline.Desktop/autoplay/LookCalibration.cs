using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// How far the view turns for a pixel of mouse motion, learnt as a player learns it: move the
/// mouse a known way, hold still, and see how far the view went. Once for the plain look and
/// once for each gun's look down the sights (aiming slows the look by the gun's own amount).
/// Kept from level to level, as a player's feel for the mouse is.
/// </summary>
internal sealed class LookCalibration
{
    /// <summary>Pixels of the test motion, sideways (half as many up and down).</summary>
    public const float TestPixels = 50f;

    /// <summary>The guess before any test: degrees a pixel sideways and down.</summary>
    public static readonly Vector2 FirstGuess = new(0.1f, -0.1f);

    // Seconds the view is given to come to rest after the test motion (the camera eases after the mouse).
    private const double SettleSeconds = 0.35;

    // A test that turned the view less than this saw nothing (the look was held, say, by a card).
    private const float LeastTurn = 0.05f;

    private readonly Dictionary<WeaponId, Vector2> sights = new();
    private Vector2? plain;
    private double testEndsAt = double.NaN;
    private WeaponId? testing;
    private float yawBefore, pitchBefore;

    /// <summary>True once the plain look is measured.</summary>
    public bool PlainKnown => plain != null;

    /// <summary>Whether the look down this gun's sights is measured.</summary>
    public bool SightsKnown(WeaponId gun) => sights.ContainsKey(gun);

    /// <summary>True while a test holds the mouse.</summary>
    public bool Testing => !double.IsNaN(testEndsAt);

    /// <summary>The gun whose sights the test in progress measures (null for the plain look).</summary>
    public WeaponId? TestedSights => testing;

    /// <summary>
    /// Degrees the view turns a pixel of motion, sideways (x, right positive) and down the
    /// screen (y, usually negative: the view drops). Down the sights of a gun not yet measured,
    /// the plain look stands in.
    /// </summary>
    public Vector2 Scale(WeaponId? aimingWith)
    {
        if (aimingWith is { } gun && sights.TryGetValue(gun, out var s)) return s;
        return plain ?? FirstGuess;
    }

    /// <summary>Starts a test of the plain look (<paramref name="gun"/> null) or of a gun's sights, with the view as it is now.</summary>
    public void Start(Hands hands, Placement view, double now, WeaponId? gun)
    {
        testing = gun;
        yawBefore = Angles.Yaw(view.Forward);
        pitchBefore = Eyes.Elevation(view.Forward);
        testEndsAt = now + SettleSeconds;
        hands.Turn(new Vector2(TestPixels, TestPixels * 0.5f));
    }

    /// <summary>Reads the test once the view has settled; true when it is over (measured or not).</summary>
    public bool Finish(Placement view, double now)
    {
        if (!Testing || now < testEndsAt) return false;
        var yaw = Angles.Delta(yawBefore, Angles.Yaw(view.Forward));
        var pitch = Eyes.Elevation(view.Forward) - pitchBefore;
        testEndsAt = double.NaN;
        if (MathF.Abs(yaw) < LeastTurn || MathF.Abs(pitch) < LeastTurn) return true;
        var scale = new Vector2(yaw / TestPixels, pitch / (TestPixels * 0.5f));
        if (testing is { } gun) sights[gun] = scale;
        else plain = scale;
        return true;
    }

    /// <summary>Gives up a test in progress (the bot was needed elsewhere).</summary>
    public void Abandon() => testEndsAt = double.NaN;
}
