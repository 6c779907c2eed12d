using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>The poses a character model shows.</summary>
public enum CharacterPose
{
    /// <summary>Standing, gun held low, breathing.</summary>
    Idle,

    /// <summary>Walking.</summary>
    Walk,

    /// <summary>Running, leaning forward, gun across the chest.</summary>
    Run,

    /// <summary>Standing, gun at the shoulder along the aim, with recoil.</summary>
    Shoot,

    /// <summary>Down on one knee behind cover, gun ready (at the shoulder while shooting).</summary>
    Crouch,

    /// <summary>Fallen, lying on the ground.</summary>
    Dead,

    /// <summary>Lying on the belly, gun forward.</summary>
    Prone,
}

/// <summary>The gun a body carries in its hands.</summary>
public enum GunClass
{
    /// <summary>An assault rifle (the soldiers' gun).</summary>
    Rifle,

    /// <summary>A sidearm held in both hands.</summary>
    Pistol,

    /// <summary>A short submachine gun.</summary>
    Smg,

    /// <summary>A long scoped rifle.</summary>
    Sniper,

    /// <summary>A heavy belt-fed gun.</summary>
    MachineGun,

    /// <summary>A hand grenade.</summary>
    Grenade,
}

/// <summary>
/// The rigid parts of a jointed body, each one matrix. Limb parts have their origin at the
/// joint they hang from and run down their own -Y axis; the feet, the gun and the root are
/// laid flat, +Z forward.
/// </summary>
public enum CharacterPart
{
    /// <summary>On the ground under the body: its shadow.</summary>
    Root,

    /// <summary>Hips; origin at the hip centre.</summary>
    Pelvis,

    /// <summary>Chest; origin at the waist, up along +Y.</summary>
    Torso,

    /// <summary>Head and helmet; origin at the neck.</summary>
    Head,

    /// <summary>Left upper arm, from the shoulder.</summary>
    LeftUpperArm,

    /// <summary>Left forearm and hand, from the elbow.</summary>
    LeftForearm,

    /// <summary>Right upper arm.</summary>
    RightUpperArm,

    /// <summary>Right forearm and hand.</summary>
    RightForearm,

    /// <summary>Left thigh, from the hip joint.</summary>
    LeftThigh,

    /// <summary>Left shin, from the knee.</summary>
    LeftShin,

    /// <summary>Left boot; origin at the ankle.</summary>
    LeftFoot,

    /// <summary>Right thigh.</summary>
    RightThigh,

    /// <summary>Right shin.</summary>
    RightShin,

    /// <summary>Right boot.</summary>
    RightFoot,

    /// <summary>The gun; origin at the grip the right hand holds, barrel along +Z.</summary>
    Gun,
}

/// <summary>
/// A soldier drawn as a jointed figure with its gun in its hands. Poses are computed, not
/// keyed: the legs step from the ground speed the model measures from its own motion (the
/// planted foot keeps still on the ground), the arms reach for the gun wherever the pose puts
/// it, and the gun lies along the aim while shooting. <see cref="AnimState"/> (0 idle, 1 walk,
/// 2 run, 3 shoot), <see cref="Crouched"/>, <see cref="Prone"/> and <see cref="Dead"/> pick the
/// stance, so a component that drives the animation state machine only copies the state here.
/// </summary>
public sealed class CharacterModel : PartModel
{
    /// <summary>Number of parts.</summary>
    public const int PartCount = 15;

    /// <summary>Height of the hip joint above the feet while standing, in metres.</summary>
    public const float HipHeight = 0.92f;

    /// <summary>Height of the shoulders above the hip.</summary>
    public const float ShoulderAboveHip = 0.5f;

    /// <summary>Length of the thigh, hip to knee.</summary>
    public const float ThighLength = 0.45f;

    /// <summary>Length of the shin, knee to ankle.</summary>
    public const float ShinLength = 0.43f;

    /// <summary>Length of a leg, hip to ankle.</summary>
    public const float LegLength = ThighLength + ShinLength;

    /// <summary>Height of the ankle above the sole.</summary>
    public const float AnkleHeight = 0.075f;

    /// <summary>Length of the upper arm, shoulder to elbow.</summary>
    public const float UpperArmLength = 0.31f;

    /// <summary>Length of the forearm, elbow to the middle of the hand.</summary>
    public const float ForearmLength = 0.32f;

    /// <summary>Height of the hip joint above the feet while kneeling: low enough to hide behind a waist-high sandbag line.</summary>
    public const float CrouchHipHeight = 0.5f;

    private const float HipHalfWidth = 0.1f;
    private const float WaistAboveHip = 0.1f;
    private const float ShoulderHalfWidth = 0.2f;
    private const float NeckAboveWaist = 0.5f;
    private const float FallSeconds = 0.7f;
    private const float FlinchSeconds = 0.3f;
    private const float ThrowSeconds = 0.6f;
    private const float ShotHoldSeconds = 0.6f;
    // Nominal speeds of a model told to walk or run while standing still (a menu's figure on a treadmill).
    private const float NominalWalk = 1.5f, NominalRun = 4.5f;

    private static readonly GunHold[] Holds = BuildHolds();

    private float phase;
    private float clock;
    private float deadFor;
    private float recoil;
    private float aimBlend;
    private float shotHold;
    private float flinch;
    private float throwFor = ThrowSeconds;
    private float reloadBlend;
    private Vector3 flinchDir;
    private Vector3 fallDir = -Vector3.UnitZ;
    private Vector3 aimLocal = Vector3.UnitZ;
    private Vector3 aimPoint;
    private bool aimAtPoint;
    private Vector3 velocity;
    private Vector3 lastPosition;
    private bool hasLast;
    private bool dead;
    private bool reloading;
    private float reloadLeft;

    /// <summary>Colour of the uniform (faction colour).</summary>
    public Rgba Uniform { get; set; } = new(86, 104, 64);

    /// <summary>Colour of the trousers.</summary>
    public Rgba Trousers { get; set; } = new(58, 62, 54);

    /// <summary>Colour of the face and hands.</summary>
    public Rgba Skin { get; set; } = new(214, 170, 130);

    /// <summary>The gun in the hands.</summary>
    public GunClass Gun { get; set; }

    /// <inheritdoc />
    public override ModelDefinition Definition => SoldierBody.For(Gun);

    /// <inheritdoc />
    public override ModelColors Colors => new(Uniform, Trousers, Skin);

    /// <summary>Animation state: 0 idle, 1 walk, 2 run, 3 shoot.</summary>
    public int AnimState { get; set; }

    /// <summary>Whether the character is down behind cover; wins over <see cref="AnimState"/>'s idle, walk and run.</summary>
    public bool Crouched { get; set; }

    /// <summary>Whether the character lies on its belly; wins over <see cref="Crouched"/>.</summary>
    public bool Prone { get; set; }

    /// <summary>Whether a reload runs: the gun comes down and the free hand goes to the magazine.</summary>
    public bool Reloading { get => reloading || reloadLeft > 0f; set => reloading = value; }

    /// <summary>Shows a reload for <paramref name="seconds"/> (a soldier's magazine change).</summary>
    public void ShowReload(float seconds) => reloadLeft = seconds;

    /// <summary>Whether the gun stays at the shoulder along the aim (the player aiming down the sights).</summary>
    public bool AimHeld { get; set; }

    /// <summary>Whether the character has fallen; wins over everything else.</summary>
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
    public CharacterPose Pose => dead ? CharacterPose.Dead : Prone ? CharacterPose.Prone : Crouched ? CharacterPose.Crouch : AnimState switch
    {
        1 => CharacterPose.Walk,
        2 => CharacterPose.Run,
        3 => CharacterPose.Shoot,
        _ => CharacterPose.Idle,
    };

    /// <summary>Where in its stride cycle the character is, 0 to 1 (the left foot lands at 0).</summary>
    public float Phase { get => phase; set => phase = value - MathF.Floor(value); }

    /// <summary>Ground speed the model measured from its own motion, in its own axes (metres a second).</summary>
    public Vector3 LocalVelocity => velocity;

    /// <summary>Whether the gun is at the shoulder along the aim now.</summary>
    public bool Aiming => !dead && (AnimState == 3 || AimHeld || shotHold > 0f);

    /// <summary>Kicks the gun back once (a shot); the gun comes up to the shoulder for it.</summary>
    public void Recoil()
    {
        recoil = 1f;
        shotHold = ShotHoldSeconds;
        aimBlend = 1f;
    }

    /// <summary>Points the aim along a direction in the world (where the shots go).</summary>
    public void AimAlong(Vector3 worldDirection)
    {
        if (!(worldDirection.LengthSquared() > 1e-8f)) return;
        var local = Vector3.Transform(Vector3.Normalize(worldDirection), Quaternion.Inverse(Placement.Rotation));
        aimLocal = Vector3.Normalize(local);
        aimAtPoint = false;
    }

    /// <summary>Points the aim at a point in the world: the gun's line runs from its pivot in the shoulder through it, whatever the stance.</summary>
    public void AimAt(Vector3 worldPoint)
    {
        Matrix4x4.Invert(Placement.WorldMatrix, out var toLocal);
        aimPoint = Vector3.Transform(worldPoint, toLocal);
        aimAtPoint = true;
    }

    /// <summary>The aim in the model's own axes.</summary>
    public Vector3 AimDirection => aimLocal;

    /// <summary>Where the gun's muzzle is in the world in the pose of this frame.</summary>
    public Vector3 MuzzlePoint()
    {
        Span<Matrix4x4> parts = stackalloc Matrix4x4[PartCount];
        ComputePose(parts);
        var muzzle = new Vector3(0f, 0.07f, Holds[(int)Gun].Muzzle);
        return Vector3.Transform(Vector3.Transform(muzzle, parts[(int)CharacterPart.Gun]), Placement.WorldMatrix);
    }

    /// <summary>A round struck the body travelling along <paramref name="worldDirection"/>: it flinches with the blow, and falls that way if it dies.</summary>
    public void Flinch(Vector3 worldDirection)
    {
        var local = Vector3.Transform(worldDirection, Quaternion.Inverse(Placement.Rotation));
        local.Y = 0f;
        if (local.LengthSquared() < 1e-6f) return;
        flinchDir = Vector3.Normalize(local);
        flinch = 1f;
        if (!dead) fallDir = flinchDir;
    }

    /// <summary>Starts the throwing swing of the right arm.</summary>
    public void Throw() => throwFor = 0f;

    /// <inheritdoc />
    public override void ComputePose(Span<Matrix4x4> parts)
    {
        var pose = Pose;
        var hold = Holds[(int)Gun];
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        var stride = new Vector3(velocity.X, 0f, velocity.Z);
        if (speed < 0.05f && pose is CharacterPose.Walk or CharacterPose.Run)
        {
            speed = pose == CharacterPose.Run ? NominalRun : NominalWalk;
            stride = Vector3.UnitZ * speed;
        }
        var strideDir = speed > 1e-3f ? stride / speed : Vector3.UnitZ;
        var gait = Smooth(0.08f, 0.45f, speed);
        var running = Smooth(2.2f, 4f, speed);
        var kneeling = pose == CharacterPose.Crouch && speed < 0.3f;
        var crawling = pose == CharacterPose.Prone;
        var lying = pose == CharacterPose.Dead;

        // Feet: where each ankle stands in the model's axes.
        Vector3 leftFoot, rightFoot;
        float leftLift = 0f, rightLift = 0f;
        float hip;
        var lean = 3f + 9f * running;
        if (kneeling)
        {
            // Right knee down, its toes behind; the left foot planted ahead.
            leftFoot = new Vector3(-0.13f, AnkleHeight, 0.36f);
            rightFoot = new Vector3(0.13f, 0.12f, -0.52f);
            hip = CrouchHipHeight;
            lean = 16f;
        }
        else if (crawling)
        {
            var wiggle = gait * 0.12f * MathF.Sin(phase * MathF.Tau);
            leftFoot = new Vector3(-0.2f, 0.1f, -1.38f + wiggle);
            rightFoot = new Vector3(0.2f, 0.1f, -1.38f - wiggle);
            hip = 0.2f;
        }
        else
        {
            var cycle = CycleLength(speed);
            var stance = Mathx.Lerp(0.62f, 0.38f, running);
            leftFoot = StepFoot(phase, cycle, stance, -1f, strideDir, gait, running, out leftLift);
            rightFoot = StepFoot(phase + 0.5f, cycle, stance, 1f, strideDir, gait, running, out rightLift);
            // The hip rides as high as the planted legs reach: that is the stride's bob.
            hip = MathF.Min(HipHeight, MathF.Min(Reach(leftFoot, -1f), Reach(rightFoot, 1f)));
            if (pose == CharacterPose.Crouch)
            {
                // A crouched walk: knees bent well down, body low.
                hip = MathF.Min(hip, 0.68f);
                lean = 24f;
            }
        }

        // Breathing while still, and a step's sway while walking.
        var breath = MathF.Sin(clock * 1.7f);
        var bodyPitch = lean + (1f - gait) * 1.2f * breath;
        var bodyYaw = 0f;
        var bodyRoll = gait * 3f * MathF.Sin(phase * MathF.Tau);
        var aimed = aimAtPoint && aimPoint.LengthSquared() > 0.25f ? Vector3.Normalize(aimPoint) : aimLocal;
        var twist = Math.Clamp(MathF.Atan2(aimed.X, aimed.Z), -0.9f, 0.9f) * Angles.Rad2Deg;
        if (Aiming) bodyYaw += twist * 0.6f * aimBlend;
        if (flinch > 0f)
        {
            // Pushed along the blow and twisted from it.
            bodyPitch += 14f * flinch * flinchDir.Z;
            bodyRoll -= 14f * flinch * flinchDir.X;
            bodyYaw += 10f * flinch * flinchDir.X;
        }
        var pelvisPitch = kneeling ? 8f : 0f;
        var pelvis = crawling
            ? Matrix4x4.CreateRotationX(88f * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(0f, hip, -0.55f)
            : Matrix4x4.CreateRotationX(pelvisPitch * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(0f, hip, 0f);
        var torso = crawling
            ? Matrix4x4.CreateRotationX(-12f * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(0f, WaistAboveHip, 0f) * pelvis
            : Rotation(bodyPitch - pelvisPitch, bodyYaw, bodyRoll) * Matrix4x4.CreateTranslation(0f, WaistAboveHip, 0f) * pelvis;
        var headPitch = crawling ? -70f : Aiming ? -bodyPitch * 0.7f + 6f : -bodyPitch * 0.5f;
        var head = Rotation(headPitch, bodyYaw * 0.3f, 0f) * Matrix4x4.CreateTranslation(0f, NeckAboveWaist, 0f) * torso;
        var shoulderL = Vector3.Transform(new Vector3(-ShoulderHalfWidth, 0.42f, 0f), torso);
        var shoulderR = Vector3.Transform(new Vector3(ShoulderHalfWidth, 0.42f, 0f), torso);

        // The gun: at the shoulder along the aim, or held low, across the chest while running,
        // tipped up for a reload.
        var aimGun = GunAtShoulder(hold, shoulderR, torso);
        var lowGun = GunLow(hold, torso, running, gait);
        var aimWeight = crawling ? 1f : aimBlend;
        var gun = Blend(lowGun, aimGun, aimWeight);
        if (reloadBlend > 0f)
        {
            var chest = Vector3.Transform(new Vector3(0.05f, 0.2f, 0.32f), torso);
            var tipped = new GunFrame(chest, Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * Angles.Deg2Rad), Rotation(torso)));
            gun = Blend(gun, tipped, reloadBlend * (1f - aimWeight));
        }
        var throwing = throwFor < ThrowSeconds;
        if (throwing) gun = Blend(gun, lowGun, 1f);
        var gunMatrix = gun.Matrix;

        // Hands on the gun; the throwing hand swings over the head and forward.
        var rightHand = gunMatrix.Translation;
        var leftHand = Vector3.Transform(hold.LeftHand, gunMatrix);
        if (reloadBlend > 0f)
        {
            var magazine = Vector3.Transform(new Vector3(-0.02f, -0.14f, 0.16f + 0.04f * MathF.Sin(clock * 9f)), gunMatrix);
            leftHand = Vector3.Lerp(leftHand, magazine, reloadBlend);
        }
        if (throwing)
        {
            var t = throwFor / ThrowSeconds;
            var back = Vector3.Transform(new Vector3(0.26f, 0.62f, -0.3f), torso);
            var release = Vector3.Transform(new Vector3(0.2f, 0.55f, 0.5f), torso);
            rightHand = Vector3.Lerp(back, release, Smooth(0.35f, 1f, t));
            if (Gun == GunClass.Grenade)
            {
                gunMatrix.Translation = rightHand;
                leftHand = Vector3.Transform(new Vector3(-0.05f, 0.25f, 0.3f), torso);
            }
        }
        if (hold.OneHanded && !Aiming && !throwing && reloadBlend <= 0f)
            leftHand = Vector3.Transform(new Vector3(-0.3f, 0.05f, 0.05f), torso);

        if (lying)
        {
            // The gun is let go: the arms fall out to the sides.
            var limp = Smooth(0f, 0.6f, deadFor / FallSeconds);
            leftHand = Vector3.Lerp(leftHand, Vector3.Transform(new Vector3(-0.55f, 0.3f, -0.06f), torso), limp);
            rightHand = Vector3.Lerp(rightHand, Vector3.Transform(new Vector3(0.55f, 0.2f, -0.06f), torso), limp);
        }
        var side = Vector3.TransformNormal(Vector3.UnitX, torso);
        var back2 = -Vector3.TransformNormal(Vector3.UnitZ, torso);
        var down = -Vector3.TransformNormal(Vector3.UnitY, torso);
        Limb(parts, CharacterPart.LeftUpperArm, CharacterPart.LeftForearm, shoulderL, leftHand, UpperArmLength, ForearmLength, down - side * 0.8f + back2 * 0.3f);
        Limb(parts, CharacterPart.RightUpperArm, CharacterPart.RightForearm, shoulderR, rightHand, UpperArmLength, ForearmLength, down + side * 0.9f + back2 * 0.3f);

        // Knees bend forward, or down to the ground lying prone.
        var forward = crawling ? -Vector3.UnitY : Vector3.UnitZ;
        var hipL = Vector3.Transform(new Vector3(-HipHalfWidth, 0f, 0f), pelvis);
        var hipR = Vector3.Transform(new Vector3(HipHalfWidth, 0f, 0f), pelvis);
        var kneeHintL = kneeling ? new Vector3(0f, 0.6f, 1f) : forward;
        var kneeHintR = kneeling ? new Vector3(0f, -1f, 0.3f) : forward;
        Limb(parts, CharacterPart.LeftThigh, CharacterPart.LeftShin, hipL, leftFoot, ThighLength, ShinLength, kneeHintL);
        Limb(parts, CharacterPart.RightThigh, CharacterPart.RightShin, hipR, rightFoot, ThighLength, ShinLength, kneeHintR);
        var leftAnkle = parts[(int)CharacterPart.LeftShin].Translation + Vector3.TransformNormal(-Vector3.UnitY, parts[(int)CharacterPart.LeftShin]) * ShinLength;
        var rightAnkle = parts[(int)CharacterPart.RightShin].Translation + Vector3.TransformNormal(-Vector3.UnitY, parts[(int)CharacterPart.RightShin]) * ShinLength;
        var toe = kneeling ? 55f : crawling ? 80f : 0f;
        parts[(int)CharacterPart.LeftFoot] = Matrix4x4.CreateRotationX((crawling ? toe : -18f * leftLift / 0.1f * gait) * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(leftAnkle);
        parts[(int)CharacterPart.RightFoot] = Matrix4x4.CreateRotationX((kneeling || crawling ? toe : -18f * rightLift / 0.1f * gait) * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(rightAnkle);

        parts[(int)CharacterPart.Root] = crawling
            ? Matrix4x4.CreateScale(1.1f, 1f, 2.2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.3f)
            : Matrix4x4.Identity;
        parts[(int)CharacterPart.Pelvis] = pelvis;
        parts[(int)CharacterPart.Torso] = torso;
        parts[(int)CharacterPart.Head] = head;
        parts[(int)CharacterPart.Gun] = gunMatrix;

        if (lying) Fall(parts);
    }

    /// <inheritdoc />
    protected override void Animate(float dt)
    {
        if (!(dt > 0f)) return;
        clock += dt;
        if (clock > 1000f) clock -= 1000f;
        var at = Placement.Position;
        if (hasLast)
        {
            var moved = at - lastPosition;
            var raw = Vector3.Transform(moved / dt, Quaternion.Inverse(Placement.Rotation));
            raw.Y = 0f;
            // A teleport (a respawn, a level's start) is no stride.
            if (raw.LengthSquared() > 15f * 15f) raw = velocity;
            velocity = Vector3.Lerp(velocity, raw, 1f - MathF.Exp(-dt * 14f));
        }
        lastPosition = at;
        hasLast = true;

        var pose = Pose;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        if (speed < 0.05f && pose is CharacterPose.Walk or CharacterPose.Run) speed = pose == CharacterPose.Run ? NominalRun : NominalWalk;
        // A cycle is two steps; it turns over by distance, so the stride fits the speed.
        if (pose == CharacterPose.Prone) phase += speed * dt / 0.9f;
        else if (speed > 0.05f) phase += speed * dt / CycleLength(speed);
        phase -= MathF.Floor(phase);

        recoil = MathF.Max(0f, recoil - dt * 8f);
        shotHold = MathF.Max(0f, shotHold - dt);
        reloadLeft = MathF.Max(0f, reloadLeft - dt);
        flinch = MathF.Max(0f, flinch - dt / FlinchSeconds);
        if (throwFor < ThrowSeconds) throwFor += dt;
        var aimTarget = Aiming && !Reloading ? 1f : 0f;
        aimBlend = Approach(aimBlend, aimTarget, dt * 7f);
        reloadBlend = Approach(reloadBlend, Reloading && !dead ? 1f : 0f, dt * 6f);
        if (dead) deadFor += dt;
    }

    // Metres a full cycle (two steps) covers at a ground speed.
    private static float CycleLength(float speed) => 0.8f + 0.32f * speed;

    // Where an ankle is at a point of its cycle: planted and sliding back under the body at
    // exactly the ground speed for the stance share of the cycle, then lifted and swung forward.
    private static Vector3 StepFoot(float p, float cycle, float stance, float side, Vector3 dir, float gait, float running, out float lift)
    {
        p -= MathF.Floor(p);
        var span = stance * cycle;
        float along;
        lift = 0f;
        if (p < stance)
        {
            along = (0.5f - p / stance) * span;
        }
        else
        {
            var u = (p - stance) / (1f - stance);
            along = (-0.5f + u * u * (3f - 2f * u)) * span;
            lift = MathF.Sin(MathF.PI * u) * (0.09f + 0.08f * running);
        }
        var neutral = new Vector3(side * 0.11f, AnkleHeight, 0f);
        var step = neutral + dir * along + new Vector3(0f, lift, 0f);
        lift *= gait;
        return Vector3.Lerp(neutral, step, gait);
    }

    // The highest the hip can stand with this ankle reached by a nearly straight leg.
    private static float Reach(Vector3 foot, float side)
    {
        var dx = foot.X - side * HipHalfWidth;
        var flat = dx * dx + foot.Z * foot.Z;
        var leg = LegLength * 0.985f;
        return foot.Y + MathF.Sqrt(MathF.Max(0f, leg * leg - flat));
    }

    // Two bones from a joint to a target, the middle joint bent towards the hint.
    private static void Limb(Span<Matrix4x4> parts, CharacterPart upper, CharacterPart lower, Vector3 root, Vector3 target, float a, float b, Vector3 hint)
    {
        var to = target - root;
        var d = to.Length();
        var dir = d > 1e-5f ? to / d : -Vector3.UnitY;
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-3f, a + b - 1e-4f);
        var cos = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        var bend = hint - dir * Vector3.Dot(hint, dir);
        bend = bend.LengthSquared() > 1e-8f ? Vector3.Normalize(bend) : Perpendicular(dir);
        var middle = root + dir * (a * cos) + bend * (a * MathF.Sqrt(1f - cos * cos));
        parts[(int)upper] = Bone(root, middle, bend);
        parts[(int)lower] = Bone(middle, root + dir * d, bend);
    }

    // A limb's frame: origin at the joint, -Y towards the next joint, +Z towards the bend.
    private static Matrix4x4 Bone(Vector3 from, Vector3 to, Vector3 towards)
    {
        var y = from - to;
        y = y.LengthSquared() > 1e-10f ? Vector3.Normalize(y) : Vector3.UnitY;
        var z = towards - y * Vector3.Dot(towards, y);
        z = z.LengthSquared() > 1e-8f ? Vector3.Normalize(z) : Perpendicular(y);
        var x = Vector3.Cross(y, z);
        return new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, from.X, from.Y, from.Z, 1f);
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));

    private GunFrame GunAtShoulder(in GunHold hold, Vector3 shoulder, in Matrix4x4 torso)
    {
        // The butt in the shoulder; a one-handed gun pushed out at arm's length before the eyes.
        var pivot = hold.OneHanded ? Vector3.Transform(new Vector3(0.02f, 0.48f, 0f), torso) : shoulder - Vector3.TransformNormal(Vector3.UnitX, torso) * 0.06f;
        var along = aimLocal;
        if (aimAtPoint)
        {
            // The line from the pivot through the point, the grip set below it as the gun is held.
            var to = aimPoint - pivot;
            if (to.LengthSquared() > 0.25f) along = Vector3.Normalize(to);
        }
        var rotation = Look(along, Vector3.UnitY);
        var grip = pivot + Vector3.Transform(new Vector3(0f, -0.07f, hold.Reach - 0.07f * recoil), rotation);
        return new GunFrame(grip, rotation);
    }

    private GunFrame GunLow(in GunHold hold, in Matrix4x4 torso, float running, float gait)
    {
        var bob = gait * 0.015f * MathF.Sin(phase * 2f * MathF.Tau);
        var rest = Vector3.Transform(new Vector3(0.14f, 0.12f + bob, 0.3f), torso);
        var carry = Vector3.Transform(new Vector3(0.08f, 0.26f + bob, 0.28f), torso);
        var torsoRotation = Rotation(torso);
        // Muzzle down and in at rest; up and across the chest at a run.
        var low = Quaternion.Concatenate(Quaternion.CreateFromYawPitchRoll(-22f * Angles.Deg2Rad, 30f * Angles.Deg2Rad, 0f), torsoRotation);
        var port = Quaternion.Concatenate(Quaternion.CreateFromYawPitchRoll(-55f * Angles.Deg2Rad, -35f * Angles.Deg2Rad, 0f), torsoRotation);
        if (hold.OneHanded) low = Quaternion.Concatenate(Quaternion.CreateFromYawPitchRoll(0f, 60f * Angles.Deg2Rad, 0f), torsoRotation);
        return Blend(new GunFrame(rest, low), new GunFrame(carry, hold.OneHanded ? low : port), running);
    }

    private void Fall(Span<Matrix4x4> parts)
    {
        // Toppled backwards about the heels, turning so the back meets the ground along the
        // last blow (straight back when none), then lying flat.
        var t = Math.Clamp(deadFor / FallSeconds, 0f, 1f);
        var ease = t * t;
        var turn = MathF.Atan2(-fallDir.X, -fallDir.Z) * MathF.Min(1f, t * 1.6f);
        var fall = Matrix4x4.CreateRotationX(-90f * ease * Angles.Deg2Rad) * Matrix4x4.CreateTranslation(0f, 0.2f * ease, 0f) * Matrix4x4.CreateRotationY(turn);
        for (var i = (int)CharacterPart.Pelvis; i < PartCount; i++) parts[i] *= fall;
        var sideways = Vector3.Cross(fallDir, Vector3.UnitY);
        parts[(int)CharacterPart.Gun] = Matrix4x4.CreateRotationZ(90f * Angles.Deg2Rad * ease) *
                                        Matrix4x4.CreateRotationY(70f * Angles.Deg2Rad) *
                                        Matrix4x4.CreateTranslation(sideways * 0.55f + fallDir * 0.5f + new Vector3(0f, 0.04f + 1.1f * (1f - ease), 0f));
        parts[(int)CharacterPart.Root] = Matrix4x4.CreateScale(1.1f, 1f, 1.1f + 1.1f * ease) * Matrix4x4.CreateFromQuaternion(Look(fallDir, Vector3.UnitY)) *
                                         Matrix4x4.CreateTranslation(fallDir * 0.8f * ease);
    }

    private static Matrix4x4 Rotation(float pitchDeg, float yawDeg, float rollDeg) =>
        Matrix4x4.CreateRotationZ(-rollDeg * Angles.Deg2Rad) * Matrix4x4.CreateRotationX(pitchDeg * Angles.Deg2Rad) * Matrix4x4.CreateRotationY(yawDeg * Angles.Deg2Rad);

    private static Quaternion Rotation(in Matrix4x4 m)
    {
        var r = m;
        r.Translation = Vector3.Zero;
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }

    // The rotation that turns +Z to along, keeping +Y near up.
    private static Quaternion Look(Vector3 along, Vector3 up)
    {
        var z = Vector3.Normalize(along);
        var y = up - z * Vector3.Dot(up, z);
        y = y.LengthSquared() > 1e-6f ? Vector3.Normalize(y) : Perpendicular(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static GunFrame Blend(in GunFrame a, in GunFrame b, float t) =>
        t <= 0f ? a : t >= 1f ? b : new GunFrame(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));

    private static float Smooth(float from, float to, float v)
    {
        var t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Approach(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

    private static GunHold[] BuildHolds()
    {
        var holds = new GunHold[Enum.GetValues<GunClass>().Length];
        holds[(int)GunClass.Rifle] = new GunHold(0.22f, new Vector3(-0.01f, -0.02f, 0.27f), false, 0.6f);
        holds[(int)GunClass.Smg] = new GunHold(0.2f, new Vector3(-0.01f, -0.02f, 0.2f), false, 0.36f);
        holds[(int)GunClass.Sniper] = new GunHold(0.24f, new Vector3(-0.01f, -0.02f, 0.3f), false, 0.85f);
        holds[(int)GunClass.MachineGun] = new GunHold(0.26f, new Vector3(-0.01f, -0.04f, 0.3f), false, 0.85f);
        holds[(int)GunClass.Pistol] = new GunHold(0.5f, new Vector3(-0.04f, -0.05f, 0.0f), true, 0.15f);
        holds[(int)GunClass.Grenade] = new GunHold(0.32f, new Vector3(-0.05f, -0.03f, 0.0f), true, 0.05f);
        return holds;
    }

    // How a gun sits: the grip's distance along the aim from the shoulder, where the other hand
    // holds it, whether one hand carries it low, and how far ahead of the grip the muzzle is.
    private readonly record struct GunHold(float Reach, Vector3 LeftHand, bool OneHanded, float Muzzle);

    private readonly record struct GunFrame(Vector3 Position, Quaternion Rotation)
    {
        public Matrix4x4 Matrix => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
    }
}
