namespace Ridgeline.Engine;

// The world's navigation, created on first use and stepped like any other system.
public sealed partial class World
{
    private NavigationSystem? navigation;

    /// <summary>The walkable grid, path searches and navigation agents.</summary>
    public NavigationSystem Navigation => navigation ??= AddSystem(new NavigationSystem(this));
}
