using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Levels;

/// <summary>
/// The level's back key (Escape, the gamepad's start): pauses during play, resumes from the pause panel once
/// its resume button is live, and closes the shop overlay. It does nothing where the pause button is off
/// (instruction, end panels, revive offer, tutorial).
/// </summary>
public sealed class LevelKeys : Behaviour
{
    public QuestManager? quest;
    public CoinShop? shop;

    protected override void OnUpdate()
    {
        if (!TouchInput.GetKeyDown(InputNames.Escape) || !quest.IsAlive())
            return;
        var q = quest!;
        if (shop.IsAlive() && shop!.IsOpen)
        {
            shop.Close();
            return;
        }
        if (q.pausePanel.IsAlive() && q.pausePanel!.ActiveSelf)
        {
            if (q.resumeBtn.IsAlive() && q.resumeBtn!.Interactable)
                q.Resume();
            return;
        }
        if (q.pauseBtn.IsAlive() && q.pauseBtn!.Interactable && q.pauseBtn.IsActiveAndEnabled)
            q.Pause();
    }
}
