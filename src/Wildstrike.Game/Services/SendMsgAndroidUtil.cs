using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Game.Core;

namespace Wildstrike.Game.Services;

/// <summary>
/// Tells the host application about button presses, pauses and scene loads, one short string per event,
/// and asks it for rewarded videos. Every message is fire-and-forget; a reward comes back later through
/// <see cref="ReciveAndroidMsgUtil.GetAndroidMsg"/>, which runs the action waiting here under the same text.
/// </summary>
public class SendMsgAndroidUtil : Behaviour
{
    public const string JavaClassStr = "com.android.boot.faker.AndroidHelper";
    public const string methodNameStr = "invoke";

    static SendMsgAndroidUtil? instance;

    /// <summary>The host helper; null when making it failed (then every message is dropped).</summary>
    public static IHostHelper? javaObj;

    /// <summary>Rewards waiting for their callback, by message text; at most one per text.</summary>
    public Dictionary<string, Action>? actDict;

    /// <summary>
    /// This scene's component, found again after a scene load replaced it. Each look-up that has to search
    /// also makes a fresh helper object, as the host expects one per scene.
    /// </summary>
    public static SendMsgAndroidUtil? Instance
    {
        get
        {
            if (!instance.IsInPlay())
            {
                instance = SceneObject.FindObjectOfType<SendMsgAndroidUtil>();
                try
                {
                    javaObj = HostBridge.CreateHelper(JavaClassStr);
                }
                catch (Exception e)
                {
                    Log.Error("JavaObject异常");
                    Log.Info(e.Message);
                }
            }
            return instance;
        }
    }

    void Send(string message)
    {
        if (javaObj == null)
            return;
        try
        {
            javaObj.invoke(message);
        }
        catch (Exception e)
        {
            // A host that fails on a message must not stop the game; the message is lost.
            Log.Error($"Host message '{message}' failed: {e.Message}");
        }
    }

    public void ClickGameState(string state) => Send("State" + state);

    public void ClickOpenSettingBtn(bool isOpen) => Send(isOpen ? "OpenSetting" : "CloseSetting");

    public void ClickStartGameBtn() => Send("StartGame");

    public void ClickPauseBtn(bool isPause) => Send(isPause ? "PauseGame" : "ContinueGame");

    public void ClickContinueGameBtn() => Send("ContinueGame");

    public void ClickQuitCurrentGameBtn() => Send("QuitCurrentGame");

    public void GameOver() => Send("GameOver");

    public void ClickRestartGameBtn() => Send("RestartGame");

    public void ClickExitGameBtn() => Send("ExitGame");

    public void ClickReturnBtn() => Send("ReturnBtn");

    public void ClickHomeBtn() => Send("HomeBtn");

    public void ClickBgMusicBtn(bool isOpen) => Send(isOpen ? "OpenBgMusic" : "CloseBgMusic");

    public void ClickAudioBtn(bool isOpen) => Send(isOpen ? "OpenAudio" : "CloseAudio");

    public void ClickVibrateBtn(bool isOpen) => Send(isOpen ? "OpenVibrate" : "CloseVibrate");

    public void ClickRankBtn(bool isOpen) => Send(isOpen ? "OpenRank" : "CloseRank");

    public void ClickOpenSkinBtn(bool isOpen) => Send(isOpen ? "OpenSelectSkin" : "CloseSelectSkin");

    public void ClickSelectBtn(string btnName) => Send("Click" + btnName);

    public void ClickConfirmBtn() => Send("ConfirmBtn");

    public void ClickCancleBtn() => Send("CancleBtn");

    public void ClickBuyBtn() => Send("BuyBtn");

    public void ClickStoreBtn() => Send("StoreBtn");

    public void ClickSkillUpBtn(string skillName) => Send("SkillUp" + skillName);

    public void ClickUseSkillBtn() => Send("UseSkillBtn");

    public void ClickOpenUIBtn(string uiName, bool isOpen) => Send((isOpen ? "Open" : "Close") + uiName);

    public void LoadScene(string scenceName) => Send("Load" + scenceName);

    /// <summary>
    /// Asks the host for a rewarded video of <paramref name="adType"/>; <paramref name="act"/> runs once when
    /// the host reports it watched. A second request while one waits re-sends but keeps the first action.
    /// </summary>
    public void ClickWatchAdBtn(string adType, Action act)
    {
        if (adType == "")
        {
            Log.Error("广告类型为空!");
            return;
        }
        string key = "Reward" + adType;
        if (javaObj == null)
            return;
        actDict ??= [];
        actDict.TryAdd(key, act);
        Send(key);
    }
}
