using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// A brief freeze of the game on a heavy blow, so it lands with weight: time runs at <see cref="stopScale"/>
/// for a few hundredths of a second of real time, then at full speed again. Only normal-speed play stops;
/// a paused or slowed game (the super attack, a menu) is left as it is, and a stop never ends someone
/// else's change of the time scale. Its length follows the shake strength setting.
/// <para>One shared instance per scene (<see cref="Instance"/>), made on first use.</para>
/// </summary>
public class HitStop : Behaviour
{
    /// <summary>The time scale during a stop.</summary>
    public float stopScale = 0.05f;

    /// <summary>The longest a stop may last, seconds of real time, whatever is asked.</summary>
    public float maxSeconds = 0.15f;

    float until = float.NegativeInfinity;
    bool stopping;

    static HitStop? instance;

    public static HitStop Instance
    {
        get
        {
            if (!instance.IsAlive() || instance!.SceneObject.Runtime != Runtime.Current || !instance.SceneObject.IsLive)
                instance = new SceneObject("HitStop").AddComponent<HitStop>();
            return instance;
        }
    }

    protected override void OnCreate() => instance = this;

    public bool IsStopping => stopping;

    /// <summary>Stops the game for <paramref name="seconds"/> of real time, scaled by the shake strength; returns whether it stopped.</summary>
    public bool Request(float seconds)
    {
        float length = MathF.Min(seconds, maxSeconds) * FeelSettings.ShakeStrength;
        if (!(length > 0))
            return false;
        if (!stopping)
        {
            if (Clock.TimeScale != 1f)
                return false;
            stopping = true;
            Clock.TimeScale = stopScale;
        }
        until = MathF.Max(until, Clock.UnscaledTime + length);
        return true;
    }

    protected override void OnUpdate()
    {
        if (!stopping || Clock.UnscaledTime < until)
            return;
        End();
    }

    protected override void OnDisable()
    {
        if (stopping)
            End();
    }

    void End()
    {
        stopping = false;
        if (Clock.TimeScale == stopScale)
            Clock.TimeScale = 1f;
    }
}
