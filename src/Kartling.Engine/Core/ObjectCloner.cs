using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kartling.Engine;

/// <summary>
/// Copies an object tree the way a prefab copy works: same names, tags, layers, local poses and
/// components, with the public fields that the scene sets copied over. References that point
/// inside the copied tree are remapped to the copy; references outside it are shared.
/// The copy is built inactive and woken only after all fields are set.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>();
        var holder = new GameObject("(clone holder)");
        holder.SetActive(false);
        var copy = CloneTree(original, holder.transform, map, true);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) dc.OnCloned(sc);
        // Move out of the inactive holder, keeping the original's world pose when parentless.
        copy.transform.SetParent(parent, false);
        if (parent == null) { copy.transform.position = original.transform.position; copy.transform.rotation = original.transform.rotation; }
        copy.name = original.name + "(Clone)";
        holder.transform.SetParentRaw(null);
        EngineObject.Destroy(holder);
        return copy;
    }

    static GameObject CloneTree(GameObject src, Transform parent, Dictionary<EngineObject, EngineObject> map, bool isRoot)
    {
        var go = new GameObject(src.name, parent) { tag = src.tag, layer = src.layer };
        go.SetActive(src.ActiveSelf);
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.enabled = c.enabled;
            // Attached while the tree is inactive, so no callbacks run yet.
            go.Attach(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children) CloneTree(child.gameObject, go.transform, map, false);
        return go;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, MapValue(v, f.FieldType, map));
        }
    }

    static object? MapValue(object? v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return v;
            case Array arr when arr.GetType().GetElementType() is { } et:
                var na = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(MapValue(arr.GetValue(i), et, map), i);
                return na;
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                var it = v.GetType().GetGenericArguments()[0];
                foreach (var item in list) nl.Add(MapValue(item, it, map));
                return nl;
            case ICloneField cf: return cf.CloneField();
            default: return v;
        }
    }

    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsDefined(typeof(NonSerializedAttribute)))
                    list.Add(f);
        return list.ToArray();
    });
}

/// <summary>Marks a non-public field as one the scene sets, so copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>A field value that copies make their own copy of (event lists, for example).</summary>
public interface ICloneField
{
    object CloneField();
}
