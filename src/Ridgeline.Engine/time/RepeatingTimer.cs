namespace Ridgeline.Engine;

/// <summary>A call after a delay and then every interval of scaled time (once only when the interval is 0).</summary>
public sealed class RepeatingTimer
{
    internal readonly Component owner;
    internal readonly Action action;
    internal double next;

    internal RepeatingTimer(Component owner, Action action, double first, float interval, string? name)
    {
        this.owner = owner;
        this.action = action;
        next = first;
        Interval = interval;
        Name = name;
    }

    /// <summary>Seconds between calls after the first; 0 means a single call.</summary>
    public float Interval { get; }

    /// <summary>The name it can be cancelled by, if any.</summary>
    public string? Name { get; }

    /// <summary>True until cancelled, spent, or its owner is destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops further calls.</summary>
    public void Cancel() => IsRunning = false;
}

/// <summary>Fires the world's timers once a frame, after the routines.</summary>
public sealed class TimerScheduler
{
    private const double DeadlineSlack = 1e-6;
    private readonly World world;
    private readonly List<RepeatingTimer> timers = new();

    internal TimerScheduler(World world) => this.world = world;

    internal RepeatingTimer Start(Component owner, Action action, float delay, float interval, string? name)
    {
        var t = new RepeatingTimer(owner, action, world.Time.Now + Math.Max(0f, delay), Math.Max(0f, interval), name);
        timers.Add(t);
        return t;
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var t in timers)
            if (t.owner == owner && (name == null || t.Name == name)) t.IsRunning = false;
    }

    internal void Tick()
    {
        var now = world.Time.Now;
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = timers[i];
            if (!t.IsRunning) continue;
            if (!t.owner.IsAlive)
            {
                t.IsRunning = false;
                continue;
            }
            if (now + DeadlineSlack < t.next) continue;
            if (!t.owner.Object.Active)
            {
                // A switched-off object gets no calls; its timer skips the missed beats.
                Reschedule(t, now);
                continue;
            }
            try
            {
                t.action();
            }
            catch (Exception ex)
            {
                world.ReportError(t.owner, "timer", ex);
            }
            Reschedule(t, now);
        }
        timers.RemoveAll(static t => !t.IsRunning);
    }

    internal void Clear() => timers.Clear();

    private static void Reschedule(RepeatingTimer t, double now)
    {
        if (t.Interval <= 0f)
        {
            t.IsRunning = false;
            return;
        }
        t.next += t.Interval;
        if (now + DeadlineSlack >= t.next) t.next = now + t.Interval; // missed beats after a stall are not replayed
    }
}
