/*
 * Repeats the renderer's choice of what to draw without drawing, then prints the vertex cost per
 * camera. Each active camera gets its own frustum and level-of-detail view; renderers pass the
 * mask, distance, frustum and level tests in turn, and the survivors are summed into rows keyed by
 * root object name and level. Only the stamp carries over between cameras, so an object seen by
 * two cameras counts in both.
 */
using System.Numerics;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Bench;

/// <summary>
/// Where a frame's vertices go: for every enabled camera, what the renderer would draw (its culling and
/// levels of detail), summed by the top-level object each renderer belongs to and the level it is drawn at.
/// </summary>
static class DrawCensus
{
    public static void Print(Runtime runtime, int width, int height)
    {
        var all = new List<Camera>();
        Camera.GetAllCameras(all);
        int stamp = 1_000_000;
        foreach (var camera in all)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            var view = new CameraView(camera);
            // The float cast matters: 1280 / 720 in integers would give 1 in place of 1.78.
            float aspect = view.Target is { } t ? t.Width / (float)t.Height : width / (float)height;
            var frustum = new Frustum(CameraMath.View(view.Position, view.Rotation) * view.Projection(aspect));
            // The stamp rises before use, so the first camera gets 1,000,001 and no two cameras in
            // a call share one.
            var lod = new LodView(view.Position, view.FieldOfView, view.Orthographic, view.OrthographicSize, view.LowDetail, ++stamp);
            var rows = new SortedDictionary<string, (int draws, int vertices, int full)>(StringComparer.Ordinal);
            int total = 0, draws = 0;
            foreach (var r in RenderWorld.Of(runtime).Renderers.Items)
            {
                if (r.Mesh is not { } mesh || r.Material == null || !r.IsVisibleTo(view.CullingMask))
                    continue;
                var bounds = mesh.Bounds.Transform(r.Transform.LocalToWorld);
                float distance = Vector3.Distance(bounds.Center, view.Position);
                if (DistanceCulling.IsCulled(distance, bounds.Radius, r.CullDistance) || !frustum.Intersects(bounds))
                    continue;
                int level = LevelOfDetail.LevelOf(r, lod);
                // A negative level, or one without a mesh, draws nothing, so the renderer adds to
                // no row or total.
                if (level < 0 || mesh.ForLevel(level) is not { } drawn)
                    continue;
                var root = r.Transform;
                while (root.Parent != null)
                    root = root.Parent;
                string name = Strip(root.SceneObject.Name) + " L" + level;
                rows.TryGetValue(name, out var row);
                // A missing row starts at zeros. A 1000-vertex mesh drawn at a 200-vertex level
                // adds 200 to vertices and 1000 to full.
                rows[name] = (row.draws + 1, row.vertices + drawn.VertexCount, row.full + mesh.VertexCount);
                total += drawn.VertexCount;
                draws++;
            }
            Console.WriteLine($"  camera {camera.SceneObject.Name}{(view.LowDetail ? " (low detail)" : "")}: {total} vertices in {draws} renderers");
            foreach (var (name, row) in rows.OrderByDescending(kv => kv.Value.vertices))
                Console.WriteLine($"    {name,-34} {row.draws,5} renderers {row.vertices,8} vertices (full detail {row.full})");
        }
    }

    // "Hyena 12" and "Hyena 3" are one kind.
    static string Strip(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', ' ', '(', ')', '#');
}
