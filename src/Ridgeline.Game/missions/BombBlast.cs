using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The explosion of the bomb mission, on the copy the mission places: flash and smoke, the
/// blast sound, and loose pieces nearby thrown outwards and up.
/// </summary>
internal sealed class BombBlast : Component
{
    /// <summary>Pieces within this distance are thrown.</summary>
    public float Reach = 12f;

    /// <summary>Launch speed of a piece at the centre, in metres per second.</summary>
    public float Push = 9f;

    private readonly List<RigidBody> bodies = new();

    /// <inheritdoc />
    protected override void OnStart()
    {
        var at = Placement.Position;
        var effects = World.Graphics.Effects;
        effects.Spawn(KitEffects.Explosion, at + new Vector3(0f, 1f, 0f), 6f, 1.2f);
        effects.Spawn(KitEffects.Explosion, at + new Vector3(1.2f, 0.6f, -0.8f), 3.5f, 0.9f);
        effects.Spawn(KitEffects.Smoke, at + new Vector3(0f, 1.5f, 0f), 5f, 4f);
        Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.Explosion));

        bodies.Clear();
        World.FindObjectsOfType(bodies);
        foreach (var body in bodies)
        {
            var away = body.Placement.Position - at;
            var d = away.Length();
            if (d > Reach) continue;
            var flat = new Vector3(away.X, 0f, away.Z);
            var dir = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitX;
            var strength = Push * (1f - d / Reach * 0.6f);
            body.Velocity = dir * strength + Vector3.UnitY * strength * 0.8f;
        }
        bodies.Clear();
        Object.Destroy(6f);
    }
}
