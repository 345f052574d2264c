using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Rigs;

/// <summary>How a character model is animated.</summary>
public enum ModelAnimation
{
    /// <summary>An <see cref="Animator"/> running the standard controller (and a <see cref="RunBlend"/>).</summary>
    Animator,

    /// <summary>A <see cref="LegacyAnimation"/> holding every clip by name, idle playing.</summary>
    Legacy,
}

/// <summary>
/// The characters' models: procedural rigs of coloured primitives with their clips. Clip sets and
/// controllers are built once per kind and shared by every copy.
/// <para>
/// <see cref="Build"/> returns the model root, named "&lt;Kind&gt;Model", standing on its local origin and
/// facing +Z, with the animation component on it and a blob shadow; gameplay templates put it under their
/// own root and add their components there.
/// </para>
/// </summary>
public static class CharacterModels
{
    static readonly object Gate = new();
    static readonly Dictionary<CharacterKind, ClipSet> clipSets = [];
    static readonly Dictionary<CharacterKind, AnimatorController> controllers = [];

    public static IReadOnlyList<CharacterKind> All { get; } = Enum.GetValues<CharacterKind>();

    /// <summary>
    /// Builds a model under <paramref name="parent"/> (live or template, as the parent is), or as a new
    /// template when <paramref name="parent"/> is null.
    /// </summary>
    public static SceneObject Build(CharacterKind kind, Transform? parent = null, ModelAnimation animation = ModelAnimation.Animator)
    {
        var design = CharacterDesigns.Of(kind);
        string name = kind + "Model";
        var root = parent == null ? SceneObject.Template(name) : new SceneObject(name, parent);
        // Every model of a kind is built alike, so they all draw the same baked meshes.
        design.BuildRig(root).Finish(kind.ToString());
        var clips = Clips(kind);
        if (animation == ModelAnimation.Animator)
        {
            var controller = Controller(kind);
            root.AddComponent<Animator>(a => a.Controller = controller);
            root.AddComponent<RunBlend>();
        }
        else
        {
            root.AddComponent<LegacyAnimation>(a =>
            {
                foreach (var clip in clips.Clips)
                    a.AddClip(clip);
                a.DefaultClip = clips[ClipNames.Idle];
            });
        }
        root.AddComponent<BlobShadow>(b => b.Radius = design.Footprint);
        return root;
    }

    /// <summary>The clips of a kind, named as <see cref="ClipNames"/>.</summary>
    public static ClipSet Clips(CharacterKind kind)
    {
        lock (Gate)
        {
            if (!clipSets.TryGetValue(kind, out var set))
                clipSets[kind] = set = BuildClips(kind);
            return set;
        }
    }

    // The clip builders write one clip set per body plan; parts a particular animal lacks (ears, a third
    // tail segment) are dropped here, so playing a clip never looks for a part that is not there.
    static ClipSet BuildClips(CharacterKind kind)
    {
        var design = CharacterDesigns.Of(kind);
        var probe = SceneObject.Template("probe");
        design.BuildRig(probe);
        var parts = new HashSet<string>(StringComparer.Ordinal);
        Collect(probe.Transform, parts);
        var set = design.BuildClips();
        foreach (var clip in set.Clips)
            clip.Prune(parts.Contains);
        return set;
    }

    static void Collect(Transform t, HashSet<string> names)
    {
        foreach (var c in t.Children)
        {
            names.Add(c.Name);
            Collect(c, names);
        }
    }

    /// <summary>The standard controller of a kind (<see cref="StandardController"/>).</summary>
    public static AnimatorController Controller(CharacterKind kind)
    {
        var clips = Clips(kind);
        lock (Gate)
        {
            if (!controllers.TryGetValue(kind, out var c))
                controllers[kind] = c = StandardController.Build(clips, CharacterDesigns.Of(kind).Aliases);
            return c;
        }
    }

    /// <summary>The name shown for a kind.</summary>
    public static string DisplayName(CharacterKind kind) => CharacterDesigns.Of(kind).DisplayName;

    /// <summary>Rough standing height in metres, for cameras, labels and health bars.</summary>
    public static float Height(CharacterKind kind) => CharacterDesigns.Of(kind).Height;

    /// <summary>Rough length (nose to tail) or width, whichever is larger, in metres.</summary>
    public static float Length(CharacterKind kind) => CharacterDesigns.Of(kind).Length;
}
