namespace Wildstrike.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: every enabled renderer, light, blob shadow and particle system, kept in
/// lists as they are enabled and disabled so the renderer never searches the scene.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public ComponentSet<MeshRenderer> Renderers { get; } = new();

    public ComponentSet<Light> Lights { get; } = new();

    public ComponentSet<BlobShadow> Shadows { get; } = new();

    public ComponentSet<ParticleSystem> Particles { get; } = new();

    /// <summary>The runtime's render world, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime) => runtime.GetOrAddSystem(() => new RenderWorld());

    /// <summary>The render world of the current runtime, or null when none runs.</summary>
    public static RenderWorld? Current => Runtime.Current is { } rt ? Of(rt) : null;

    internal static RenderWorld? For(Component c) => c.SceneObject.Runtime is { } rt ? Of(rt) : null;

    /// <summary>The first enabled directional light: the sun the scene is lit by.</summary>
    public Light? Sun
    {
        get
        {
            // By index: the renderer asks every frame, and a foreach here would box an enumerator.
            var lights = Lights.Items;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional)
                    return lights[i];
            return null;
        }
    }

    protected internal override void SceneUnloading(string? oldScene, string newScene) => RenderSettings.Reset();
}

/// <summary>An unordered set of components with constant-time add and remove and a list to walk.</summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T> items = [];
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public ReadOnlyItems<T> Items => new(items);

    public int Count => items.Count;

    public bool Contains(T item) => index.ContainsKey(item);

    internal void Add(T item)
    {
        if (index.ContainsKey(item))
            return;
        index[item] = items.Count;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!index.Remove(item, out int i))
            return;
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }
        items.RemoveAt(last);
    }
}
