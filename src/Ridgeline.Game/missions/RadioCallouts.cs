using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The radio's call-outs during a level: half the clock gone and ten seconds left, the bomb
/// armed, a target down and how many remain, the last enemy, a friend down, the player badly
/// hurt, and the level won or lost. One line at a time, each with its caption for as long as
/// it is said, none before the briefing's last caption has gone.
/// </summary>
internal sealed class RadioCallouts : Component
{
    /// <summary>Hit points under which the player is told to heal.</summary>
    public const float BadlyHurtHitPoints = 30f;

    /// <summary>Hit points above which a later wound is called out again.</summary>
    public const float RecoveredHitPoints = 60f;

    /// <summary>Seconds left on the countdown for the last warning.</summary>
    public const int LastWarningSeconds = 10;

    /// <summary>The most targets a "target down" line counts.</summary>
    public const int MaxCountedTargets = 13;

    public MissionAI? Objective;
    public AudioSource? Speaker;

    /// <summary>The call-outs' caption box: the first child's text is set for each line.</summary>
    public SceneObject? Caption;

    /// <summary>Game second before which no call-out starts: the briefing is still talking.</summary>
    public float QuietUntil;

    private readonly Queue<(string Id, string Why)> waiting = new();
    private double busyUntil;
    private int lastTargets = -1;
    private int lastEnemies = -1;
    private bool clockSeen, halfSaid, tenSaid, bombSaid, lastSaid, hurtSaid, outcomeSaid;
    private PlayerController? player;
    private int countdown;

    /// <summary>Writes what the radio said, and at what game second, to the log.</summary>
    public static void LogSaid(World world, string said) =>
        world.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Radio {world.Time.SinceSceneLoad:0.0} s {said}"));

    /// <summary>A friendly soldier fell.</summary>
    public void FriendDown() => Queue("callout.friend-down", "friend down");

    /// <inheritdoc />
    protected override void OnStart()
    {
        player = World.FindWithTag(MissionAI.PlayerTag)?.Get<PlayerController>();
        if (Objective != null) countdown = MissionKinds.Of(Objective.mission).CountdownSeconds;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Objective == null) return;
        var game = GameManager.instance;
        if (!outcomeSaid && game != null && (game.IsCompleted || game.IsOver))
        {
            // The outcome cuts in: nothing else matters once the level is decided.
            outcomeSaid = true;
            waiting.Clear();
            Speaker?.Stop();
            Say(game.IsCompleted ? "callout.won" : "callout.lost", game.IsCompleted ? "level won" : "level lost");
            return;
        }
        if (outcomeSaid) return;
        Watch();
        if (Time.Now < QuietUntil || Time.Now < busyUntil || waiting.Count == 0) return;
        var (id, why) = waiting.Dequeue();
        Say(id, why);
    }

    private void Watch()
    {
        var m = Objective!;
        if (countdown > 0)
        {
            var left = m.TimeLeft;
            if (left > countdown / 2) clockSeen = true;
            if (clockSeen && !halfSaid && left <= countdown / 2 && left > LastWarningSeconds) { halfSaid = true; Queue("callout.half-time", "half the clock gone"); }
            if (clockSeen && !tenSaid && left <= LastWarningSeconds && left > 0) { tenSaid = true; Queue("callout.ten-seconds", "ten seconds left"); }
        }
        if (!bombSaid && m.Bomb == BombState.Armed) { bombSaid = true; Queue("callout.bomb-armed", "bomb armed"); }

        if (m.mission is Mission.Mission3 or Mission.Mission6)
        {
            var targets = m.EnemiesToKill;
            if (lastTargets > targets && targets is > 0 and <= MaxCountedTargets)
                Queue("callout.target-down." + targets.ToString(CultureInfo.InvariantCulture), "target down");
            lastTargets = targets;
        }
        else if (EnemyLeft.instance is { } count)
        {
            var enemies = count.enemiesLeft;
            if (!lastSaid && lastEnemies > 1 && enemies == 1) { lastSaid = true; Queue("callout.last-enemy", "last enemy"); }
            lastEnemies = enemies;
        }

        if (player != null && !player.IsDead)
        {
            if (!hurtSaid && player.HitPoints < BadlyHurtHitPoints) { hurtSaid = true; Queue("callout.badly-hurt", "player badly hurt"); }
            else if (hurtSaid && player.HitPoints > RecoveredHitPoints) hurtSaid = false;
        }
    }

    private void Queue(string id, string why)
    {
        // A line already waiting says the same thing again: only the newest count matters.
        if (id.StartsWith("callout.target-down.", StringComparison.Ordinal) && waiting.Count > 0)
        {
            var keep = waiting.Count;
            for (var i = 0; i < keep; i++)
            {
                var w = waiting.Dequeue();
                if (!w.Id.StartsWith("callout.target-down.", StringComparison.Ordinal)) waiting.Enqueue(w);
            }
        }
        waiting.Enqueue((id, why));
    }

    private void Say(string id, string why)
    {
        var voices = VoiceLibrary.Shared;
        var line = voices.Line(id);
        var clip = voices.Clip(id, World.Log);
        var speaker = line?.Speaker ?? "HQ";
        var text = line?.Text ?? "";
        var seconds = voices.Seconds(id, clip, text);
        LogSaid(World, $"[{why}] {speaker}: {text}");
        if (Speaker != null)
        {
            Speaker.Clip = clip;
            if (clip != null) Speaker.Play();
        }
        busyUntil = Time.Now + seconds + MissionSetup.CaptionLinger + MissionSetup.CaptionGap;
        if (Caption == null || text.Length == 0) return;
        if (Caption.Children.Count > 0 && Caption.Children[0].Get<Text>() is { } words) words.Value = speaker + ":  " + text;
        if (Caption.Get<textscript>() is { } timer) timer.timew8 = seconds + MissionSetup.CaptionLinger;
        // Off first, so the caption's own timer starts afresh for this line.
        Caption.SetActive(false);
        for (var i = 0; i < Caption.Children.Count; i++) Caption.Children[i].SetActive(true);
        Caption.SetActive(true);
    }
}
