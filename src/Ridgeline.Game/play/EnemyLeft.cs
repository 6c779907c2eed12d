using System.Collections;
using System.Globalization;
using Ridgeline.Engine;

namespace Ridgeline.Game.Play;

/// <summary>
/// The remaining-enemy counter of a level with a kill objective: the kits lower
/// <see cref="myenemiesleft"/> at every enemy death, and 2 s of running game time after
/// it reaches 0 the level is won.
/// </summary>
internal sealed class EnemyLeft : Component
{
    /// <summary>Seconds between the last kill and the win.</summary>
    public const float WinDelay = 2f;

    /// <summary>Tag of the objects counted in <see cref="enemies"/>.</summary>
    public const string EnemyTag = "Flesh";

    /// <summary>Objects tagged "Flesh" now (refreshed every frame; shown for inspection).</summary>
    public int enemiesLeft;

#pragma warning disable CS0169 // kept with the counter's other fields; nothing reads it
    private bool killedAllEnemies;
#pragma warning restore CS0169

    /// <summary>The objects tagged "Flesh", refreshed every frame (a reused list, so the frame allocates nothing).</summary>
    public List<SceneObject> enemies = new();

    /// <summary>Enemies to kill in this level.</summary>
    public int enterTotalEnimes;

    /// <summary>HUD counter: remaining / total.</summary>
    public Text? finalEnemyShowText;

    /// <summary>Enemies still to kill.</summary>
    public int myenemiesleft;

    /// <summary>The counter of the running level.</summary>
    public static EnemyLeft? instance;

    private Routine? winCountdown;
    private bool winReported;
    private int shownLeft = int.MinValue, shownTotal = int.MinValue;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart() => myenemiesleft = enterTotalEnimes;

    protected override void OnFrame()
    {
        enemies.Clear();
        World.FindAllWithTag(EnemyTag, enemies);
        enemiesLeft = enemies.Count;

        // One countdown stands for the one a zero count starts every frame: only the first win report counts.
        if (myenemiesleft == 0 && !winReported && winCountdown is not { IsRunning: true })
            winCountdown = StartRoutine(WinAfterDelay());
        if (myenemiesleft < 0) myenemiesleft = 0;

        if (finalEnemyShowText != null && (myenemiesleft != shownLeft || enterTotalEnimes != shownTotal))
        {
            shownLeft = myenemiesleft;
            shownTotal = enterTotalEnimes;
            finalEnemyShowText.Value = myenemiesleft.ToString(CultureInfo.InvariantCulture) + "/" + enterTotalEnimes.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator WinAfterDelay()
    {
        yield return Wait.Seconds(WinDelay);
        winReported = true;
        GameManager.instance?.LevelComplete();
    }
}
