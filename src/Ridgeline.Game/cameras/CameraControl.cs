using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Touch;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Cameras;

/// <summary>
/// The player's view, on the main camera: over the shoulder in third person (turned with the
/// look at once, hung from a shoulder point beside the player's head, eased distance, pulled in
/// front of walls, short while aiming, free orbit while the toggle is held or the player stands
/// idle) or at the eyes in first person (head bob, roll from strafing, leaning and looking).
/// Also hands the weapon dip after a landing to the sights. Soldiers find the player through
/// <see cref="playerObj"/> and <see cref="weaponObj"/>.
/// </summary>
internal sealed class CameraControl : Component, IPlayerCamera
{
    // References, filled when the camera starts (playerObj comes from the scene).

    /// <summary>How far the shoulder view's line is followed to find what it saw when the scope cuts in, metres.</summary>
    public const float ScopeLookRange = 200f;

    /// <summary>How much short of that point something may stand before the eye counts as blocked, metres.</summary>
    public const float ScopeCornerMargin = 0.75f;

    /// <summary>Kept for scenes; the camera does not read it.</summary>
    public SceneObject? gun;

    /// <summary>The player object: controller, walker, sights and bob, input.</summary>
    public SceneObject playerObj = null!;

    /// <summary>The weapon object, taken from the player controller at start.</summary>
    public SceneObject? weaponObj;

    public Placement myTransform = null!;
    public Walker walker = null!;
    public SightsAndBob sightsAndBob = null!;
    public MouseLook mouseLook = null!;
    public PlayerController playerController = null!;
    public PlayerInput InputComponent = null!;
    public WeaponSway? weaponSway;
    public CameraAnimation cameraAnimation = null!;
    public WeaponSet? weaponSet;
    public Weapon? currentWeapon;

    /// <summary>Set by the kit's third-person body when it starts.</summary>
    public SceneObject? thirdPersonBodyObject;

    /// <summary>Set by the kit's third-person body when it starts; may stay empty.</summary>
    public ThirdPersonBody? thirdPersonBody;

    // Settings and state.

    /// <summary>When true the idle orbit is never entered; the third-person body keeps it opposite to the view.</summary>
    public bool constantLooking;

    /// <summary>Extra first-person camera angles from animations; the weapon set clears them.</summary>
    public Vector3 CameraAnglesAnim;

    public Vector3 bobAngles;
    public Quaternion tempCamAngles = new(0f, 0f, 0f, 0f);
    public float deltaAmt;
    public float returnSpeedAmt = 4f;
    public bool landState;
    public float landStartTime;

    /// <summary>Length of the landing dip in seconds.</summary>
    public float landTime = 0.35f;

    /// <summary>Rate of the landing dip per second.</summary>
    public float landAmt = 1f;

    public float landValue;
    public float gunDown;
    public float dampOriginX, dampOriginY;

    /// <summary>The camera-toggle button is obeyed at all.</summary>
    public bool allowThirdPerson = true;

    /// <summary>A tap may switch from third to first person.</summary>
    public bool allowFirstPerson = true;

    /// <summary>The current view: true is third person.</summary>
    public bool thirdPersonActive;

    public Vector3 dampVel;

    /// <summary>Follow smoothing time in the normal case; the walker overwrites it each physics step.</summary>
    public float camSmoothSpeed = 0.075f;

    public float lerpSpeedAmt;
    public Placement playerObjTransform = null!;
    public Placement mainCameraTransform = null!;

    /// <summary>For 0.75 s after this time the follow smoothing is off and the landing dip is not handed on.</summary>
    public float movingTime;

    public Vector3 targetPos = Vector3.One;
    public Vector3 targetPos2;
    public Vector3 camPos;
    public Vector3 tempLerpPos = Vector3.One;
    public float rollAmt;
    public float lookRollAmt;
    public float horizontalRotateSpeed = 5f, verticalRotateSpeed = 5f;

    /// <summary>Third-person offset: x sideways (negative puts the camera right of the player), y height above the feet.</summary>
    public Vector2 offset;

    public Vector2 offsetAmt;

    /// <summary>Shortest third-person distance, also the aiming distance.</summary>
    public float minZoom = 1.45f;

    /// <summary>Longest third-person distance.</summary>
    public float maxZoom = 10f;

    public float vertical, horizontal;

    /// <summary>Pitch limits in third person (up positive).</summary>
    public float verticalMin = -25f, verticalMax = 85f;

    public bool angleState;
    public bool tpState;
    public float tpPressTime;
    public bool tpPressState = true;
    public bool rotating;
    public bool idleRotating;
    public bool rotated;
    public float zoomDistance;
    public float previousZoomDist;
    public bool zoomState;

    /// <summary>Radius of the wall test sphere.</summary>
    public float sphereSizeTpCol = 0.3f;

    /// <summary>Added to the wall correction so the camera stays in front of the wall.</summary>
    public float rayTestPadding = -0.5f;

    public float smoothedDistance;
    public float targetDistance;
    public float currentDistance;
    public RaycastHit hit;
    public Vector3 direction;
    public Quaternion camRotation = new(0f, 0f, 0f, 0f);
    public bool tpSwitching;
    public bool tpScopeState;

    /// <summary>Height the offset eases to while switching to first person.</summary>
    public float fpZoomHeadHeight = 1.27f;

    /// <summary>Distance used on entering third person and during the switch to first person.</summary>
    public float tpModeSwitchZoomDist = 0.65f;

    public float distanceVelocity;
    public float dampVelocity;
    public float dampOrg;
    public float stancePos;
    public float stancePosAmt;

    /// <summary>Set by water zones while the view is under water.</summary>
    public bool viewUnderwater;

    /// <summary>Physics layers the wall test hits.</summary>
    public int clipMask;

    /// <summary>
    /// How far the camera sits to the side of the pivot point now (positive right): the offset,
    /// less what a wall beside the shoulder leaves room for.
    /// </summary>
    public float shoulderSide;

    /// <summary>Real seconds in which the view swings back to the aim after an orbit the player walked out of.</summary>
    public float swingBackSeconds = 0.08f;

    // Thinner than the wall test's sphere: it starts at the head, which may stand close to a wall.
    private const float HeadLineRadius = 0.15f;

    private Placement pivot = null!;
    private Vector3 shoulder;
    private Vector3 head;
    private float sideVelocity;
    private bool swingingBack;

    bool IPlayerCamera.ThirdPersonActive => thirdPersonActive;
    bool IPlayerCamera.Rotating => rotating;
    float IPlayerCamera.TogglePressTime => tpPressTime;
    float IPlayerCamera.FollowSmoothTime => lerpSpeedAmt;
    float IPlayerCamera.CamSmoothSpeed { get => camSmoothSpeed; set => camSmoothSpeed = value; }
    Vector3 IPlayerCamera.CameraAnglesAnim { get => CameraAnglesAnim; set => CameraAnglesAnim = value; }
    bool IPlayerCamera.ConstantLooking { get => constantLooking; set => constantLooking = value; }

    /// <inheritdoc />
    public void SetThirdPersonBody(ThirdPersonBody body)
    {
        thirdPersonBody = body;
        thirdPersonBodyObject = body.Object;
    }

    /// <summary>The remainder of <paramref name="angle"/> over 360 (keeping its sign), clamped to min..max; no other wrapping.</summary>
    public static float ClampAngle(float angle, float min, float max) => CameraMath.Clamp(angle % 360f, min, max);

    /// <inheritdoc />
    protected override void OnStart()
    {
        myTransform = Placement;
        playerObjTransform = playerObj.Placement;
        mainCameraTransform = Placement;
        playerController = playerObj.Get<PlayerController>()!;
        weaponObj = playerController.WeaponObject;
        var parent = Object.Parent!;
        pivot = parent.Placement;
        mouseLook = parent.Get<MouseLook>()!;
        cameraAnimation = parent.Get<CameraAnimation>()!;
        weaponSway = weaponObj?.Get<WeaponSway>();
        weaponSet = weaponObj?.Get<WeaponSet>();
        walker = playerObj.Get<Walker>()!;
        sightsAndBob = playerObj.Get<SightsAndBob>()!;
        InputComponent = playerObj.Get<PlayerInput>()!;
        TouchInput.For(World);
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var time = Time;
        if (time.TimeScale > 0f && time.FrameTime > 0f && time.SmoothedFrameTime > 0f && time.Now > 0)
        {
            MoveView(time);
            LandingDip(time.NowF, time.FrameTime);
        }
        else
        {
            // Paused: nothing moves, and the dip holds its value.
            LandingDip(time.NowF, 0f);
        }
    }

    private void MoveView(GameTime time)
    {
        var now = time.NowF;
        var dt = time.FrameTime;
        var sdt = time.SmoothedFrameTime;
        var input = InputComponent;
        var aiming = playerController.AimingDownSights;
        var player = playerObjTransform;

        currentWeapon = weaponSet?.Current;
        var lastSwitch = weaponSet?.LastSwitchTime ?? 0f;
        var readyTime = currentWeapon?.ReadyTime ?? 0f;

        if (allowThirdPerson) ReadToggle(input, now, dt, aiming);

        if (currentWeapon is { FirstPersonZoomInThirdPerson: true })
        {
            // A scope cuts straight to the eyes once the weapon is ready, and back when the aim is let go.
            if (aiming && thirdPersonActive && now > lastSwitch + readyTime)
            {
                tpScopeState = true;
                thirdPersonActive = false;
                walker.SightLean = LeanToSeeWhatTheShoulderSaw();
            }
            if (tpScopeState && !aiming)
            {
                thirdPersonActive = true;
                tpScopeState = false;
                walker.SightLean = 0f;
            }
        }
        else
        {
            tpScopeState = false;
            walker.SightLean = 0f;
        }

        var up = player.Up;
        var right = player.Right;
        targetPos = player.Position;
        if (!thirdPersonActive) targetPos += right * walker.LeanPosition;

        if (now < movingTime + 0.75f)
        {
            lerpSpeedAmt = 0f;
        }
        else
        {
            var wanted = InNormalPlace() ? camSmoothSpeed : 0.01f;
            lerpSpeedAmt = Mathx.MoveTowards(lerpSpeedAmt, wanted, dt);
        }
        tempLerpPos = CameraMath.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, sdt);

        dampOrg = CameraMath.SmoothDamp(dampOrg, walker.EyeHeight, ref dampVelocity, walker.EyeHeightSmoothTime, sdt);
        var k = walker.Crouched && walker.Moving ? 0.5f
            : walker.Prone ? -0.7f
            : walker.Swimming && aiming ? -0.3f
            : 0f;
        stancePos = offsetAmt.Y * k;
        stancePosAmt = Mathx.Lerp(stancePosAmt, stancePos, dt * 4f);

        if (thirdPersonActive)
        {
            camPos = tempLerpPos + up * stancePosAmt;
            ThirdPerson(time, now, dt, sdt, input, aiming, lastSwitch + readyTime, up);
        }
        else
        {
            var anim = cameraAnimation.CameraPositionAnim;
            var bob = sightsAndBob.CameraPositionBobAmount;
            camPos = tempLerpPos + right * (anim.X * bob.X) + Vector3.UnitY * (dampOrg + anim.Y * bob.Y);
            FirstPerson(time, now, dt);
        }
    }

    private void ReadToggle(PlayerInput input, float now, float dt, bool aiming)
    {
        if (input.ToggleCameraPressed)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                // From first person a press switches at once and needs nothing on release.
                thirdPersonActive = true;
                tpPressState = true;
            }
        }
        if (!input.ToggleCameraHeld)
        {
            if (now < tpPressTime + 30f * dt && !tpPressState)
            {
                if (!thirdPersonActive) thirdPersonActive = true;
                else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
        else if (now > tpPressTime + 0.2f && !aiming)
        {
            rotating = true;
        }
    }

    // The player sits at the scene root when the controller removes it from its parent, else under the walker's main object.
    private bool InNormalPlace()
    {
        var parent = playerObj.Parent;
        return playerController.RemoveRoot ? parent == null : parent == walker.MainObject;
    }

    private void ThirdPerson(GameTime time, float now, float dt, float sdt, PlayerInput input, bool aiming, float weaponReadyAt, Vector3 up)
    {
        if (!tpState) EnterThirdPerson(now);
        HoldWeaponToView();
        ReadLookAngles();

        smoothedDistance = Mathx.Lerp(smoothedDistance, zoomDistance, sdt * 9f);
        targetPos2 = camPos + up * offsetAmt.Y;
        TurnView(dt, time.TimeScale);
        // The wall tests start where the camera hangs from, so they sweep the very lines it sits on.
        FindShoulder(dt);

        if (tpSwitching)
        {
            EaseToTheEyes(now, dt, sdt);
        }
        else
        {
            PullInFrontOfWalls(dt);
            EaseShoulderOffset(sdt);
            ChooseZoom(now, aiming, weaponReadyAt);
        }

        var placed = rotating || IdleForOrbit(now, input, aiming) ? OrbitPlayer(input) : FollowOnPivot();
        placed.Position = shoulder + direction * (currentDistance + smoothedDistance);

        if (!walker.Moving)
        {
            sightsAndBob.SideOffset = 0f;
            sightsAndBob.RaiseOffset = 0f;
        }
    }

    // Once on each entry: the look starts from where the pivot points and the camera from close behind the head.
    private void EnterThirdPerson(float now)
    {
        mouseLook.MovedTime = now;
        mouseLook.Yaw = pivot.EulerAngles.Y;
        camRotation = pivot.Rotation;
        currentDistance = 0f;
        shoulderSide = -offsetAmt.X;
        swingingBack = false;
        smoothedDistance = walker.Sprinting ? tpModeSwitchZoomDist - 0.35f : tpModeSwitchZoomDist - 0.2f;
        zoomDistance = maxZoom * 0.65f;
        if (weaponSway != null) weaponSway.Enabled = false;
        tpState = true;
    }

    private void HoldWeaponToView()
    {
        if (weaponObj != null) weaponObj.Placement.Rotation = myTransform.Rotation;
        mouseLook.ThirdPerson = true;
    }

    private void ReadLookAngles()
    {
        // The look may not run past the camera's own limits, or the way back would be dead travel.
        mouseLook.Pitch = CameraMath.Clamp(mouseLook.Pitch, verticalMin, verticalMax);
        horizontal = mouseLook.Yaw;
        vertical = ClampAngle(mouseLook.Pitch + mouseLook.RecoilPitch, verticalMin, verticalMax);
        horizontal = ClampAngle(horizontal, -360f, 360f);
    }

    // The view turns with the look at once: the mouse is read raw, and any smoothing the player
    // chose is the look's own. Only the swing back to the aim after an orbit eases, on real time
    // so it takes as long at any frame rate and in slow motion.
    private void TurnView(float dt, float timeScale)
    {
        var aim = Angles.Euler(-vertical, horizontal, 0f);
        if (swingingBack)
        {
            var real = dt / MathF.Max(timeScale, 1e-3f);
            camRotation = Quaternion.Slerp(camRotation, aim, 1f - MathF.Exp(-real / MathF.Max(swingBackSeconds, 1e-3f)));
            swingingBack = Angles.Between(Vector3.Transform(Vector3.UnitZ, camRotation), Vector3.Transform(Vector3.UnitZ, aim)) > 0.5f;
        }
        if (!swingingBack) camRotation = aim;
        direction = Vector3.Transform(-Vector3.UnitZ, camRotation);
    }

    // The point the camera hangs back from: beside the pivot point, to the view's right by the
    // offset, so the player stands left of the crosshair at any distance; a wall beside the
    // shoulder brings it in at once and it eases out again, like the wall behind.
    private void FindShoulder(float dt)
    {
        var wanted = -offsetAmt.X;
        var side = Vector3.Transform(wanted >= 0f ? Vector3.UnitX : -Vector3.UnitX, camRotation);
        var room = MathF.Abs(wanted);
        if (room > 0f && World.Physics.SphereCast(targetPos2, sphereSizeTpCol, side, out var wall, room, clipMask) &&
            wall.Object.Tag != "Usable" && wall.Object.Tag != "NoHitMark")
            room = wall.Distance;
        var target = MathF.CopySign(room, wanted);
        shoulderSide = MathF.Abs(target) < MathF.Abs(shoulderSide)
            ? target
            : CameraMath.SmoothDamp(shoulderSide, target, ref sideVelocity, 0.15f, dt);
        shoulder = targetPos2 + Vector3.Transform(Vector3.UnitX, camRotation) * shoulderSide;
    }

    // After a tap: the offset eases to the head and the distance closes until the view is at the eyes.
    private void EaseToTheEyes(float now, float dt, float sdt)
    {
        offsetAmt.X = Mathx.Lerp(offsetAmt.X, 0f, sdt * 6f);
        offsetAmt.Y = Mathx.Lerp(offsetAmt.Y, fpZoomHeadHeight, sdt * 6f);
        zoomDistance = tpModeSwitchZoomDist;
        // The wall still holds the camera in while it eases to the head.
        targetDistance = AdjustLineOfSight(shoulder, direction);
        currentDistance = MathF.Min(targetDistance + 0.5f, CameraMath.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, dt));
        if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
        {
            currentDistance = smoothedDistance = targetDistance = zoomDistance = 0f;
            if (thirdPersonBody != null) thirdPersonBody.ViewSwitchTime = now;
            thirdPersonActive = false;
            tpSwitching = false;
        }
    }

    private void PullInFrontOfWalls(float dt)
    {
        targetDistance = AdjustLineOfSight(shoulder, direction);
        // The camera hangs from the shoulder, but the player is seen along the straight line to the
        // head: a post, a trunk or a crate on that line, clear of the shoulder's own, pulls it in too.
        head = tempLerpPos + playerObjTransform.Up * dampOrg;
        var clear = ClearOfTheHead(smoothedDistance + targetDistance);
        if (clear < smoothedDistance + targetDistance) targetDistance = MathF.Min(targetDistance, clear - smoothedDistance + rayTestPadding);
        // In at once to within 0.5 of the wall, out again gently.
        currentDistance = MathF.Min(targetDistance + 0.5f, CameraMath.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, dt));
    }

    private void EaseShoulderOffset(float sdt)
    {
        offsetAmt.X = Mathx.Lerp(offsetAmt.X, offset.X, sdt * 6f);
        offsetAmt.Y = Mathx.Lerp(offsetAmt.Y, offset.Y, sdt * 6f);
    }

    // Short while aiming once the weapon is ready, back to the distance from before the aim after,
    // and the wheel sets the distance while the camera orbits.
    private void ChooseZoom(float now, bool aiming, float weaponReadyAt)
    {
        if (aiming)
        {
            if (!zoomState)
            {
                zoomState = true;
                previousZoomDist = zoomDistance;
            }
            if (now > weaponReadyAt && (currentWeapon?.MeleeSwingDelay ?? 0f) == 0f) zoomDistance = minZoom;
        }
        else
        {
            if (zoomState)
            {
                zoomState = false;
                zoomDistance = previousZoomDist;
            }
            if (rotating)
                zoomDistance = CameraMath.Clamp(zoomDistance - 5f * World.Input.GetAxis(TouchInput.ScrollWheelAxis), minZoom, maxZoom);
        }
    }

    // The camera leaves the pivot and circles the player on its own; the pivot keeps the aim.
    private Placement OrbitPlayer(PlayerInput input)
    {
        if (angleState)
        {
            pivot.Rotation = myTransform.Rotation;
            angleState = false;
        }
        if (rotating && (input.MoveX != 0f || input.MoveY != 0f))
        {
            rotated = true;
            idleRotating = false;
        }
        else
        {
            idleRotating = true;
        }
        mouseLook.IdleOrbit = true;
        myTransform.Rotation = camRotation;
        return myTransform;
    }

    // The camera snaps back onto the pivot, which turns with the view and carries it; after an orbit
    // in which the player moved, the look swings back to the aim.
    private Placement FollowOnPivot()
    {
        if (!angleState)
        {
            if (rotated)
            {
                mouseLook.Yaw = pivot.EulerAngles.Y;
                rotated = false;
                swingingBack = true;
            }
            myTransform.SetPositionAndRotation(pivot.Position, pivot.Rotation);
            angleState = true;
        }
        idleRotating = false;
        mouseLook.IdleOrbit = false;
        pivot.Rotation = camRotation;
        return pivot;
    }

    private bool IdleForOrbit(float now, PlayerInput input, bool aiming) =>
        input.MoveX == 0f && input.MoveY == 0f && !input.FireHeld && !input.GrenadeHeld && !input.MeleePressed &&
        now >= (currentWeapon?.ReleaseTime ?? float.NegativeInfinity) + 0.1f &&
        weaponSet is not { OffHandThrowActive: true } && !constantLooking && !aiming;

    private void FirstPerson(GameTime time, float now, float dt)
    {
        if (tpState)
        {
            mouseLook.MovedTime = now;
            mouseLook.Enabled = false;
            pivot.Rotation = Angles.Euler(-vertical, horizontal, 0f);
            myTransform.Rotation = pivot.Rotation;
            mouseLook.Enabled = true;
            mouseLook.Yaw = horizontal;
            mouseLook.Pitch = vertical;
            mouseLook.HorizontalDelta = 0f;
            mouseLook.RecoilPitch = 0f;
            mouseLook.RecoilYaw = 0f;
            mouseLook.ResetStoredRotations();
            if (weaponSway != null)
            {
                weaponSway.Enabled = true;
                weaponSway.SideOffset = 0f;
                weaponSway.RaiseOffset = 0f;
            }
            tpState = false;
        }

        pivot.Position = camPos;
        myTransform.Position = camPos;
        mouseLook.ThirdPerson = false;

        var sights = sightsAndBob;
        returnSpeedAmt = time.SinceSceneLoad < 1.0 ? 32f
            : viewUnderwater ? sights.SwimmingRollReturnSpeed
            : sights.RollReturnSpeed;
        if (walker.Sprinting)
        {
            rollAmt = sights.SprintStrafeRoll;
            lookRollAmt = (1f - time.TimeScale) * -1000f * sights.SlowMotionLookRoll;
        }
        else
        {
            rollAmt = sights.WalkStrafeRoll;
            lookRollAmt = viewUnderwater ? sights.SwimmingLookRoll * -100f
                : time.TimeScale < 1f ? (1f - time.TimeScale) * -500f * sights.SlowMotionLookRoll
                : sights.LookRoll * -100f;
        }

        myTransform.LocalRotation = Quaternion.Slerp(myTransform.LocalRotation, Quaternion.Identity, Mathx.Clamp01(dt * returnSpeedAmt));
        deltaAmt = Mathx.Clamp01(dt) * 75f;

        var e = myTransform.LocalEulerAngles;
        var a = cameraAnimation.CameraAngleAnim;
        var b = sights.CameraAngleBobAmount;
        var rate = dt * returnSpeedAmt;
        // The pitch takes the y parts of the animation and its amounts, the yaw the x parts.
        var pitch = e.X - a.Y * b.Y * deltaAmt + deltaAmt * CameraAnglesAnim.X;
        var yaw = e.Y - a.X * b.X * deltaAmt + deltaAmt * CameraAnglesAnim.Y;
        var roll = e.Z - a.Z * b.Z * deltaAmt + deltaAmt * CameraAnglesAnim.Z
                   - 3f * walker.LeanAmount * rate
                   - walker.StrafeInput * rollAmt * rate
                   - sights.SideSway * lookRollAmt * rate;
        tempCamAngles = Angles.Euler(pitch, yaw, roll);
        myTransform.LocalRotation = tempCamAngles;
    }

    private void LandingDip(float now, float dt)
    {
        if (walker.FallDistance < 1.25f && !walker.Jumping)
        {
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landState && now > landStartTime + landTime)
        {
            landState = false;
        }

        if (now < landStartTime + landTime)
        {
            var s = landAmt * MathF.Min(0.1f, dt);
            // Sinks for the first half of the dip and rises for the second.
            landValue += now > landStartTime + landTime * 0.5f ? s : -s;
        }
        else
        {
            landValue = 0f;
        }
        gunDown = landValue * (playerController.AimingDownSights ? 0.1f : 0.3f);
        // gunDown is negative while the gun sinks; the sights take how far it dips.
        sightsAndBob.JumpDip = now > movingTime + 0.75f ? -gunDown : 0f;
    }

    // At the cut to the scope: the shoulder view looked past the player's side, the eye looks from
    // the head. When the eye cannot see the point under the crosshair (a corner in the way), the
    // player leans out to the shoulder's side, as a person steps out to look round a corner.
    private float LeanToSeeWhatTheShoulderSaw()
    {
        var from = myTransform.Position;
        var dir = myTransform.Forward;
        var eye = playerObjTransform.Position + Vector3.UnitY * walker.EyeHeight;
        // As the aim does, the shoulder's line starts level with the player, so nothing behind him counts.
        var ahead = Vector3.Dot(eye - from, dir);
        if (ahead > 0f) from += dir * ahead;
        var seen = World.Physics.Raycast(from, dir, out var hit, ScopeLookRange, clipMask) ? hit.Point : from + dir * ScopeLookRange;
        var toSeen = seen - eye;
        var distance = toSeen.Length();
        if (distance < ScopeCornerMargin * 2f) return 0f;
        var blocked = World.Physics.Raycast(eye, toSeen / distance, out var wall, distance - ScopeCornerMargin, clipMask) &&
                      wall.Object.Tag != "Usable" && wall.Object.Tag != "NoHitMark";
        return blocked ? MathF.Sign(shoulderSide) : 0f;
    }

    // The longest distance back from the shoulder, up to this one, at which nothing stands between
    // the head and the camera.
    private float ClearOfTheHead(float distance)
    {
        if (distance <= 0f || SeesTheHead(distance)) return distance;
        float near = 0f, far = distance;
        for (var i = 0; i < 6; i++)
        {
            var mid = (near + far) * 0.5f;
            if (SeesTheHead(mid)) near = mid;
            else far = mid;
        }
        return near;
    }

    private bool SeesTheHead(float distance)
    {
        var line = shoulder + direction * distance - head;
        var length = line.Length();
        if (length < 1e-4f) return true;
        return !World.Physics.SphereCast(head, HeadLineRadius, line / length, out var wall, length, clipMask) ||
               wall.Object.Tag == "Usable" || wall.Object.Tag == "NoHitMark";
    }

    // The wall correction: how much nearer than the eased distance the camera must sit (0 or negative).
    // The cast runs as far as the camera hangs, which is further than the wanted distance while it
    // eases in (on the way to first person above all).
    private float AdjustLineOfSight(Vector3 target, Vector3 dir)
    {
        var reach = MathF.Max(zoomDistance, smoothedDistance);
        if (World.Physics.SphereCast(target, sphereSizeTpCol, dir, out var wall, reach, clipMask) &&
            wall.Object.Tag != "Usable" && wall.Object.Tag != "NoHitMark")
            return MathF.Min(0f, wall.Distance - smoothedDistance + rayTestPadding);
        return 0f;
    }
}
