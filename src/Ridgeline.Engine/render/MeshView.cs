using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>The primitive shapes a mesh view draws.</summary>
public enum MeshShape
{
    /// <summary>A box of <see cref="MeshView.Size"/>.</summary>
    Box,

    /// <summary>A sphere whose diameter is <see cref="MeshView.Size"/>.</summary>
    Sphere,

    /// <summary>An upright capsule: width is Size.X, full height Size.Y.</summary>
    Capsule,

    /// <summary>An upright cylinder: diameter Size.X, height Size.Y.</summary>
    Cylinder,

    /// <summary>A flat ground square of Size.X by Size.Z, facing up.</summary>
    Plane,

    /// <summary>A soft round shadow Size.X by Size.Z lying flat, dark at the middle and fading out; its alpha is the colour's.</summary>
    Shadow,
}

/// <summary>Generated surface patterns, laid in world space so they tile evenly on any size.</summary>
public enum SurfacePattern
{
    /// <summary>Plain colour.</summary>
    None,

    /// <summary>A two-tone checkerboard.</summary>
    Checker,

    /// <summary>Soft noise, like earth, grass or concrete.</summary>
    Noise,

    /// <summary>Brick courses with mortar lines.</summary>
    Brick,

    /// <summary>Parallel stripes, like planks or hazard paint.</summary>
    Stripes,

    /// <summary>Concrete slabs with joints between them and a fine grain.</summary>
    Slabs,

    /// <summary>Trodden earth with small stones.</summary>
    Dirt,

    /// <summary>Asphalt: fine dark grain and a few patches.</summary>
    Asphalt,
}

/// <summary>
/// Draws a lit primitive at its object's placement. Static views (ground, walls, crates
/// that never move) are merged by the renderer into a few large meshes; set
/// <see cref="Static"/> before the view first shows and do not move its object afterwards.
/// </summary>
public sealed class MeshView : Component, IRenderListItem
{
    private MeshShape shape = MeshShape.Box;
    private Rgba color = Rgba.White;
    private SurfacePattern pattern;
    private float patternScale = 1f;
    private Vector3 size = Vector3.One;
    private Vector3 offset;
    private bool isStatic;

    /// <inheritdoc />
    public int ListIndex { get; set; } = -1;

    /// <summary>The shape drawn.</summary>
    public MeshShape Shape { get => shape; set { shape = value; Changed(); } }

    /// <summary>Surface colour (times the pattern).</summary>
    public Rgba Color { get => color; set { color = value; Changed(); } }

    /// <summary>The generated pattern on the surface.</summary>
    public SurfacePattern Pattern { get => pattern; set { pattern = value; Changed(); } }

    /// <summary>Pattern repeats per metre.</summary>
    public float PatternScale { get => patternScale; set { patternScale = value; Changed(); } }

    /// <summary>Size of the shape in the object's local units (before its scale).</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector3 Offset { get => offset; set { offset = value; Changed(); } }

    /// <summary>Whether the view never moves, so it can be merged with other static geometry.</summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            if (ListIndex >= 0) World.Graphics.StaticVersion++;
        }
    }

    /// <summary>The shape's local-to-world matrix (row vectors): unit shape to its place in the world.</summary>
    public Matrix4x4 ShapeMatrix => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * Placement.WorldMatrix;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        World.Graphics.Views.Add(this);
        if (isStatic) World.Graphics.StaticVersion++;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        World.Graphics.Views.Remove(this);
        if (isStatic) World.Graphics.StaticVersion++;
    }

    private void Changed()
    {
        if (isStatic && ListIndex >= 0) World.Graphics.StaticVersion++;
    }
}
