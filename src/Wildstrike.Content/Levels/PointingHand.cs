using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Levels;

/// <summary>Bobs a tutorial hand towards the control it points at, in real time so it moves at any time scale.</summary>
public sealed class PointingHand : Behaviour
{
    public Vector2 rest;
    public Vector2 towards = new(0, -1);
    public float distance = 14f;
    public float speed = 5f;
    float t;

    protected override void OnEnable() => t = 0;

    protected override void OnUpdate()
    {
        t += Clock.UnscaledDeltaTime;
        if (GetComponent<UiRect>() is { } r)
            r.AnchoredPosition = rest + towards * (distance * 0.5f * (1 - MathF.Cos(t * speed)));
    }
}
