using System.Numerics;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// The one place where the engine's left-handed world (Z forward) meets the renderer's
/// right-handed one: Z flips sign, and matrices become S * M * S with S = diag(1, 1, -1).
/// </summary>
internal static class Axes
{
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine matrix (row vectors) as a renderer matrix, still row vectors.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 engine) => Flip * engine * Flip;

    /// <summary>An engine matrix as the renderer's column-major draw transform.</summary>
    public static Matrix4x4 DrawTransform(in Matrix4x4 engine) => Matrix4x4.Transpose(Flip * engine * Flip);
}
