using System.Numerics;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Scenes;

/// <summary>
/// Every character in rows on a lawn, big ones at the back, each cycling through its clips with its name
/// above it: the place to judge silhouettes, colours and motion at a glance.
/// </summary>
public sealed class RigGalleryScene : IGameScene
{
    public string Name => "RigGallery";

    public string Description => "every character model in rows, cycling its clips";

    /// <summary>Rows from the back to the front.</summary>
    internal static readonly CharacterKind[][] Rows =
    [
        [CharacterKind.Rex],
        [CharacterKind.Buffalo, CharacterKind.Rhino, CharacterKind.Crocodile, CharacterKind.Gorilla, CharacterKind.Robo],
        [CharacterKind.Tiger, CharacterKind.Lion, CharacterKind.Cheetah, CharacterKind.Hyena, CharacterKind.Wolf, CharacterKind.Deer],
        [CharacterKind.Guard, CharacterKind.Police, CharacterKind.Hunter, CharacterKind.Insect, CharacterKind.Dog],
        [CharacterKind.Cat, CharacterKind.Rabbit, CharacterKind.Bird, CharacterKind.Pigeon],
    ];

    /// <summary>Everyone turns the same way: mostly side-on, a little toward the camera.</summary>
    const float Heading = -115;

    public void Build()
    {
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50, -35, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.05f);

        var ground = new SceneObject("Lawn");
        ground.Transform.Position = new Vector3(0, 0, 2);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(240, 240, 8, 8);
            r.Material = Material.Opaque(new Color(0.45f, 0.68f, 0.34f), "lawn");
            r.CullDistance = -1;
        });

        float z = 9;
        int n = 0;
        foreach (var row in Rows)
        {
            // Room between characters and rows, so each name tag sits clear of the others and of the models.
            float gap = 1.1f;
            float width = row.Sum(k => Footprint(k)) + gap * (row.Length - 1);
            float x = -width * 0.5f;
            float depth = row.Max(k => CharacterModels.Length(k) * 0.45f);
            z -= depth * 0.5f;
            foreach (var kind in row)
            {
                float w = Footprint(kind);
                var holder = new SceneObject(kind.ToString());
                holder.Transform.Position = new Vector3(x + w * 0.5f, 0, z);
                holder.Transform.Rotation = Transform.FromEuler(0, Heading, 0);
                var model = CharacterModels.Build(kind, holder.Transform);
                model.AddComponent<ClipCycler>(c => c.StartIndex = n * 3);
                holder.AddComponent<NameTag>(t =>
                {
                    t.Text = CharacterModels.DisplayName(kind);
                    t.Height = CharacterModels.Height(kind) + 0.35f;
                });
                x += w + gap;
                n++;
            }
            z -= depth * 0.5f + 4f;
        }

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 12.5f, -24f);
        cam.Transform.LookAt(new Vector3(0, 0.2f, -3.2f));
        cam.AddComponent<Camera>(c => c.FieldOfView = 50);
    }

    // Width a character takes in its row: its length turned to the heading, at least a shoulder's width.
    static float Footprint(CharacterKind kind) => MathF.Max(0.55f, CharacterModels.Length(kind) * MathF.Abs(MathF.Sin(Heading * MathF.PI / 180f)) * 0.92f);
}
