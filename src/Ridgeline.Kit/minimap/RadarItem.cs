using Ridgeline.Engine;

namespace Ridgeline.Kit.Minimap;

/// <summary>What a radar icon stands for; each kind has its own mark.</summary>
public enum RadarIcon
{
    /// <summary>A hostile soldier: a red dot, shown only within range.</summary>
    Enemy,

    /// <summary>A soldier on the player's side: a blue dot, shown only within range.</summary>
    Friend,

    /// <summary>Something to go to: a yellow ring, held on the rim when out of range.</summary>
    Objective,
}

/// <summary>
/// An icon on the radar for the object it sits on. It shows while the component is live;
/// <see cref="Remove"/> takes it off for good (a dead enemy's icon).
/// </summary>
public sealed class RadarItem : Component
{
    /// <summary>The mark drawn.</summary>
    public RadarIcon Icon = RadarIcon.Enemy;

    /// <summary>True once the icon was removed; it never shows again.</summary>
    public bool Removed { get; private set; }

    /// <summary>Takes the icon off the radar for good.</summary>
    public void Remove()
    {
        Removed = true;
        Enabled = false;
        RadarItems.For(World).Remove(this);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!Removed) RadarItems.For(World).Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => RadarItems.For(World).Remove(this);
}

/// <summary>The world's live radar items, so the radar never searches the scene.</summary>
public sealed class RadarItems : IEngineSystem
{
    private readonly List<RadarItem> items = new();

    /// <summary>How many items show.</summary>
    public int Count => items.Count;

    /// <summary>Item <paramref name="i"/> (order changes as items come and go).</summary>
    public RadarItem this[int i] => items[i];

    /// <summary>The world's list, made on first use.</summary>
    public static RadarItems For(World world) => world.GetSystem<RadarItems>() ?? world.AddSystem(new RadarItems());

    internal void Add(RadarItem item)
    {
        if (!items.Contains(item)) items.Add(item);
    }

    internal void Remove(RadarItem item)
    {
        var i = items.IndexOf(item);
        if (i < 0) return;
        // Order does not matter to the radar: move the last one into the gap.
        items[i] = items[^1];
        items.RemoveAt(items.Count - 1);
    }
}
