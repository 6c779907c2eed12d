using System.Reflection;

namespace Ridgeline.Engine;

// Which per-frame hooks a component type overrides, found once per type, so the world
// only walks the components that asked for frames, late frames or physics steps.
internal sealed class HookTable
{
    private static readonly Dictionary<Type, HookTable> Cache = new();

    private HookTable(Type type)
    {
        Frame = Overrides(type, "OnFrame");
        Late = Overrides(type, "OnLateFrame");
        Physics = Overrides(type, "OnPhysicsStep");
    }

    public bool Frame { get; }

    public bool Late { get; }

    public bool Physics { get; }

    public static HookTable For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var table)) Cache[type] = table = new HookTable(type);
            return table;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
