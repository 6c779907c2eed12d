using System.Diagnostics;

namespace Ridgeline.Engine;

/// <summary>
/// The device's date and time of day: the one clock that every component reads when it needs
/// them (game time is <see cref="GameTime"/>). It follows the real time in the device's time
/// zone; a script moves it and a test can stop it at a moment or put it in another zone, so a
/// wait measured in days, a clock set back or a journey west can be checked at once.
/// </summary>
public sealed class PlatformClock
{
    private readonly Stopwatch running = Stopwatch.StartNew();
    private DateTime? stoppedAtUtc;
    private long offsetTicks;

    // The steady reading so far, and the real time run when it was taken; unset until first read.
    private long steadyTicks = -1;
    private long steadyAtRunTicks;

    /// <summary>The device's time zone; the local time is the UTC moment seen in it.</summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The moment now in UTC: the real time (or the stopped moment) plus every move.</summary>
    public DateTime UtcNow => new(Clamp((stoppedAtUtc ?? DateTime.UtcNow).Ticks + offsetTicks), DateTimeKind.Utc);

    /// <summary>The local date and time now: <see cref="UtcNow"/> in the device's time zone.</summary>
    public DateTime Now => ToLocal(UtcNow);

    /// <summary>
    /// The moment now in UTC on a clock that never runs backwards within a run: it goes on with
    /// real time and jumps with the device clock when that is moved forward, but a move back
    /// (by the player, or a time server) holds it where it is until the device clock is ahead again.
    /// </summary>
    public DateTime SteadyUtcNow
    {
        get
        {
            var run = RunTicks;
            var device = UtcNow.Ticks;
            steadyTicks = steadyTicks < 0 ? device : Math.Max(Clamp(steadyTicks + (run - steadyAtRunTicks)), device);
            steadyAtRunTicks = run;
            return new DateTime(steadyTicks, DateTimeKind.Utc);
        }
    }

    /// <summary>How far the clock has been moved from the time it follows.</summary>
    public TimeSpan Offset => TimeSpan.FromTicks(offsetTicks);

    // Real time passed in this run; none while the clock is stopped.
    private long RunTicks => stoppedAtUtc == null ? running.Elapsed.Ticks : steadyAtRunTicks;

    /// <summary>Moves the clock forward (or back, for a negative span); false, and no move, when it would leave the calendar (years 1 to 9999).</summary>
    public bool TryMove(TimeSpan by)
    {
        var now = UtcNow.Ticks;
        if (by.Ticks > DateTime.MaxValue.Ticks - now || by.Ticks < DateTime.MinValue.Ticks - now) return false;
        offsetTicks += by.Ticks;
        return true;
    }

    /// <summary>
    /// Stops the clock at <paramref name="moment"/> (a UTC moment, or else a local time in
    /// <see cref="TimeZone"/>) and forgets earlier moves and the steady reading, as a device
    /// whose clock starts there (tests); moves still move it.
    /// </summary>
    public void StopAt(DateTime moment)
    {
        stoppedAtUtc = moment.Kind == DateTimeKind.Utc ? moment : ToUtc(moment);
        offsetTicks = 0;
        steadyTicks = -1;
    }

    /// <summary>The UTC moment of <paramref name="local"/>, a local time in the device's zone.</summary>
    public DateTime ToUtc(DateTime local)
    {
        var offset = TimeZone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
        return new DateTime(Clamp(local.Ticks - offset.Ticks), DateTimeKind.Utc);
    }

    /// <summary>The local time in the device's zone of the UTC moment <paramref name="utc"/>.</summary>
    public DateTime ToLocal(DateTime utc)
    {
        var offset = TimeZone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        var kind = TimeZone == TimeZoneInfo.Local ? DateTimeKind.Local : DateTimeKind.Unspecified;
        // A moment near the end of the calendar stays on it in every zone.
        return new DateTime(Clamp(utc.Ticks + offset.Ticks), kind);
    }

    private static long Clamp(long ticks) => Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
}
