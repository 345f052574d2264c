using System.Numerics;

namespace Wildstrike.Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object.
/// <para>
/// Lifecycle, in order: <see cref="OnCreate"/> once when the object is first active (for an object built
/// in a scene or copied from a template, inside the call that made it), then <see cref="OnEnable"/>;
/// <see cref="OnStart"/> once, on a later frame, before the first <see cref="OnUpdate"/> (never inside the
/// creating call); then every frame <see cref="OnFixedStep"/> (per physics step), <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/> and <see cref="OnGui"/> (the immediate-mode pass); <see cref="OnDisable"/>
/// when the component is disabled or its object deactivated; <see cref="OnRemove"/> when the object or
/// component is removed at the end of a frame.
/// </para>
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool removed;
    internal bool enableNotified;
    internal ComponentPhases phases;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name (components share their object's name).</summary>
    public string name => SceneObject.Name;

    public string tag => SceneObject.Tag;

    public bool CompareTag(string t) => SceneObject.Tag == t;

    public bool IsRemoved => removed || SceneObject.IsRemoved;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            RefreshRunnable();
            SceneObject.Runtime?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not removed.</summary>
    public bool IsActiveAndEnabled => enabled && !removed && SceneObject.ActiveInHierarchy && SceneObject.IsLive;

    internal void CopyEnabledFrom(Component src) => enabled = src.enabled;

    // Cached "runs this frame" flag, kept current by every change of its inputs, so the frame loop reads
    // one field instead of walking to the object.
    internal bool runnable;

    internal bool ShouldRun => runnable;

    internal void RefreshRunnable() => runnable = enabled && started && !removed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnGui() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnRemove() { }

    /// <summary>Copies this component's configuration into <paramref name="copy"/> (a fresh instance of the same type); the default copies every field, remapping references inside the copied tree.</summary>
    protected internal virtual void CopyTo(Component copy, ObjectCopier copier) => copier.CopyFields(this, copy);

    // ---- conveniences every component uses ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = SceneObject.GetComponent<T>()!;
        return component != null;
    }

    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(method, arg, requireReceiver);

    public static SceneObject Instantiate(SceneObject original) => SceneObject.Instantiate(original);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) =>
        SceneObject.Instantiate(original, position, rotation);

    public static SceneObject Instantiate(SceneObject original, Transform? parent) => SceneObject.Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        SceneObject.Instantiate(original, position, rotation, parent);

    public static void Destroy(SceneObject? obj, float delaySeconds = 0) => SceneObject.Destroy(obj, delaySeconds);

    public static void Destroy(Component? component) => SceneObject.Destroy(component);

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}

[Flags]
internal enum ComponentPhases
{
    None = 0,
    FixedStep = 1,
    Update = 2,
    LateUpdate = 4,
    Gui = 8,
}
