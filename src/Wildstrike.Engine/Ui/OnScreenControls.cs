using System.Numerics;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// Builds the play controls of the touch-input layer as a canvas: the joystick bottom-left ("Horizontal",
/// "Vertical"), and bottom-right the attack (key A), jump, skill ("Fire2"), the three skill slots, run/walk
/// (key R) and the super attack; the pause (Escape) top-right. Every control answers touches and, on the
/// desktop, the mouse. A level shows and hides the returned object as its play controls; they step aside
/// while the keyboard or a gamepad is in use.
/// </summary>
public static class OnScreenControls
{
    public const string ObjectName = "OnScreenControls";

    static readonly Color Face = UiPalette.Face;
    static readonly Color Rim = new(1f, 1f, 1f, 0.55f);
    static readonly Color Label = UiPalette.Text;

    public static SceneObject Build(Transform? parent = null, int sortOrder = 10)
    {
        var root = new SceneObject(ObjectName, parent);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.AddComponent<StepAsideForKeys>();

        var stick = Round(root.Transform, "Joystick", new(0, 1), new(50, -50), 220, "");
        var knob = Round(stick.Transform, "Knob", new(0.5f, 0.5f), Vector2.Zero, 96, "");
        knob.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.5f);
        knob.GetComponent<Image>()!.RaycastTarget = false;
        stick.AddComponent<VirtualJoystick>(j => j.Knob = knob.GetComponent<UiRect>());

        Control(root.Transform, "Attack", InputNames.Attack, new(-50, -50), 150, "ATK");
        Control(root.Transform, "Jump", InputNames.Jump, new(-215, -40), 100, "JUMP", axis: InputNames.Jump);
        Control(root.Transform, "Skill", InputNames.Fire2, new(-60, -215), 100, "SKILL");
        Control(root.Transform, "Skill1", InputNames.Skill1, new(-330, -60), 72, "1");
        Control(root.Transform, "Skill2", InputNames.Skill2, new(-300, -160), 72, "2");
        Control(root.Transform, "Skill3", InputNames.Skill3, new(-215, -240), 72, "3");
        Control(root.Transform, "Super", InputNames.Super, new(-60, -335), 84, "SUPER");
        Control(root.Transform, "Run", InputNames.Run, new(-170, -330), 72, "RUN");
        var pause = Control(root.Transform, "Pause", InputNames.Escape, new(-24, 24), 64, "II");
        pause.GetComponent<UiRect>()!.Place(new(1, 0), new(-24, 24), new(64, 64));
        return root;
    }

    static SceneObject Round(Transform parent, string name, Vector2 anchor, Vector2 position, float size, string label)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, new(size, size)));
        o.AddComponent<Image>(i =>
        {
            i.Color = Face;
            i.CornerRadius = size / 2;
            i.OutlineWidth = 3;
            i.OutlineColor = Rim;
        });
        if (label.Length > 0)
        {
            var t = new SceneObject(name + "Label", o.Transform);
            t.AddComponent<UiRect>(r => r.Stretch());
            t.AddComponent<Text>(x =>
            {
                x.Value = label;
                x.FontSize = MathF.Min(28, size * 0.3f);
                x.Color = Label;
            });
        }
        return o;
    }

    static SceneObject Control(Transform parent, string name, string input, Vector2 position, float size, string label, string? axis = null)
    {
        var o = Round(parent, name, Vector2.One, position, size, label);
        o.AddComponent<VirtualButton>(b =>
        {
            b.InputName = input;
            b.AxisName = axis;
        });
        return o;
    }
}
