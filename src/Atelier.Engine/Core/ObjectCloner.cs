/*
 * Copies a GameObject tree in two passes. CloneTree first builds the new objects and components
 * and records each original with its copy in one map; only then does Clone copy the field values,
 * so a reference to a part built later still finds its copy. CopyValue decides whether a value is
 * remapped, rebuilt or shared, and Fields picks the fields that take part. It all runs inside a
 * build scope of the current Runtime, so the copies do not wake half filled.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Atelier.Engine;

/// <summary>Marks a field that a copy of a live object must not take over (caches, run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Copies a live object tree: every object, every component and its fields. References to objects
/// inside the copied tree point to their copies; references outside it are kept. Lists and arrays are
/// copied (so two copies never share one list), their elements remapped the same way.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays)
    {
        // Closes when the method returns, after the OnCloned calls. If it is the outermost scope,
        // the copies wake then, before the caller receives them.
        using var scope = Runtime.Current.BeginBuild();
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(source, parent, map);
        if (worldPositionStays && parent is not null)
        {
            copy.transform.position = source.transform.position;
            copy.transform.rotation = source.transform.rotation;
        }
        // An object missing from the map is returned unchanged, which is how references out of the
        // tree stay shared.
        EngineObject? Remap(EngineObject? o) => o is not null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (from, to) in map)
        {
            if (from is not Component src || to is not Component dst) continue;
            // Transforms copy their placement when the tree is built (CopyPlacementFrom), not field by field.
            if (src is not Transform) CopyFields(src, dst, Remap);
        }
        // A loop of its own, so that OnCloned finds the fields of all the copied components filled
        // in, not just its own.
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst) dst.OnCloned(src, Remap);
        return copy;
    }

    static GameObject CloneTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(source.name, parent) { tag = source.tag };
        map[source] = go;
        // A derived transform type has to be added before go.transform is read below for the
        // placement and the map.
        if (source.transform.GetType() != typeof(Transform)) go.AddComponent(source.transform.GetType());
        go.transform.CopyPlacementFrom(source.transform);
        map[source.transform] = go.transform;
        go.SetActive(source.activeSelf);
        foreach (var c in source.Components)
        {
            // The transform is already mapped above. A dead component gets no copy, so references
            // to it keep pointing at the original.
            if (c is Transform || !c.IsAlive) continue;
            var added = go.AddComponent(c.GetType());
            map[c] = added;
            // Fields stops short of Behaviour, so the enabled flag is carried over by hand.
            if (c is Behaviour sb && added is Behaviour db) db.enabled = sb.enabled;
        }
        foreach (var child in source.transform.Children)
            if (child.IsAlive) CloneTree(child.gameObject, go.transform, map);
        return go;
    }

    static void CopyFields(Component src, Component dst, Func<EngineObject?, EngineObject?> remap)
    {
        foreach (var f in Fields(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, CopyValue(value, remap));
        }
    }

    static object? CopyValue(object? value, Func<EngineObject?, EngineObject?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return remap(eo);
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            }
            // Matches List<T> itself only. A class derived from it, or a dictionary, falls to the
            // default case and is shared by both copies.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            default:
                return value;
        }
    }

    static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked for its own. For B : A : Behaviour the list holds B's fields, then
            // A's.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // events belong to the original's subscribers
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
