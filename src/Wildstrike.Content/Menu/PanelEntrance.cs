using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Menu;

/// <summary>Plays its panel's entrance each time the panel is shown: a pop or a slide with a fade, in a quarter second.</summary>
public sealed class PanelEntrance : Behaviour
{
    public Entrance Kind = Entrance.Pop;
    public float Seconds = 0.28f;

    /// <summary>How far a slide starts from its resting place, in reference units.</summary>
    public float Distance = 420f;

    UiRect? rect;
    Vector2 rest;
    bool restKnown;
    float t = 1f;

    /// <summary>True while the entrance is still playing.</summary>
    public bool Playing => t < 1f;

    protected override void OnEnable()
    {
        rect ??= GetComponent<UiRect>();
        if (rect == null)
            return;
        if (!restKnown)
        {
            rest = rect.AnchoredPosition;
            restKnown = true;
        }
        t = 0f;
        Apply();
    }

    protected override void OnDisable()
    {
        t = 1f;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (t >= 1f)
            return;
        // Unscaled: a panel must come in even over a paused game.
        t = MathF.Min(1f, t + Clock.UnscaledDeltaTime / MathF.Max(0.01f, Seconds));
        Apply();
    }

    void Apply()
    {
        if (rect == null)
            return;
        float e = EaseOutBack(t);
        rect.Alpha = MathF.Min(1f, t * 2.2f);
        switch (Kind)
        {
            case Entrance.Pop:
                rect.Scale = new Vector2(0.82f + 0.18f * e);
                break;
            case Entrance.SlideFromLeft:
                rect.AnchoredPosition = rest + new Vector2(-Distance * (1f - e), 0);
                break;
            case Entrance.SlideFromBelow:
                rect.AnchoredPosition = rest + new Vector2(0, Distance * (1f - e));
                break;
        }
    }

    static float EaseOutBack(float x)
    {
        const float c1 = 1.5f, c3 = c1 + 1f;
        float u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
