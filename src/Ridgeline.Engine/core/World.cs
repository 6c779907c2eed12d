using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Ridgeline.Engine;

/// <summary>Settings of a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>The key store; an empty in-memory store when null.</summary>
    public KeyStore? Store { get; init; }

    /// <summary>The platform log; one that only keeps lines in memory when null.</summary>
    public PlatformLog? Log { get; init; }

    /// <summary>Seed of the random source; a fixed seed makes runs repeat exactly.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>When true an exception in a hook, routine or timer is rethrown (tests); otherwise it is logged and play goes on.</summary>
    public bool RethrowErrors { get; init; }
}

/// <summary>
/// A subsystem the world steps each frame (physics, navigation, input, audio...).
/// Each method has an empty default so a system implements only what it needs.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Before anything else in a frame, after the clock advanced.</summary>
    void BeginFrame() { }

    /// <summary>Once per fixed physics step, after the components' physics hooks.</summary>
    void PhysicsStep(float step) { }

    /// <summary>After the components' frame hooks, before routines.</summary>
    void Frame(float frameTime) { }

    /// <summary>At the very end of a frame, after destroys and scene loads.</summary>
    void EndFrame() { }
}

/// <summary>
/// The one running game world: its objects, clock, routines, timers, scenes, key store,
/// log, platform services and random source. <see cref="Step"/> runs one frame:
/// clock, starts, physics steps, frame hooks, systems, routines, timers, late frame
/// hooks, then destroys and a pending scene load.
/// </summary>
public sealed partial class World
{
    private const int MaxPhysicsStepsPerFrame = 8;
    private const double AutoFlushSeconds = 5.0;

    internal readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> allObjects = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> frameList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> physicsList = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject obj, double at)> delayedDestroys = new();
    private readonly List<Component> deferredHooks = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly List<SceneObject> activationScratch = new();
    private readonly bool rethrowErrors;
    private int hooksSuspended;
    private long nextSequence;
    private bool objectsRemoved;
    private double lastFlushCheck;

    /// <summary>Creates a world and makes it the current one.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new PlatformLog(null, echo: false);
        Store = options.Store ?? KeyStore.InMemory(Log);
        Random = new RandomSource(options.Seed);
        rethrowErrors = options.RethrowErrors;
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        Scenes = new Scenes(this);
        Platform = new PlatformServices(Log);
        Current = this;
    }

    /// <summary>The world that is running now; statics of game components point into it.</summary>
    public static World? Current { get; private set; }

    /// <summary>The clock.</summary>
    public GameTime Time { get; }

    /// <summary>Every running routine.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Every repeating timer.</summary>
    public TimerScheduler Timers { get; }

    /// <summary>Registered scenes and loading.</summary>
    public Scenes Scenes { get; }

    /// <summary>The persistent key store.</summary>
    public KeyStore Store { get; set; }

    /// <summary>The platform log.</summary>
    public PlatformLog Log { get; }

    /// <summary>Reachability, links, quitting and the busy indicator.</summary>
    public PlatformServices Platform { get; }

    /// <summary>The seeded random source.</summary>
    public RandomSource Random { get; }

    /// <summary>Root objects of the scene (and survivors of earlier ones).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => allObjects;

    /// <summary>Exceptions caught in hooks, routines and timers since the world started.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Adds a subsystem that the world steps every frame.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        systems.Add(system);
        return system;
    }

    /// <summary>The first registered subsystem of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Makes this world the current one again (tests that hold several).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of wall-clock time.</summary>
    public void Step(double realSeconds)
    {
        Current = this;
        Time.Advance(realSeconds);
        foreach (var s in systems) s.BeginFrame();
        RunStarts();

        var steps = 0;
        while (Time.PhysicsAccumulator >= Time.FixedStep && Time.FixedStep > 0 && steps < MaxPhysicsStepsPerFrame)
        {
            Time.PhysicsAccumulator -= Time.FixedStep;
            steps++;
            RunList(physicsList, Hook.Physics);
            foreach (var s in systems) s.PhysicsStep(Time.FixedStep);
        }
        if (steps == MaxPhysicsStepsPerFrame) Time.PhysicsAccumulator = 0;

        RunList(frameList, Hook.Frame);
        foreach (var s in systems) s.Frame(Time.FrameTime);
        Routines.Tick();
        Timers.Tick();
        RunList(lateList, Hook.Late);
        EndOfFrame();
        foreach (var s in systems) s.EndFrame();
        AutoFlush();
    }

    /// <summary>Finds an active object by name (the first created), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in allObjects)
            if (o.Active && o.Name == name) return o;
        return null;
    }

    /// <summary>Finds an active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in allObjects)
            if (o.Active && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in allObjects)
            if (o.Active && o.Tag == tag) into.Add(o);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in allObjects)
        {
            if (!o.Active) continue;
            foreach (var c in o.components)
                if (c is T t && c.alive && c.Enabled) return t;
        }
        return null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> on active objects to <paramref name="into"/>.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var o in allObjects)
        {
            if (!o.Active) continue;
            foreach (var c in o.components)
                if (c is T t && c.alive && c.Enabled) into.Add(t);
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.alive || obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(SceneObject obj, float delay)
    {
        if (delay <= 0f) Destroy(obj);
        else delayedDestroys.Add((obj, Time.Now + delay));
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.alive) componentDestroyQueue.Add(component);
    }

    /// <summary>"Still alive" test that also accepts null.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is { IsAlive: true };

    /// <summary>"Still alive" test that also accepts null.</summary>
    public static bool IsAlive(Component? component) => component is { IsAlive: true };

    /// <summary>Runs <paramref name="build"/> with component hooks held back until it returns, so fields set after adding a component are in place when its hooks run.</summary>
    public void Build(Action build)
    {
        hooksSuspended++;
        try
        {
            build();
        }
        finally
        {
            hooksSuspended--;
            if (hooksSuspended == 0) FlushDeferredHooks();
        }
    }

    internal void ReportError(Component? source, string hook, Exception ex)
    {
        ErrorCount++;
        var who = source == null ? "engine" : source.GetType().Name;
        // An error raised every frame is logged once, with its stack trace, and then counted.
        Log.WriteRepeating($"Error in {who} {hook}: {ex.GetType().Name}: {ex.Message}", ex.StackTrace);
        if (rethrowErrors) ExceptionDispatchInfo.Capture(ex).Throw();
    }

    internal void Register(SceneObject obj) => allObjects.Add(obj);

    internal Component AddComponent(SceneObject obj, Component component)
    {
        if (!obj.alive) throw new InvalidOperationException($"{obj.Name} was destroyed.");
        if (component.OwnerOrNull != null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(obj);
        if (component is UiElement) EnsureCanvas();
        component.sequence = nextSequence++;
        obj.components.Add(component);
        if (hooksSuspended > 0) deferredHooks.Add(component);
        else ActivateComponent(component);
        return component;
    }

    internal void UpdateActivation(SceneObject obj)
    {
        var parentActive = obj.Parent == null || obj.Parent.activeInHierarchy;
        var shouldBe = obj.SwitchedOn && parentActive;
        if (shouldBe == obj.activeInHierarchy) return;
        activationScratch.Clear();
        SetActiveFlags(obj, shouldBe, activationScratch);
        if (hooksSuspended > 0)
        {
            if (!shouldBe)
                foreach (var o in activationScratch) Routines.StopAllOn(o);
            return;
        }
        // Copy: hooks may switch other objects and reuse the scratch list.
        var changed = activationScratch.ToArray();
        foreach (var o in changed)
        {
            if (!o.alive) continue;
            if (!o.Active) Routines.StopAllOn(o);
            for (var i = 0; i < o.components.Count; i++) ActivateComponent(o.components[i]);
        }
    }

    internal void RefreshLive(Component c)
    {
        var obj = c.OwnerOrNull;
        var desired = c.alive && c.created && c.Enabled && obj is { Active: true };
        if (desired == c.live) return;
        c.live = desired;
        if (desired)
        {
            CallHook(c, Hook.Enabled);
            if (!c.live) return;
            if (!c.started && !c.queuedForStart)
            {
                c.queuedForStart = true;
                startQueue.Add(c);
            }
            var hooks = HookTable.For(c.GetType());
            if (hooks.Frame && !c.inFrameList) { c.inFrameList = true; frameList.Add(c); }
            if (hooks.Late && !c.inLateList) { c.inLateList = true; lateList.Add(c); }
            if (hooks.Physics && !c.inPhysicsList) { c.inPhysicsList = true; physicsList.Add(c); }
        }
        else
        {
            CallHook(c, Hook.Disabled);
        }
    }

    internal void DeliverTrigger(Component target, Collider other, bool entered)
    {
        if (!target.live) return;
        CallHook(target, entered ? Hook.TriggerEnter : Hook.TriggerExit, other);
    }

    internal void DestroyAllExceptSurvivors()
    {
        foreach (var root in roots.ToArray())
            if (!root.SurvivesLoads) DestroyNow(root);
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        delayedDestroys.RemoveAll(static d => !d.obj.alive);
        CompactObjects();
    }

    internal SceneObject Copy(SceneObject original, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        if (!original.alive) throw new InvalidOperationException($"{original.Name} was destroyed.");
        SceneObject copy = null!;
        Build(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            copy = CloneTree(original, parent, map);
            foreach (var pair in map)
                if (pair.Value is Component c) ComponentCopier.Remap(c, map);
            foreach (var pair in map)
                if (pair.Value is Component c) c.CallCopied();
            if (position is { } p) copy.Placement.Position = p;
            if (rotation is { } r) copy.Placement.Rotation = r;
        });
        return copy;
    }

    private SceneObject CloneTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var clone = new SceneObject(this, source.Name, parent) { Tag = source.Tag, Layer = source.Layer };
        map[source] = clone;
        map[source.Placement] = clone.Placement;
        clone.Placement.LocalPosition = source.Placement.LocalPosition;
        clone.Placement.LocalRotation = source.Placement.LocalRotation;
        clone.Placement.LocalScale = source.Placement.LocalScale;
        if (!source.SwitchedOn) clone.SetActive(false);
        foreach (var c in source.components)
        {
            if (!c.alive) continue;
            var cc = c.CloneRaw();
            cc.ResetForCopy();
            map[c] = cc;
            AddComponent(clone, cc);
        }
        foreach (var child in source.children)
            if (child.alive) CloneTree(child, clone, map);
        return clone;
    }

    private void ActivateComponent(Component c)
    {
        if (!c.alive || c.OwnerOrNull is not { Active: true })
        {
            RefreshLive(c);
            return;
        }
        if (!c.created)
        {
            c.created = true;
            CallHook(c, Hook.Created);
        }
        RefreshLive(c);
    }

    private void FlushDeferredHooks()
    {
        // Hooks may add more components; those run immediately since nothing is suspended now.
        var pending = deferredHooks.ToArray();
        deferredHooks.Clear();
        foreach (var c in pending) ActivateComponent(c);
    }

    private static void SetActiveFlags(SceneObject obj, bool active, List<SceneObject> changed)
    {
        if (obj.activeInHierarchy == active) return;
        obj.activeInHierarchy = active;
        changed.Add(obj);
        foreach (var child in obj.children)
            SetActiveFlags(child, active && child.SwitchedOn, changed);
    }

    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedForStart = false;
            if (c.started || !c.live) continue;
            c.started = true;
            CallHook(c, Hook.Start);
        }
        startQueue.Clear();
    }

    private void RunList(List<Component> list, Hook hook)
    {
        var count = list.Count;
        var stale = false;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.live) { stale = true; continue; }
            if (!c.started) continue;
            CallHook(c, hook);
        }
        if (stale) Compact(list, hook);
    }

    private static void Compact(List<Component> list, Hook hook)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.live) list[w++] = c;
            else if (hook == Hook.Frame) c.inFrameList = false;
            else if (hook == Hook.Late) c.inLateList = false;
            else c.inPhysicsList = false;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.Now;
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].at > now) continue;
                Destroy(delayedDestroys[i].obj);
                delayedDestroys.RemoveAt(i);
            }
        }
        for (var i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (objectsRemoved) CompactObjects();
        Scenes.ApplyPendingLoad();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.alive) return;
        // Children first lose their hooks, then the object leaves its parent.
        foreach (var child in obj.children.ToArray()) DestroyNow(child);
        Routines.StopAllOn(obj);
        foreach (var c in obj.components.ToArray()) DestroyComponentNow(c, keepInList: true);
        obj.alive = false;
        obj.activeInHierarchy = false;
        obj.DetachForDestroy();
        objectsRemoved = true;
    }

    private void DestroyComponentNow(Component c) => DestroyComponentNow(c, keepInList: false);

    private void DestroyComponentNow(Component c, bool keepInList)
    {
        if (!c.alive) return;
        if (c.live)
        {
            c.live = false;
            CallHook(c, Hook.Disabled);
        }
        c.alive = false;
        c.live = false;
        if (c.created) CallHook(c, Hook.Destroyed);
        Routines.StopAll(c);
        if (!keepInList) c.OwnerOrNull?.components.Remove(c);
    }

    private void CompactObjects()
    {
        allObjects.RemoveAll(static o => !o.alive);
        objectsRemoved = false;
    }

    private void AutoFlush()
    {
        // The platform writes a changed store on its own every few seconds.
        if (Time.RealTime - lastFlushCheck < AutoFlushSeconds) return;
        lastFlushCheck = Time.RealTime;
        if (Store.IsDirty) Store.Flush();
    }

    private void CallHook(Component c, Hook hook, Collider? other = null)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.CallCreated(); break;
                case Hook.Enabled: c.CallEnabled(); break;
                case Hook.Start: c.CallStart(); break;
                case Hook.Frame: c.CallFrame(); break;
                case Hook.Late: c.CallLateFrame(); break;
                case Hook.Physics: c.CallPhysicsStep(); break;
                case Hook.TriggerEnter: c.CallTriggerEntered(other!); break;
                case Hook.TriggerExit: c.CallTriggerExited(other!); break;
                case Hook.Disabled: c.CallDisabled(); break;
                case Hook.Destroyed: c.CallDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            ReportError(c, hook.ToString(), ex);
        }
    }

    private enum Hook
    {
        Created,
        Enabled,
        Start,
        Frame,
        Late,
        Physics,
        TriggerEnter,
        TriggerExit,
        Disabled,
        Destroyed,
    }
}
