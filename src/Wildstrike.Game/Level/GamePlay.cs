using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Services;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Level;

/// <summary>
/// The player's level-trigger handler, in the player's children (its trigger volume follows the player).
/// Counts each checkpoint once and lights its effect, and on the city map throws over the props the
/// player runs into. The status component takes its popup template for experience popups; the level
/// controller shows the food in the mouth on the food level.
/// </summary>
public class GamePlay : Behaviour, ITriggerHandler
{
    public const float PushForward = 700f;
    public const float PushUp = 300f;
    public const float SpinTorque = 250f;
    public const float FindSeconds = 1f;
    public const float HeartSeconds = 10f;

    public static GamePlay? ins;

    public QuestManager? questManager;
    public SceneObject? mainModel;

    /// <summary>Popup template for experience and level-up popups.</summary>
    public SceneObject? PopUpsPrefab;

    /// <summary>Food carried in the character's mouth.</summary>
    public Transform? FoodInMouth;

    protected override void OnStart()
    {
        questManager = QuestManager.ins;
        ins = this;
        Clock.TimeScale = 1f;
        mainModel = SceneObject;
    }

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        var q = questManager;
        if (obj.CompareTag("Props") && q.IsAlive() && q!.C_Scene != 0 && obj.GetComponent<RigidBody>() is { } body)
            KnockOver(obj, body);
        if (other.CompareTag("CheckPoint"))
            CheckPoint(other);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    void KnockOver(SceneObject prop, RigidBody body)
    {
        if (body.IsKinematic)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        Vector3 forward = Transform.Forward, up = Transform.Up;
        body.AddForce(forward * PushForward + up * PushUp);
        body.AddTorque((forward + up) * SpinTorque);
        SoundManager.ins?.PlaySound(prop.Name);
        prop.GetComponent<PropsDestroyer>()?.DestroyProp(false);
    }

    void CheckPoint(Collider volume)
    {
        // Spent after its first contact.
        volume.Enabled = false;
        var q = questManager;
        if (!q.IsAlive())
            return;
        q!.checkPoints += 1;
        SceneObject? effect;
        float seconds;
        if (q.C_Scene == 0 && q.currentQuest == 4)
        {
            var quest = q.Quest.Length > 4 ? q.Quest[4] : null;
            if (quest.IsAlive() && quest!.Transform.Children.Count > 0 && q.Player.IsAlive())
                quest.Transform.GetChild(0).LookAt(q.Player!.Transform.Position);
            effect = q.HeartParticles;
            seconds = HeartSeconds;
        }
        else
        {
            effect = q.FindParticles;
            seconds = FindSeconds;
        }
        StartSequence(ObjectOnOff(effect, seconds));
        q.CheckQuestProgress();
    }

    /// <summary>Shows <paramref name="Obj"/> for <paramref name="sec"/> seconds of game time.</summary>
    public IEnumerator ObjectOnOff(SceneObject? Obj, float sec)
    {
        if (Obj.IsAlive())
            Obj!.SetActive(true);
        yield return Wait.Seconds(sec);
        if (Obj.IsAlive())
            Obj!.SetActive(false);
    }
}
