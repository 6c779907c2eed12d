using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Play;

/// <summary>
/// The end-of-level statistics: kills, coins, level score, bullets that hit and grenades
/// thrown, each shown in three texts the scene places. Counters start afresh with every
/// load of the scene.
/// </summary>
internal sealed class Statistics : Component
{
    /// <summary>Smallest level-score increment of a kill.</summary>
    public const int MinKillScore = 100;

    /// <summary>Largest level-score increment of a kill.</summary>
    public const int MaxKillScore = 149;

    public int LevelScore;
    public int Levelcurrentscore;
    public Text? LevellScore;
    public Text? LevellScore1;
    public Text? LevellScore2;
    private int LevelssScore;
    public int myscore;
    public Text? scores;
    public Text? scores1;
    public Text? scores2;
    public int KillEnemyCount;
    public Text? KilledEnemies;
    public Text? KilledEnemies1;
    public Text? KilledEnemies2;
    public int BulletCount;
    public Text? BulletCount1;
    public Text? BulletCount2;
    public Text? BulletCount3;
    public int GrenadeCount;
    public Text? GrenadeCount1;
    public Text? GrenadeCount2;
    public Text? GrenadeCount3;

    /// <summary>The statistics of the running scene.</summary>
    public static Statistics? instance;

    public Text? Scores1 { get => scores1; set => scores1 = value; }

    /// <summary>The level score as read back from the key store at the last kill.</summary>
    public int StoredLevelScore => LevelssScore;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A kill: the count, the coins as they stand, and a level-score increment.</summary>
    public void killingEnemies()
    {
        KillEnemyCount++;
        CoinScore();
        LevelsScore();
        Show(KillEnemyCount, KilledEnemies, KilledEnemies1, KilledEnemies2);
    }

    /// <summary>Reads the coins and shows them.</summary>
    public void CoinScore()
    {
        myscore = World.Store.GetInt(GameKeys.Score);
        Show(myscore, scores, scores1, scores2);
    }

    /// <summary>Adds 100 to 149 to the level score, stores it and shows what was stored.</summary>
    public void LevelsScore()
    {
        Levelcurrentscore = World.Random.Range(MinKillScore, MaxKillScore + 1);
        LevelScore = Mathx.AddSaturated(LevelScore, Levelcurrentscore);
        World.Store.SetInt(GameKeys.Diamond, LevelScore);
        LevelssScore = World.Store.GetInt(GameKeys.Diamond);
        Show(LevelssScore, LevellScore, LevellScore1, LevellScore2);
        Levelcurrentscore = 0;
    }

    /// <summary>A player shot hit a soldier.</summary>
    public void TotalBullets()
    {
        BulletCount++;
        Show(BulletCount, BulletCount1, BulletCount2, BulletCount3);
    }

    /// <summary>The player threw a grenade.</summary>
    public void TotalGrenades()
    {
        GrenadeCount++;
        Show(GrenadeCount, GrenadeCount1, GrenadeCount2, GrenadeCount3);
    }

    private static void Show(int value, Text? a, Text? b, Text? c)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (a != null) a.Value = text;
        if (b != null) b.Value = text;
        if (c != null) c.Value = text;
    }
}
