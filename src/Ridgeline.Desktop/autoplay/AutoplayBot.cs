using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Menus.Main;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// A player bot in the place of the keyboard and mouse: each frame, as the engine polls its
/// device, it looks at the screen and the world and decides what to hold, move and click.
/// It goes through the start-up screens and the menus by their buttons, plays each level of
/// the plan (up to three tries by default), presses Next, and keeps a table of how every level went.
/// </summary>
internal sealed class AutoplayBot : IInputDevice
{
    /// <summary>Tries a level gets before the bot counts it lost, unless told otherwise.</summary>
    public const int DefaultTries = 3;

    // Game seconds a try may take before the bot gives it up as stuck.
    private const double TryLimit = 300;

    // Real seconds between two clicks in the menus, so panels that slide have settled.
    private const double ClickPause = 0.6;

    // Real seconds any one screen may hold the bot before it gives up.
    private const double ScreenLimit = 60;

    private static readonly string[] ModeOperations = ["EliteMissionPan", "RoyaleBattlePan", "CombatFieldPan"];

    private readonly World world;
    private readonly int seed;
    private readonly AutoplayPlan plan;
    private readonly SkillProfile skill;
    private readonly int maxTries;
    // What the bot learns by playing is kept from level to level, as a player's feel is.
    private readonly LookCalibration look = new();
    private readonly GrenadeArc arc = new();
    private readonly Hands hands = new();
    private readonly Eyes eyes;
    private readonly List<LevelResult> results = new();
    private string scene = "";
    private double sceneSince;
    private double nextClickAt;
    private bool modeChosen;
    private readonly Queue<(string Operation, int? Argument)> errands = new();
    private bool shopped;
    private double errandSince;
    private bool levelPicked;
    private LevelPilot? pilot;
    private LevelResult? current;
    private bool outcomeSeen;
    private bool leaving;

    public AutoplayBot(World world, AutoplayPlan plan, int seed, SkillProfile skill, int maxTries = DefaultTries)
    {
        this.seed = seed;
        this.skill = skill;
        this.maxTries = maxTries;
        this.world = world;
        this.plan = plan;
        eyes = new Eyes(world);
        Level = plan.First;
    }

    /// <summary>The level being played or sought.</summary>
    public int Level { get; private set; }

    /// <summary>True once the plan is played out (or the bot is stuck).</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the bot stopped early, when it did.</summary>
    public string? Problem { get; private set; }

    /// <summary>The rows so far, one per level finished.</summary>
    public IReadOnlyList<LevelResult> Results => results;

    /// <summary>The pilot of the level in play, if any.</summary>
    public LevelPilot? Pilot => pilot;

    /// <summary>Where the pilots write their trace, when a maintainer asks for one.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>Called with each row as it is finished.</summary>
    public Action<LevelResult>? RowDone { get; set; }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        if (!Finished) Think();
        hands.WriteTo(state);
    }

    private void Think()
    {
        var now = world.Time.RealTime;
        if (world.Scenes.ActiveName != scene)
        {
            scene = world.Scenes.ActiveName;
            sceneSince = now;
            nextClickAt = now + ClickPause;
            modeChosen = levelPicked = leaving = shopped = false;
            errands.Clear();
            hands.ReleaseAll();
            if (scene == GameScenes.GamePlay) StartTry();
            else pilot = null;
        }
        if (hands.Busy) return;
        if (scene != GameScenes.GamePlay && now - sceneSince > ScreenLimit)
        {
            Stop($"stuck on the {scene} screen");
            return;
        }
        // An advert's close button, as a player would (in play the pilot does this itself).
        if (scene != GameScenes.GamePlay && Click("Close")) return;
        switch (scene)
        {
            case GameScenes.MainMenu:
                Menu();
                break;
            case GameScenes.LevelSelection:
                Selection();
                break;
            case GameScenes.GamePlay:
                Play();
                break;
        }
    }

    // The cheapest pack in the shop, and what the bot keeps in stock when it can pay for it.
    private static readonly int PackPrice = ShopPrices.Packs[0].Price;
    private const int WantedPacks = 2;
    private const int WantedGrenades = 3;

    private void Menu()
    {
        if (Click("btn_Accept")) return;
        if (RunErrands()) return;
        var mode = ModeOperations[GameModes.Of(Level)];
        if (!shopped)
        {
            shopped = true;
            PlanShopping();
            if (errands.Count > 0) return;
        }
        if (!modeChosen)
        {
            if (Click(mode)) { modeChosen = true; return; }
            // The main panel's PLAY opens the first mode page; the others are tabs on it.
            Click("EliteMissionPan");
            return;
        }
        Click("btn_Play");
    }

    // Coins buy health packs first, then grenades, through the shop's own buttons.
    private void PlanShopping()
    {
        var store = world.Store;
        var coins = store.GetInt(GameKeys.Score);
        var health = store.GetInt(GameKeys.GiveHealth) < WantedPacks && coins >= PackPrice;
        if (health) coins -= PackPrice;
        var grenades = store.GetInt(GameKeys.Grenade) < WantedGrenades && coins >= PackPrice;
        if (!health && !grenades) return;
        errands.Enqueue(("ShopPan", null));
        if (health)
        {
            errands.Enqueue(("HealthPan", null));
            errands.Enqueue(("DeductCoin", PackPrice));
        }
        if (grenades)
        {
            errands.Enqueue(("GrenadePan", null));
            errands.Enqueue(("DeductCoin", PackPrice));
        }
        errands.Enqueue(("ShopBacktoMainMenuPan1", null));
        errandSince = world.Time.RealTime;
    }

    // Clicks the next button of an errand; an errand whose button never shows is given up.
    private bool RunErrands()
    {
        if (errands.Count == 0) return false;
        var (operation, argument) = errands.Peek();
        // The shop is on the main panel; a mode page opened by the game comes off with Back.
        if (operation == "ShopPan" && eyes.ShownButton(operation) == null && Click("ShopBacktoMainMenuPan1")) return true;
        if (Click(operation, argument))
        {
            errands.Dequeue();
            errandSince = world.Time.RealTime;
        }
        else if (world.Time.RealTime - errandSince > 5)
        {
            errands.Clear();
        }
        return true;
    }

    private void Selection()
    {
        if (!levelPicked)
        {
            if (Click("btnSelectLevel", Level)) { levelPicked = true; return; }
            if (world.Time.RealTime - sceneSince > 3 && eyes.ShownButton("btnSelectLevel", Level) == null)
            {
                Stop($"level {Level} is not open on the level screen");
                for (var l = Level; l <= plan.Last; l++) Record(new LevelResult { Level = l, Mission = MissionName(l), Why = "locked: an earlier level was lost" });
            }
            return;
        }
        Click("playbutton");
    }

    private void StartTry()
    {
        var played = world.FindObjectOfType<LevelManager>()?.CurrentLevel ?? 0;
        if (played == 0) played = Preferences.Instance.Level;
        if (current == null || current.Level != played)
            current = new LevelResult { Level = played, Mission = MissionName(played) };
        Level = played;
        try
        {
            pilot = new LevelPilot(world, hands, played, seed + current.Tries + 1, skill, look, arc) { Trace = Trace };
        }
        catch (LevelFormatException e)
        {
            // The bot reads the level's map as a player reads the briefing; without it there is nothing to play.
            current.Why = $"its file is refused: {e.Message}";
            Record(current);
            Stop($"level {played} cannot be played: its file is refused ({e.Message})");
            return;
        }
        current.Tries++;
        outcomeSeen = false;
    }

    private void Play()
    {
        var gm = GameManager.instance;
        if (pilot == null || current == null || gm == null) return;
        if (leaving)
        {
            hands.ReleaseAll();
            return;
        }
        if (gm.pnLevelComplete is { Active: true })
        {
            hands.ReleaseAll();
            if (!outcomeSeen) Finish(won: true);
            if (Level >= plan.Last) { Stop(null); return; }
            if (Click("btn_Next")) { leaving = true; Level++; }
            return;
        }
        if (gm.pnGameOver is { Active: true })
        {
            hands.ReleaseAll();
            if (!outcomeSeen)
            {
                outcomeSeen = true;
                Note(current.Tries < maxTries ? null : "lost " + maxTries + (maxTries == 1 ? " time" : " times"));
            }
            Retry();
            return;
        }
        if (pilot.Seconds > TryLimit)
        {
            // Given up as stuck: pause and start again.
            hands.ReleaseAll();
            if (!outcomeSeen)
            {
                outcomeSeen = true;
                Note($"no outcome after {TryLimit:0} s");
            }
            if (gm.pnPause is not { Active: true }) { hands.Tap(Key.Escape); return; }
            Retry();
            return;
        }
        pilot.Frame();
    }

    private void Retry()
    {
        if (current!.Tries < maxTries)
        {
            if (Click("btn_Replay")) leaving = true;
            return;
        }
        Finish(won: false);
        if (Level >= plan.Last) { Stop(null); return; }
        // On to the next level through the main menu, if it is open.
        if (Click("btn_MainMenu")) { leaving = true; Level++; }
    }

    private void Note(string? why)
    {
        if (why != null) current!.Why = why;
    }

    private void Finish(bool won)
    {
        outcomeSeen = true;
        var row = current!;
        row.Won = won;
        row.Seconds = pilot!.Seconds;
        var player = world.FindObjectOfType<PlayerController>();
        row.Health = player?.HealthPercent ?? 0f;
        row.Shots = 0;
        if (player?.Weapons != null)
            foreach (var w in player.Weapons.Weapons) row.Shots += w.ShotsFired;
        row.Hits = pilot.Hits;
        if (won) row.Why = null;
        Record(row);
        current = null;
    }

    private void Record(LevelResult row)
    {
        results.Add(row);
        RowDone?.Invoke(row);
    }

    private void Stop(string? problem)
    {
        Problem = problem;
        Finished = true;
        hands.ReleaseAll();
    }

    // Clicks the shown button bound to the operation, once the last click has settled.
    private bool Click(string operation, int? argument = null)
    {
        if (world.Time.RealTime < nextClickAt) return false;
        var button = eyes.ShownButton(operation, argument);
        if (button == null) return false;
        nextClickAt = world.Time.RealTime + ClickPause;
        hands.Click(world.Canvas.CanvasToScreen(button.Center));
        return true;
    }

    private static string MissionName(int level)
    {
        try
        {
            return LevelContent.Load(level).MissionName;
        }
        catch (LevelFormatException)
        {
            return "Mission?";
        }
    }

    /// <summary>The last line of the table.</summary>
    public string Summary()
    {
        var won = 0;
        foreach (var r in results) if (r.Won) won++;
        return $"{won} won, {results.Count - won} lost";
    }

    /// <summary>True when every level of the plan was played and won.</summary>
    public bool AllWon
    {
        get
        {
            if (results.Count != plan.Last - plan.First + 1) return false;
            foreach (var r in results) if (!r.Won) return false;
            return true;
        }
    }
}
