/*
 * Copies a tree in two passes, because a field may point at an object that is copied later than
 * its holder. CopyTree builds a detached tree and maps each original to its copy; CollectPairs
 * lines up the components of both trees, and Remap rewrites the copied fields through the map.
 * Only then is the copy placed, told through OnCloned and registered with the runtime, so its
 * callbacks see finished references.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace WingSlide.Engine;

/// <summary>
/// Copies an object tree. Component fields that point into the copied tree (objects, transforms, components, and the elements of
/// lists and arrays of them) are remapped to the copy; lists and arrays are never shared between original and copy.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        var pairs = new List<(Component src, Component dst)>();
        CollectPairs(original, copy, pairs);
        foreach (var (_, dst) in pairs) Remap(dst, map);

        var rt = Runtime.Current;
        if (parent != null) copy.transform.SetParent(parent, false);
        else copy.PlaceAtRoot(rt?.Scenes.SceneForNewObjects);

        // Set after parenting because these are world values; a missing half keeps what the copy
        // has under its new parent.
        if (position.HasValue || rotation.HasValue)
            copy.transform.SetPositionAndRotation(position ?? copy.transform.position, rotation ?? copy.transform.rotation);

        // Must precede Register: a TrailRenderer, for one, empties its buffer and resets its slot
        // here, and OnJoin allocates only when the buffer is empty.
        foreach (var (_, dst) in pairs) dst.OnCloned();

        // A copy that ends up as a template has no scene, so it is not live and its components are
        // not registered.
        if (copy.IsLive && rt != null)
        {
            rt.BeginBatch();
            try
            {
                foreach (var (_, dst) in pairs) rt.Register(dst);
            }
            finally
            {
                rt.EndBatch();
            }
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = GameObject.CreateDetached(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSilently(src.activeSelf);
        dst.transform.CopyLocalFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c.isDestroyedComponent) continue;
            // The shallow copy still holds the original's references until Remap runs.
            var cc = c.CloneShallow();
            cc.Bind(dst);
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.gameObject.isDestroyed) continue;
            var cd = CopyTree(child.gameObject, map);
            cd.transform.AttachChildSilently(dst.transform);
        }
        return dst;
    }

    /// <summary>
    /// Must skip the same destroyed entries in the same order as CopyTree. With components A,
    /// destroyed B, C the copy holds A, C, so C at source index 2 pairs with copy index 1.
    /// </summary>
    private static void CollectPairs(GameObject src, GameObject dst, List<(Component, Component)> pairs)
    {
        int j = 0;
        foreach (var c in src.components)
        {
            if (c.isDestroyedComponent) continue;
            pairs.Add((c, dst.components[j++]));
        }
        int k = 0;
        foreach (var child in src.transform.children)
        {
            if (child.gameObject.isDestroyed) continue;
            CollectPairs(child.gameObject, dst.transform.GetChild(k++).gameObject, pairs);
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = MapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "Only List<T> is created here, by its parameterless constructor, which trimming keeps for every List<T> the game constructs.")]
    private static object? MapValue(object v, Type declared, Dictionary<object, object> map)
    {
        // A reference to something outside the copied tree is not in the map and stays as it is.
        if (v is GameObject || v is Transform || v is Component)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            // Elements of value type came over with Clone; others are mapped one by one, so nested
            // arrays and lists are copied too.
            if (!et.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(MapValue(e, et, map), i);
                }
            return copy;
        }
        var t = v.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var dst = (IList)Activator.CreateInstance(t)!;
            var et = t.GetGenericArguments()[0];
            foreach (var e in src) dst.Add(e == null || et.IsValueType ? e : MapValue(e, et, map));
            return dst;
        }
        // Anything else, a dictionary for example, stays shared with the original unless the
        // component replaces it in OnCloned.
        return v;
    }

    /// <summary>
    /// Climbs the base classes because GetFields omits private fields of a base; DeclaredOnly keeps
    /// inherited ones from being listed twice. Stopping at Component leaves the owner set by Bind
    /// untouched.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every class from t up to Component derives from Component, whose annotation keeps the fields of each of them.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    // MemberwiseClone has already copied plain values such as numbers and vectors.
                    if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                    list.Add(f);
                }
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}
