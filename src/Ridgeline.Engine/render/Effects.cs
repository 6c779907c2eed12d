using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>The kinds of short-lived effects.</summary>
public enum EffectKind
{
    /// <summary>A bright flash at a gun's muzzle.</summary>
    MuzzleFlash,

    /// <summary>A streak along a bullet's path.</summary>
    Tracer,

    /// <summary>Dust and sparks where a bullet hits.</summary>
    Impact,

    /// <summary>A red spray where a bullet hits a body.</summary>
    Blood,

    /// <summary>A growing fireball.</summary>
    Explosion,

    /// <summary>A slow grey puff that rises and fades.</summary>
    Smoke,
}

/// <summary>One live effect.</summary>
public struct Effect
{
    /// <summary>What it is.</summary>
    public EffectKind Kind;

    /// <summary>Where it is (a tracer's start).</summary>
    public Vector3 Position;

    /// <summary>A tracer's end; unused by the others.</summary>
    public Vector3 End;

    /// <summary>Size in metres at full growth.</summary>
    public float Size;

    /// <summary>Seconds since it appeared.</summary>
    public float Age;

    /// <summary>Seconds it lasts.</summary>
    public float Life;

    /// <summary>Age over life, 0 to 1.</summary>
    public readonly float Progress => Life > 0f ? Math.Clamp(Age / Life, 0f, 1f) : 1f;
}

/// <summary>
/// Short-lived effects in a fixed pool: spawning never allocates, and when the pool is full
/// the oldest effect makes room. Effects age with scaled time, so a pause freezes them.
/// </summary>
public sealed class Effects
{
    /// <summary>How many effects can live at once.</summary>
    public const int Capacity = 256;

    private readonly Effect[] pool = new Effect[Capacity];

    /// <summary>How many are live.</summary>
    public int Count { get; private set; }

    /// <summary>Live effect <paramref name="i"/>.</summary>
    public ref readonly Effect this[int i] => ref pool[i];

    /// <summary>Default life in seconds of each kind.</summary>
    public static float DefaultLife(EffectKind kind) => kind switch
    {
        EffectKind.MuzzleFlash => 0.06f,
        EffectKind.Tracer => 0.08f,
        EffectKind.Impact => 0.35f,
        EffectKind.Blood => 0.45f,
        EffectKind.Explosion => 0.9f,
        _ => 2.5f,
    };

    /// <summary>Default size in metres of each kind.</summary>
    public static float DefaultSize(EffectKind kind) => kind switch
    {
        EffectKind.MuzzleFlash => 0.35f,
        EffectKind.Tracer => 0.03f,
        EffectKind.Impact => 0.3f,
        EffectKind.Blood => 0.4f,
        EffectKind.Explosion => 4f,
        _ => 1.6f,
    };

    /// <summary>Starts an effect at a point.</summary>
    public void Spawn(EffectKind kind, Vector3 position, float size = 0f, float life = 0f) =>
        Add(new Effect
        {
            Kind = kind,
            Position = position,
            End = position,
            Size = size > 0f ? size : DefaultSize(kind),
            Life = life > 0f ? life : DefaultLife(kind),
        });

    /// <summary>Draws a tracer from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Tracer(Vector3 from, Vector3 to) =>
        Add(new Effect { Kind = EffectKind.Tracer, Position = from, End = to, Size = DefaultSize(EffectKind.Tracer), Life = DefaultLife(EffectKind.Tracer) });

    /// <summary>Removes every effect (a scene load does this).</summary>
    public void Clear() => Count = 0;

    internal void Advance(float dt)
    {
        for (var i = Count - 1; i >= 0; i--)
        {
            pool[i].Age += dt;
            if (pool[i].Age < pool[i].Life) continue;
            // Keep the oldest-first order: effects are few, a shift is cheap.
            Array.Copy(pool, i + 1, pool, i, Count - i - 1);
            Count--;
        }
    }

    private void Add(Effect e)
    {
        if (Count == Capacity)
        {
            Array.Copy(pool, 1, pool, 0, Capacity - 1);
            Count--;
        }
        pool[Count++] = e;
    }
}
