using Wildstrike.Engine;

namespace Wildstrike.Game.Level;

/// <summary>
/// The game-wide condition state shared with the kit (event variables, freeze and interaction flags,
/// the player id) and, as a component, a checker that acts on a target once an event variable reaches
/// a threshold. The static state lives for the process; scene loads do not reset it.
/// </summary>
public class GlobalConditionC : Behaviour
{
    public const int EventCount = 20;

    public static int[] eventVar = new int[EventCount];

    /// <summary>Everything stops (a dialogue is shown).</summary>
    public static bool freezeAll;

    /// <summary>The player is frozen (riding a mount); no ailment takes hold meanwhile.</summary>
    public static bool freezePlayer;

    /// <summary>The player is in a shop or crafting window.</summary>
    public static bool interacting;

    public static int playerId;

    public int eventId = 1;
    public int conditionValue = 1;
    public SceneObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    protected override void OnStart()
    {
        if (checkFromStart)
            CheckCondition();
    }

    protected override void OnUpdate()
    {
        if (keepUpdate)
            CheckCondition();
    }

    public void CheckCondition()
    {
        if (eventId < 0 || eventId >= eventVar.Length)
        {
            Log.InfoOnce($"GlobalConditionC:{SceneObject.Id}", $"Condition on '{name}' watches event {eventId}, outside 0 to {eventVar.Length - 1}");
            return;
        }
        if (eventVar[eventId] < conditionValue)
            return;
        var target = targetObject.IsAlive() ? targetObject : null;
        switch (eventAction)
        {
            case EvAction.Spawn:
                if (target != null)
                    Send(Instantiate(target, Transform.Position, Transform.Rotation));
                else
                    Log.InfoOnce($"GlobalConditionC.spawn:{SceneObject.Id}", $"Condition on '{name}' has nothing to spawn");
                break;
            case EvAction.Enable:
                if (target != null)
                {
                    target.SetActive(true);
                    Send(target);
                }
                break;
            case EvAction.Delete:
                Destroy(target);
                break;
            case EvAction.None:
                if (target != null)
                    Send(target);
                break;
        }
        if (destroyWhenPass)
            Destroy(SceneObject);
    }

    void Send(SceneObject target)
    {
        if (!string.IsNullOrEmpty(sendMsgTo))
            target.SendMessage(sendMsgTo, null, requireReceiver: false);
    }

    /// <summary>Back to the state of a fresh process (tests and a new game).</summary>
    public static void ResetShared()
    {
        Array.Clear(eventVar);
        freezeAll = false;
        freezePlayer = false;
        interacting = false;
        playerId = 0;
    }
}
