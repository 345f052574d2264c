using System.Collections;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Level;

// Around play: the revive after a death, the doubled reward, pause and resume, the buttons that unlock
// after a panel's opening animation, and the shop overlay. Panels, their animations and the host's reward
// callback call these; the main flow never does.
public partial class QuestManager
{
    public const int RevivePrice = 1000;
    public const float PaidReviveShare = 0.7f;
    public const float VideoReviveShare = 0.4f;
    public const string ReviveAd = "ResurgenceTiger";
    public const string DoubleRewardAd = "doubleReward";
    public const string NotEnoughCoinsLog = "提示:==>> 金币不足!!!";

    const float PauseCloseDelay = 1f;

    /// <summary>
    /// Brings the dead player back: for <see cref="RevivePrice"/> coins at 70 % of its ceilings
    /// (<paramref name="useCash"/>), or after a rewarded video at 40 %. Too few coins show the tip and change nothing.
    /// </summary>
    public void RevivePlayer(bool useCash)
    {
        int coins = GameManager.Instance.GameBaseData.coins;
        float share;
        if (useCash)
        {
            if (coins < RevivePrice)
            {
                Log.Error(NotEnoughCoinsLog);
                if (tipMessage.IsAlive())
                    tipMessage!.SceneObject.SetActive(true);
                return;
            }
            GameManager.Instance.AddCoins(-RevivePrice);
            share = PaidReviveShare;
        }
        else
            share = VideoReviveShare;

        var s = Player != null ? Player.GetComponent<StatusC>() : null;
        int hp = s != null ? (int)MathF.Floor(s.maxHealth * share) : 0;
        int mp = s != null ? (int)MathF.Floor(share * s.maxMana) : 0;
        if (Player != null)
        {
            Player.Tag = "Player";
            Player.SetActive(true);
        }
        if (s != null)
        {
            s.Heal(hp, mp);
            s.dead = false;
        }
        Log.Info($"Player revived with {(useCash ? "coins" : "a video")}: {hp} health, {mp} mana");
        SetInteractable(pauseBtn, true);
        Show(RevivePanel, false);
        Player?.GetComponentInChildren<Animator>()?.SetTrigger("Revive");
        Show(GameBtns, true);
        SetEnabled(mapPnl, true);
    }

    /// <summary>Asks the host for the revive video; the revive runs when the host reports it watched.</summary>
    public void NewCreateWatchReward() =>
        SendMsgAndroidUtil.Instance?.ClickWatchAdBtn(ReviveAd, () => RevivePlayer(false));

    /// <summary>Asks the host for the double-reward video; once watched, the level's coins are paid again, once.</summary>
    public void DoubleReward() =>
        SendMsgAndroidUtil.Instance?.ClickWatchAdBtn(DoubleRewardAd, DoubleRewardAction);

    void DoubleRewardAction()
    {
        GameManager.Instance.AddCoins(currentScore);
        currentScore *= 2;
        SetText(scoreOnSuccess, Decimal(currentScore));
        if (DblRwrd.IsAlive())
            DblRwrd!.SceneObject.SetActive(false);
    }

    /// <summary>Runs the reward <see cref="ad"/> selects: 2 asks for the doubled reward, 1 revives as a video would.</summary>
    public void videoWatched()
    {
        if (ad == 2)
            DoubleReward();
        else if (ad == 1)
            RevivePlayer(false);
        reward = false;
    }

    /// <summary>Opens the pause panel; the game stops once the panel's opening animation has called <see cref="waitForAnimation"/>.</summary>
    public void Pause()
    {
        SendMsgAndroidUtil.Instance?.ClickPauseBtn(true);
        Show(pausePanel, true);
        SetInteractable(pauseBtn, false);
        SetEnabled(mapPnl, false);
        Show(GameBtns, false);
    }

    public void Resume()
    {
        SendMsgAndroidUtil.Instance?.ClickContinueGameBtn();
        Clock.TimeScale = 1f;
        SetEnabled(mapPnl, true);
        Show(GameBtns, true);
        SetInteractable(pauseBtn, true);
        Show(pausePanel, false);
    }

    /// <summary>
    /// Started by a panel's opening animation: after <paramref name="x"/> s of game time, an open pause panel
    /// gets its resume button and stops the game, and an open success panel gets its next-level button.
    /// </summary>
    public IEnumerator waitForAnimation(float x)
    {
        yield return Wait.Seconds(x);
        if (IsShown(pausePanel))
        {
            SetInteractable(resumeBtn, true);
            Clock.TimeScale = 0f;
        }
        if (IsShown(SuccessPanel))
            SetInteractable(nextLevelBtn, true);
    }

    /// <summary>Closes the pause panel a second after its closing animation began; the time scale and the host are left alone.</summary>
    public IEnumerator pauseToResume()
    {
        yield return Wait.Seconds(PauseCloseDelay);
        Show(GameBtns, true);
        SetInteractable(pauseBtn, true);
        Show(pausePanel, false);
    }

    /// <summary>Hides the level's interface under the shop overlay; play goes on with the player hidden from enemies.</summary>
    public void GoToShop()
    {
        Show(MainCanvas, false);
        Show(PopUpCanvas, false);
        SetEnabled(mapPnl, false);
        if (Player.IsAlive() && Player!.ActiveSelf)
            TagPlayer(false);
    }

    /// <summary>Shows the interface again; the mini-map and the player's tag come back only when no end or revive panel is up.</summary>
    public void CloseShop()
    {
        Show(MainCanvas, true);
        Show(PopUpCanvas, true);
        if (IsShown(FailurePanel) || IsShown(SuccessPanel) || IsShown(RevivePanel))
            return;
        SetEnabled(mapPnl, true);
        if (Player.IsAlive() && Player!.ActiveSelf)
            TagPlayer(true);
    }
}
