using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a placement, children and components.
/// It is "active" when it and every parent are switched on; only active objects'
/// components get calls from the engine.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal readonly List<SceneObject> children = new();
    private int layer;
    private bool switchedOn = true;
    internal bool activeInHierarchy;
    internal bool alive = true;
    internal bool destroyQueued;
    internal int colliderCount; // live colliders on this object, so placement changes reach the physics index

    /// <summary>Creates an object in the current world, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(World.Current ?? throw new InvalidOperationException("No world is running."), name, parent)
    {
    }

    /// <summary>Creates an object in <paramref name="world"/>, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject(World world, string name, SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Placement = new Placement(this);
        world.Register(this);
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
        }
        else
        {
            world.roots.Add(this);
        }
        activeInHierarchy = parent == null || parent.activeInHierarchy;
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    /// <summary>Display and look-up name; need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>Look-up tag shared by the objects a search by tag finds.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0 to 31, used by physics layer masks.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
    }

    /// <summary>Its own on/off switch, regardless of the parents.</summary>
    public bool SwitchedOn => switchedOn;

    /// <summary>Switched on and so is every parent.</summary>
    public bool Active => activeInHierarchy && alive;

    /// <summary>False once the object was destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive => alive;

    /// <summary>When set on a root object, loading another scene keeps it.</summary>
    public bool SurvivesLoads { get; set; }

    /// <summary>Where the object is, how it is turned and scaled.</summary>
    public Placement Placement { get; }

    /// <summary>The parent, or null at the root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children in creation order.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The root of this object's hierarchy.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    /// <summary>Switches the object on or off; its components and children follow.</summary>
    public void SetActive(bool on)
    {
        if (switchedOn == on || !alive) return;
        switchedOn = on;
        World.UpdateActivation(this);
    }

    /// <summary>Moves the object under another parent (or to the root), keeping its world placement when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        var pos = Placement.Position;
        var rot = Placement.Rotation;
        if (Parent != null) Parent.children.Remove(this);
        else World.roots.Remove(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else World.roots.Add(this);
        Placement.MarkDirty();
        if (keepWorldPlacement)
        {
            Placement.Position = pos;
            Placement.Rotation = rot;
        }
        World.UpdateActivation(this);
    }

    /// <summary>
    /// Moves the object to <paramref name="index"/> among its parent's children (or the roots),
    /// clamped to the list; the canvas draws earlier siblings first, so index 0 is underneath.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Parent != null ? Parent.children : World.roots;
        if (!siblings.Remove(this)) return;
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T Add<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    /// <summary>Adds a component that the caller constructed.</summary>
    public T Add<T>(T component) where T : Component => (T)World.AddComponent(this, component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.alive) return t;
        return null;
    }

    /// <summary>True and the component when this object has one of type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="into"/>.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.alive) into.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it (depth first).</summary>
    public T? GetInChildren<T>(bool includeSwitchedOff = false) where T : class
    {
        if (!includeSwitchedOff && !Active) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetInChildren<T>(includeSwitchedOff);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below to <paramref name="into"/>.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeSwitchedOff = false) where T : class
    {
        if (!includeSwitchedOff && !Active) return;
        GetAll(into);
        foreach (var child in children) child.GetAllInChildren(into, includeSwitchedOff);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A child (not a grandchild) by name, switched off or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>True when <paramref name="other"/> is this object or one of its descendants.</summary>
    public bool Contains(SceneObject other)
    {
        for (var o = other; o != null; o = o.Parent)
            if (o == this) return true;
        return false;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(float delay) => World.Destroy(this, delay);

    /// <summary>Makes a copy of this object with its whole hierarchy and components.</summary>
    public SceneObject Copy(SceneObject? parent = null) => World.Copy(this, parent, null, null);

    /// <summary>Makes a copy placed at a world position and rotation.</summary>
    public SceneObject Copy(Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        World.Copy(this, parent, position, rotation);

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        else World.roots.Remove(this);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
