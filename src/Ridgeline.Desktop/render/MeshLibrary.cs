using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// Meshes built once: a unit mesh per primitive shape and a four-part soldier per
/// colour scheme. Shapes are centred on their origin and one unit across, so a view's
/// size is a plain scale.
/// </summary>
internal sealed class MeshLibrary
{
    private readonly Mesh[] shapes = new Mesh[Enum.GetValues<MeshShape>().Length];
    private readonly Dictionary<(Rgba, Rgba, Rgba, bool), Mesh> soldiers = new();
    private readonly MeshBuilder builder = new();

    public MeshLibrary()
    {
        shapes[(int)MeshShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        shapes[(int)MeshShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        builder.Clear();
        Primitives.Sphere(builder, 16, 10);
        shapes[(int)MeshShape.Sphere] = builder.Build();
        builder.Clear();
        Primitives.Cylinder(builder, 16);
        shapes[(int)MeshShape.Cylinder] = builder.Build();
        builder.Clear();
        Primitives.Capsule(builder, 16, 4);
        shapes[(int)MeshShape.Capsule] = builder.Build();

        // Soldiers are many and small on screen, and the software rasteriser shades every
        // vertex on the main thread: their parts use coarse shapes without seams.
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

    /// <summary>
    /// A soldier as one mesh whose vertices know their <see cref="CharacterPart"/>, so one draw
    /// poses all parts; built on first use of a colour scheme. The <paramref name="far"/> variant,
    /// for soldiers a few dozen pixels tall, leaves out what is smaller than a pixel there.
    /// </summary>
    public Mesh Soldier(Rgba uniform, Rgba trousers, Rgba skin, bool far)
    {
        if (soldiers.TryGetValue((uniform, trousers, skin, far), out var soldier)) return soldier;
        var box = shapes[(int)MeshShape.Box];
        var ball = lowBall;
        var tube = far ? farTube : lowTube;
        var dark = new Rgba(40, 42, 40);
        var helmet = uniform.Shade(0.7f);

        // Positions below are in the renderer's space, where forward is -Z, each relative to its part's origin.
        builder.Clear();
        builder.Part = (int)CharacterPart.Body;
        builder.Append(box, Part(0.46f, 0.56f, 0.26f, 0f, 0.28f, 0f), uniform);
        builder.Append(box, Part(0.48f, 0.1f, 0.28f, 0f, 0.02f, 0f), dark);
        if (!far) builder.Append(box, Part(0.3f, 0.2f, 0.06f, 0f, 0.34f, -0.14f), uniform.Shade(0.82f));
        builder.Append(ball, Part(0.24f, 0.27f, 0.25f, 0f, 0.7f, 0f), skin);
        builder.Append(ball, Part(0.29f, 0.2f, 0.3f, 0f, 0.79f, 0.01f), helmet);
        // The helmet comes down over the back and sides of the head, so a soldier seen from
        // behind shows no face; the front keeps skin, eyes and a chin strap.
        builder.Append(ball, Part(0.28f, 0.26f, 0.24f, 0f, 0.7f, 0.045f), helmet);
        if (!far)
        {
            builder.Append(box, Part(0.3f, 0.03f, 0.12f, 0f, 0.74f, -0.13f), helmet);
            builder.Append(quad, Part(0.036f, 0.026f, 1f, -0.045f, 0.715f, -0.122f), dark);
            builder.Append(quad, Part(0.036f, 0.026f, 1f, 0.045f, 0.715f, -0.122f), dark);
            builder.Append(box, Part(0.2f, 0.02f, 0.02f, 0f, 0.64f, -0.1f), helmet.Shade(0.6f));
        }

        for (var side = 0; side < 2; side++)
        {
            builder.Part = (int)CharacterPart.LeftLeg + side;
            builder.Append(tube, Part(0.17f, CharacterModel.LegLength - 0.08f, 0.17f, 0f, -CharacterModel.LegLength * 0.5f + 0.04f, 0f), trousers);
            builder.Append(box, Part(0.16f, 0.1f, 0.28f, 0f, -CharacterModel.LegLength + 0.05f, -0.05f), dark);
        }

        // Arms reach forward to a rifle held across the chest.
        builder.Part = (int)CharacterPart.Arms;
        builder.Append(tube, Rot(0.12f, 0.5f, -0.24f, -0.02f, -0.2f, 70f, 0f), uniform);
        builder.Append(tube, Rot(0.12f, 0.5f, 0.22f, -0.05f, -0.2f, 70f, -20f), uniform);
        builder.Append(box, Part(0.07f, 0.09f, 0.78f, -0.05f, -0.06f, -0.5f), dark);
        if (!far)
        {
            builder.Append(hand, Part(0.1f, 0.1f, 0.1f, -0.2f, -0.1f, -0.42f), skin);
            builder.Append(hand, Part(0.1f, 0.1f, 0.1f, 0.05f, -0.12f, -0.38f), skin);
            builder.Append(box, Part(0.05f, 0.16f, 0.08f, -0.05f, -0.16f, -0.46f), dark);
            builder.Append(box, Part(0.08f, 0.12f, 0.22f, -0.05f, -0.08f, -0.05f), new Rgba(92, 70, 48));
        }
        soldier = builder.Build(withParts: true);
        soldiers[(uniform, trousers, skin, far)] = soldier;
        return soldier;
    }

    private Mesh Solid(Action<MeshBuilder> shape)
    {
        builder.Clear();
        shape(builder);
        return builder.Build();
    }

    private static Matrix4x4 Part(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    private static Matrix4x4 Rot(float width, float length, float x, float y, float z, float pitchDeg, float yawDeg) =>
        Matrix4x4.CreateScale(width, length, width) * Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f) *
        Matrix4x4.CreateRotationX(pitchDeg * MathF.PI / 180f) * Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(x, y, z);
}
