using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// What the bot sees, as a player would: the soldiers drawn on the screen at the live field of
/// view (the scope's clear circle while it is raised), near enough to stand out of the fog and
/// the distance, with nothing solid and no tree crown in front; the radar's red dots; the
/// HUD's marks; and the widgets on the screen.
/// </summary>
internal sealed class Eyes
{
    /// <summary>The scope's clear circle: 600 canvas units across on the 720-unit-high canvas.</summary>
    public const float ScopeLensShare = 300f / 360f;

    /// <summary>A soldier drawn shorter than this many pixels is a speck nobody picks out.</summary>
    public const float SmallestSoldierPixels = 8f;

    // What hides a soldier from view: everything a shot stops at, and the leaves too.
    private const int SightMask = KitLayers.ShotMask | (1 << KitLayers.Foliage);

    // Chest, head and legs, as shares of the body's height: the chest first, as the bot aims there when it shows.
    private static readonly float[] BodyPoints = [0.7f, 0.92f, 0.3f];

    private readonly World world;
    private readonly List<AI> all = new();
    private readonly List<Button> buttons = new();

    public Eyes(World world) => this.world = world;

    /// <summary>A hostile soldier on the screen this frame (or just lost from it), at the body point the bot would aim at.</summary>
    public readonly record struct Sighting(AI Soldier, Vector3 Point, float Distance, bool InView = true);

    /// <summary>A red dot on the radar, as the eye reads it: a bearing (degrees, world) and a range in metres.</summary>
    public readonly record struct RadarDot(float Bearing, float Range);

    /// <summary>The view as drawn this frame: where the eye is, which way it looks, how wide it sees and how far.</summary>
    public readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float TanHalfHeight, float TanHalfWidth, bool Scope, float Reach, float PixelsPerMetre);

    /// <summary>The main camera's view, with the window's aspect and the fog's reach.</summary>
    public View Look(Camera camera, bool scoped)
    {
        var canvas = world.Canvas;
        var p = camera.Placement;
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * Angles.Deg2Rad);
        var aspect = canvas.ScreenWidth / (float)Math.Max(1, canvas.ScreenHeight);
        var reach = camera.FarClip;
        var look = world.Graphics.Settings;
        // The fog shades by exp(-(density d)^2): past this a soldier is the fog's colour.
        if (look.Fog) reach = MathF.Min(reach, LevelDifficulty.FogReach(look.FogDensity));
        return new View(p.Position, p.Forward, p.Right, p.Up, tanV, tanV * aspect, scoped, reach, canvas.ScreenHeight / (2f * tanV));
    }

    /// <summary>Every living hostile soldier on the screen, nearest first.</summary>
    public void Hostiles(in View view, Vector3 player, List<Sighting> found)
    {
        found.Clear();
        all.Clear();
        world.FindObjectsOfType(all);
        foreach (var ai in all)
        {
            // The uniform says whose side a soldier is on (a hunter wears the enemy's).
            if (ai.factionNum == 1 && !ai.huntPlayer) continue;
            // A soldier who has fallen lies still: nobody to fight.
            if (ai.Get<NpcDamage>() is { IsDead: true }) continue;
            if (SeenPoint(view, ai) is not { } point) continue;
            found.Add(new Sighting(ai, point, Vector3.Distance(player, ai.Placement.Position)));
        }
        found.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>The body point of the soldier the bot would aim at (the chest when it shows), or null when none shows.</summary>
    public Vector3? SeenPoint(in View view, AI soldier)
    {
        var (feet, height) = Body(soldier);
        var distance = Vector3.Distance(view.Eye, feet);
        if (distance > view.Reach) return null;
        if (height * view.PixelsPerMetre / MathF.Max(0.1f, distance) < SmallestSoldierPixels) return null;
        foreach (var share in BodyPoints)
        {
            var point = feet + new Vector3(0f, height * share, 0f);
            if (OnScreen(view, point) && ClearLine(view.Eye, point, soldier)) return point;
        }
        return null;
    }

    /// <summary>Whether a point is drawn inside the view (the scope's circle while scoped).</summary>
    public static bool OnScreen(in View view, Vector3 point)
    {
        var v = point - view.Eye;
        var z = Vector3.Dot(v, view.Forward);
        if (z <= 0.1f) return false;
        var x = Vector3.Dot(v, view.Right) / z;
        var y = Vector3.Dot(v, view.Up) / z;
        if (view.Scope)
        {
            var lens = view.TanHalfHeight * ScopeLensShare;
            return x * x + y * y <= lens * lens;
        }
        return MathF.Abs(x) <= view.TanHalfWidth && MathF.Abs(y) <= view.TanHalfHeight;
    }

    // Where the soldier's body stands and how tall it is, from the body itself.
    private static (Vector3 Feet, float Height) Body(AI soldier)
    {
        var place = soldier.Placement.Position;
        if (soldier.Get<CapsuleCollider>() is { } body)
        {
            var bottom = body.Center.Y - body.Height * 0.5f;
            return (place + new Vector3(0f, bottom, 0f), body.Height);
        }
        return (place, 1.8f);
    }

    /// <summary>Whether the line from the eye to a point of <paramref name="soldier"/> is open: no wall, no crown, no other body in front.</summary>
    public bool ClearLine(Vector3 from, Vector3 point, AI soldier)
    {
        var to = point - from;
        var length = to.Length();
        if (length < 0.01f) return true;
        if (!world.Physics.Raycast(from, to / length, out var hit, length + 0.5f, SightMask)) return true;
        return hit.Object.GetInParents<AI>() == soldier;
    }

    /// <summary>Whether the line between two points is open for a shot (no wall, building or crate).</summary>
    public bool OpenLine(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return true;
        if (!world.Physics.Raycast(from, d / length, out var hit, length, KitLayers.ShotMask)) return true;
        return hit.Object.GetInParents<AI>() != null;
    }

    /// <summary>
    /// The red dots on the radar, read off the disc: the disc turns with the view, so a dot's
    /// angle from straight up is its bearing from the view's heading, and its distance from the
    /// centre over the disc's radius is its share of the radar's range.
    /// </summary>
    public void RadarDots(float viewHeading, List<RadarDot> dots)
    {
        dots.Clear();
        if (world.FindObjectOfType<Radar>() is not { } radar) return;
        var centre = new Vector2(radar.Placement.Position.X, radar.Placement.Position.Y);
        foreach (var child in radar.Object.Children)
        {
            if (child.Get<Image>() is not { IsLive: true } dot || dot.Color != radar.EnemyColor || dot.Sprite != Sprite.Circle) continue;
            var local = dot.Center - centre;
            // Canvas y runs down the screen; up the disc is ahead.
            var ahead = -local.Y;
            var range = local.Length() / radar.Radius * radar.Range;
            var bearing = Angles.Wrap360(viewHeading + MathF.Atan2(local.X, ahead) * Angles.Rad2Deg);
            dots.Add(new RadarDot(bearing, range));
        }
    }

    /// <summary>The bearing (degrees, from the view's heading) of the red mark the HUD shows round the crosshair for a hit taken, or null when none shows.</summary>
    public float? DamageMarkBearing()
    {
        if (world.Find("Damage Mark")?.Get<Image>() is not { IsLive: true } mark) return null;
        var from = mark.Center - new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);
        if (from.LengthSquared() < 1f) return null;
        return MathF.Atan2(from.X, -from.Y) * Angles.Rad2Deg;
    }

    /// <summary>The button bound to <paramref name="operation"/> that a click on its centre would reach, if one shows.</summary>
    public Button? ShownButton(string operation, int? argument = null)
    {
        var canvas = world.Canvas;
        buttons.Clear();
        world.FindObjectsOfType(buttons);
        foreach (var b in buttons)
        {
            if (!b.Interactable || !b.IsBoundTo(operation, argument)) continue;
            if (canvas.HitTest(b.Center) == b) return b;
        }
        return null;
    }

    /// <summary>Elevation of a direction in degrees, up positive.</summary>
    public static float Elevation(Vector3 v)
    {
        var l = v.Length();
        return l < 1e-5f ? 0f : MathF.Asin(Math.Clamp(v.Y / l, -1f, 1f)) * Angles.Rad2Deg;
    }
}
