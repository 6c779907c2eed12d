using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Play;

/// <summary>
/// What a shooter expects to see around the crosshair: the sniper's scope while it is raised,
/// a brief hit marker when a round lands on someone, and a mark on the side a hit came from.
/// It builds its own widgets under its object, so the HUD only has to place it.
/// </summary>
internal sealed class CombatFeedback : Component
{
    /// <summary>Seconds the hit marker shows.</summary>
    public const float HitMarkerSeconds = 0.18f;

    /// <summary>Seconds the damage mark shows after a hit on the player.</summary>
    public const float DamageMarkSeconds = 1.2f;

    /// <summary>Distance of the damage mark from the screen centre, canvas units.</summary>
    public const float DamageMarkRadius = 150f;

    /// <summary>Width of the scope's clear circle, canvas units.</summary>
    public const float LensDiameter = 600f;

    /// <summary>How far outside the scope's circle a HUD box that steps aside keeps, canvas units.</summary>
    public const float LensClearance = 8f;

    // The hit marker's ticks sit this far from the crosshair, and on the scope's rim while it is raised.
    private const float MarkerSpread = 16f;
    private static readonly float ScopedMarkerSpread = (LensDiameter / 2f + 14f) / MathF.Sqrt(2f);

    /// <summary>The player whose aim and hits are shown.</summary>
    public PlayerController? Player;

    private static readonly Vector2 Centre = new(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);
    private readonly List<Image> scope = new();
    private readonly List<Image> hitMarker = new();
    private Image damageMark = null!;
    private bool scopeShown = true, markerShown = true;

    /// <summary>True while the scope overlay shows.</summary>
    public bool ScopeShown => scopeShown;

    /// <summary>True while the hit marker shows.</summary>
    public bool HitMarkerShown => markerShown;

    /// <summary>The damage mark (enabled while it shows).</summary>
    public Image DamageMark => damageMark;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // The scope: dark all round a clear circle, with a fine cross through it.
        var dark = new Rgba(4, 6, 8, 255);
        const float lens = LensDiameter;
        // A ring covers 0.78 to 1 of its radius: two of them darken from the lens to the screen's corners.
        var inner = lens / 2f / 0.78f;
        scope.Add(Add("Scope Ring", Sprite.Ring, new Vector2(inner * 2f, inner * 2f), Centre, dark));
        scope.Add(Add("Scope Ring Outer", Sprite.Ring, new Vector2(inner * 2f / 0.78f, inner * 2f / 0.78f), Centre, dark));
        // The sides, and the bands over and under the lens, reach a canvas's width past the
        // canvas, so a window wider or taller than 16:9 is dark there too.
        const float beyond = Canvas.ReferenceWidth;
        var side = Centre.X - lens / 2f + 10f;
        var sideSize = new Vector2(side + beyond, Canvas.ReferenceHeight + 2f * beyond);
        scope.Add(Add("Scope Left", Sprite.Rectangle, sideSize, new Vector2((side - beyond) / 2f, Centre.Y), dark));
        scope.Add(Add("Scope Right", Sprite.Rectangle, sideSize, new Vector2(Canvas.ReferenceWidth - (side - beyond) / 2f, Centre.Y), dark));
        var bandSize = new Vector2(lens + 20f, beyond);
        scope.Add(Add("Scope Top", Sprite.Rectangle, bandSize, new Vector2(Centre.X, Centre.Y - lens / 2f - beyond / 2f), dark));
        scope.Add(Add("Scope Bottom", Sprite.Rectangle, bandSize, new Vector2(Centre.X, Centre.Y + lens / 2f + beyond / 2f), dark));
        scope.Add(Add("Scope Cross H", Sprite.Rectangle, new Vector2(lens, 2f), Centre, new Rgba(0, 0, 0, 220)));
        scope.Add(Add("Scope Cross V", Sprite.Rectangle, new Vector2(2f, lens), Centre, new Rgba(0, 0, 0, 220)));
        scope.Add(Add("Scope Dot", Sprite.Circle, new Vector2(5f, 5f), Centre, new Rgba(220, 40, 30, 255)));

        // The hit marker: four short ticks set diagonally round the crosshair.
        for (var i = 0; i < 4; i++)
        {
            var dir = new Vector2(i % 2 == 0 ? -1f : 1f, i < 2 ? -1f : 1f);
            hitMarker.Add(Add("Hit Marker", Sprite.Rounded, new Vector2(8f, 8f), Centre + dir * MarkerSpread, new Rgba(255, 255, 255, 235)));
        }
        damageMark = Add("Damage Mark", Sprite.Circle, new Vector2(26f, 26f), Centre, new Rgba(220, 30, 30, 200));
        Show(scope, false, ref scopeShown);
        Show(hitMarker, false, ref markerShown);
        damageMark.Enabled = false;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var player = Player;
        if (player == null) return;
        var now = Time.NowF;
        var scoped = Scoped(player);
        if (scoped != scopeShown) PlaceHitMarker(scoped ? ScopedMarkerSpread : MarkerSpread);
        Show(scope, scoped, ref scopeShown);
        Show(hitMarker, now - player.LastHitLandedTime < HitMarkerSeconds, ref markerShown);

        var hurt = now - player.LastDamageTime < DamageMarkSeconds && !player.IsDead;
        if (hurt && Engine.Camera.Main is { } camera)
        {
            // The mark sits on the ring round the crosshair on the side the hit came from.
            var from = Mathx.Flat(player.LastDamageFrom - camera.Placement.Position);
            var ahead = Mathx.Flat(camera.Placement.Forward);
            var turn = (Angles.Yaw(from) - Angles.Yaw(ahead)) * Angles.Deg2Rad;
            damageMark.Center = Centre + new Vector2(MathF.Sin(turn), -MathF.Cos(turn)) * DamageMarkRadius;
            var fade = 1f - (now - player.LastDamageTime) / DamageMarkSeconds;
            damageMark.Color = new Rgba(220, 30, 30, (byte)(60 + 160 * fade));
        }
        if (damageMark.Enabled != hurt) damageMark.Enabled = hurt;
    }

    /// <summary>Whether <paramref name="player"/> looks through the sniper's scope.</summary>
    public static bool Scoped(PlayerController player) =>
        player.AimingDownSights && player.Weapons?.Current is { Definition.Scoped: true } && player.InFirstPerson;

    /// <summary>
    /// How far a HUD box centred at <paramref name="centre"/> (canvas units, as placed) must move
    /// to keep out of the scope's circle: sideways, away from the middle, while that keeps it on
    /// a window with <paramref name="spare"/> room round the canvas, else up or down; zero for a
    /// box already clear.
    /// </summary>
    public static Vector2 StepAside(Vector2 centre, Vector2 size, Vector2 spare)
    {
        var radius = LensDiameter / 2f + LensClearance;
        var half = size * 0.5f;
        var dx = MathF.Max(0f, MathF.Abs(centre.X - Centre.X) - half.X);
        var dy = MathF.Max(0f, MathF.Abs(centre.Y - Centre.Y) - half.Y);
        if (dx * dx + dy * dy >= radius * radius) return Vector2.Zero;
        // Sideways the box clears the circle's chord at its nearest row; up or down, the circle's top or bottom.
        var chord = MathF.Sqrt(radius * radius - dy * dy);
        var right = centre.X >= Centre.X ? 1f : -1f;
        var down = centre.Y >= Centre.Y ? 1f : -1f;
        var across = new Vector2(right * (chord + half.X - MathF.Abs(centre.X - Centre.X)), 0f);
        var upDown = new Vector2(0f, down * (radius + half.Y - MathF.Abs(centre.Y - Centre.Y)));
        // Sideways first, so the box keeps its row (the top row is full of the HUD's other boxes).
        var acrossOver = Overhang(centre + across, half, spare);
        if (acrossOver <= 0f) return across;
        var upDownOver = Overhang(centre + upDown, half, spare);
        if (upDownOver <= 0f) return upDown;
        // Neither way stays on the window: the one that overhangs less goes, pulled back onto it.
        var (pick, over) = acrossOver <= upDownOver ? (across, acrossOver) : (upDown, upDownOver);
        return pick - Vector2.Normalize(pick) * MathF.Min(over, pick.Length());
    }

    // How far a box reaches past the window's edge (0 when it is on it).
    private static float Overhang(Vector2 centre, Vector2 half, Vector2 spare)
    {
        var lo = -spare * 0.5f;
        var hi = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) + spare * 0.5f;
        var over = MathF.Max(MathF.Max(lo.X - (centre.X - half.X), (centre.X + half.X) - hi.X),
                             MathF.Max(lo.Y - (centre.Y - half.Y), (centre.Y + half.Y) - hi.Y));
        return MathF.Max(0f, over);
    }

    private void PlaceHitMarker(float spread)
    {
        for (var i = 0; i < hitMarker.Count; i++)
            hitMarker[i].Center = Centre + new Vector2(i % 2 == 0 ? -1f : 1f, i < 2 ? -1f : 1f) * spread;
    }

    private static void Show(List<Image> images, bool on, ref bool shown)
    {
        if (shown == on) return;
        shown = on;
        foreach (var i in images) i.Enabled = on;
    }

    private Image Add(string name, Sprite sprite, Vector2 size, Vector2 at, Rgba color) =>
        Widgets.Img(Object, at.X, at.Y, size.X, size.Y, sprite, color, name);
}
