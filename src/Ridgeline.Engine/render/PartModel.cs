using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>The shapes a model's pieces are made of; the renderer keeps one coarse mesh of each.</summary>
public enum PieceShape
{
    /// <summary>A unit box.</summary>
    Box,

    /// <summary>A unit sphere.</summary>
    Ball,

    /// <summary>A sphere so small on screen that a few facets do.</summary>
    SmallBall,

    /// <summary>An upright unit capsule (coarser still when the model is far).</summary>
    Tube,

    /// <summary>A flat unit square facing forward.</summary>
    Quad,

    /// <summary>A soft dark disc a unit across lying on the ground, fading to nothing at its rim.</summary>
    Shadow,
}

/// <summary>
/// One piece of a model: a shape placed relative to its part's origin (object axes: X right,
/// Y up, Z forward). Its colour is slot <see cref="Slot"/> of the model's colours times
/// <see cref="Shade"/>, or <see cref="Fixed"/> when the slot is -1.
/// </summary>
public readonly record struct ModelPiece(int Part, PieceShape Shape, Matrix4x4 Local, int Slot, Rgba Fixed = default, float Shade = 1f, bool Detail = false)
{
    /// <summary>The piece's colour for a model's colours.</summary>
    public Rgba ColorFor(in ModelColors colors) => Slot < 0 ? Fixed : Shade == 1f ? colors[Slot] : colors[Slot].Shade(Shade);
}

/// <summary>The up to three colours a model's pieces take by slot (for example cloth, trim and skin).</summary>
public readonly record struct ModelColors(Rgba First, Rgba Second, Rgba Third)
{
    /// <summary>Colour of slot 0, 1 or 2.</summary>
    public Rgba this[int slot] => slot switch { 0 => First, 1 => Second, _ => Third };
}

/// <summary>
/// What a posed model is made of, as data: rigid parts, each a list of pieces. The renderer
/// builds it once per colour set into one mesh whose vertices know their part, so one draw
/// poses every part; far away it leaves out the <see cref="ModelPiece.Detail"/> pieces.
/// </summary>
public sealed class ModelDefinition
{
    /// <summary>A model of <paramref name="partCount"/> parts (at most <see cref="PartModel.MaxParts"/>) from its pieces.</summary>
    public ModelDefinition(string name, int partCount, IReadOnlyList<ModelPiece> pieces)
    {
        if (partCount is < 1 or > PartModel.MaxParts)
            throw new ArgumentOutOfRangeException(nameof(partCount), partCount, $"a model has 1 to {PartModel.MaxParts} parts");
        foreach (var p in pieces)
            if (p.Part < 0 || p.Part >= partCount)
                throw new ArgumentException($"model {name}: a piece names part {p.Part} of {partCount}", nameof(pieces));
        Name = name;
        PartCount = partCount;
        Pieces = pieces;
    }

    /// <summary>The name logs know it by.</summary>
    public string Name { get; }

    /// <summary>How many rigid parts it has.</summary>
    public int PartCount { get; }

    /// <summary>Its pieces, each on one part.</summary>
    public IReadOnlyList<ModelPiece> Pieces { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>
/// A model drawn from rigid parts that a derived component poses: the renderer asks for the
/// parts' matrices when it draws, and the engine advances the animation every frame.
/// </summary>
public abstract class PartModel : Component, IRenderListItem
{
    /// <summary>The most parts a model may have (the renderer poses them in one draw).</summary>
    public const int MaxParts = 16;

    /// <inheritdoc />
    public int ListIndex { get; set; } = -1;

    /// <summary>What the model is made of.</summary>
    public abstract ModelDefinition Definition { get; }

    /// <summary>The colours its pieces take by slot.</summary>
    public abstract ModelColors Colors { get; }

    /// <summary>
    /// The local matrix (row vectors, relative to the object) of each part for the current
    /// pose, written into the first <see cref="ModelDefinition.PartCount"/> entries of <paramref name="parts"/>.
    /// </summary>
    public abstract void ComputePose(Span<Matrix4x4> parts);

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds of scaled time.</summary>
    protected internal abstract void Animate(float dt);

    /// <inheritdoc />
    protected override void OnEnabled() => World.Graphics.Models.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => World.Graphics.Models.Remove(this);
}
