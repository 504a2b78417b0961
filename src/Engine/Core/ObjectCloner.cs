using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Fixes the fields of a copied component so that they point into the copy, not the template.
/// References to objects of the template are mapped to their copies; lists and arrays are copied;
/// readonly reference fields (state a component makes for itself, such as caches) and fields marked
/// [NonSerialized] get fresh values from a newly constructed component, so copies never share them.
/// Other references (materials, sprites, data records) are shared, as assets are.
/// </summary>
internal static class ObjectCloner
{
    sealed record TypeFields(FieldInfo[] Remapped, FieldInfo[] Fresh);

    static readonly Dictionary<Type, TypeFields> FieldCache = new();

    /// <summary>Learns which fields a component type's copies remap (any thread; the warm-up does it for every type ahead).</summary>
    internal static void Describe(Type t) => FieldsOf(t);

    static TypeFields FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var remapped = new List<FieldInfo>();
            var fresh = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            {
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NonSerializedAttribute), false)) { fresh.Add(fi); continue; }
                    if (fi.FieldType.IsValueType || fi.FieldType == typeof(string)) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    if (fi.IsInitOnly && !IsEngineRef(fi.FieldType) && !IsCopiedCollection(fi.FieldType)) { fresh.Add(fi); continue; }
                    remapped.Add(fi);
                }
            }
            f = new TypeFields(remapped.ToArray(), fresh.ToArray());
            FieldCache[t] = f;
            return f;
        }
    }

    static bool IsEngineRef(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform);

    static bool IsCopiedCollection(Type t) =>
        t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    public static void RemapFields(Component c, Dictionary<object, object> map)
    {
        var fields = FieldsOf(c.GetType());
        if (fields.Fresh.Length > 0)
        {
            var prototype = Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            foreach (var fi in fields.Fresh) fi.SetValue(c, fi.GetValue(prototype));
        }
        foreach (var fi in fields.Remapped)
        {
            var value = fi.GetValue(c);
            if (value == null) continue;
            if (map.TryGetValue(value, out var mapped))
            {
                fi.SetValue(c, mapped);
            }
            else if (value is Array arr)
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                    }
                fi.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list)
                    copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                fi.SetValue(c, copy);
            }
        }
    }
}
