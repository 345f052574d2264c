using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Menu;

/// <summary>The splash's motion: the emblem breathes and the bar fills over the splash's seven seconds.</summary>
public sealed class SplashLook : Behaviour
{
    public UiRect? Emblem;
    public Image? Bar;
    public float Seconds = 7f;

    float t;

    protected override void OnUpdate()
    {
        t += Clock.UnscaledDeltaTime;
        if (Bar != null)
            Bar.FillAmount = t / Seconds;
        if (Emblem != null)
            Emblem.Scale = new Vector2(1f + 0.04f * MathF.Sin(t * 3.2f));
    }
}
