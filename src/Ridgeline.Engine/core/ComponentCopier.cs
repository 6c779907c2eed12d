/*
 * Redirects a cloned component's references by reflection, following a map from originals to their
 * copies. Remap visits the fields that FieldsOf selects and caches per type, and passes each
 * non-null value to RemapValue. The map must already hold the pairs for the copied hierarchy,
 * since a reference missing from it is left as it is.
 */
using System.Collections;
using System.Reflection;

namespace Ridgeline.Engine;

// A copied component starts as a field-by-field clone of the original. References to
// objects, components and placements inside the copied hierarchy are pointed at their
// copies; arrays and lists are copied so the two never share one.
internal static class ComponentCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null) continue;
            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value)) field.SetValue(copy, replaced);
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        // A target outside the copied hierarchy has no map entry, so the copy goes on pointing at
        // the same object as the original.
        if (value is SceneObject or Component or Placement)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is Array array)
        {
            // The clone is shallow: inner arrays of a jagged array stay shared with the original.
            var copy = (Array)array.Clone();
            if (IsReferenceKind(array.GetType().GetElementType()!))
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
            return copy;
        }
        var type = value.GetType();
        // Only List<T> itself matches; a dictionary or a class derived from List<T> falls through
        // and stays shared.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, value)!;
            if (IsReferenceKind(type.GetGenericArguments()[0]))
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is { } item && map.TryGetValue(item, out var m)) list[i] = m;
            return list;
        }
        return value;
    }

    /// <summary>
    /// Object and interface element types count because their items may be mapped objects at run
    /// time.
    /// </summary>
    private static bool IsReferenceKind(Type t) =>
        t == typeof(SceneObject) || t == typeof(Placement) || typeof(Component).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection omits a base class's private fields, so each level is read separately.
            // Stopping before Component leaves its owner and routines alone.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                        fields.Add(f);
            return FieldCache[type] = fields.ToArray();
        }
    }
}
