/*
 * Steps the iterators that components start as routines. Start puts a routine in the world's list
 * and its owner's list, then runs it at once to its first yield; Step records what that yield
 * waits for, and Tick resumes the routine when the wait is over. Stopping only clears IsRunning,
 * and the next Tick drops the entry from both lists. Waits are measured with world.Time, so the
 * clock must advance between Ticks for a one-frame wait to end.
 */
using System.Collections;

namespace Ridgeline.Engine;

/// <summary>Runs every routine of the world once a frame, after the frame hooks.</summary>
public sealed class RoutineScheduler
{
    // A wait that lands within this much of its deadline has reached it; float steps add up unevenly.
    private const double DeadlineSlack = 1e-6;

    private readonly World world;
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Static, so shared by every world; NameOf locks it for that reason.
    /// </summary>
    private static readonly Dictionary<Type, string> NameCache = new();

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines that are running now.</summary>
    public int RunningCount
    {
        get
        {
            // Stopped routines stay listed until the next Tick, so the list's Count would be too
            // high.
            var n = 0;
            foreach (var r in routines)
                if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator steps, string? name)
    {
        Routine? none = null;
        return Start(owner, steps, name, ref none);
    }

    // With a slot, the routine object in it is run again once its last run has ended and
    // left the list, so a routine started over and over costs no new object.
    internal Routine Start(Component owner, IEnumerator steps, string? name, ref Routine? slot)
    {
        Routine routine;
        // A stopped routine can still be listed; rearming it then would add it twice and step it
        // twice a frame.
        if (slot != null && !slot.IsRunning && !slot.listed && slot.owner == owner)
        {
            routine = slot;
            routine.Rearm(steps, name ?? NameOf(steps));
        }
        else
        {
            routine = new Routine(owner, steps, name ?? NameOf(steps));
            slot = routine;
        }
        if (!owner.IsAlive || !owner.Object.Active)
        {
            // The object is switched off: the routine could never run.
            world.Log.Write($"Routine {routine.Name} not started: {owner.Object.Name} is switched off");
            // Marked ended, so a routine that yielded this one as a nested iterator resumes on a
            // later Tick instead of waiting forever.
            routine.IsRunning = false;
            return routine;
        }
        // Listed before the first step, so a StopAll called from inside the iterator already finds
        // it.
        routines.Add(routine);
        routine.listed = true;
        (owner.routines ??= new List<Routine>(2)).Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopByName(Component owner, string name)
    {
        if (owner.routines is not { } own) return;
        foreach (var r in own)
            if (r.IsRunning && r.Name == name) r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        if (owner.routines is not { } own) return;
        foreach (var r in own) r.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var c in obj.components)
            if (c.routines is { } own && c.OwnerOrNull == obj)
                foreach (var r in own) r.IsRunning = false;
    }

    internal void Tick()
    {
        var now = world.Time.Now;
        var frame = world.Time.FrameCount;
        // Routines started during this pass have had their first step in Start, so they wait for
        // the next Tick.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            // A nested routine sits after its waiter in the list, so the waiter notices its end
            // one Tick later.
            var ready = r.waitKind switch
            {
                Routine.WaitKind.Frame => frame > r.waitSetAtFrame,
                Routine.WaitKind.Seconds => frame > r.waitSetAtFrame && now + DeadlineSlack >= r.deadline,
                _ => r.waitingFor == null || !r.waitingFor.IsRunning,
            };
            if (ready) Step(r);
        }
        // Compacts in place and keeps the order: with A, stopped B, C, C moves to index 1 and one
        // entry is cut from index 2.
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning)
            {
                routines[kept++] = r;
                continue;
            }
            r.listed = false;
            r.owner.routines?.Remove(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    internal void Clear()
    {
        foreach (var r in routines)
        {
            r.listed = false;
            r.owner.routines?.Clear();
        }
        routines.Clear();
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.steps.MoveNext();
        }
        catch (Exception ex)
        {
            // An exception ends only this routine; the rest of the Tick goes on.
            r.IsRunning = false;
            world.ReportError(r.owner, "routine " + r.Name, ex);
            return;
        }
        if (!r.IsRunning) return; // stopped itself during the step
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        // A null yielded in frame 10 resumes in frame 11, even if frame 10's Tick is still to
        // come.
        r.waitSetAtFrame = world.Time.FrameCount;
        r.waitingFor = null;
        switch (r.steps.Current)
        {
            case null:
                r.waitKind = Routine.WaitKind.Frame;
                break;
            case WaitSeconds w:
                SetSeconds(r, w.Seconds);
                break;
            case float f:
                SetSeconds(r, f);
                break;
            case int n:
                SetSeconds(r, n);
                break;
            case double d:
                SetSeconds(r, (float)d);
                break;
            case Routine other:
                r.waitKind = Routine.WaitKind.Routine;
                r.waitingFor = other;
                break;
            case IEnumerator nested:
                r.waitKind = Routine.WaitKind.Routine;
                // The nested routine takes its first step inside this call and is then scheduled
                // on its own, so stopping the outer one leaves it running.
                r.waitingFor = Start(r.owner, nested, null);
                break;
            default:
                // An unrecognised value waits one frame, like null.
                r.waitKind = Routine.WaitKind.Frame;
                break;
        }
    }

    private void SetSeconds(Routine r, float seconds)
    {
        r.waitKind = seconds > 0 ? Routine.WaitKind.Seconds : Routine.WaitKind.Frame;
        // Counted from the current time, not the previous deadline, so a late resume pushes later
        // waits back.
        r.deadline = world.Time.Now + seconds;
    }

    // The compiler names an iterator's class "<Method>d__N"; the method name is what callers stop by.
    private static string NameOf(IEnumerator steps)
    {
        var type = steps.GetType();
        lock (NameCache)
        {
            if (NameCache.TryGetValue(type, out var cached)) return cached;
            var n = type.Name;
            // "<Fade>d__3" has '>' at index 5 and gives "Fade"; a name starting "<>" has it at 1
            // and is kept whole.
            var name = n.Length > 2 && n[0] == '<' && n.IndexOf('>') is var end and > 1 ? n[1..end] : n;
            NameCache[type] = name;
            return name;
        }
    }
}
