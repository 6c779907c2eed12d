using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>How the scene is lit and whether it is fogged. A scene load starts from the defaults.</summary>
public sealed class SceneSettings
{
    /// <summary>Whether fog is drawn.</summary>
    public bool Fog { get; set; }

    /// <summary>Fog colour; the sky takes it too while fog is on.</summary>
    public Rgba FogColor { get; set; } = new(170, 180, 190);

    /// <summary>Fog density per metre (exponential squared fog).</summary>
    public float FogDensity { get; set; } = 0.03f;

    /// <summary>Light that reaches every surface.</summary>
    public Rgba Ambient { get; set; } = new(96, 104, 120);

    /// <summary>Colour of the sun.</summary>
    public Rgba SunColor { get; set; } = new(255, 244, 226);

    /// <summary>Direction the sunlight travels (pointing from the sun down to the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
}

/// <summary>
/// Everything the renderer draws, kept as lists that components join while live, so the
/// renderer never searches the scene: cameras, mesh views, posed models and effects.
/// </summary>
public sealed class SceneGraphics : IEngineSystem
{
    private readonly World world;
    private readonly List<Camera> cameras = new();
    private SceneSettings settings = new();
    private int settingsLoad;
    private int effectsLoad;

    internal SceneGraphics(World world)
    {
        this.world = world;
        settingsLoad = world.Scenes.LoadCount;
        effectsLoad = settingsLoad;
    }

    /// <summary>Fog, ambient light and the sun of the current scene.</summary>
    public SceneSettings Settings
    {
        get
        {
            if (settingsLoad != world.Scenes.LoadCount)
            {
                settingsLoad = world.Scenes.LoadCount;
                settings = new SceneSettings();
            }
            return settings;
        }
    }

    /// <summary>Live mesh views.</summary>
    public RenderList<MeshView> Views { get; } = new();

    /// <summary>Live posed models.</summary>
    public RenderList<PartModel> Models { get; } = new();

    /// <summary>Live effects, oldest first.</summary>
    public Effects Effects { get; } = new();

    /// <summary>Bumped whenever a static mesh view joins, leaves or changes, so the renderer rebuilds its merged geometry.</summary>
    public int StaticVersion { get; internal set; }

    /// <summary>The main camera: the live camera marked main, else the first live one, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.IsMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void AddCamera(Camera c) => cameras.Add(c);

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    void IEngineSystem.Frame(float frameTime)
    {
        if (effectsLoad != world.Scenes.LoadCount)
        {
            effectsLoad = world.Scenes.LoadCount;
            Effects.Clear();
        }
        Effects.Advance(frameTime);
        for (var i = 0; i < Models.Count; i++) Models[i].Animate(frameTime);
    }
}

/// <summary>A list that components join and leave in O(1) without allocating.</summary>
public sealed class RenderList<T> where T : class, IRenderListItem
{
    private T[] items = new T[64];

    /// <summary>How many are in the list.</summary>
    public int Count { get; private set; }

    /// <summary>Item <paramref name="i"/> (order is not kept across removals).</summary>
    public T this[int i] => items[i];

    internal void Add(T item)
    {
        if (item.ListIndex >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.ListIndex = Count;
        items[Count++] = item;
    }

    internal void Remove(T item)
    {
        var i = item.ListIndex;
        if (i < 0) return;
        var last = items[--Count];
        items[i] = last;
        last.ListIndex = i;
        items[Count] = null!;
        item.ListIndex = -1;
    }
}

/// <summary>Something kept in a <see cref="RenderList{T}"/>.</summary>
public interface IRenderListItem
{
    /// <summary>Where the item sits in its list, -1 when not in one.</summary>
    int ListIndex { get; set; }
}
