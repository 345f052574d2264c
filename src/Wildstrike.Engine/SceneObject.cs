using System.Numerics;

namespace Wildstrike.Engine;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// <para>
/// A live object belongs to the running scene. A template (made with <see cref="Template"/>) is a dormant
/// tree that no frame touches; <see cref="Instantiate(SceneObject)"/> copies it into the scene.
/// </para>
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;

    static long nextId;

    readonly List<Component> components = [];
    string tag = Untagged;
    bool activeSelf = true;
    bool activeInHierarchy;

    /// <summary>
    /// Makes a live object in the current scene (or a dormant child when <paramref name="parent"/>
    /// belongs to a template). Components added to a live object are created at once, unless the runtime
    /// is building a scene, in which case they are created together when the build ends.
    /// </summary>
    public SceneObject(string name, Transform? parent = null)
        : this(name, parent, parent?.SceneObject.Runtime ?? (parent == null ? Runtime.Current : null))
    {
    }

    SceneObject(string name, Transform? parent, Runtime? runtime)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            parent.AttachChildUnchecked(Transform);
            Layer = parent.SceneObject.Layer;
        }
        Runtime = runtime;
        activeInHierarchy = activeSelf && (parent?.SceneObject.activeInHierarchy ?? true) && runtime != null;
        runtime?.Register(this);
    }

    /// <summary>Makes a dormant template root; build its children with <c>new SceneObject(name, template.Transform)</c>.</summary>
    public static SceneObject Template(string name) => new(name, null, null);

    public long Id { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            var v = string.IsNullOrEmpty(value) ? Untagged : value;
            if (v == tag)
                return;
            var old = tag;
            tag = v;
            Runtime?.TagChanged(this, old);
        }
    }

    public int Layer { get; set; }

    public bool IsStatic { get; set; }

    public Transform Transform { get; }

    /// <summary>The runtime this object lives in; null for templates and removed objects.</summary>
    public Runtime? Runtime { get; internal set; }

    public bool IsLive => Runtime != null && !IsRemoved;

    public bool IsTemplate => Runtime == null && !IsRemoved;

    public bool IsRemoved { get; internal set; }

    /// <summary>Removal has been asked for; it takes effect at the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public ReadOnlyItems<Component> Components => new(components);

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        if (Runtime != null)
            RefreshActive();
    }

    internal void ParentChanged()
    {
        if (Runtime != null)
            RefreshActive();
    }

    void RefreshActive()
    {
        bool now = activeSelf && !IsRemoved && Runtime != null && (Transform.Parent?.SceneObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy)
            return;
        if (now)
        {
            // Parents switch on before their children, so a child's creation sees an active parent.
            activeInHierarchy = true;
            Runtime!.ObjectActivated(this);
            foreach (var c in Transform.Children)
                c.SceneObject.RefreshActive();
        }
        else
        {
            // Children learn first that their parent went dark, then this object's components hear it.
            activeInHierarchy = false;
            foreach (var c in Transform.Children)
                c.SceneObject.RefreshActive();
            Runtime!.ObjectDeactivated(this);
        }
    }

    internal void SetActiveInHierarchyRaw(bool v) => activeInHierarchy = v;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T(), null);

    /// <summary>Adds a component and configures it before its creation call runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        return (T)AddComponentCore(c, x => configure((T)x));
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        return AddComponentCore((Component)Activator.CreateInstance(type)!, null);
    }

    Component AddComponentCore(Component c, Action<Component>? configure)
    {
        if (IsRemoved)
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to removed object '{Name}'");
        c.SceneObject = this;
        c.phases = PhaseTable.Of(c.GetType());
        components.Add(c);
        configure?.Invoke(c);
        Runtime?.ComponentAdded(c);
        return c;
    }

    internal void AddCopiedComponent(Component c)
    {
        c.SceneObject = this;
        c.phases = PhaseTable.Of(c.GetType());
        components.Add(c);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.removed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.removed)
                return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.removed)
                list.Add(t);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsLive)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first): for code that runs every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsLive)
            return;
        foreach (var c in components)
            if (c is T t && !c.removed)
                list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the method named <paramref name="method"/> (no parameter, or one) on every component of this
    /// object that has it. With <paramref name="requireReceiver"/>, a message nobody takes is logged as an error.
    /// </summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        if (IsRemoved)
            return;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.removed)
                continue;
            var invoker = MessageTable.Find(c.GetType(), method);
            if (invoker == null)
                continue;
            received = true;
            invoker(c, arg);
        }
        if (!received && requireReceiver)
            Log.Error($"SendMessage {method} has no receiver on '{Name}'");
    }

    /// <summary>Sends a message to this object and every object below it.</summary>
    public void BroadcastMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        SendMessage(method, arg, false);
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.BroadcastMessage(method, arg, false);
        if (requireReceiver && !HasReceiverBelow(method))
            Log.Error($"BroadcastMessage {method} has no receiver on '{Name}'");
    }

    bool HasReceiverBelow(string method)
    {
        foreach (var c in components)
            if (MessageTable.Find(c.GetType(), method) != null)
                return true;
        foreach (var child in Transform.Children)
            if (child.SceneObject.HasReceiverBelow(method))
                return true;
        return false;
    }

    // ---- copies and removal ----

    public static SceneObject Instantiate(SceneObject original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation, null);

    public static SceneObject Instantiate(SceneObject original, Transform? parent)
    {
        var copy = ObjectCopier.Copy(original, parent, null, null);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) =>
        Instantiate(original, position, rotation, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        ObjectCopier.Copy(original, parent, position, rotation);

    /// <summary>Asks for the object's removal at the end of this frame, or after a delay in game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj == null || obj.IsRemoved)
            return;
        var rt = obj.Runtime ?? Runtime.Current;
        if (obj.Runtime == null)
        {
            // A template is not in the scene: dropping it just marks it unusable.
            obj.MarkRemovedRecursive();
            return;
        }
        rt!.RequestRemoval(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.removed)
            return;
        component.SceneObject.Runtime?.RequestRemoval(component);
    }

    internal void MarkRemovedRecursive()
    {
        IsRemoved = true;
        foreach (var c in components)
        {
            c.removed = true;
            c.runnable = false;
        }
        foreach (var child in Transform.Children)
            child.SceneObject.MarkRemovedRecursive();
    }

    // ---- look-ups in the running scene ----

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current?.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => Runtime.Current?.FindAllWithTag(tag) ?? [];

    /// <summary>The first active object with the name, or null.</summary>
    public static SceneObject? Find(string name) => Runtime.Current?.FindByName(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current?.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current?.FindObjectsOfType<T>(includeInactive) ?? [];

    public override string ToString() => $"SceneObject({Name})";
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object or component that exists and has not been removed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsRemoved;

    public static bool IsAlive(this Component? c) => c != null && !c.IsRemoved;

    public static bool IsAlive(this Transform? t) => t != null && !t.SceneObject.IsRemoved;
}
