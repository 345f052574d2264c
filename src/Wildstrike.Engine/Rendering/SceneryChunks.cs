using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>
/// Merges a scene's static scenery into a few chunk meshes per area: one per square of
/// <c>chunkSize</c> and material, each culled and given its level of detail on its own (by its nearest
/// part). What is merged keeps its object, colliders and blob shadow; only its renderer is switched off.
/// Anything that can change is left alone: objects not marked static, objects with a behaviour of their
/// own or above them (breakable props, doors, spinners), tinted, flashing or transparent renderers, and
/// renderers in a <see cref="LodGroup"/>.
/// </summary>
public static class SceneryChunks
{
    /// <summary>The chunk renderers are on objects with this name prefix, under <c>root</c>.</summary>
    public const string ChunkPrefix = "Scenery chunk";

    /// <summary>Merges the static renderers under <paramref name="root"/> and returns the chunk renderers made.</summary>
    public static IReadOnlyList<MeshRenderer> Merge(SceneObject root, float chunkSize = 32f)
    {
        if (!(chunkSize > 0f))
            throw new ArgumentOutOfRangeException(nameof(chunkSize), chunkSize, "A chunk needs a positive size");
        var groups = new List<(int x, int z, Material material, int layer, List<MeshRenderer> members)>();
        var index = new Dictionary<(int, int, Material, int), int>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r, root))
                continue;
            var centre = r.WorldBounds.Center;
            var key = ((int)MathF.Floor(centre.X / chunkSize), (int)MathF.Floor(centre.Z / chunkSize), r.Material!, r.SceneObject.Layer);
            if (!index.TryGetValue(key, out int g))
            {
                index[key] = g = groups.Count;
                groups.Add((key.Item1, key.Item2, key.Item3, key.Item4, []));
            }
            groups[g].members.Add(r);
        }

        var made = new List<MeshRenderer>();
        foreach (var (x, z, material, layer, members) in groups)
        {
            // One object alone gains nothing from merging.
            if (members.Count < 2)
                continue;
            var chunk = new SceneObject($"{ChunkPrefix} {x},{z} {material.Name}", root.Transform) { IsStatic = true, Layer = layer };
            chunk.Transform.Position = new Vector3((x + 0.5f) * chunkSize, members[0].Transform.Position.Y, (z + 0.5f) * chunkSize);
            Matrix4x4.Invert(chunk.Transform.LocalToWorld, out var toChunk);
            var parts = new List<MeshFactory.Part>(members.Count);
            var radii = new List<float>(members.Count);
            foreach (var r in members)
            {
                parts.Add(new MeshFactory.Part(r.Mesh!, r.Transform.LocalToWorld * toChunk));
                radii.Add(r.WorldBounds.Radius);
                if (r.CastShadow && r.GetComponent<BlobShadow>() == null)
                    KeepShadow(r);
                r.Enabled = false;
            }
            radii.Sort();
            var mesh = MeshFactory.Merge(parts, chunk.Name);
            made.Add(chunk.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.Material = material;
                m.LodPartRadius = radii[radii.Count / 2];
                // The chunk is big; measuring from its centre, it must not go before its nearest edge does.
                m.CullDistance = RenderSettings.SceneryCullDistance > 0f ? RenderSettings.SceneryCullDistance + mesh.Bounds.Radius : -1f;
            }));
        }
        return made;
    }

    static bool Mergeable(MeshRenderer r, SceneObject root)
    {
        if (!r.IsActiveAndEnabled || r.Mesh is not { TriangleCount: > 0 } || r.Material is not { Transparent: false })
            return false;
        if (r.Tint != Color.White || r.FlashAmount > 0f || r.LodGroup != null || !r.SceneObject.IsStatic)
            return false;
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Behaviour>() != null)
                return false;
            if (t.SceneObject == root)
                break;
        }
        return true;
    }

    // The renderer would have put a shadow under itself; the object keeps one without it.
    static void KeepShadow(MeshRenderer r)
    {
        var b = r.WorldBounds;
        var p = r.Transform.Position;
        r.SceneObject.AddComponent<BlobShadow>(s =>
        {
            s.Radius = MathF.Max(b.Extents.X, b.Extents.Z) * 1.35f;
            s.FootOffset = b.Min.Y - p.Y;
        });
    }
}
