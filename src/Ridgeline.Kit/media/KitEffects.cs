using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Media;

/// <summary>The looks of the kits' short-lived effects: shots, hits, blasts and smoke.</summary>
public static class KitEffects
{
    /// <summary>One round in this many shows a tracer, the first of all included.</summary>
    public const int TracerEvery = 3;

    /// <summary>A blast at <paramref name="centre"/> over ground at height <paramref name="groundY"/>: fireball, smoke, a ring of dust and a scorch.</summary>
    public static void Blast(Effects effects, Vector3 centre, float groundY, float size)
    {
        effects.Spawn(Explosion, centre, size);
        effects.Spawn(Smoke, centre + Vector3.UnitY * 0.5f);
        effects.Spawn(Smoke, centre + new Vector3(0.9f, 0.3f, 0.4f), 1.2f, 3f);
        effects.Spawn(Smoke, centre + new Vector3(-0.7f, 0.4f, -0.6f), 1.3f, 3.4f);
        var ground = new Vector3(centre.X, groundY, centre.Z);
        effects.Mark(BlastRing, ground, Vector3.UnitY, size * 1.7f);
        effects.Mark(Scorch, ground, Vector3.UnitY, size * 0.6f);
    }

    /// <summary>Whether round number <paramref name="round"/> (counted from 1) of a shooter shows a tracer.</summary>
    public static bool ShowsTracer(int round) => round > 0 && (round - 1) % TracerEvery == 0;

    /// <summary>A bright flash at a gun's muzzle.</summary>
    public static readonly EffectStyle MuzzleFlash = new()
    {
        Name = nameof(MuzzleFlash), Color = new(255, 220, 110), EndScale = 0.4f, Size = 0.28f, Life = 0.05f,
    };

    /// <summary>The flash of the player's own gun seen in first person, an arm's length from the eye.</summary>
    public static readonly EffectStyle MuzzleFlashInHand = new()
    {
        Name = nameof(MuzzleFlashInHand), Color = new(255, 220, 110), EndScale = 0.5f, Size = 0.1f, Life = 0.05f,
    };

    /// <summary>A streak along a bullet's path.</summary>
    public static readonly EffectStyle Tracer = new()
    {
        Name = nameof(Tracer), Streak = true, Color = new(255, 230, 150, 230), Size = 0.03f, Life = 0.08f,
    };

    /// <summary>Dust and sparks where a bullet hits.</summary>
    public static readonly EffectStyle Impact = new()
    {
        Name = nameof(Impact), Color = new(196, 180, 150, 200), StartScale = 0.4f, EndScale = 1.4f, Glow = 0.1f, Size = 0.3f, Life = 0.35f,
    };

    /// <summary>A dark chip left where a bullet struck a wall or the ground, fading over seconds.</summary>
    public static readonly EffectStyle BulletMark = new()
    {
        Name = nameof(BulletMark), Flat = true, Color = new(112, 104, 92, 220), Glow = 0.35f, Size = 0.22f, Life = 8f,
    };

    /// <summary>A short red spray thrown on through a body along the round's path.</summary>
    public static readonly EffectStyle BloodSpray = new()
    {
        Name = nameof(BloodSpray), Streak = true, Color = new(150, 16, 16, 220), Glow = 0.3f, Size = 0.05f, Life = 0.18f,
    };

    /// <summary>The dust ring a blast throws across the ground.</summary>
    public static readonly EffectStyle BlastRing = new()
    {
        Name = nameof(BlastRing), Flat = true, Color = new(200, 186, 160, 200), StartScale = 0.2f, EndScale = 1f, EaseOut = true, Glow = 0.3f, Size = 7f, Life = 0.7f,
    };

    /// <summary>The burnt patch a blast leaves.</summary>
    public static readonly EffectStyle Scorch = new()
    {
        Name = nameof(Scorch), Flat = true, Color = new(20, 18, 16, 200), Glow = 0f, Size = 2.6f, Life = 14f,
    };

    /// <summary>A red spray where a bullet hits a body.</summary>
    public static readonly EffectStyle Blood = new()
    {
        Name = nameof(Blood), Color = new(170, 20, 20, 220), StartScale = 0.4f, EndScale = 1.2f, Glow = 0.4f, Size = 0.4f, Life = 0.45f,
    };

    /// <summary>A growing fireball, yellow turning red, around a white-hot heart that shrinks.</summary>
    public static readonly EffectStyle Explosion = new()
    {
        Name = nameof(Explosion), Color = new(255, 200, 60), EndColor = new(255, 80, 60), StartScale = 0.3f, EndScale = 1f, EaseOut = true,
        Size = 4f, Life = 0.9f,
        Core = new EffectStyle { Name = "Explosion core", Color = new(255, 250, 200), StartScale = 0.5f, EndScale = 0f },
    };

    /// <summary>A slow grey puff that rises and fades.</summary>
    public static readonly EffectStyle Smoke = new()
    {
        Name = nameof(Smoke), Color = new(110, 110, 110, 170), StartScale = 0.5f, EndScale = 1.5f, Rise = 2f, Glow = 0.55f, Size = 1.6f, Life = 2.5f,
    };
}
