/*
 * Copies a scene object tree in two passes that share one map from originals to copies. CopyTree
 * first builds the new objects, transforms and blank components and records each in the map; only
 * then does Copy call CopyTo on every component pair, handing over the copier so that CopyFields
 * and Map can be used. Map decides per value whether to keep, look up or duplicate it, and
 * recurses through arrays, lists, dictionaries and plain data. FieldTable supplies the reflected
 * fields and caches them per type. A copier serves a single Copy call, since its map must not
 * carry over to the next copy.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Wildstrike.Engine;

/// <summary>Marks data that copies of an object share rather than duplicate: meshes, materials, clips, sounds.</summary>
public interface ISharedAsset;

/// <summary>
/// Copies an object tree, as a template is copied into the scene: new objects and components with the same
/// configuration, references into the copied tree pointing at the copies, references outside it and shared
/// assets kept, lists, arrays and plain data records duplicated so copies never share mutable state.
/// </summary>
public sealed class ObjectCopier
{
    /// <summary>
    /// Original to copy, keyed by identity so that two equal but distinct records get separate
    /// copies.
    /// </summary>
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    ObjectCopier() { }

    internal static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (original.IsRemoved)
            throw new InvalidOperationException($"Cannot copy removed object '{original.Name}'");
        var copier = new ObjectCopier();
        var root = copier.CopyTree(original, null);
        // Only the root is renamed, "Gun" becoming "Gun(Clone)"; children keep their names.
        root.Name = original.Name + "(Clone)";
        // The parent's runtime wins. A parent without a runtime leaves the target null, so the
        // copy is not adopted; Runtime.Current is used only when no parent is given.
        var target = parent?.SceneObject.Runtime ?? (parent == null ? Runtime.Current : null);
        if (parent != null)
            root.Transform.SetParent(parent, worldPositionStays: false);
        if (position is { } p)
            root.Transform.Position = p;
        if (rotation is { } r)
            root.Transform.Rotation = r;
        // Configuration is copied only after every copy exists, so cross-references resolve.
        foreach (var (src, dst) in copier.componentPairs)
            src.CopyTo(dst, copier);
        // Adoption comes last, so the runtime receives a tree whose fields are already filled.
        if (target != null)
            target.Adopt(root);
        return root;
    }

    /// <summary>
    /// Filled by CopyTree, parents before children, and read by Copy once the whole tree exists.
    /// </summary>
    readonly List<(Component src, Component dst)> componentPairs = [];

    SceneObject CopyTree(SceneObject src, Transform? parent)
    {
        var dst = SceneObject.Template(src.Name);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.IsStatic = src.IsStatic;
        if (!src.ActiveSelf)
            dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        if (parent != null)
            parent.AttachChildUnchecked(dst.Transform);
        foreach (var c in src.Components)
        {
            // A removed component gets no map entry, so a reference to it elsewhere in the tree
            // keeps pointing at the original.
            if (c.removed)
                continue;
            // No constructor or field initialiser runs here; the component stays blank until the
            // second pass.
            var copy = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            map[c] = copy;
            dst.AddCopiedComponent(copy);
            componentPairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            CopyTree(child.SceneObject, dst.Transform);
        return dst;
    }

    /// <summary>Copies every field a component type declares below <see cref="Component"/>, remapping references.</summary>
    public void CopyFields(Component src, Component dst)
    {
        // The table stops below Component and Behaviour, so the enabled state has to be copied
        // separately afterwards.
        foreach (var f in FieldTable.Of(src.GetType()))
            f.SetValue(dst, Map(f.GetValue(src)));
        dst.CopyEnabledFrom(src);
    }

    /// <summary>The copy of <paramref name="value"/> for the new tree.</summary>
    public object? Map(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string or ISharedAsset or Type or MemberInfo:
                return value;
            case SceneObject or Transform or Component:
                // Absence from the map means the reference leads outside the copied tree, and it
                // is kept.
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d:
                return MapDelegate(d);
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        // An object reached by two paths yields one copy. The branches below register their copy
        // before filling it, so a cycle ends here instead of recursing forever.
        if (map.TryGetValue(value, out var seen))
            return seen;
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            // Value types and strings pass through Map unchanged, so a plain clone gives the same
            // result without visiting each element.
            if (elem.IsValueType || elem == typeof(string))
            {
                var clone = (Array)array.Clone();
                map[value] = clone;
                return clone;
            }
            var copy = Array.CreateInstance(elem, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(Map(array.GetValue(i)), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value)
                list.Add(Map(item));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = dict;
            // Keys are mapped too: an entry keyed by a component of the tree is found under that
            // component's copy.
            foreach (DictionaryEntry e in (IDictionary)value)
                dict[Map(e.Key)!] = Map(e.Value);
            return dict;
        }
        if (IsGameData(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var f in FieldTable.AllInstanceFields(type))
                f.SetValue(copy, Map(f.GetValue(value)));
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Rebinds handlers whose target was copied. With one subscriber inside the tree and one
    /// outside, the first is recreated on the copy, the second is kept, and their order stays.
    /// Static methods have no target and are kept.
    /// </summary>
    object MapDelegate(Delegate d)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var mapped = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var t))
            {
                mapped[i] = Delegate.CreateDelegate(p.GetType(), t, p.Method);
                changed = true;
            }
            else
                mapped[i] = p;
        }
        return changed ? Delegate.Combine(mapped)! : d;
    }

    // Plain records of the game (skill settings, item data) are duplicated; framework objects are shared.
    static bool IsGameData(Type t)
    {
        var asm = t.Assembly.GetName().Name ?? "";
        return asm.StartsWith("Wildstrike", StringComparison.Ordinal) && !t.IsAssignableTo(typeof(Delegate));
    }
}

/// <summary>
/// Reflection runs once per type; the lock guards both caches. Callers get the cached array itself
/// and must not modify it.
/// </summary>
internal static class FieldTable
{
    static readonly Dictionary<Type, FieldInfo[]> componentFields = [];
    static readonly Dictionary<Type, FieldInfo[]> allFields = [];
    static readonly object Gate = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (Gate)
        {
            if (componentFields.TryGetValue(type, out var f))
                return f;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields through a derived type, so
            // each level is asked for its own declared fields.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = [.. list];
            componentFields[type] = f;
            return f;
        }
    }

    public static FieldInfo[] AllInstanceFields(Type type)
    {
        lock (Gate)
        {
            if (allFields.TryGetValue(type, out var f))
                return f;
            var list = new List<FieldInfo>();
            // Plain data has no engine base to leave out, so the walk goes up to object.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = [.. list];
            allFields[type] = f;
            return f;
        }
    }
}
