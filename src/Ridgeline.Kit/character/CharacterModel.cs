using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>The poses a character model shows.</summary>
public enum CharacterPose
{
    /// <summary>Standing, rifle held low.</summary>
    Idle,

    /// <summary>Walking.</summary>
    Walk,

    /// <summary>Running, leaning forward.</summary>
    Run,

    /// <summary>Standing, rifle raised, with recoil.</summary>
    Shoot,

    /// <summary>Down on one knee behind cover, rifle ready (raised while shooting).</summary>
    Crouch,

    /// <summary>Fallen on its back.</summary>
    Dead,
}

/// <summary>The parts a character model is drawn from, each one prebuilt mesh.</summary>
public enum CharacterPart
{
    /// <summary>Torso, head and helmet; its origin is the hip.</summary>
    Body,

    /// <summary>Left leg; its origin is the hip joint, the leg hangs down.</summary>
    LeftLeg,

    /// <summary>Right leg.</summary>
    RightLeg,

    /// <summary>Both arms and the rifle; its origin is between the shoulders, the rifle points forward.</summary>
    Arms,
}

/// <summary>
/// A soldier with a rifle, drawn from four rigid parts. Its pose follows <see cref="AnimState"/>
/// (0 idle, 1 walk, 2 run, 3 shoot) and <see cref="Dead"/>, so a component that drives
/// the animation state machine only copies the state here.
/// </summary>
public sealed class CharacterModel : PartModel
{
    /// <summary>Number of parts.</summary>
    public const int PartCount = 4;

    /// <summary>Height of the hip joint above the feet, in metres.</summary>
    public const float HipHeight = 0.92f;

    /// <summary>Height of the shoulders above the hip.</summary>
    public const float ShoulderAboveHip = 0.5f;

    /// <summary>Length of a leg.</summary>
    public const float LegLength = 0.92f;

    /// <summary>Height of the hip joint above the feet while crouched: low enough to hide behind a waist-high sandbag line.</summary>
    public const float CrouchHipHeight = 0.46f;

    private const float FallSeconds = 0.6f;

    private float phase;
    private float deadFor;
    private float recoil;

    /// <summary>Colour of the uniform (faction colour).</summary>
    public Rgba Uniform { get; set; } = new(86, 104, 64);

    /// <summary>Colour of the trousers.</summary>
    public Rgba Trousers { get; set; } = new(58, 62, 54);

    /// <summary>Colour of the face and hands.</summary>
    public Rgba Skin { get; set; } = new(214, 170, 130);

    /// <inheritdoc />
    public override ModelDefinition Definition => SoldierBody.Definition;

    /// <inheritdoc />
    public override ModelColors Colors => new(Uniform, Trousers, Skin);

    /// <summary>Animation state: 0 idle, 1 walk, 2 run, 3 shoot.</summary>
    public int AnimState { get; set; }

    /// <summary>Whether the character is down behind cover; wins over <see cref="AnimState"/>'s idle, walk and run.</summary>
    public bool Crouched { get; set; }

    /// <summary>Whether the character has fallen; wins over <see cref="AnimState"/>.</summary>
    public bool Dead
    {
        get => dead;
        set
        {
            if (value && !dead) deadFor = 0f;
            dead = value;
        }
    }

    /// <summary>The pose shown now.</summary>
    public CharacterPose Pose => dead ? CharacterPose.Dead : Crouched ? CharacterPose.Crouch : AnimState switch
    {
        1 => CharacterPose.Walk,
        2 => CharacterPose.Run,
        3 => CharacterPose.Shoot,
        _ => CharacterPose.Idle,
    };

    /// <summary>Where in its stride cycle the character is, in radians.</summary>
    public float Phase { get => phase; set => phase = value; }

    private bool dead;

    /// <summary>Kicks the rifle back once (a shot).</summary>
    public void Recoil() => recoil = 1f;

    /// <inheritdoc />
    public override void ComputePose(Span<Matrix4x4> parts)
    {
        var pose = Pose;
        float legSwing = 0f, bob = 0f, lean = 0f, armPitch = 25f, armBack = 0f;
        // Kneeling: the hip drops, the front foot goes forward and the back knee down, the body leans in.
        float hipHeight = HipHeight, frontLeg = 0f, backLeg = 0f;
        switch (pose)
        {
            case CharacterPose.Walk:
                legSwing = 28f * MathF.Sin(phase);
                bob = 0.03f * MathF.Abs(MathF.Cos(phase));
                armPitch = 20f + 4f * MathF.Sin(phase * 2f);
                break;
            case CharacterPose.Run:
                legSwing = 45f * MathF.Sin(phase);
                bob = 0.06f * MathF.Abs(MathF.Cos(phase));
                lean = 12f;
                armPitch = 35f;
                break;
            case CharacterPose.Shoot:
                armPitch = -2f - 6f * recoil;
                armBack = 0.06f * recoil;
                break;
            case CharacterPose.Crouch:
                hipHeight = CrouchHipHeight;
                // Legs at 60 degrees from upright reach the ground from the low hip.
                frontLeg = -60f;
                backLeg = 60f;
                lean = 30f;
                var shooting = AnimState == 3;
                armPitch = shooting ? -2f - 6f * recoil : 12f + 2f * MathF.Sin(phase * 0.5f);
                armBack = shooting ? 0.06f * recoil : 0f;
                break;
            case CharacterPose.Dead:
            case CharacterPose.Idle:
                armPitch = 25f + 2f * MathF.Sin(phase * 0.5f);
                break;
        }

        var hip = Matrix4x4.CreateTranslation(0f, hipHeight + bob, 0f);
        var body = Matrix4x4.CreateRotationX(lean * Angles.Deg2Rad) * hip;
        parts[(int)CharacterPart.Body] = body;
        parts[(int)CharacterPart.LeftLeg] = Matrix4x4.CreateRotationX((legSwing + frontLeg) * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(-0.11f, hipHeight + bob, 0f);
        parts[(int)CharacterPart.RightLeg] = Matrix4x4.CreateRotationX((-legSwing + backLeg) * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(0.11f, hipHeight + bob, 0f);
        parts[(int)CharacterPart.Arms] = Matrix4x4.CreateTranslation(0f, 0f, -armBack) * Matrix4x4.CreateRotationX(armPitch * Angles.Deg2Rad) *
                                         Matrix4x4.CreateTranslation(0f, ShoulderAboveHip, 0f) * body;

        if (pose == CharacterPose.Dead)
        {
            // Topple backwards about the heels over a short fall, then lie on the ground.
            var t = Math.Clamp(deadFor / FallSeconds, 0f, 1f);
            var angle = -90f * t * t * Angles.Deg2Rad;
            var fall = Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(0f, 0.14f * t, 0f);
            for (var i = 0; i < PartCount; i++) parts[i] *= fall;
        }
    }

    /// <inheritdoc />
    protected override void Animate(float dt)
    {
        var rate = Pose switch
        {
            CharacterPose.Walk => 7f,
            CharacterPose.Run => 11f,
            _ => 2f,
        };
        phase += rate * dt;
        if (phase > 1000f * MathF.PI) phase -= 1000f * MathF.PI;
        recoil = MathF.Max(0f, recoil - dt * 8f);
        if (dead) deadFor += dt;
    }
}
