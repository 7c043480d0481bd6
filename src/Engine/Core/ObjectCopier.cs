/*
 * Copies a scene object tree in two passes. CopyTree walks the template parent first, building new
 * objects and shallow component copies and recording each source-to-copy pair in a map. Only when
 * the map is complete does RemapFields redirect the copies' fields, because a component may point
 * at a child visited later. OnCopied runs last, when the whole tree is wired. World.Instantiate
 * calls Copy inside Lifecycle.Build and places the result.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace NineCalls.Engine;

/// <summary>Copies an object tree with its components. Fields that point at objects, transforms or components
/// inside the tree are remapped to the copy; arrays and lists are copied so the copy never shares them.</summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Static, so engines on different threads share it, hence the concurrent dictionary. A type's
    /// fields do not change, so entries need no invalidation.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Copy(GameObject template)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two sources
        // collide.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(template, null, map, copies, isRoot: true);
        foreach (var c in copies) RemapFields(c, map);
        foreach (var c in copies) c.OnCopied();
        return root;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<Component> copies, bool isRoot)
    {
        var dst = new GameObject(src.context, isRoot ? src.name + "(Clone)" : src.name) { tag = src.tag, layer = src.layer };
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (parent != null) dst.transform.SetParent(parent, false);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        // Set before components are attached, so AddComponent meets the object with its own active
        // flag already final.
        if (!src.activeSelf) dst.SetActive(false);
        foreach (var c in src.components)
        {
            if (c.lifeState == LifeState.Destroyed) continue;
            var copy = c.ShallowCopy();
            map[c] = copy;
            copies.Add(copy);
            dst.AddComponent(copy);
        }
        foreach (var child in src.transform.Children) CopyTree(child.gameObject, dst.transform, map, copies, false);
        return dst;
    }

    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(c, remapped);
        }
    }

    /// <summary>
    /// References found in the map are swapped; scene references outside the tree stay as they are.
    /// Recursion handles nested collections, such as a list of arrays. Collections are not put in
    /// the map, so two fields sharing one list receive separate copies.
    /// </summary>
    static object Remap(object value, Dictionary<object, object> map)
    {
        if (value is GameObject or Transform or Component)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            // Clone has already copied value-type elements, so only reference elements need a
            // visit.
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(Remap(e, map), i);
                }
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var e in list) copy.Add(e == null ? null : Remap(e, map));
            return copy;
        }
        // Anything else, such as a dictionary or a multi-dimensional array, remains shared with
        // the template.
        return value;
    }

    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type omits private fields of its bases, so each level is asked
        // for its own. The walk stops at Component or Behaviour, leaving their fields out of
        // remapping.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
        return list.ToArray();
    });
}
