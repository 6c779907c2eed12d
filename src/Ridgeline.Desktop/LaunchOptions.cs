/*
 * Turns the command line into one checked set of options, or a single error text. Parse walks the
 * arguments once, and its local helpers Next and NextInt consume the values that follow a flag. A
 * bad value is thrown as a FormatException inside the loop and caught there to become the error.
 * Once all arguments are read, a second group of checks refuses flags that do not go together. The
 * caller gets either a complete object or null, so a half-filled one never gets out.
 */
using System.Globalization;

namespace Ridgeline.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class LaunchOptions
{
    /// <summary>
    /// Numbers in this text are typed by hand and do not follow the constants: 600 is
    /// DefaultScriptSeconds, 604800 is MaxScriptSeconds (7 * 24 * 3600), and 12345 is the default
    /// of Seed. Change both places together.
    /// </summary>
    public const string Usage = """
        Usage: ridgeline [options]

          --level N           start level N (1 to 30) at once
          --data-dir DIR      keep the key store and the log in DIR
          --windowed          open in a window (the default)
          --fullscreen        open full screen
          --offline           behave as if there were no internet
          --ads ready|none    whether the local advert network has a video ready
          --scene NAME        start in this scene instead of the first one
          --headless          run without a window (fixed 1/60 s frames, seeded random)
          --script FILE       run a scenario script (in the window, or with --headless); exit 0 if all holds
          --script-seconds N  longest a script may run, in real seconds (default 600, at most 604800)
          --frames N          frames to run before a screenshot or a plain headless run
          --screenshot FILE   write a PNG of the window after --frames frames and exit
                              (with --autoplay: a folder for a picture of each level's first fight)
          --autoplay PLAN     a player bot plays: all (from a new player's start), N, or A-B; exit 0 if all won
          --autoplay-skill S  how well the bot plays: expert (the default), average, weak or novice
          --autoplay-tries N  tries the bot gives a lost level, 1 to 3 (default 3)
          --bench [NAME]      measure and print "bench NAME VALUE UNIT" lines; headless, NAME picks
                              one bench: range (the firing range), tactics (the tactics yard);
                              without NAME paths and soldiers
          --seed N            seed of the random source (default 12345)
          --help              show this text
          --version           show the version
        """;

    /// <summary>Most frames one run (or one script line) may ask for.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>Real seconds a script may run when --script-seconds does not say otherwise.</summary>
    public const int DefaultScriptSeconds = 600;

    /// <summary>Most real seconds --script-seconds takes: a week.</summary>
    public const int MaxScriptSeconds = 7 * 24 * 3600;

    // Flags that take a value: given twice, one of the two would be dropped without a word.
    private static readonly HashSet<string> ValueFlags = new(StringComparer.Ordinal)
    {
        "--level", "--data-dir", "--ads", "--scene", "--script", "--script-seconds", "--frames", "--screenshot",
        "--autoplay", "--autoplay-skill", "--autoplay-tries", "--seed",
    };

    // The first of the bot's own flags given, so one without --autoplay is named in the error.
    private string? botFlag;
    /// <summary>
    /// Set only by --script-seconds. It records that the flag was given, which ScriptSeconds cannot
    /// show, since an explicit 600 equals the default.
    /// </summary>
    private string? scriptFlag;
    /// <summary>Benches that take a name after --bench (each headless); --bench alone runs the simulation benches.</summary>
    public static readonly string[] NamedBenches = ["range", "tactics"];

    /// <summary>
    /// Null when --level was not given, which callers tell apart from a chosen level; otherwise 1
    /// to 30.
    /// </summary>
    public int? Level { get; private set; }
    /// <summary>
    /// A full path once parsed, or null when not given. The setter is internal because the program
    /// puts a temporary folder here for an autoplay run that names none.
    /// </summary>
    public string? DataDir { get; internal set; }
    /// <summary>--fullscreen (true) or --windowed (false) for this run, over the stored setting; null when neither was given.</summary>
    public bool? Fullscreen { get; private set; }
    public bool Offline { get; private set; }
    public bool AdsReady { get; private set; } = true;
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    public string? Script { get; private set; }
    /// <summary>Real seconds after which a script run is stopped and fails.</summary>
    public int ScriptSeconds { get; private set; } = DefaultScriptSeconds;
    /// <summary>
    /// Null when --frames was not given; otherwise from 1 to MaxFrames.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>The named bench after --bench, one of <see cref="NamedBenches"/>; null for the plain bench.</summary>
    public string? BenchName { get; private set; }
    public Autoplay.AutoplayPlan? Autoplay { get; private set; }
    public Autoplay.SkillProfile AutoplaySkill { get; private set; } = Desktop.Autoplay.SkillProfiles.Expert;
    /// <summary>
    /// The default is also the upper limit that --autoplay-tries accepts, so raising DefaultTries
    /// moves both.
    /// </summary>
    public int AutoplayTries { get; private set; } = Desktop.Autoplay.AutoplayBot.DefaultTries;
    /// <summary>The bot's run as asked for, when --autoplay was given.</summary>
    public Autoplay.AutoplayOptions? AutoplayRun => Autoplay is { } plan ? new(plan, AutoplaySkill, AutoplayTries) : null;
    public int Seed { get; private set; } = 12345;
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>Reads the arguments; on a bad one returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        // The first value of each flag in ValueFlags, kept to spot a repeat and quote both values.
        // Plain switches such as --offline are not tracked and may be repeated.
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A flag that ends the line has no value to record; it passes on to the switch, where
            // Next reports the missing value.
            if (ValueFlags.Contains(a) && i + 1 < args.Count)
            {
                // With --seed 1 --seed 2, the second --seed finds "1" stored and the error names
                // "1" and "2".
                if (given.TryGetValue(a, out var first))
                {
                    error = $"{a} is given twice (\"{first}\" and \"{args[i + 1]}\"); give it once";
                    return null;
                }
                given[a] = args[i + 1];
            }
            // Returns the value after the current flag and moves the loop's own counter onto it,
            // so the loop goes on after the value. For --level 3 at index 0, i becomes 1 here and
            // the next flag is read at index 2.
            string Next()
            {
                // Text that starts with two dashes counts as the next flag, so --data-dir
                // --offline fails instead of making a folder called --offline. A single dash
                // passes, which lets --seed -5 work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new FormatException($"{a} needs a value, not an empty text");
                return args[++i];
            }
            // Both limits are included. Text that is no number, or too large for an int, gets the
            // same message as one out of range: --level 31 gives "--level takes a number from 1 to
            // 30, not "31"".
            int NextInt(int min, int max)
            {
                var text = Next();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw new FormatException($"{a} takes a number from {min} to {max}, not \"{text}\"");
                return v;
            }
            // Only FormatException becomes an error message. A new option that can fail in another
            // way must convert its exception, as FullPath does, or the exception leaves Parse.
            try
            {
                switch (a)
                {
                    case "--level": o.Level = NextInt(1, 30); break;
                    // Resolved now, so a relative folder is fixed against the directory that is
                    // current at parsing.
                    case "--data-dir": o.DataDir = FullPath(a, Next()); break;
                    case "--windowed": o.Fullscreen = false; break;
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--offline": o.Offline = true; break;
                    case "--ads":
                        var ads = Next();
                        o.AdsReady = ads switch
                        {
                            "ready" => true,
                            "none" => false,
                            _ => throw new FormatException($"--ads takes ready or none, not \"{ads}\""),
                        };
                        break;
                    case "--scene": o.Scene = Next(); break;
                    case "--headless": o.Headless = true; break;
                    case "--script": o.Script = Next(); break;
                    case "--script-seconds": o.ScriptSeconds = NextInt(1, MaxScriptSeconds); o.scriptFlag = a; break;
                    case "--frames": o.Frames = NextInt(1, MaxFrames); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--bench":
                        o.Bench = true;
                        // The name is optional: a following argument without two leading dashes is
                        // taken as the name and must be in NamedBenches, while --bench --headless
                        // leaves BenchName null.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            var name = args[++i];
                            if (Array.IndexOf(NamedBenches, name) < 0)
                                throw new FormatException($"--bench takes no name or one of {string.Join(", ", NamedBenches)}, not \"{name}\"");
                            o.BenchName = name;
                        }
                        break;
                    case "--autoplay":
                        // The plan parser returns null and a reason for a bad plan; throwing that
                        // reason sends it through the same catch as other bad values.
                        o.Autoplay = Desktop.Autoplay.AutoplayPlan.Parse(Next(), out var planError) ?? throw new FormatException(planError);
                        break;
                    case "--autoplay-skill":
                        var skill = Next();
                        o.AutoplaySkill = Desktop.Autoplay.SkillProfiles.Find(skill)
                            ?? throw new FormatException($"--autoplay-skill takes {Desktop.Autoplay.SkillProfiles.Names}, not \"{skill}\"");
                        // Keeps the first of the bot's flags, so the later error names the one
                        // that came first on the line.
                        o.botFlag ??= a;
                        break;
                    case "--autoplay-tries":
                        o.AutoplayTries = NextInt(1, Desktop.Autoplay.AutoplayBot.DefaultTries);
                        o.botFlag ??= a;
                        break;
                    case "--seed": o.Seed = NextInt(int.MinValue, int.MaxValue); break;
                    // Reading goes on after this, so --help followed by an unknown option still
                    // ends in an error.
                    case "--help" or "-h": o.Help = true; break;
                    case "--version": o.Version = true; break;
                    default: throw new FormatException($"unknown option \"{a}\"");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }
        // Looks at the raw arguments because Fullscreen holds only the later of the two. A match
        // is surely a flag and not some option's value, since Next refuses values with two leading
        // dashes.
        if (args.Contains("--windowed") && args.Contains("--fullscreen"))
        {
            error = "--windowed and --fullscreen ask for opposite things; give one of them";
            return null;
        }
        if (o.Bench && o.Script != null)
        {
            error = "--bench and --script are runs of their own; give one of them";
            return null;
        }
        if (o.scriptFlag != null && o.Script == null)
        {
            error = $"{o.scriptFlag} goes with --script";
            return null;
        }
        // Checked after the loop, so the bot's flags may stand before or after --autoplay.
        if (o.botFlag != null && o.Autoplay == null)
        {
            error = $"{o.botFlag} goes with --autoplay";
            return null;
        }
        if (o.Autoplay != null && (o.Script != null || o.Bench || o.Level != null || o.Scene != null))
        {
            error = "--autoplay goes through the menus itself; leave out --script, --bench, --level and --scene";
            return null;
        }
        if (o.BenchName != null && !o.Headless)
        {
            error = $"--bench {o.BenchName} runs without a window; add --headless";
            return null;
        }
        if (o.Headless && o.Screenshot != null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Checks only the form of the path and turns the exceptions for a malformed one into the
    /// FormatException that Parse catches. It does not look for the folder on disk; the program
    /// tests separately whether it can be used.
    /// </summary>
    private static string FullPath(string flag, string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new FormatException($"{flag} takes a folder, not \"{path}\" ({ex.Message})");
        }
    }
}
