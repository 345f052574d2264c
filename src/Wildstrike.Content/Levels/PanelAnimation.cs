using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Levels;

/// <summary>
/// The opening animation every level panel plays when it is shown: its card scales up from 80 % and fades
/// in over <see cref="OpenSeconds"/>, in real time. The pause and success panels end it with the event that
/// starts the controller's <c>waitForAnimation</c>.
/// </summary>
public static class PanelAnimation
{
    public const float OpenSeconds = 0.35f;

    /// <summary>Seconds the controller waits after the opening animation before unlocking the panel's button.</summary>
    public const float UnlockDelay = 0.15f;

    /// <summary>Adds the opening animation to <paramref name="panel"/>, animating its child <paramref name="card"/>.</summary>
    public static Animator Add(SceneObject panel, string card, bool unlocksButton)
    {
        var controller = new AnimatorController(panel.Name + " opening");
        var clip = new AnimationClip("Open", OpenSeconds)
            .Property<UiRect>(card, "Scale", (r, v) => r.Scale = v, t => new Vector2(Ease(t) * 0.2f + 0.8f))
            .Property<UiRect>(card, "Alpha", (r, a) => r.Alpha = a, t => Math.Clamp(t * 2f, 0f, 1f));
        if (unlocksButton)
        {
            clip.AddEvent(1f, "waitForAnimation", UnlockDelay);
            panel.AddComponent<PanelEvents>();
        }
        controller.AddState("Open", clip);
        return panel.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
    }

    static float Ease(float t)
    {
        float u = 1 - t;
        return 1 - u * u * u;
    }
}
