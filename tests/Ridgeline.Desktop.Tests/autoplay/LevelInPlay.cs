using System.Numerics;
using Ridgeline.Desktop.Autoplay;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Character;

namespace Ridgeline.Desktop.Tests.Autoplay;

/// <summary>
/// A level of the shipped game in play, headless, with the bot's pilot as the input device:
/// loaded from the level screen's way in (the loading scene), in a data folder of its own.
/// A level text given in place of the shipped file is played from a content folder of its own.
/// </summary>
internal sealed class LevelInPlay : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly string folder = Directory.CreateTempSubdirectory("ridgeline-level-").FullName;
    private readonly Hands hands = new();

    public LevelInPlay(int level, SkillProfile skill, string? levelText = null, int seed = 1, Action<World>? beforeLoad = null)
    {
        if (levelText != null)
        {
            var levels = Directory.CreateDirectory(Path.Combine(folder, "content", "levels")).FullName;
            foreach (var file in Directory.GetFiles(LevelContent.FindLevelsDirectory()!)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
            File.WriteAllText(Path.Combine(levels, LevelContent.FileName(level)), levelText);
            LevelContent.OverrideDirectory = Path.Combine(folder, "content");
        }
        var options = LaunchOptions.Parse(["--headless", "--data-dir", Path.Combine(folder, "data"), "--level", level.ToString(), "--seed", seed.ToString()], out var error)
                      ?? throw new InvalidOperationException(error);
        World = GameHost.CreateWorld(options, headless: true, echoLog: false);
        beforeLoad?.Invoke(World);
        World.Scenes.LoadNow(GameHost.StartScene(World, options)!);
        for (var i = 0; i < 60 * 20 && World.FindObjectOfType<LevelManager>()?.CurrentLevel != level; i++) World.Step(Frame);
        Assert.Equal(level, World.FindObjectOfType<LevelManager>()?.CurrentLevel);
        Pilot = new LevelPilot(World, hands, level, seed, skill, Look, Arc);
        World.Input.Device = new Device(Pilot, hands);
    }

    public World World { get; }

    public LevelPilot Pilot { get; }

    public LookCalibration Look { get; } = new();

    public GrenadeArc Arc { get; } = new();

    public PlayerController Player => World.FindObjectOfType<PlayerController>()!;

    public Vector3 PlayerAt => Player.Placement.Position;

    public Camera View => Camera.Main!;

    /// <summary>Game seconds since the pilot took control.</summary>
    public double Seconds => Pilot.Seconds;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    /// <summary>Runs frames until the condition holds (true) or the game seconds run out (false).</summary>
    public bool RunUntil(Func<bool> done, double seconds)
    {
        var until = Seconds + seconds;
        while (Seconds < until)
        {
            World.Step(Frame);
            if (done()) return true;
        }
        return false;
    }

    public void Dispose()
    {
        GameHost.Shutdown(World);
        LevelContent.OverrideDirectory = null;
        Directory.Delete(folder, recursive: true);
    }

    // The pilot thinks as the engine polls its device, as in the bot's own runs.
    private sealed class Device(LevelPilot pilot, Hands hands) : IInputDevice
    {
        public void Poll(InputState state)
        {
            pilot.Frame();
            hands.WriteTo(state);
        }
    }

    /// <summary>
    /// A level file of open ground 30 cells wide and 40 deep (2 m cells) with a wall round it,
    /// the spawn at column 10, row 35 facing north, and what <paramref name="cells"/> puts on it
    /// (column, row, character); the soldiers' lines follow the map.
    /// </summary>
    public static string Field(int level, string mission, IEnumerable<(int Col, int Row, char C)> cells, params string[] soldiers)
    {
        var rows = new char[40][];
        for (var r = 0; r < rows.Length; r++)
        {
            rows[r] = new string('.', 30).ToCharArray();
            rows[r][0] = rows[r][^1] = '#';
            if (r == 0 || r == rows.Length - 1) Array.Fill(rows[r], '#');
        }
        rows[35][10] = 'P';
        var enemies = 0;
        foreach (var (col, row, c) in cells)
        {
            rows[row][col] = c;
            if (c == 'E') enemies++;
        }
        var text = new List<string>
        {
            "name: Test Field", $"mode: {GameModes.Of(level) + 1}", $"mission: {mission}", "briefing: A field for the bot.", $"enemies: {enemies}",
        };
        if (GameModes.Of(level) == 1) text.Add("fog: on");
        text.Add("spawn yaw: 0");
        text.Add("map:");
        text.AddRange(rows.Select(r => new string(r)));
        text.Add("end");
        text.Add("soldiers:");
        text.AddRange(soldiers);
        return string.Join('\n', text) + "\n";
    }
}
