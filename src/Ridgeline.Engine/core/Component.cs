using System.Collections;
using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Base of everything the engine calls. Hooks run in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first active (a component added to a
/// switched-off object waits until it is switched on);</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes live (object active and component enabled);</item>
/// <item><see cref="OnStart"/>: once, before its first frame, in the order the components became live;</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed physics step (none while the time scale is 0);</item>
/// <item><see cref="OnFrame"/>: every frame;</item>
/// <item><see cref="OnLateFrame"/>: every frame, after all frames and routines (cameras follow here);</item>
/// <item><see cref="OnTriggerEntered"/>/<see cref="OnTriggerExited"/>: when a body starts/stops overlapping the object's trigger;</item>
/// <item><see cref="OnDisabled"/>: each time the component stops being live;</item>
/// <item><see cref="OnDestroyed"/>: once, when destroyed (only if it was created).</item>
/// </list>
/// A switched-off object's components get no calls.
/// </summary>
public abstract class Component
{
    internal bool alive = true;
    internal bool created;
    internal bool started;
    internal bool live;
    internal bool queuedForStart;
    internal bool inFrameList;
    internal bool inLateList;
    internal bool inPhysicsList;
    internal long sequence;
    // This component's routines in the scheduler's list, so stopping them looks at these alone.
    internal List<Routine>? routines;
    private bool enabled = true;
    private SceneObject? owner;

    /// <summary>The object this component is on.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    internal SceneObject? OwnerOrNull => owner;

    /// <summary>The owner's placement.</summary>
    public Placement Placement => Object.Placement;

    /// <summary>The world the component lives in.</summary>
    public World World => Object.World;

    /// <summary>The world's clock.</summary>
    public GameTime Time => Object.World.Time;

    /// <summary>False once destroyed.</summary>
    public bool IsAlive => alive && owner is { alive: true };

    /// <summary>Whether the component wants calls; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.World.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsLive => live;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Called once when the component is first on an active object.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Called each time the component becomes live.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Called once before the component's first frame.</summary>
    protected virtual void OnStart() { }

    /// <summary>Called every frame while live.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Called every frame after frames and routines, while live.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Called every fixed physics step while live.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Called when another collider starts to overlap a trigger on this object.</summary>
    protected virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Called when another collider stops overlapping a trigger on this object.</summary>
    protected virtual void OnTriggerExited(Collider other) { }

    /// <summary>Called each time the component stops being live.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy after its references were remapped, before its hooks run.</summary>
    protected virtual void OnCopied() { }

    /// <summary>
    /// Starts a timed routine; its first step runs at once. The name defaults to the
    /// iterator method's name, so <c>StartRoutine(Patrol())</c> can be stopped with
    /// <c>StopRoutine("Patrol")</c>.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps, string? name = null) => World.Routines.Start(this, steps, name);

    /// <summary>
    /// Starts a routine like <see cref="StartRoutine(IEnumerator, string?)"/>, keeping its
    /// object in <paramref name="slot"/>: once the last run in the slot has ended, the next
    /// start reuses that object rather than making a new one. Only for a routine whose
    /// object nobody else keeps after it ends.
    /// </summary>
    public Routine StartRoutine(ref Routine? slot, IEnumerator steps, string? name = null) => World.Routines.Start(this, steps, name, ref slot);

    /// <summary>Stops every routine of this component with that name.</summary>
    public void StopRoutine(string name) => World.Routines.StopByName(this, name);

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component, the calling one included.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds (scaled time).</summary>
    public RepeatingTimer Repeat(Action action, float delay, float interval, string? name = null) =>
        World.Timers.Start(this, action, delay, interval, name);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds (scaled time).</summary>
    public RepeatingTimer After(float delay, Action action, string? name = null) =>
        World.Timers.Start(this, action, delay, 0f, name);

    /// <summary>Stops this component's timers with that name, or all of them when the name is null.</summary>
    public void CancelTimers(string? name = null) => World.Timers.Cancel(this, name);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? Get<T>() where T : class => Object.Get<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on the object or below it.</summary>
    public T? GetInChildren<T>(bool includeSwitchedOff = false) where T : class => Object.GetInChildren<T>(includeSwitchedOff);

    /// <summary>The world position of the owner.</summary>
    public Vector3 Position => Object.Placement.Position;

    /// <summary>Writes a line to the platform log.</summary>
    public void Log(string line) => World.Log.Write(line);

    /// <summary>Destroys this component (not its object) at the end of the frame.</summary>
    public void DestroySelf() => World.Destroy(this);

    // The world calls the hooks through these, so derived classes in any assembly override plain protected members.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStart() => OnStart();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void CallTriggerExited(Collider other) => OnTriggerExited(other);
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallCopied() => OnCopied();

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        alive = true;
        created = false;
        started = false;
        live = false;
        queuedForStart = false;
        inFrameList = false;
        inLateList = false;
        inPhysicsList = false;
        routines = null;
        owner = null;
    }

    /// <inheritdoc />
    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
