using System.Collections;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;

namespace Wildstrike.Game.Level;

/// <summary>
/// The first-run walk through the play controls, on the tutorial panel: each step reveals one control,
/// points at it and types out what it does; the next control moves on. The last step or a skip marks the
/// tutorial done and reloads the level through the loading scene.
/// </summary>
public class Tutorial : Behaviour
{
    public const string LoadingScene = "Loading";

    /// <summary>Seconds per typed character: under a frame, so one character a frame.</summary>
    const float TypeDelay = 0.0002f;

    public SceneObject? InfoPnl;
    public SceneObject? Nextbtn;
    public Text? Discription;
    public int x;
    public BtnsInfo[] ins = [new(), new(), new(), new(), new()];

    /// <summary>The scene the tutorial leaves through.</summary>
    public string loadingScene = LoadingScene;

    readonly WaitSeconds typeWait = new(TypeDelay);

    protected override void OnStart()
    {
        var q = QuestManager.ins;
        if (q.IsAlive() && q!.pauseBtn.IsAlive())
            q.pauseBtn!.SceneObject.SetActive(false);
        foreach (var step in ins)
            if (step.Obj.IsAlive())
                step.Obj!.SetActive(false);
        if (q.IsAlive() && q!.Player.IsAlive())
        {
            q.Player!.SetActive(true);
            if (q.Quest.Length > 0 && q.Quest[0].IsAlive())
                q.Player.Transform.Position = q.Quest[0]!.Transform.Position;
        }
        StartSequence(TutInfo(0));
    }

    public IEnumerator TutInfo(int a)
    {
        if (a < 0 || a >= ins.Length)
            yield break;
        if (a > 0)
        {
            Show(ins[a - 1].animatedHand, false);
            Show(InfoPnl, false);
        }
        var step = ins[a];
        if (step.Obj.IsAlive() && step.Obj!.Name.Contains("MiniMap", StringComparison.Ordinal) && QuestManager.ins.IsAlive() && QuestManager.ins!.mapPnl.IsAlive())
            QuestManager.ins.mapPnl!.Enabled = true;
        Show(step.Obj, true);
        Show(step.animatedHand, true);
        Show(InfoPnl, true);
        if (Discription.IsAlive())
            Discription!.Value = "";
        // Keys in the text are named as they are bound now ("{a}" reads "J").
        foreach (char c in InputPrompts.Fill(step.info))
        {
            if (Discription.IsAlive())
                Discription!.Value += c;
            yield return typeWait;
        }
        Show(Nextbtn, true);
    }

    public void Next()
    {
        x += 1;
        Show(Nextbtn, false);
        if (x < ins.Length)
        {
            StartSequence(TutInfo(x));
            return;
        }
        SceneObject.SetActive(false);
        if (ins.Length > 0)
            Show(ins[^1].animatedHand, false);
        Clock.TimeScale = 1f;
        Finish();
    }

    public void SkipTutorial() => Finish();

    void Finish()
    {
        PreferenceStore.Current.SetInt(PreferenceKeys.Tutorial, 1);
        // A build without the loading screen plays the level again straight away rather than going nowhere.
        if (Scenes.IsRegistered(loadingScene) || Scenes.ActiveName is not { } level)
            Scenes.Load(loadingScene);
        else
        {
            Log.Info($"No \"{loadingScene}\" scene; reloading \"{level}\"");
            Scenes.Load(level);
        }
    }

    static void Show(SceneObject? obj, bool shown)
    {
        if (obj.IsAlive())
            obj!.SetActive(shown);
    }
}
