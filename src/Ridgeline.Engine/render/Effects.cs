using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// How a short-lived effect looks over its life. The game defines its styles as data and the
/// renderer draws every style by the same rule: a ball (or a streak between two points) whose
/// colour moves from <see cref="Color"/> to <see cref="EndColor"/> while its alpha fades to nothing.
/// </summary>
public sealed class EffectStyle
{
    /// <summary>The name tests and logs know it by.</summary>
    public string Name { get; init; } = "";

    /// <summary>Drawn as a thin bar from the effect's start to its end, instead of a ball.</summary>
    public bool Streak { get; init; }

    /// <summary>Drawn as a soft disc lying on the surface it was left on (a mark, a blast's ring), instead of a ball.</summary>
    public bool Flat { get; init; }

    /// <summary>Colour when it appears; its alpha is where the fade starts.</summary>
    public Rgba Color { get; init; } = Rgba.White;

    /// <summary>Colour (alpha aside) it reaches at the end of its life; null keeps <see cref="Color"/>.</summary>
    public Rgba? EndColor { get; init; }

    /// <summary>Size at the start, as a share of the effect's size.</summary>
    public float StartScale { get; init; } = 1f;

    /// <summary>Size at the end, as a share of the effect's size.</summary>
    public float EndScale { get; init; } = 1f;

    /// <summary>Grows fast at first and slows down (along the square root of its age).</summary>
    public bool EaseOut { get; init; }

    /// <summary>Metres it rises over its life.</summary>
    public float Rise { get; init; }

    /// <summary>1 shines by itself; 0 is lit by the sun like any surface.</summary>
    public float Glow { get; init; } = 1f;

    /// <summary>Size in metres when the spawn gives none.</summary>
    public float Size { get; init; } = 1f;

    /// <summary>Seconds it lasts when the spawn gives none.</summary>
    public float Life { get; init; } = 1f;

    /// <summary>A second ball drawn at the same place with the same age (a bright core inside), or null.</summary>
    public EffectStyle? Core { get; init; }

    /// <summary>Share of the effect's size at progress <paramref name="t"/> (0 to 1).</summary>
    public float ScaleAt(float t) => StartScale + (EndScale - StartScale) * (EaseOut ? MathF.Sqrt(t) : t);

    /// <summary>Colour at progress <paramref name="t"/>, faded towards transparent.</summary>
    public Rgba ColorAt(float t)
    {
        var c = EndColor is { } end ? Rgba.Lerp(Color, end.WithAlpha(Color.A), t) : Color;
        return c.WithAlpha((byte)(Color.A * (1f - t)));
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>One live effect.</summary>
public struct Effect
{
    /// <summary>How it looks.</summary>
    public EffectStyle Style;

    /// <summary>Where it is (a streak's start).</summary>
    public Vector3 Position;

    /// <summary>A streak's end; the same as the start for the others.</summary>
    public Vector3 End;

    /// <summary>The surface's outward normal under a flat effect; up for the others.</summary>
    public Vector3 Normal;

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

    /// <summary>How many marks left on surfaces can live at once; a new one wipes the oldest, so a long fight keeps its draws bounded.</summary>
    public const int MarkCapacity = 40;

    private readonly Effect[] pool = new Effect[Capacity];
    private readonly Effect[] marks = new Effect[MarkCapacity];

    /// <summary>How many are live.</summary>
    public int Count { get; private set; }

    /// <summary>Live effect <paramref name="i"/>.</summary>
    public ref readonly Effect this[int i] => ref pool[i];

    /// <summary>How many marks are live.</summary>
    public int MarkCount { get; private set; }

    /// <summary>Live mark <paramref name="i"/>, oldest first.</summary>
    public ref readonly Effect MarkAt(int i) => ref marks[i];

    /// <summary>Starts an effect at a point; a size or life of 0 takes the style's.</summary>
    public void Spawn(EffectStyle style, Vector3 position, float size = 0f, float life = 0f) =>
        Add(new Effect
        {
            Style = style,
            Position = position,
            End = position,
            Normal = Vector3.UnitY,
            Size = size > 0f ? size : style.Size,
            Life = life > 0f ? life : style.Life,
        });

    /// <summary>Starts a streak from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Streak(EffectStyle style, Vector3 from, Vector3 to) =>
        Add(new Effect { Style = style, Position = from, End = to, Normal = Vector3.UnitY, Size = style.Size, Life = style.Life });

    /// <summary>Leaves a flat effect on a surface at <paramref name="position"/>, facing out along <paramref name="normal"/>.</summary>
    public void Mark(EffectStyle style, Vector3 position, Vector3 normal, float size = 0f)
    {
        if (MarkCount == MarkCapacity)
        {
            Array.Copy(marks, 1, marks, 0, MarkCapacity - 1);
            MarkCount--;
        }
        marks[MarkCount++] = new Effect
        {
            Style = style,
            Position = position,
            End = position,
            Normal = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY,
            Size = size > 0f ? size : style.Size,
            Life = style.Life,
        };
    }

    /// <summary>Removes every effect (a scene load does this).</summary>
    public void Clear()
    {
        Count = 0;
        MarkCount = 0;
    }

    internal void Advance(float dt)
    {
        for (var i = MarkCount - 1; i >= 0; i--)
        {
            marks[i].Age += dt;
            if (marks[i].Age < marks[i].Life) continue;
            Array.Copy(marks, i + 1, marks, i, MarkCount - i - 1);
            MarkCount--;
        }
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
