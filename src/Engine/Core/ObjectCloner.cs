using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Fixes the fields of a copied component so that they point into the copy, not the template.</summary>
internal static class ObjectCloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            {
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.FieldType.IsValueType || fi.FieldType == typeof(string)) continue;
                    if (fi.IsInitOnly && !IsEngineRef(fi.FieldType) && !IsCopiedCollection(fi.FieldType)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    static bool IsEngineRef(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform);

    static bool IsCopiedCollection(Type t) =>
        t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    public static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(c.GetType()))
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
