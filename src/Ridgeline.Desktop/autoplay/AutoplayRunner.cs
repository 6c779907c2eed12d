using Ridgeline.Desktop.Headless;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>Runs the bot over its plan on a frame driver (headless or the window) and prints the table.</summary>
internal static class AutoplayRunner
{
    // A last guard against a bot that neither wins, loses nor gives up: ten game hours.
    private const long FrameLimit = 60L * 60 * 60 * 10;

    /// <summary>Opens the store up to the plan's levels (a range or one level), so they can be picked.</summary>
    public static void Prepare(AutoplayPlan plan)
    {
        if (plan.FromScratch) return;
        var profile = Preferences.Instance;
        if (profile.LevelUnlock < plan.Last) profile.LevelUnlock = plan.Last;
        Preferences.Instance.Level = plan.First;
    }

    /// <summary>Plays the plan from the scene already loaded; returns the exit code (0 when every level was won).</summary>
    public static int Run(World world, AutoplayOptions options, int seed, IFrameDriver frames, TextWriter output, Action<AutoplayBot>? eachFrame = null)
    {
        var plan = options.Plan;
        var bot = new AutoplayBot(world, plan, seed, options.Skill, options.Tries) { RowDone = row => { output.WriteLine(row); output.Flush(); } };
        // RIDGELINE_AUTOPLAY_TRACE=1 prints what the bot sees and wants each second.
        if (Environment.GetEnvironmentVariable("RIDGELINE_AUTOPLAY_TRACE") == "1") bot.Trace = output;
        world.Input.Device = bot;
        // Every level can be won while the game logs an error: that fails the run too.
        using var errors = new LoggedErrors(world.Log, () => bot.Pilot is { } pilot ? $"level {pilot.Level}" : "the menus");
        for (long i = 0; i < FrameLimit && !bot.Finished && !world.Platform.QuitRequested; i++)
        {
            frames.RunFrame();
            eachFrame?.Invoke(bot);
        }
        if (!bot.Finished) output.WriteLine("autoplay: stopped before the plan was played out");
        if (bot.Problem != null) output.WriteLine("autoplay: " + bot.Problem);
        if (world.Store.IsDirty) world.Store.Flush();
        var erred = errors.Report(output, "autoplay: ");
        output.WriteLine(bot.Summary());
        return bot.AllWon && !erred ? 0 : 1;
    }
}
