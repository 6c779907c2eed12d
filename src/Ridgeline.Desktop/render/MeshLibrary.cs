using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// Meshes built once: a unit mesh per primitive shape and one per posed model and colour
/// set. Shapes are centred on their origin and one unit across, so a view's
/// size is a plain scale.
/// </summary>
internal sealed class MeshLibrary
{
    private readonly Mesh[] shapes = new Mesh[Enum.GetValues<MeshShape>().Length];
    private readonly Mesh[] coarse = new Mesh[Enum.GetValues<MeshShape>().Length];
    private readonly Mesh[] fine = new Mesh[Enum.GetValues<MeshShape>().Length];
    private readonly Dictionary<(ModelDefinition, ModelColors, bool), Mesh> models = new();
    private readonly MeshBuilder builder = new();

    public MeshLibrary()
    {
        shapes[(int)MeshShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        shapes[(int)MeshShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        shapes[(int)MeshShape.Sphere] = Solid(b => Primitives.Sphere(b, 12, 8));
        shapes[(int)MeshShape.Cylinder] = Solid(b => Primitives.Cylinder(b, 12));
        shapes[(int)MeshShape.Capsule] = Solid(b => Primitives.Capsule(b, 16, 4));

        // Round pieces many metres across (a parade ground, a tank) stand hundreds of pixels
        // wide: twice the sides, or their edges show.
        fine[(int)MeshShape.Box] = shapes[(int)MeshShape.Box];
        fine[(int)MeshShape.Plane] = shapes[(int)MeshShape.Plane];
        fine[(int)MeshShape.Sphere] = Solid(b => Primitives.Sphere(b, 24, 14));
        fine[(int)MeshShape.Cylinder] = Solid(b => Primitives.Cylinder(b, 24));
        fine[(int)MeshShape.Capsule] = Solid(b => Primitives.Capsule(b, 24, 6));

        // Round level pieces far from the eye (tree crowns and trunks a few dozen pixels
        // across): half the triangles or fewer, and the facets are smaller than the light's steps.
        coarse[(int)MeshShape.Box] = shapes[(int)MeshShape.Box];
        coarse[(int)MeshShape.Plane] = shapes[(int)MeshShape.Plane];
        coarse[(int)MeshShape.Sphere] = Solid(b => Primitives.Sphere(b, 8, 6));
        coarse[(int)MeshShape.Cylinder] = Solid(b => Primitives.Cylinder(b, 8));
        coarse[(int)MeshShape.Capsule] = Solid(b => Primitives.Capsule(b, 8, 2));

        // Posed models (soldiers) are many and small on screen, and the software rasteriser
        // shades every vertex on the main thread: their pieces use coarse shapes without seams.
        lowBall = Solid(b => Primitives.SolidSphere(b, 6, 4));
        hand = Solid(b => Primitives.SolidSphere(b, 4, 2));
        lowTube = Solid(b => Primitives.SolidCapsule(b, 6, 2));
        farTube = Solid(b => Primitives.SolidCapsule(b, 4, 1));
        quad = Solid(Primitives.FrontQuad);
        // Effects are soft, short-lived and mostly self-lit: facets do not show.
        EffectBall = Solid(b => Primitives.SolidSphere(b, 10, 6));
    }

    /// <summary>A coarse sphere for muzzle flashes, impacts, blood, blasts and smoke.</summary>
    public Mesh EffectBall { get; }

    private readonly Mesh lowBall;
    private readonly Mesh hand;
    private readonly Mesh lowTube;
    private readonly Mesh farTube;
    private readonly Mesh quad;

    public Mesh Shape(MeshShape shape) => shapes[(int)shape];

    /// <summary>The shape, with twice the sides on a round one when <paramref name="fine"/> (a piece hundreds of pixels across).</summary>
    public Mesh Shape(MeshShape shape, bool fine) => fine ? this.fine[(int)shape] : shapes[(int)shape];

    /// <summary>The shape with fewer facets, for things seen from afar; boxes and planes stay as they are.</summary>
    public Mesh CoarseShape(MeshShape shape) => coarse[(int)shape];

    public static bool IsRound(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule;

    /// <summary>
    /// A posed model as one mesh whose vertices know their part, so one draw poses all parts;
    /// built on first use of a colour set. The <paramref name="far"/> variant, for models a few
    /// dozen pixels tall, leaves out the detail pieces, which are smaller than a pixel there.
    /// </summary>
    public Mesh Model(ModelDefinition model, in ModelColors colors, bool far)
    {
        if (models.TryGetValue((model, colors, far), out var mesh)) return mesh;
        builder.Clear();
        foreach (var piece in model.Pieces)
        {
            if (far && piece.Detail) continue;
            builder.Part = piece.Part;
            builder.Append(PieceMesh(piece.Shape, far), Axes.Matrix(piece.Local), piece.ColorFor(colors));
        }
        mesh = builder.Build(withParts: true);
        models[(model, colors, far)] = mesh;
        return mesh;
    }

    private Mesh PieceMesh(PieceShape shape, bool far) => shape switch
    {
        PieceShape.Ball => lowBall,
        PieceShape.SmallBall => hand,
        PieceShape.Tube => far ? farTube : lowTube,
        PieceShape.Quad => quad,
        _ => shapes[(int)MeshShape.Box],
    };

    private Mesh Solid(Action<MeshBuilder> shape)
    {
        builder.Clear();
        shape(builder);
        return builder.Build();
    }
}
