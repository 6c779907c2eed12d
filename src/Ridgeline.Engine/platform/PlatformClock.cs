namespace Ridgeline.Engine;

/// <summary>
/// The device's date and time of day: the one clock that every component reads when it needs
/// them (game time is <see cref="GameTime"/>). It follows the real local time; a script moves
/// it and a test can stop it at a moment, so a wait measured in days can be checked at once.
/// </summary>
public sealed class PlatformClock
{
    private DateTime? stoppedAt;
    private long offsetTicks;

    /// <summary>The local date and time now: the real time (or the stopped moment) plus every move.</summary>
    public DateTime Now
    {
        get
        {
            var ticks = (stoppedAt ?? DateTime.Now).Ticks + offsetTicks;
            // A moved clock near the end of the calendar stays on it as real time goes on.
            return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
        }
    }

    /// <summary>How far the clock has been moved from the time it follows.</summary>
    public TimeSpan Offset => TimeSpan.FromTicks(offsetTicks);

    /// <summary>Moves the clock forward (or back, for a negative span); false, and no move, when it would leave the calendar (years 1 to 9999).</summary>
    public bool TryMove(TimeSpan by)
    {
        var now = Now.Ticks;
        if (by.Ticks > DateTime.MaxValue.Ticks - now || by.Ticks < DateTime.MinValue.Ticks - now) return false;
        offsetTicks += by.Ticks;
        return true;
    }

    /// <summary>Stops the clock at <paramref name="moment"/> and forgets earlier moves (tests); moves still move it.</summary>
    public void StopAt(DateTime moment)
    {
        stoppedAt = moment;
        offsetTicks = 0;
    }
}
