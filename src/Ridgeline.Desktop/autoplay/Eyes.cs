using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// What the bot may know in play, as a player would: the soldiers it can see (within the
/// draw distance, on a clear line from the camera) or that the radar shows, and the widgets
/// on the screen.
/// </summary>
internal sealed class Eyes
{
    /// <summary>The radar's reach: enemies this close show as red dots whatever is in between.</summary>
    public const float RadarRange = 45f;

    /// <summary>Half the angle of the view a player keeps an eye on.</summary>
    private const float ViewHalfAngle = 55f;

    private readonly World world;
    private readonly List<AI> all = new();
    private readonly List<Button> buttons = new();

    public Eyes(World world) => this.world = world;

    /// <summary>A hostile soldier the bot knows of this frame.</summary>
    public readonly record struct Sighting(AI Soldier, Vector3 Chest, float Distance, bool InSight);

    /// <summary>Every living hostile soldier within sight or on the radar, nearest first.</summary>
    public void Hostiles(Vector3 player, Camera camera, float drawDistance, List<Sighting> found)
    {
        found.Clear();
        all.Clear();
        world.FindObjectsOfType(all);
        var eye = camera.Placement.Position;
        var heading = Angles.Yaw(camera.Placement.Forward);
        foreach (var ai in all)
        {
            if (ai.factionNum == 1 && !ai.huntPlayer) continue;
            if (ai.Get<NpcDamage>() is { IsDead: true }) continue;
            var chest = ai.Placement.Position + new Vector3(0f, 1.25f, 0f);
            var distance = Vector3.Distance(player, ai.Placement.Position);
            if (distance > drawDistance) continue;
            var inSight = ClearLine(eye, chest, ai) &&
                          (distance <= RadarRange || MathF.Abs(Angles.Delta(heading, Angles.Yaw(chest - eye))) <= ViewHalfAngle);
            if (!inSight && distance > RadarRange) continue;
            found.Add(new Sighting(ai, chest, distance, inSight));
        }
        found.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>Whether a shot from <paramref name="from"/> at <paramref name="point"/> would reach <paramref name="soldier"/> first.</summary>
    public bool ClearLine(Vector3 from, Vector3 point, AI soldier)
    {
        var to = point - from;
        var length = to.Length();
        if (length < 0.01f) return true;
        if (!world.Physics.Raycast(from, to / length, out var hit, length + 0.5f, KitLayers.ShotMask)) return true;
        return hit.Object.GetInParents<AI>() == soldier;
    }

    /// <summary>Whether the line between two points is open (no wall, building or crate).</summary>
    public bool OpenLine(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return true;
        if (!world.Physics.Raycast(from, d / length, out var hit, length, KitLayers.ShotMask)) return true;
        return hit.Object.GetInParents<AI>() != null;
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
