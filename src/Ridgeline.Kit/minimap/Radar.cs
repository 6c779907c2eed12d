using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Minimap;

/// <summary>
/// The radar in a corner of the HUD: a dark disc that turns with the player, so what lies
/// ahead is always up. Enemies, friends and objectives show as marks; objectives beyond
/// the range stay pinned to the rim so the player always knows the way.
/// </summary>
public sealed class Radar : Component
{
    private const float ObjectivePinned = 0.9f;

    private readonly List<Image> blips = new();
    private Image? northMark;
    private Text? northText;

    /// <summary>The player's placement; found by the tag "Player" when not set.</summary>
    public Placement? Player;

    /// <summary>The view whose heading is up on the radar (the camera); the player's facing when not set.</summary>
    public Placement? View;

    /// <summary>World metres from the centre to the rim.</summary>
    public float Range = 45f;

    /// <summary>Radius of the disc in canvas units.</summary>
    public float Radius = 92f;

    /// <summary>Centre of the disc in canvas units (top right by default).</summary>
    public Vector2 Centre = new(Canvas.ReferenceWidth - 118f, 118f);

    /// <summary>Most marks shown at once.</summary>
    public int MaxBlips = 96;

    /// <summary>Colour of enemy marks.</summary>
    public Rgba EnemyColor = new(232, 64, 56);

    /// <summary>Colour of friend marks.</summary>
    public Rgba FriendColor = new(70, 170, 255);

    /// <summary>Colour of objective marks.</summary>
    public Rgba ObjectiveColor = new(255, 206, 48);

    /// <summary>Marks showing this frame.</summary>
    public int ShownCount { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Placement.Position = new Vector3(Centre.X, Centre.Y, 0f);
        var d = Radius * 2f;
        Disc("Radar Disc", Sprite.Circle, d, new Rgba(12, 20, 24, 170));
        Disc("Radar Half Ring", Sprite.Ring, d * 0.5f, new Rgba(140, 220, 200, 50));
        Disc("Radar Rim", Sprite.Ring, d, new Rgba(170, 235, 215, 140));
        Line("Radar Cross H", d - 12f, 1.5f);
        Line("Radar Cross V", 1.5f, d - 12f);
        // The player: a white dot with a tick showing which way is ahead (always up).
        Disc("Radar Player", Sprite.Circle, 11f, Rgba.White);
        var tick = Add("Radar Heading", Sprite.Rounded, new Vector2(3f, 12f), Rgba.White);
        tick.Center = Centre + new Vector2(0f, -11f);
        northMark = Add("Radar North Dot", Sprite.Circle, new Vector2(20f, 20f), new Rgba(12, 20, 24, 220));
        var north = new SceneObject(World, "Radar North", Object);
        northText = north.Add(new Text { Value = "N", FontSize = 14f, Color = new Rgba(235, 245, 240), Size = new Vector2(20f, 20f) });
        for (var i = 0; i < MaxBlips; i++)
        {
            var blip = Add("Radar Blip", Sprite.Circle, new Vector2(9f, 9f), EnemyColor);
            blip.Enabled = false;
            blips.Add(blip);
        }
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (Player is { Object.IsAlive: false }) Player = null;
        Player ??= World.FindWithTag("Player")?.Placement;
        if (Player == null) return;
        var centre = new Vector2(Placement.Position.X, Placement.Position.Y);
        var origin = Player.Position;
        // Up is where the player looks, every frame, standing or walking.
        var yaw = Angles.Yaw(View is { Object.IsAlive: true } view ? view.Forward : Player.Forward) * Angles.Deg2Rad;
        var ahead = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var scale = Radius / MathF.Max(1f, Range);

        var north = centre + new Vector2(-MathF.Sin(yaw), -MathF.Cos(yaw)) * (Radius - 1f);
        if (northMark != null) northMark.Center = north;
        if (northText != null) northText.Center = north;

        var items = RadarItems.For(World);
        var shown = 0;
        for (var i = 0; i < items.Count && shown < blips.Count; i++)
        {
            var item = items[i];
            if (!item.IsLive) continue;
            var p = item.Placement.Position - origin;
            var flat = new Vector2(p.X, p.Z);
            var local = new Vector2(Vector2.Dot(flat, right), Vector2.Dot(flat, ahead)) * scale;
            var length = local.Length();
            if (length > Radius)
            {
                if (item.Icon != RadarIcon.Objective) continue;
                local *= Radius * ObjectivePinned / length;
            }
            var blip = blips[shown++];
            Style(blip, item.Icon);
            blip.Center = centre + new Vector2(local.X, -local.Y);
            if (!blip.Enabled) blip.Enabled = true;
        }
        for (var i = shown; i < ShownCount; i++) blips[i].Enabled = false;
        ShownCount = shown;
    }

    private void Style(Image blip, RadarIcon icon)
    {
        switch (icon)
        {
            case RadarIcon.Objective:
                blip.Sprite = Sprite.Ring;
                blip.Color = ObjectiveColor;
                blip.Size = new Vector2(16f, 16f);
                break;
            case RadarIcon.Friend:
                blip.Sprite = Sprite.Circle;
                blip.Color = FriendColor;
                blip.Size = new Vector2(9f, 9f);
                break;
            default:
                blip.Sprite = Sprite.Circle;
                blip.Color = EnemyColor;
                blip.Size = new Vector2(9f, 9f);
                break;
        }
    }

    private void Disc(string name, Sprite sprite, float size, Rgba color) => Add(name, sprite, new Vector2(size, size), color);

    private void Line(string name, float width, float height) => Add(name, Sprite.Rectangle, new Vector2(width, height), new Rgba(170, 235, 215, 40));

    private Image Add(string name, Sprite sprite, Vector2 size, Rgba color)
    {
        var o = new SceneObject(World, name, Object);
        var image = o.Add(new Image { Sprite = sprite, Color = color, Size = size });
        image.Center = Centre;
        return image;
    }
}
