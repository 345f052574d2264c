/*
 * Puts static state back to its unset values: shared instances, the receiver's mark and the Java
 * object become null, two flags become false, and two types reset through their own methods. A
 * static that a test changes and that is not listed here keeps its value into the next test.
 */
using Wildstrike.Engine.Input;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests;

/// <summary>The game's process-wide statics, forgotten between tests so one test's run cannot leak into the next.</summary>
static class ProcessState
{
    public static void Forget()
    {
        GlobalConditionC.ResetShared();
        QuestManager.ins = null;
        GamePlay.ins = null;
        Singleton<GameManager>._Instance = null;
        Singleton<SaveManager>._Instance = null;
        LevelManger.ins = null;
        MainMenu.instance = null;
        ReciveAndroidMsgUtil.mark = null;
        SendMsgAndroidUtil.javaObj = null;
        SoundManager.ins = null;
        spawnEnemy.stopEnemy = false;
        TouchInput.CursorLocked = false;
        Wildstrike.Game.Kit.FeelSettings.Reset();
    }
}
