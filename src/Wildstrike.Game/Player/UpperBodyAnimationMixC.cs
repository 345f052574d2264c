using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Player;

/// <summary>Restricts chosen legacy clips to the bones under <see cref="upperBody"/>, so they play over the legs' clip.</summary>
public class UpperBodyAnimationMixC : Behaviour
{
    public SceneObject? mainModel;
    public Transform? upperBody;
    public AnimationClip?[] animationFile = new AnimationClip?[1];

    protected override void OnStart()
    {
        if (mainModel == null)
            mainModel = GetComponent<StatusC>()?.mainModel;
        var legacy = mainModel?.GetComponent<LegacyAnimation>();
        if (legacy == null || upperBody == null)
            return;
        foreach (var clip in animationFile)
        {
            if (clip == null)
                break;
            legacy[clip.Name]?.AddMixingTransform(upperBody);
        }
    }
}
