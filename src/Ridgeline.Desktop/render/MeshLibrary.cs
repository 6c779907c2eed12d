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
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;
    // Indexed by detail, then shape; boxes and planes are the same mesh at every detail.
    private readonly Mesh[][] shapes = [new Mesh[ShapeCount], new Mesh[ShapeCount], new Mesh[ShapeCount]];
    private readonly Dictionary<(ModelDefinition, ModelColors, bool), Mesh> models = new();
    private readonly MeshBuilder builder = new();

    public MeshLibrary()
    {
        var box = Raylib.GenMeshCube(1f, 1f, 1f);
        var plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        foreach (var level in shapes)
        {
            level[(int)MeshShape.Box] = box;
            level[(int)MeshShape.Plane] = plane;
        }
        // Round level pieces far from the eye (tree crowns and trunks a few dozen pixels
        // across): half the triangles or fewer, and the facets are smaller than the light's steps.
        // Those hundreds of pixels across (a parade ground, a crown beside the camera) get
        // twice the sides of the normal ones, or their edges show.
        var softShadow = Solid(b => Primitives.ShadowDisc(b, 12));
        foreach (var level in shapes) level[(int)MeshShape.Shadow] = softShadow;
        Round(ShapeDetail.Coarse, 8, 6, 2);
        Round(ShapeDetail.Normal, 12, 8, 4);
        Round(ShapeDetail.Fine, 24, 14, 6);

        // Posed models (soldiers) are many and small on screen, and the software rasteriser
        // shades every vertex on the main thread: their pieces use coarse shapes without seams.
        lowBall = Solid(b => Primitives.SolidSphere(b, 6, 4));
        hand = Solid(b => Primitives.SolidSphere(b, 4, 2));
        lowTube = Solid(b => Primitives.SolidCapsule(b, 6, 2));
        farTube = Solid(b => Primitives.SolidCapsule(b, 4, 1));
        quad = Solid(Primitives.FrontQuad);
        shadow = softShadow;
        farShadow = Solid(b => Primitives.ShadowDisc(b, 6));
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
    private readonly Mesh shadow;
    private readonly Mesh farShadow;

    /// <summary>A soft round shadow a unit across, lying flat.</summary>
    public Mesh Shadow => shadow;

    /// <summary>A unit mesh of the shape at a level of detail.</summary>
    public Mesh Shape(MeshShape shape, ShapeDetail detail = ShapeDetail.Normal) => shapes[(int)detail][(int)shape];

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
        PieceShape.Shadow => far ? farShadow : shadow,
        _ => Shape(MeshShape.Box),
    };

    private void Round(ShapeDetail detail, int slices, int stacks, int capRings)
    {
        var level = shapes[(int)detail];
        level[(int)MeshShape.Sphere] = Solid(b => Primitives.Sphere(b, slices, stacks));
        level[(int)MeshShape.Cylinder] = Solid(b => Primitives.Cylinder(b, slices));
        level[(int)MeshShape.Capsule] = Solid(b => Primitives.Capsule(b, slices, capRings));
    }

    private Mesh Solid(Action<MeshBuilder> shape)
    {
        builder.Clear();
        shape(builder);
        return builder.Build();
    }
}

/// <summary>How many sides a round shape has: fewer for things far off, more for things that fill the view.</summary>
internal enum ShapeDetail { Coarse, Normal, Fine }
