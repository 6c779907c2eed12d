using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Play;

/// <summary>
/// The coin display of the HUD, which follows "score" every frame, and the kill-coin
/// payment with its pop-ups (one shown at a time).
/// </summary>
internal sealed class ScoreScript : Component
{
    /// <summary>The coin pop-ups; one, drawn at random, is switched on per payment.</summary>
    public SceneObject[] scoreobjects = [];
    private int curentindex;
    public int score;
    public int currentscore;
    public Text? textScore;

    /// <summary>The coin display of the running scene.</summary>
    public static ScoreScript? instance;

    private int shownScore = int.MinValue;

    /// <summary>Index of the pop-up shown last.</summary>
    public int CurrentPopup => curentindex;

    /// <summary>Coins the last payment added (kept for the pop-up and tests).</summary>
    public int LastPayment { get; private set; }

    protected override void OnStart()
    {
        instance = this;
        score = World.Store.GetInt(GameKeys.Score);
        ShowScore();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        score = World.Store.GetInt(GameKeys.Score);
        ShowScore();
    }

    /// <summary>Switches a random pop-up on in place of the last one, then pays kill coins.</summary>
    public void NewRandomObject()
    {
        // Without pop-ups the kill is still paid.
        if (scoreobjects.Length > 0)
        {
            var drawn = World.Random.Below(scoreobjects.Length);
            // The soldiers pay through the same pop-ups: whichever shows goes off, not only ours.
            foreach (var popup in scoreobjects) popup?.SetActive(false);
            curentindex = drawn;
            scoreobjects[curentindex]?.SetActive(true);
        }
        Coinsadd();
    }

    /// <summary>Pays a kill's coins into "score" and shows the balance.</summary>
    public void Coinsadd()
    {
        currentscore = KillCoins.Draw(World.Random);
        score = Mathx.AddSaturated(score, currentscore);
        LastPayment = currentscore;
        ShowScore();
        World.Store.SetInt(GameKeys.Score, score);
        // The pop-up shown now says what this kill paid.
        var popup = curentindex < scoreobjects.Length ? scoreobjects[curentindex] : null;
        var label = popup?.GetInChildren<Text>(includeSwitchedOff: true);
        if (label != null) label.Value = "+" + currentscore.ToString(CultureInfo.InvariantCulture);
        currentscore = 0;
    }

    private void ShowScore()
    {
        if (textScore == null || score == shownScore) return;
        shownScore = score;
        textScore.Value = score.ToString(CultureInfo.InvariantCulture);
    }
}
