using Wildstrike.Engine;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Levels;

/// <summary>
/// On a panel with an opening or closing animation: the animation's events arrive here by name and start
/// the level controller's timed sequences, which the controller owns (hiding the panel does not stop them).
/// </summary>
public sealed class PanelEvents : Behaviour
{
    public void waitForAnimation(float x)
    {
        var q = QuestManager.ins;
        if (q.IsAlive())
            q!.StartSequence(q.waitForAnimation(x));
    }

    public void pauseToResume()
    {
        var q = QuestManager.ins;
        if (q.IsAlive())
            q!.StartSequence(q.pauseToResume());
    }
}
