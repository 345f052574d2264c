using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Game.Core;

namespace Wildstrike.Game.Services;

/// <summary>
/// The object the host calls back when a rewarded video has been watched. It lives on a scene object
/// named <see cref="HostBridge.ReceiverObjectName"/>, the name the host addresses, and survives scene loads.
/// </summary>
public class ReciveAndroidMsgUtil : Behaviour
{
    static ReciveAndroidMsgUtil? instance;

    /// <summary>The scene that was active when the last receiver was made.</summary>
    public static string? mark;

    /// <summary>Paid by <see cref="CustomReward"/> with the amount; nothing in the game sets it.</summary>
    public Action<int>? rewardAct;

    public static ReciveAndroidMsgUtil? Instance
    {
        get
        {
            if (!instance.IsInPlay())
                instance = SceneObject.FindObjectOfType<ReciveAndroidMsgUtil>();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        string? scene = Scenes.ActiveName;
        // One receiver serves the whole run. A second one, made when its scene loads again, or when another
        // scene that carries one loads, would pile up a kept object per load.
        if (scene == mark || SurvivorOtherThanThis() != null)
            Destroy(SceneObject);
        else
            Scenes.KeepAcrossLoads(SceneObject);
        mark = scene;
    }

    ReciveAndroidMsgUtil? SurvivorOtherThanThis()
    {
        foreach (var r in SceneObject.FindObjectsOfType<ReciveAndroidMsgUtil>(includeInactive: true))
            if (r != this && !r.SceneObject.IsRemovalPending)
                return r;
        return null;
    }

    /// <summary>The host's callback after a rewarded video: pays the reward waiting under exactly this text.</summary>
    public void GetAndroidMsg(string rewardType)
    {
        var dict = SendMsgAndroidUtil.Instance?.actDict;
        if (dict != null && dict.Remove(rewardType, out var act))
        {
            // Removed before it runs, so an action that asks for the same reward again registers afresh.
            act();
            Log.Info("有参奖励发放!");
            return;
        }
        Log.Error("参数异常或未注册Action:" + rewardType);
    }

    /// <summary>The host's callback for an amount: the number after the last 'm' of the text.</summary>
    public void CustomReward(string rewardType)
    {
        int m = rewardType.LastIndexOf('m');
        string amount = m < 0 ? rewardType : rewardType[(m + 1)..];
        if (amount == "")
        {
            Log.Error("未添加数量");
            return;
        }
        if (!int.TryParse(amount, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            Log.Error("自定义数量无效:" + amount);
            return;
        }
        if (n == 0)
            return;
        rewardAct?.Invoke(n);
        Log.Info("自定义:" + n.ToString(CultureInfo.InvariantCulture));
    }
}
