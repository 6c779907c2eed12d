using System.Collections;

namespace Ridgeline.Engine;

/// <summary>
/// A timed routine: a C# iterator owned by a component. Yield <c>null</c> (or
/// <see cref="Wait.Frame"/>) to wait one frame, <see cref="Wait.Seconds"/> for scaled
/// seconds, a <see cref="Routine"/> to wait until it ends, or another iterator to run it
/// as a nested routine and wait for it.
/// </summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal IEnumerator steps;
    internal bool listed;
    internal WaitKind waitKind;
    internal double deadline;
    internal long waitSetAtFrame;
    internal Routine? waitingFor;

    internal Routine(Component owner, IEnumerator steps, string name)
    {
        this.owner = owner;
        this.steps = steps;
        Name = name;
    }

    /// <summary>The name the routine can be stopped by.</summary>
    public string Name { get; private set; }

    // A fresh run in this same object; only once the scheduler has let go of the last run.
    internal void Rearm(IEnumerator newSteps, string name)
    {
        steps = newSteps;
        Name = name;
        IsRunning = true;
        waitKind = WaitKind.Frame;
        deadline = 0;
        waitSetAtFrame = 0;
        waitingFor = null;
    }

    /// <summary>The component that owns the routine.</summary>
    public Component Owner => owner;

    /// <summary>True until the routine has ended or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; a routine waiting for it resumes.</summary>
    public void Stop() => IsRunning = false;

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Routine,
    }
}

/// <summary>A wait of a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds
{
    /// <summary>Seconds to wait; 0 or less resumes next frame.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; private set; }

    /// <summary>
    /// Sets a new length and returns this wait. The scheduler reads the length when the wait
    /// is yielded, so a routine can keep one wait and yield it again with another length
    /// instead of making a new one each time.
    /// </summary>
    public WaitSeconds Again(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>The things a routine can yield.</summary>
public static class Wait
{
    /// <summary>Resume next frame (same as yielding null).</summary>
    public static readonly object? Frame = null;

    /// <summary>Resume after <paramref name="seconds"/> of scaled game time; 0 or less resumes next frame.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}
