using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Npc;

/// <summary>
/// A soldier that acts on its own: stands watch or walks its waypoints, notices enemies by
/// sight and by the sound of shots, chases, turns and shoots, taunts, follows the player on
/// command and gives up a chase 6 s after it last saw or heard its target. This is its front:
/// the fields scenes, scripts and the kit read, its set-up and the operations every behaviour
/// shares. Each part keeps its own state: <see cref="SoldierPerception"/> (sight and hearing),
/// <see cref="SoldierMovement"/> (patrol, watch, travel, orders), <see cref="SoldierCombat"/>
/// (the engagement and the shot), <see cref="SoldierCover"/> (where it fights from: cover,
/// crouching, rising to fire) and <see cref="SoldierSquad"/> (what it does with comrades who
/// fight the same threat: flanking, falling back, grenades).
/// </summary>
public sealed class AI : Component, INpcAgent, ICommandable
{
    /// <summary>Seconds between behaviour ticks.</summary>
    public const float TickSeconds = 0.3f;

    /// <summary>The sight ray's layers: 0, 10, 11, 13 and 20.</summary>
    public const int SightMask = 1059841;

    /// <summary>The line written when the soldier stands off the walkable grid.</summary>
    public const string NoNavmeshLine = "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    internal static readonly WaitSeconds Tick = new(TickSeconds);
    // Nothing engages in the level's first second.
    internal const float LevelStartSeconds = 1f;
    internal static readonly WaitSeconds LevelStartWait = new(LevelStartSeconds);

    /// <summary>Height of the eyes above the position while crouched behind cover.</summary>
    public const float CrouchedEyeHeight = 0.9f;

    /// <summary>Height of the body while crouched, as the kneeling model is drawn: a waist-high sandbag line hides all but the helmet's top.</summary>
    public const float CrouchedBodyHeight = 1.15f;

    internal SoldierPerception perception;
    internal SoldierMovement movement;
    internal SoldierCombat combat;
    internal SoldierCover cover;
    internal SoldierSquad squad;
    internal SquadBoard? board;
    internal NpcDamage? health;
    private CapsuleCollider? body;
    private float standingBodyHeight;
    private Vector3 standingBodyCentre;

    // ---- Scene, player and kit references ----

    /// <summary>Set by the spawner before it starts the agent; while false, enabling starts the behaviour.</summary>
    public bool spawned;

    /// <summary>The player object, found through the main camera.</summary>
    public SceneObject? playerObj;

    /// <summary>The player's placement; the target is the player when it is this.</summary>
    public Placement? playerTransform;

    /// <summary>The scene object named "NPC Manager".</summary>
    public SceneObject? NPCMgrObj;

    /// <summary>Kept for the scene; the agent does not use it.</summary>
    public SceneObject? weaponObj;

    internal Walker? walker;
    internal NpcAttack? attack;
    internal WeaponSet? weaponSet;
    private NpcSpawner? spawner;
    internal NpcRegistry? registry;
    internal SoldierAnimator? animator;

    /// <summary>The target's agent when the target is another soldier; null for the player or nothing.</summary>
    public AI? TargetAIComponent;

    /// <summary>The navigation agent on this object.</summary>
    public NavAgent? agent;

    /// <summary>Every collider on this object and below it.</summary>
    public readonly List<Collider> colliders = new();

    private bool collisionState;

    /// <summary>Fights from cover and with its squad where the level has a cover map; false keeps it in the open.</summary>
    public bool takeCover = true;

    /// <summary>Keeps its post through the fight: it turns to a target it cannot see rather than searching for it.</summary>
    public bool holdPost;

    /// <summary>Hand grenades it carries, thrown at a threat that stays in one covered place.</summary>
    public int grenades;

    /// <summary>Not used by the agent's behaviours.</summary>
    public bool recycleNpcObjOnDeath;

    /// <summary>The soldier's model, carrying the animator; this placement when left empty.</summary>
    public Placement? objectWithAnims;

    /// <summary>Chance, 0 to 1, that the soldier stays in the level at start.</summary>
    public float randomSpawnChance = 1f;

    // ---- Speeds and yaw ----

    /// <summary>Running speed; also the navigation agent's speed at enable.</summary>
    public float runSpeed = 6f;

    /// <summary>Walking speed; speeds above it animate as running.</summary>
    public float walkSpeed = 1f;

    /// <summary>Not used.</summary>
    public float walkAnimSpeed = 1f;

    /// <summary>Not used.</summary>
    public float runAnimSpeed = 1f;

    /// <summary>Model yaw relative to the soldier while standing.</summary>
    public float idleYaw;

    /// <summary>Model yaw relative to the soldier while moving.</summary>
    public float movingYaw;

    // ---- Faction and orders ----

    /// <summary>Faction: 1 the player's side, 2 and 3 hostile.</summary>
    public int factionNum = 1;

    /// <summary>The player's hits never turn this soldier against the player.</summary>
    public bool ignoreFriendlyFire;

    /// <summary>The player's hit turned this soldier against the player.</summary>
    public bool playerAttacked;

    /// <summary>Time of the last hit taken; opens the 6 s alert window.</summary>
    public float attackedTime = -16f;

    /// <summary>The soldier's own placement.</summary>
    public Placement? myTransform;

    internal Vector3 upVec = Vector3.UnitY;

    /// <summary>Hunt mode: faction 2, chasing the player wherever the player is.</summary>
    public bool huntPlayer;

    /// <summary>Walk the waypoints once, then stand watch at the last.</summary>
    public bool patrolOnce;

    /// <summary>Walk (rather than run) between waypoints.</summary>
    public bool walkOnPatrol = true;

    /// <summary>The waypoints patrolled; null for none.</summary>
    public WaypointGroup? waypointGroup;

    /// <summary>The waypoint the patrol starts at, counted from 1.</summary>
    public int firstWaypoint = 1;

    /// <summary>Stand watch at the start position even with waypoints.</summary>
    public bool standWatch;

    /// <summary>The soldier follows the player.</summary>
    public bool followPlayer;

    /// <summary>The player may tell this (faction 1) soldier to follow or stay.</summary>
    public bool followOnUse;

    /// <summary>Leads the player; group move orders leave it out.</summary>
    public bool leadPlayer;

    /// <summary>Ordered to a position and running there.</summary>
    public bool orderedMove;

    /// <summary>Not used.</summary>
    public bool playerFollow;

    internal bool animInit;
    private bool animInitialized;

    /// <summary>A waypoint, post or the player counts as reached within this distance.</summary>
    public float pickNextDestDist = 2.5f;

    internal float spawnTime;

    // ---- Voice ----

    /// <summary>Volume of the voice at enable.</summary>
    public float vocalVol = 0.7f;

    /// <summary>Replies when told to stay.</summary>
    public AudioClip? stayFx1, stayFx2;

    /// <summary>Replies when told to follow.</summary>
    public AudioClip? followFx1, followFx2;

    /// <summary>Replies to a group move order (the registry speaks them).</summary>
    public AudioClip? moveToFx1, moveToFx2;

    /// <summary>Joke clips.</summary>
    public AudioClip? jokeFx, jokeFx2;

    /// <summary>Quick uses after which the joke plays.</summary>
    public int jokeActivate = 33;

    /// <summary>Taunts spoken while attacking.</summary>
    public AudioClip[] tauntSnds = [];

    /// <summary>Each shot cuts off the voice.</summary>
    public bool cancelAttackTaunt;

    /// <summary>Least seconds between taunts.</summary>
    public float tauntDelay = 2f;

    /// <summary>Chance of a taunt per attack pass once the delay has passed.</summary>
    public float tauntChance = 0.5f;

    /// <summary>Volume of taunts.</summary>
    public float tauntVol = 0.7f;

    /// <summary>Alert calls, one at the start of an engagement.</summary>
    public AudioClip[] alertSnds = [];

    /// <summary>Volume of alert calls.</summary>
    public float alertVol = 0.7f;

    /// <summary>The soldier's voice; made at the first enable.</summary>
    public AudioSource? vocalFx;

    internal AudioSource? footstepsFx;

    /// <summary>Footstep sounds.</summary>
    public AudioClip[] footSteps = [];

    /// <summary>Footstep volume.</summary>
    public float footStepVol = 0.5f;

    /// <summary>Seconds between footsteps while walking.</summary>
    public float walkStepTime = 1f;

    /// <summary>Seconds between footsteps while running.</summary>
    public float runStepTime = 1f;

    internal float stepInterval;

    // ---- Combat ----

    /// <summary>Within this distance the soldier stops and shoots.</summary>
    public float shootRange = 15f;

    /// <summary>Base sight and engagement range.</summary>
    public float attackRange = 30f;

    /// <summary>Shots are heard within this range.</summary>
    public float listenRange = 30f;

    /// <summary>Base of the random pause after a shot.</summary>
    public float shotDuration;

    /// <summary>Not used.</summary>
    public float shootAnimSpeed = 1f;

    /// <summary>Effective range: the base range, six times it inside the alert window.</summary>
    public float attackRangeAmt = 30f;

    /// <summary>Range factor for a crouching player in the closest-target search.</summary>
    public float sneakRangeMod = 0.4f;

    /// <summary>Wind-up before a shot, and part of the pause after it.</summary>
    public float delayShootTime = 0.35f;

    /// <summary>Not used by the agent.</summary>
    public float randShotDelay = 0.75f;

    /// <summary>Height of the eye point above the position.</summary>
    public float eyeHeight = 0.4f;

    /// <summary>Draw the sight markers (no editor here; kept for the scene).</summary>
    public bool drawDebugGizmos;

    /// <summary>The current target: the player, the player's lean object or another soldier.</summary>
    public Placement? target;

    /// <summary>The last sight test saw the target.</summary>
    public bool targetVisible;

    /// <summary>Not used.</summary>
    public float targetRadius;

    /// <summary>Until this time the soldier holds still after a shot.</summary>
    public float attackTime = -16f;

    /// <summary>No shot sequence is running.</summary>
    public bool attackFinished = true;

    /// <summary>Ends a running turn at its next frame.</summary>
    public bool cancelRotate;

    /// <summary>Not used.</summary>
    public bool followed;

    /// <summary>The unaware soldier has the player behind it.</summary>
    public bool playerIsBehind;

    /// <summary>Height above the target's position at which the soldier aims.</summary>
    public float targetEyeHeight;

    /// <summary>Where the soldier last placed its target.</summary>
    public Vector3 lastVisibleTargetPosition;

    /// <summary>The engagement lasts while the time is below this.</summary>
    public float timeout;

    /// <summary>Heard the player's shot.</summary>
    public bool heardPlayer;

    /// <summary>Heard its target soldier shoot.</summary>
    public bool heardTarget;

    /// <summary>A hit already turned the soldier against an attacker.</summary>
    public bool damaged;

    /// <summary>Not used by the agent.</summary>
    public float lastDamageTime;

    /// <summary>Layers the sight ray tests; set to <see cref="SightMask"/> and tree crowns at every enable (a friend's also the player).</summary>
    public int searchMask;

    /// <summary>The hit on the target of the last clear sight test.</summary>
    public RaycastHit attackHit;

    /// <summary>Fire requests in one shot sequence; the level's strength sets it (1: a single round).</summary>
    public int burstLength = 1;

    /// <summary>Seconds between the fire requests of a burst.</summary>
    public float burstInterval = 0.12f;

    internal float Now => Time.NowF;

    /// <summary>Makes the soldier with its parts.</summary>
    public AI()
    {
        perception = new SoldierPerception(this);
        movement = new SoldierMovement(this);
        combat = new SoldierCombat(this);
        cover = new SoldierCover(this);
        squad = new SoldierSquad(this);
    }

    // ---- Set-up ----

    /// <inheritdoc />
    protected override void OnCopied()
    {
        perception = perception.CopyFor<SoldierPerception>(this);
        movement = movement.CopyFor<SoldierMovement>(this);
        combat = combat.CopyFor<SoldierCombat>(this);
        cover = cover.CopyFor<SoldierCover>(this);
        squad = squad.CopyFor<SoldierSquad>(this);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        myTransform = Placement;
        upVec = Vector3.UnitY;
        movement.startPosition = Placement.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) movement.jokePlaying = -2f * jokeFx.Length;
        collisionState = false;

        // Made once and set up again on later enables, so re-enabling never piles up sources.
        footstepsFx ??= Object.Add<AudioSource>();
        vocalFx ??= Object.Add<AudioSource>();
        SetUpVoice(footstepsFx, footStepVol, Sounds.Reach(GameSound.Footstep));
        SetUpVoice(vocalFx, vocalVol, ShoutReach);
        // A soldier's calls are speech: heard at the voice volume.
        vocalFx.Category = SoundCategory.Voice;

        // A friend's sight ray sees the player's body too, so the player on its line of fire
        // blocks the shot instead of taking it in the back.
        // Leaves hide: nobody is seen through a tree's crown.
        searchMask = (factionNum == 1 ? SightMask | (1 << KitLayers.Player) : SightMask) | (1 << KitLayers.Foliage);
        objectWithAnims ??= Placement;
        animator = objectWithAnims.Object.GetInChildren<SoldierAnimator>(includeSwitchedOff: true);

        var player = PlayerLookup.Find(World);
        playerObj = player.PlayerObj;
        playerTransform = playerObj?.Placement;
        weaponSet = player.WeaponObj?.GetInChildren<WeaponSet>(includeSwitchedOff: true);
        walker = playerObj?.Get<Walker>();
        attack = Get<NpcAttack>();
        agent = Get<NavAgent>();
        health = Get<NpcDamage>();
        if (body == null && Get<CapsuleCollider>() is { } capsule)
        {
            body = capsule;
            standingBodyHeight = capsule.Height;
            standingBodyCentre = capsule.Center;
        }
        // Every enable starts on its feet, with no place chosen.
        Crouch(false);
        cover.Forget();

        if (agent != null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
        }

        colliders.Clear();
        Object.GetAllInChildren(colliders, includeSwitchedOff: true);
        attackRangeAmt = attackRange;
        SetAnimState(0);

        if (!spawned) SpawnNPC();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        NPCMgrObj = World.Find(NpcRegistry.ObjectName);
        registry = NPCMgrObj?.Get<NpcRegistry>();
        registry?.Add(this);
        board = SquadBoard.For(NPCMgrObj);
        playerObj = PlayerLookup.Find(World).PlayerObj;
        if (World.Random.Value > randomSpawnChance) Object.Destroy();
    }

    /// <summary>
    /// Metres a soldier's shout carries: well past the 10 m a whisper would, so an alert from
    /// across the yard tells the player where the soldier is.
    /// </summary>
    public const float ShoutReach = 45f;

    private static void SetUpVoice(AudioSource source, float volume, float reach)
    {
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.Pitch = 1f;
        source.MinDistance = 2f;
        source.MaxDistance = reach;
        source.PlayOnStart = false;
        source.Loop = false;
    }

    // ---- Shared operations ----

    /// <summary>Starts the behaviour: hunting, patrolling or standing watch.</summary>
    public void SpawnNPC()
    {
        StopAllRoutines();
        if (agent == null || !agent.IsOnNavMesh)
        {
            Log(NoNavmeshLine);
            return;
        }

        spawnTime = Now;
        StartRoutine(movement.PlayFootSteps(), nameof(SoldierMovement.PlayFootSteps));
        if (objectWithAnims != null && objectWithAnims != Placement) StartRoutine(movement.UpdateModelYaw(), nameof(SoldierMovement.UpdateModelYaw));

        if (huntPlayer)
        {
            factionNum = 2;
            target = playerTransform;
            targetEyeHeight = PlayerChestHeight;
            attackRange = 2048f;
            if (target != null) lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            StartRoutine(combat.AttackTarget(), nameof(SoldierCombat.AttackTarget));
            movement.speedAmt = runSpeed;
            if (playerTransform != null) movement.TravelToPoint(playerTransform.Position);
            return;
        }

        var first = waypointGroup?.At(firstWaypoint - 1);
        if (!standWatch && waypointGroup != null && first == null && (firstWaypoint < 1 || firstWaypoint > waypointGroup.Count))
            Log("NPC " + Object.Name + ": first waypoint " + firstWaypoint + " is outside its waypoint group; it stands watch");
        if (!standWatch && first != null)
        {
            movement.curWayPoint = first;
            movement.speedAmt = runSpeed;
            movement.startPosition = first.Position;
            movement.TravelToPoint(first.Position);
            StartRoutine(movement.Patrol(), nameof(SoldierMovement.Patrol));
            return;
        }

        movement.TravelToPoint(movement.startPosition);
        StartRoutine(movement.StandWatch(), nameof(SoldierMovement.StandWatch));
    }

    // The very first call sets the first-move flag; every later call clears it.
    internal void InitializeAnim()
    {
        if (!animInit && !animInitialized)
        {
            animInit = true;
            animInitialized = true;
        }
        else
        {
            animInit = false;
        }
    }

    internal void SetSpeed(float speed)
    {
        // A path still being searched counts: the soldier is about to move.
        var moving = agent != null && (agent.HasPath || agent.PathPending);
        if (speed > walkSpeed && moving)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && moving)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Now) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    /// <summary>Clears the target and joins another faction; the target agent reference stays.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    internal void SetAnimState(int state) => animator?.SetInteger(SoldierAnimator.AnimState, state);

    /// <summary>Down on one knee (eyes and body lower, so waist-high cover hides it) or standing.</summary>
    public bool Crouching { get; private set; }

    /// <summary>Height of the eyes above the position now: lower while crouched.</summary>
    public float EyeHeightNow => Crouching ? MathF.Min(eyeHeight, CrouchedEyeHeight) : eyeHeight;

    internal void Crouch(bool down)
    {
        if (Crouching == down) return;
        Crouching = down;
        animator?.SetBool(SoldierAnimator.Crouch, down);
        if (body == null) return;
        var height = down ? MathF.Min(standingBodyHeight, CrouchedBodyHeight) : standingBodyHeight;
        body.Height = height;
        body.Center = down ? new Vector3(standingBodyCentre.X, height * 0.5f, standingBodyCentre.Z) : standingBodyCentre;
    }

    // Where on the target to look and aim: a crouched soldier's eyes are lower than they were
    // when it was chosen as a target.
    internal float AimHeight => TargetAIComponent is { Crouching: true } t ? MathF.Min(targetEyeHeight, t.EyeHeightNow) : targetEyeHeight;

    internal bool HasGrenade => grenades > 0;

    // Share of the starting hit points left, 1 when the soldier has no damage component.
    internal float HealthShare => health is { StartingHitPoints: > 0f } h ? h.HitPoints / h.StartingHitPoints : 1f;

    internal float PlayerChestHeight => walker != null ? walker.CapsuleHeight * 0.25f : 0.45f;

    // Walls and windows at the start of every patrol and watch tick.
    internal void AlertWindowAndCollisions()
    {
        attackRangeAmt = Now < attackedTime + SoldierPerception.AlertWindowSeconds ? attackRange * SoldierPerception.AlertRangeFactor : attackRange;
        if (playerObj is { Active: true } && !collisionState && walker?.Capsule is { } capsule)
        {
            for (var i = 0; i < colliders.Count; i++) World.Physics.IgnoreCollision(colliders[i], capsule);
            collisionState = true;
        }
    }

    // ---- The operations the kit and scenes call ----

    /// <summary>Ordered move: the position becomes the post; with <paramref name="runToPos"/> the soldier runs there.</summary>
    public void GoToPosition(Vector3 position, bool runToPos) => movement.GoToPosition(position, runToPos);

    /// <summary>The player used this soldier: follow or stay, and the joke after many quick uses.</summary>
    public void CommandNPC() => movement.CommandNPC();

    /// <summary>Turns the soldier toward a point (or its target while attacking) for up to <paramref name="turnTimer"/> seconds.</summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking) =>
        combat.RotateTowards(position, rotationSpeed, turnTimer, attacking);

    internal void CanSeeTarget() => perception.CanSeeTarget();

    internal void SearchTarget() => perception.SearchTarget();

    internal void TravelToPoint(Vector3 position, float standoff = 0f) => movement.TravelToPoint(position, standoff);

    internal Placement? PickNextWaypoint(int curWaypointNumber) => movement.PickNextWaypoint(curWaypointNumber);

    // Speaks on the voice at its current volume; Stop cuts it off.
    internal void Speak(AudioClip clip)
    {
        if (vocalFx == null) return;
        vocalFx.Clip = clip;
        vocalFx.Pitch = World.Random.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.Play();
    }

    internal void SpeakAt(AudioClip clip, float volume)
    {
        if (vocalFx == null) return;
        vocalFx.Volume = volume;
        Speak(clip);
    }

    // ---- What tests and scenes read ----

    /// <summary>Current speed order (0 while standing).</summary>
    public float SpeedAmt => movement.speedAmt;

    /// <summary>Seconds between footsteps now; -1 while standing.</summary>
    public float StepInterval => stepInterval;

    /// <summary>The post the soldier keeps when standing watch.</summary>
    public Vector3 StartPosition => movement.startPosition;

    /// <summary>The waypoint being walked to.</summary>
    public Placement? CurrentWaypoint => movement.curWayPoint;

    /// <summary>The first-move flag of <see cref="InitializeAnim"/>.</summary>
    public bool AnimInit => animInit;

    /// <summary>A turn is running.</summary>
    public bool Turning => combat.turning;

    /// <summary>Distance from the eye point to the aim point in the last sight test.</summary>
    public float TargetDistance => perception.targetDistance;

    /// <summary>The last sight test found the line blocked.</summary>
    public bool SightBlocked => perception.sightBlocked;

    /// <summary>The target is the player's lean object and the soldier aims at it.</summary>
    public bool PursueTarget => perception.pursueTarget;

    /// <summary>The model's current yaw.</summary>
    public float YawAmt => movement.yawAmt;

    /// <summary>The alert call of this engagement has been spoken.</summary>
    public bool AlertTaunt => combat.alertTaunt;

    /// <summary>Time of the last taunt or alert.</summary>
    public float LastTauntTime => combat.lastTauntTime;

    /// <summary>When the behaviour last started.</summary>
    public float SpawnTime => spawnTime;

    /// <summary>Quick uses counted toward the joke.</summary>
    public int JokeCount => movement.jokeCount;

    /// <summary>Whether the player is the current target.</summary>
    public bool TargetIsPlayer => target != null && target == playerTransform;

    /// <summary>At the place it fights from, which hides it crouched from its threat (down or up to fire).</summary>
    public bool InCover => cover.InCover;

    /// <summary>The one of its squad moving round the threat.</summary>
    public bool Flanking => squad.Flanking;

    internal bool TargetIsLean => target != null && walker?.LeanObject is { } lean && target == lean.Placement;

    // ---- The kit's view ----

    SceneObject INpcAgent.Object => Object;
    Placement INpcAgent.Placement => Placement;
    int INpcAgent.FactionNum { get => factionNum; set => factionNum = value; }
    float INpcAgent.EyeHeight => eyeHeight;
    bool INpcAgent.HeardPlayer => heardPlayer;
    bool INpcAgent.HuntPlayer { get => huntPlayer; set => huntPlayer = value; }
    float INpcAgent.SneakRangeMod => sneakRangeMod;
    Placement? INpcAgent.Target { get => target; set => target = value; }
    INpcAgent? INpcAgent.TargetAIComponent { get => TargetAIComponent; set => TargetAIComponent = value as AI; }
    float INpcAgent.TargetEyeHeight { get => AimHeight; set => targetEyeHeight = value; }
    Vector3 INpcAgent.LastVisibleTargetPosition { get => lastVisibleTargetPosition; set => lastVisibleTargetPosition = value; }
    float INpcAgent.AttackedTime { get => attackedTime; set => attackedTime = value; }
    bool INpcAgent.PlayerAttacked { get => playerAttacked; set => playerAttacked = value; }
    bool INpcAgent.Damaged { get => damaged; set => damaged = value; }
    bool INpcAgent.PlayerIsBehind => playerIsBehind;
    bool INpcAgent.IgnoreFriendlyFire => ignoreFriendlyFire;
    bool INpcAgent.FollowPlayer { get => followPlayer; set => followPlayer = value; }
    bool INpcAgent.LeadPlayer => leadPlayer;
    AudioSource? INpcAgent.VocalFx => vocalFx;
    AudioClip? INpcAgent.MoveToFx1 => moveToFx1;
    AudioClip? INpcAgent.MoveToFx2 => moveToFx2;
    bool INpcAgent.Spawned { get => spawned; set => spawned = value; }
    NpcSpawner? INpcAgent.Spawner { get => spawner; set => spawner = value; }
    WaypointGroup? INpcAgent.WaypointGroup { get => waypointGroup; set => waypointGroup = value; }
    int INpcAgent.FirstWaypoint { get => firstWaypoint; set => firstWaypoint = value; }
    bool INpcAgent.WalkOnPatrol { get => walkOnPatrol; set => walkOnPatrol = value; }
    bool INpcAgent.StandWatch { get => standWatch; set => standWatch = value; }
    Routine INpcAgent.StartRoutine(IEnumerator steps, string? name) => StartRoutine(steps, name);

    /// <inheritdoc />
    public bool CanBeCommanded => IsLive && factionNum == 1 && followOnUse;

    /// <inheritdoc />
    public void Command(PlayerController player) => CommandNPC();
}
