using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// What a <see cref="CharacterModel"/> is made of: a helmeted soldier holding a rifle across
/// the chest. Colour slots: 0 uniform, 1 trousers, 2 skin.
/// </summary>
public static class SoldierBody
{
    private const int Uniform = 0, Trousers = 1, Skin = 2;
    private static readonly Rgba Dark = new(40, 42, 40);
    private static readonly Rgba Stock = new(92, 70, 48);

    /// <summary>The soldier's four parts and their pieces.</summary>
    public static readonly ModelDefinition Definition = Build();

    private static ModelDefinition Build()
    {
        const int body = (int)CharacterPart.Body, arms = (int)CharacterPart.Arms;
        const float leg = CharacterModel.LegLength;
        const float helmet = 0.7f;
        var pieces = new List<ModelPiece>
        {
            // Each position is relative to its part's origin (see CharacterPart).
            new(body, PieceShape.Box, At(0.46f, 0.56f, 0.26f, 0f, 0.28f, 0f), Uniform),
            new(body, PieceShape.Box, At(0.48f, 0.1f, 0.28f, 0f, 0.02f, 0f), -1, Dark),
            new(body, PieceShape.Box, At(0.3f, 0.2f, 0.06f, 0f, 0.34f, 0.14f), Uniform, Shade: 0.82f, Detail: true),
            new(body, PieceShape.Ball, At(0.24f, 0.27f, 0.25f, 0f, 0.7f, 0f), Skin),
            new(body, PieceShape.Ball, At(0.29f, 0.2f, 0.3f, 0f, 0.79f, -0.01f), Uniform, Shade: helmet),
            // The helmet comes down over the back and sides of the head, so a soldier seen from
            // behind shows no face; the front keeps skin, eyes and a chin strap.
            new(body, PieceShape.Ball, At(0.28f, 0.26f, 0.24f, 0f, 0.7f, -0.045f), Uniform, Shade: helmet),
            new(body, PieceShape.Box, At(0.3f, 0.03f, 0.12f, 0f, 0.74f, 0.13f), Uniform, Shade: helmet, Detail: true),
            new(body, PieceShape.Quad, At(0.036f, 0.026f, 1f, -0.045f, 0.715f, 0.122f), -1, Dark, Detail: true),
            new(body, PieceShape.Quad, At(0.036f, 0.026f, 1f, 0.045f, 0.715f, 0.122f), -1, Dark, Detail: true),
            new(body, PieceShape.Box, At(0.2f, 0.02f, 0.02f, 0f, 0.64f, 0.1f), Uniform, Shade: helmet * 0.6f, Detail: true),
        };
        foreach (var side in (ReadOnlySpan<int>)[(int)CharacterPart.LeftLeg, (int)CharacterPart.RightLeg])
        {
            pieces.Add(new(side, PieceShape.Tube, At(0.17f, leg - 0.08f, 0.17f, 0f, -leg * 0.5f + 0.04f, 0f), Trousers));
            pieces.Add(new(side, PieceShape.Box, At(0.16f, 0.1f, 0.28f, 0f, -leg + 0.05f, 0.05f), -1, Dark));
        }
        // Arms reach forward to a rifle held across the chest.
        pieces.Add(new(arms, PieceShape.Tube, Limb(0.12f, 0.5f, -0.24f, -0.02f, 0.2f, -70f, 0f), Uniform));
        pieces.Add(new(arms, PieceShape.Tube, Limb(0.12f, 0.5f, 0.22f, -0.05f, 0.2f, -70f, 20f), Uniform));
        pieces.Add(new(arms, PieceShape.Box, At(0.07f, 0.09f, 0.78f, -0.05f, -0.06f, 0.5f), -1, Dark));
        pieces.Add(new(arms, PieceShape.SmallBall, At(0.1f, 0.1f, 0.1f, -0.2f, -0.1f, 0.42f), Skin, Detail: true));
        pieces.Add(new(arms, PieceShape.SmallBall, At(0.1f, 0.1f, 0.1f, 0.05f, -0.12f, 0.38f), Skin, Detail: true));
        pieces.Add(new(arms, PieceShape.Box, At(0.05f, 0.16f, 0.08f, -0.05f, -0.16f, 0.46f), -1, Dark, Detail: true));
        pieces.Add(new(arms, PieceShape.Box, At(0.08f, 0.12f, 0.22f, -0.05f, -0.08f, 0.05f), -1, Stock, Detail: true));
        return new ModelDefinition("Soldier", CharacterModel.PartCount, pieces);
    }

    private static Matrix4x4 At(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    // A limb hangs from its top end, then swings up by the pitch and sideways by the yaw.
    private static Matrix4x4 Limb(float width, float length, float x, float y, float z, float pitchDeg, float yawDeg) =>
        Matrix4x4.CreateScale(width, length, width) * Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f) *
        Matrix4x4.CreateRotationX(pitchDeg * Angles.Deg2Rad) * Matrix4x4.CreateRotationY(yawDeg * Angles.Deg2Rad) *
        Matrix4x4.CreateTranslation(x, y, z);
}
