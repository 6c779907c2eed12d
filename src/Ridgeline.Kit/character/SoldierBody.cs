using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// What a <see cref="CharacterModel"/> is made of: a helmeted soldier of head, torso, arms,
/// legs, hands and boots, a soft shadow under it and a gun in its hands, one definition for
/// each gun. Colour slots: 0 uniform, 1 trousers, 2 skin.
/// </summary>
public static class SoldierBody
{
    private const int Uniform = 0, Trousers = 1, Skin = 2;
    private static readonly Rgba Dark = new(40, 42, 40);
    private static readonly Rgba Metal = new(52, 54, 58);
    private static readonly Rgba Wood = new(112, 78, 48);
    private static readonly Rgba Olive = new(72, 84, 52);
    private static readonly Rgba Shade = new(0, 0, 0, 190);

    private static readonly ModelDefinition[] Definitions = BuildAll();

    /// <summary>The soldier with its rifle.</summary>
    public static ModelDefinition Definition => Definitions[(int)GunClass.Rifle];

    /// <summary>The soldier carrying a gun of <paramref name="gun"/>'s class.</summary>
    public static ModelDefinition For(GunClass gun) => Definitions[(int)gun];

    private static ModelDefinition[] BuildAll()
    {
        var all = new ModelDefinition[Enum.GetValues<GunClass>().Length];
        foreach (var gun in Enum.GetValues<GunClass>()) all[(int)gun] = Build(gun);
        return all;
    }

    private static ModelDefinition Build(GunClass gun)
    {
        var pieces = new List<ModelPiece>();
        void Add(CharacterPart part, PieceShape shape, Matrix4x4 local, int slot, Rgba fixedColor = default, float shade = 1f, bool detail = false) =>
            pieces.Add(new ModelPiece((int)part, shape, local, slot, fixedColor, shade, detail));

        // Each position is relative to its part's origin (see CharacterPart).
        // Over the roads laid on the ground (their top is under 0.07 m).
        Add(CharacterPart.Root, PieceShape.Shadow, At(0.95f, 1f, 0.95f, 0f, 0.075f, 0f), -1, Shade);

        Add(CharacterPart.Pelvis, PieceShape.Box, At(0.36f, 0.22f, 0.23f, 0f, 0.02f, 0f), Trousers);
        Add(CharacterPart.Pelvis, PieceShape.Box, At(0.38f, 0.06f, 0.25f, 0f, 0.1f, 0f), -1, Dark);

        Add(CharacterPart.Torso, PieceShape.Box, At(0.42f, 0.48f, 0.24f, 0f, 0.24f, 0f), Uniform);
        // The vest over the chest and a pack on the back show the torso's turn at a glance.
        Add(CharacterPart.Torso, PieceShape.Box, At(0.44f, 0.3f, 0.28f, 0f, 0.26f, 0.01f), Uniform, shade: 0.78f);
        Add(CharacterPart.Torso, PieceShape.Box, At(0.28f, 0.26f, 0.08f, 0f, 0.3f, -0.155f), Uniform, shade: 0.66f, detail: true);
        Add(CharacterPart.Torso, PieceShape.Box, At(0.14f, 0.1f, 0.04f, -0.1f, 0.16f, 0.15f), Uniform, shade: 0.6f, detail: true);
        Add(CharacterPart.Torso, PieceShape.Box, At(0.14f, 0.1f, 0.04f, 0.1f, 0.16f, 0.15f), Uniform, shade: 0.6f, detail: true);

        const float helmet = 0.7f;
        Add(CharacterPart.Head, PieceShape.Ball, At(0.1f, 0.1f, 0.1f, 0f, 0.02f, 0f), Skin, detail: true);
        Add(CharacterPart.Head, PieceShape.Ball, At(0.22f, 0.25f, 0.23f, 0f, 0.15f, 0.01f), Skin);
        // The helmet comes down over the back and sides of the head, so a soldier seen from
        // behind shows no face; the front keeps skin, eyes and a chin strap.
        Add(CharacterPart.Head, PieceShape.Ball, At(0.28f, 0.19f, 0.29f, 0f, 0.24f, -0.01f), Uniform, shade: helmet);
        Add(CharacterPart.Head, PieceShape.Ball, At(0.26f, 0.24f, 0.23f, 0f, 0.16f, -0.04f), Uniform, shade: helmet);
        Add(CharacterPart.Head, PieceShape.Box, At(0.29f, 0.03f, 0.11f, 0f, 0.19f, 0.13f), Uniform, shade: helmet, detail: true);
        Add(CharacterPart.Head, PieceShape.Quad, At(0.034f, 0.024f, 1f, -0.043f, 0.165f, 0.121f), -1, Dark, detail: true);
        Add(CharacterPart.Head, PieceShape.Quad, At(0.034f, 0.024f, 1f, 0.043f, 0.165f, 0.121f), -1, Dark, detail: true);

        foreach (var (upper, fore) in (ReadOnlySpan<(CharacterPart, CharacterPart)>)[(CharacterPart.LeftUpperArm, CharacterPart.LeftForearm), (CharacterPart.RightUpperArm, CharacterPart.RightForearm)])
        {
            Add(upper, PieceShape.Tube, Hanging(0.12f, CharacterModel.UpperArmLength + 0.08f), Uniform);
            Add(fore, PieceShape.Tube, Hanging(0.1f, CharacterModel.ForearmLength), Uniform, shade: 0.92f);
            Add(fore, PieceShape.SmallBall, At(0.085f, 0.1f, 0.085f, 0f, -CharacterModel.ForearmLength, 0f), Skin, detail: true);
        }
        foreach (var (thigh, shin, foot) in (ReadOnlySpan<(CharacterPart, CharacterPart, CharacterPart)>)[
                     (CharacterPart.LeftThigh, CharacterPart.LeftShin, CharacterPart.LeftFoot), (CharacterPart.RightThigh, CharacterPart.RightShin, CharacterPart.RightFoot)])
        {
            Add(thigh, PieceShape.Tube, Hanging(0.17f, CharacterModel.ThighLength + 0.1f), Trousers);
            Add(shin, PieceShape.Tube, Hanging(0.14f, CharacterModel.ShinLength + 0.06f), Trousers, shade: 0.92f);
            Add(foot, PieceShape.Box, At(0.12f, 0.1f, 0.27f, 0f, -0.025f, 0.05f), -1, Dark);
        }
        AddGun(pieces, gun);
        return new ModelDefinition($"Soldier with {gun}", CharacterModel.PartCount, pieces);
    }

    // Barrels along +Z from the grip, which is the part's origin.
    private static void AddGun(List<ModelPiece> pieces, GunClass gun)
    {
        const int part = (int)CharacterPart.Gun;
        void Piece(float sx, float sy, float sz, float x, float y, float z, Rgba c, bool detail = false) =>
            pieces.Add(new ModelPiece(part, PieceShape.Box, At(sx, sy, sz, x, y, z), -1, c, Detail: detail));
        switch (gun)
        {
            case GunClass.Pistol:
                Piece(0.04f, 0.045f, 0.19f, 0f, 0.06f, 0.05f, Metal);
                Piece(0.035f, 0.1f, 0.045f, 0f, 0.0f, 0f, Dark);
                break;
            case GunClass.Smg:
                Piece(0.06f, 0.09f, 0.34f, 0f, 0.06f, 0.08f, Metal);
                Piece(0.03f, 0.03f, 0.12f, 0f, 0.07f, 0.3f, Dark);
                Piece(0.04f, 0.15f, 0.05f, 0f, -0.05f, 0.12f, Dark, detail: true);
                Piece(0.04f, 0.07f, 0.18f, 0f, 0.05f, -0.17f, Dark, detail: true);
                break;
            case GunClass.Sniper:
                Piece(0.06f, 0.09f, 0.5f, 0f, 0.05f, 0.1f, Olive);
                Piece(0.03f, 0.03f, 0.5f, 0f, 0.07f, 0.6f, Metal);
                Piece(0.06f, 0.11f, 0.28f, 0f, 0.02f, -0.26f, Olive);
                Piece(0.05f, 0.06f, 0.26f, 0f, 0.14f, 0.08f, Dark, detail: true);
                break;
            case GunClass.MachineGun:
                Piece(0.1f, 0.14f, 0.56f, 0f, 0.06f, 0.12f, Dark);
                Piece(0.045f, 0.045f, 0.46f, 0f, 0.08f, 0.62f, Metal);
                Piece(0.12f, 0.12f, 0.14f, -0.08f, -0.02f, 0.14f, Olive, detail: true);
                Piece(0.06f, 0.1f, 0.24f, 0f, 0.03f, -0.26f, Dark);
                break;
            case GunClass.Grenade:
                pieces.Add(new ModelPiece(part, PieceShape.Ball, At(0.08f, 0.1f, 0.08f, 0f, 0.02f, 0.02f), -1, Olive));
                break;
            default:
                Piece(0.06f, 0.1f, 0.48f, 0f, 0.06f, 0.1f, Metal);
                Piece(0.03f, 0.03f, 0.28f, 0f, 0.07f, 0.46f, Dark);
                Piece(0.05f, 0.17f, 0.07f, 0f, -0.05f, 0.16f, Dark, detail: true);
                Piece(0.05f, 0.1f, 0.24f, 0f, 0.03f, -0.24f, Wood);
                break;
        }
    }

    private static Matrix4x4 At(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    // A limb piece hanging down its part's -Y from the joint.
    private static Matrix4x4 Hanging(float width, float length) =>
        Matrix4x4.CreateScale(width, length, width) * Matrix4x4.CreateTranslation(0f, -length * 0.5f + 0.04f, 0f);
}
