using Wildstrike.Engine;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Game.Player;

/// <summary>The player's animator driver; ailments play their clip's state through it.</summary>
public class PlayerKinetraAnimationC : Behaviour
{
    /// <summary>Plays the state named <paramref name="anim"/> at once on the character's animator.</summary>
    public void PlayAnim(string anim)
    {
        var animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        animator?.Play(anim);
    }
}
