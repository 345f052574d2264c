using Wildstrike.Engine;

namespace Wildstrike.Game.Level;

/// <summary>A message that hides itself after 1.5 s of game time; showing it again restarts the count.</summary>
public class TipMessage : Behaviour
{
    public const float ShowSeconds = 1.5f;

    public float time;

    protected override void OnEnable() => time = 0;

    protected override void OnUpdate()
    {
        time += Clock.DeltaTime;
        if (time >= ShowSeconds)
            SceneObject.SetActive(false);
    }
}
