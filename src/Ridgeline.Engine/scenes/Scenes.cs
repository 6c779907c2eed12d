namespace Ridgeline.Engine;

/// <summary>
/// The scenes of the build, each a builder registered by name; the build index is the
/// order of registration (the first is the one the game starts in). A load asked for
/// during a frame happens at the end of that frame.
/// </summary>
public sealed class Scenes
{
    private readonly World world;
    private readonly List<(string Name, Action<World> Build)> catalog = new();
    private string? pending;

    internal Scenes(World world) => this.world = world;

    /// <summary>The world the scenes load into.</summary>
    public World World => world;

    /// <summary>Name of the scene on screen, or the empty string before the first load.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Build index of the scene on screen, or -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Scenes loaded so far, the first one included.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Number of registered scenes.</summary>
    public int Count => catalog.Count;

    /// <summary>Names of the registered scenes in build order.</summary>
    public IEnumerable<string> Names => catalog.Select(static c => c.Name);

    /// <summary>Name of the scene that will load at the end of this frame, if any.</summary>
    public string? Pending => pending;

    /// <summary>Registers a scene builder; a second registration of a name replaces the builder in place.</summary>
    public int Register(string name, Action<World> build)
    {
        var index = IndexOf(name);
        if (index >= 0)
        {
            catalog[index] = (name, build);
            return index;
        }
        catalog.Add((name, build));
        return catalog.Count - 1;
    }

    /// <summary>Build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < catalog.Count; i++)
            if (catalog[i].Name == name) return i;
        return -1;
    }

    /// <summary>Name of the scene at a build index, or null.</summary>
    public string? NameAt(int index) => index >= 0 && index < catalog.Count ? catalog[index].Name : null;

    /// <summary>Asks for a scene by name; it loads at the end of the frame. Unknown names are logged and ignored.</summary>
    public bool Load(string name)
    {
        if (IndexOf(name) < 0)
        {
            world.Log.Write($"Scene \"{name}\" is not in the build; staying in \"{ActiveName}\"");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Asks for a scene by build index.</summary>
    public bool Load(int index)
    {
        var name = NameAt(index);
        if (name != null) return Load(name);
        world.Log.Write($"Scene #{index} is not in the build; staying in \"{ActiveName}\"");
        return false;
    }

    /// <summary>Loads a scene right away, outside a frame (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!Load(name)) return;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        world.DestroyAllExceptSurvivors();
        // The busy indicator, the captured pointer and idle drawing belong to the screen that asked for them;
        // a new scene starts without either and asks again if it wants them.
        world.Platform.Busy.Stop();
        world.Input.CursorLocked = false;
        world.Platform.Display.MayIdle = false;
        world.CanvasOrNull?.ResetForScene();
        var index = IndexOf(name);
        ActiveName = name;
        ActiveIndex = index;
        LoadCount++;
        world.Time.SceneLoadedAt = world.Time.Now;
        BuildScene(name, catalog[index].Build);
    }

    // Apart from ApplyPendingLoad so that the closure is made only when a scene loads, not every frame.
    private void BuildScene(string name, Action<World> build)
    {
        try
        {
            world.Build(() => build(world));
        }
        catch (Exception ex)
        {
            world.ReportError(null, $"building scene \"{name}\"", ex);
        }
    }
}
