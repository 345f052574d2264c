using Wildstrike.Engine;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Game.Fx;

/// <summary>Holds a model in its standing state, asked for every frame.</summary>
public class playAnimation : Behaviour
{
    public const string State = "Rex|Stand1B1";

    public Animator? anim;

    protected override void OnStart() => anim = GetComponent<Animator>();

    protected override void OnUpdate() => anim?.Play(State);
}
