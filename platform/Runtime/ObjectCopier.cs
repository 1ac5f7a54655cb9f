/*
 * Copies in three passes inside one deferral of notifications. CopyTree builds the new objects
 * depth first, recording each original and its copy in a shared map and each component pair in a
 * list. Remap then walks the reference fields of the copied components and swaps whatever the map
 * knows, and last each copy gets OnCopied. The order matters: a field may point at an object later
 * in the tree, so the map must be complete before any field is remapped.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Runtime;

/// <summary>
/// Copies an object's subtree with its components. Field values are copied; references to objects,
/// transforms and components inside the subtree are pointed at their copies, references outside stay,
/// and arrays and lists are copied rather than shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static SceneObject Copy(Engine engine, SceneObject original, Transform? parent)
    {
        // Keyed by identity, so a component type that overrides Equals cannot be mistaken for
        // another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component original, Component copy)>();
        SceneObject root;
        using (engine.DeferNotifications())
        {
            root = CopyTree(engine, original, parent, map, pairs);
            foreach (var (_, copy) in pairs) Remap(copy, map);
            // Runs in tree order, parents before children, with every copy already remapped; an
            // exception is reported and the remaining copies still get their call.
            foreach (var (_, copy) in pairs)
            {
                try { copy.OnCopied(); }
                catch (Exception e) { engine.ReportException(copy, e); }
            }
        }
        return root;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject source, Transform? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(engine, source.Name) { Tag = source.Tag, Layer = source.Layer };
        Transform s = source.Transform;
        if (parent is not null) copy.Transform.SetParent(parent, keepWorldPose: false);
        copy.Transform.SetLocalPose(s.LocalPosition, s.LocalRotation, s.LocalScale);
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[s] = copy.Transform;
        foreach (Component c in source.components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // pointing at the original.
            if (c.destroyed) continue;
            Component clone = c.CloneForCopy();
            copy.Attach(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (Transform child in s.children.ToArray())
            CopyTree(engine, child.Object, copy.Transform, map, pairs);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in FieldsOf(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            if (value is null) continue;
            object? remapped = RemapValue(value, map);
            // Arrays and lists come back as new instances, so they are always written; an
            // unchanged reference is not.
            if (!ReferenceEquals(remapped, value)) field.SetValue(copy, remapped);
        }
    }

    private static object? RemapValue(object value, Dictionary<object, object> map)
    {
        // Anything reaching the default case stays shared with the original: dictionaries, plain
        // class instances, multi-dimensional arrays, types derived from List. Containers are not
        // entered in the map, so two fields holding one array end up with two separate arrays.
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array when array.Rank == 1:
            {
                var clone = (Array)array.Clone();
                Type element = array.GetType().GetElementType()!;
                if (!IsPlainData(element))
                    for (int i = 0; i < clone.Length; i++)
                    {
                        object? item = clone.GetValue(i);
                        // Only direct elements are remapped; an array or list nested inside this
                        // one stays shared.
                        if (item is not null && IsReferenceToRemap(item)) clone.SetValue(RemapValue(item, map), i);
                    }
                return clone;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) clone.Add(item is not null && IsReferenceToRemap(item) ? RemapValue(item, map) : item);
                return clone;
            }
            default:
                return value;
        }
    }

    private static bool IsReferenceToRemap(object item) => item is SceneObject or Transform or Component or Delegate;

    /// <summary>
    /// Only a shortcut past boxing each element: a type missing here is copied just as correctly,
    /// more slowly.
    /// </summary>
    private static bool IsPlainData(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Vector2);

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        // Delegates are immutable, so each handler is rebound separately and the rest kept in
        // order. With one handler on a copied component and one outside the subtree, the result
        // calls the copy, then the same outside target. Static handlers and closures are not in
        // the map and stay as they are.
        Delegate[] parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            Delegate p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out object? newTarget))
            {
                parts[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    // The fields that can hold a reference to remap. A value-type or string field is copied as it is (a struct's
    // own fields are not looked into), so reading it back through reflection would only box it.
    private static FieldInfo[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base type's private fields from a derived type, so each
        // level is read by itself. Stopping at Component leaves that class's own fields out of the
        // remapping.
        for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) fields.Add(f);
        return fields.ToArray();
    });
}
