using System.Collections;
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Game.Missions;

/// <summary>Where the bomb of a bomb mission stands.</summary>
public enum BombState
{
    /// <summary>Not planted yet.</summary>
    Waiting,

    /// <summary>Planted and ticking.</summary>
    Armed,

    /// <summary>Gone off; the blast is settling.</summary>
    Exploded,

    /// <summary>The player's distance was judged.</summary>
    Judged,
}

/// <summary>
/// The mission of one level root: sets the objective up when the level is switched on, runs
/// the countdown of the timed kinds, counts the kills of the sniper kinds, plays out the bomb,
/// and reports the outcome to the scene's game manager.
/// </summary>
public sealed class MissionAI : Component
{
    /// <summary>Seconds before the countdown's first tick.</summary>
    public const float ClockDelay = 2f;

    /// <summary>Seconds between countdown ticks.</summary>
    public const float ClockInterval = 1f;

    /// <summary>Seconds before the car gets its mission message.</summary>
    public const float CarAssignDelay = 0.5f;

    /// <summary>Seconds a planted bomb ticks.</summary>
    public const float FuseSeconds = 15f;

    /// <summary>Seconds between the blast and the judgement.</summary>
    public const float BlastSettle = 4f;

    /// <summary>The player must be at least this far from the spot when judged.</summary>
    public const float SafeDistance = 8.0f;

    /// <summary>Name of the waiting bomb the sequence hides.</summary>
    public const string WaitingBombName = "_Time_Bomb";

    /// <summary>Name of the spot the bomb is planted on.</summary>
    public const string BombSpotName = "_bombPlacingPosition";

    /// <summary>Tag of the soldiers the sniper kinds count.</summary>
    public const string SoldierTag = "Soldier";

    /// <summary>Tag of the player character.</summary>
    public const string PlayerTag = "Player";

    public Mission mission;
    private int enemiesToKill;
    public SceneObject? btnWeapon;
    public Collider? carSpecialCollider;
    public Text? txtTimer;
    private int timer;
    public SceneObject? moveJoystick;
    public SceneObject? timeBomb;
    public SceneObject? explosion;
    public SceneObject? explosionObjects;
    public SceneObject? pnBlood;
    private bool once;

    private readonly List<SceneObject> counted = new();
    private SceneObject? spot;
    private double bombStateSince;

    /// <summary>Kills still needed in the sniper kinds.</summary>
    public int EnemiesToKill => enemiesToKill;

    /// <summary>Seconds left on the countdown kinds.</summary>
    public int TimeLeft => timer;

    /// <summary>Where the bomb sequence stands.</summary>
    public BombState Bomb { get; private set; }

    /// <summary>Seconds until the bomb goes off (armed), or until the judgement (exploded); 0 otherwise.</summary>
    public float BombSecondsLeft => Bomb switch
    {
        BombState.Armed => MathF.Max(0f, FuseSeconds - (float)(Time.Now - bombStateSince)),
        BombState.Exploded => MathF.Max(0f, BlastSettle - (float)(Time.Now - bombStateSince)),
        _ => 0f,
    };

    /// <inheritdoc />
    protected override void OnStart()
    {
        switch (mission)
        {
            case Mission.Mission2:
                btnWeapon?.SetActive(false);
                StartCountdown(MissionKinds.Of(mission).CountdownSeconds);
                StartRoutine(AssignCar());
                break;
            case Mission.Mission3:
                enemiesToKill = CountSoldiers();
                moveJoystick?.SetActive(false);
                // The keys walk as the stick does: the walker holds the post as well.
                if (World.FindWithTag(PlayerTag)?.Get<Walker>() is { } walker) walker.HoldPosition = true;
                break;
            case Mission.Mission4:
                StartCountdown(MissionKinds.Of(mission).CountdownSeconds);
                break;
            case Mission.Mission5:
                btnWeapon?.SetActive(false);
                break;
            case Mission.Mission6:
                enemiesToKill = CountSoldiers();
                break;
        }
    }

    /// <summary>The objective event of the level: the car arrived, a target died, the bomb spot was reached, the objective was met.</summary>
    public void MissionDone()
    {
        switch (mission)
        {
            case Mission.Mission1:
            case Mission.Mission4:
                Won();
                break;
            case Mission.Mission2:
                Won();
                Log("Mission DOne");
                break;
            case Mission.Mission3:
            case Mission.Mission6:
                enemiesToKill--;
                if (enemiesToKill <= 0)
                {
                    Won();
                    Log("Mission DOne");
                }
                break;
            case Mission.Mission5:
                StartRoutine(BombSequence());
                break;
        }
    }

    private void StartCountdown(int seconds)
    {
        txtTimer?.Object.Parent?.SetActive(true);
        timer = seconds;
        // The clock reads its full length from the first frame, not a blank or a stale 0 until the first tick.
        if (txtTimer != null) txtTimer.Value = timer.ToString(CultureInfo.InvariantCulture);
        Repeat(timeClock, ClockDelay, ClockInterval, nameof(timeClock));
    }

    private void timeClock()
    {
        timer--;
        if (txtTimer != null) txtTimer.Value = timer.ToString(CultureInfo.InvariantCulture);
        if (timer <= 0) Lost();
    }

    private int CountSoldiers()
    {
        counted.Clear();
        World.FindAllWithTag(SoldierTag, counted);
        var n = counted.Count;
        counted.Clear();
        return n;
    }

    private IEnumerator AssignCar()
    {
        yield return Wait.Seconds(CarAssignDelay);
        Log("car special assigning");
        // The mission's message to the car; nothing needs to answer it.
        carSpecialCollider?.Object.Get<DrivableCar>()?.Action();
    }

    private IEnumerator BombSequence()
    {
        if (once) yield break;
        once = true;

        World.Find(WaitingBombName)?.SetActive(false);
        spot = World.Find(BombSpotName);
        if (spot == null)
        {
            Log("Bomb spot " + BombSpotName + " missing");
            yield break;
        }
        var at = spot.Placement.Position;
        var facing = spot.Placement.Rotation;
        if (timeBomb != null)
        {
            var planted = timeBomb.Copy(at, facing, Object);
            planted.Placement.LocalScale = Vector3.One;
        }
        SetBomb(BombState.Armed);
        yield return Wait.Seconds(FuseSeconds);

        if (timeBomb != null)
        {
            // Out of sight this frame; the engine removes it at the end of the frame.
            timeBomb.SetActive(false);
            timeBomb.Destroy();
        }
        explosion?.Copy(at, facing, Object);
        if (explosionObjects != null) LoosenPieces(explosionObjects);
        SetBomb(BombState.Exploded);
        yield return Wait.Seconds(BlastSettle);

        var player = World.FindWithTag(PlayerTag);
        var distance = player == null ? float.PositiveInfinity : Vector3.Distance(player.Placement.Position, at);
        SetBomb(BombState.Judged);
        if (distance < SafeDistance)
        {
            pnBlood?.SetActive(true);
            Lost();
        }
        else
        {
            Won();
        }
        spot = null;
    }

    private void SetBomb(BombState state)
    {
        Bomb = state;
        bombStateSince = Time.Now;
    }

    // Every piece comes under physics so the blast can throw it about.
    private static void LoosenPieces(SceneObject piece)
    {
        var body = piece.Get<RigidBody>() ?? piece.Add<RigidBody>();
        body.Drag = 1f;
        var children = piece.Children;
        for (var i = 0; i < children.Count; i++) LoosenPieces(children[i]);
    }

    // The outcome goes to the scene's one game manager, looked up at each report.
    private void Won() => World.FindObjectOfType<GameManager>()?.LevelComplete();

    private void Lost() => World.FindObjectOfType<GameManager>()?.GameOver();
}
