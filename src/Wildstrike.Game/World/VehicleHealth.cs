using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.World;

/// <summary>
/// Hit points of a vehicle or building. Carriers lower <see cref="Health"/> and then call
/// <see cref="CheckHealth"/>; the first call at 0 or less runs the collapse (tag "Building") or the wreck
/// (tag "Vehicle") once: physics takes over, effects play, the score and the level's counters rise.
/// </summary>
public class VehicleHealth : Behaviour
{
    /// <summary>What any wrecked vehicle adds to the score.</summary>
    public const int VehicleScore = 100;

    /// <summary>Seconds a collapsed building (and its dust, and a spent marker) stays.</summary>
    public const float RemoveDelay = 5f;

    /// <summary>The zero-based level on which the marked building counts as destroyed.</summary>
    public const int MarkedBuildingLevel = 9;

    /// <summary>The zero-based level on which marked vehicles count.</summary>
    public const int MarkedVehicleLevel = 6;

    /// <summary>The zero-based level on which every vehicle counts.</summary>
    public const int AnyVehicleLevel = 3;

    public int maxHealth = 100;
    public int Health;

    /// <summary>Score for a destroyed building (vehicles always give <see cref="VehicleScore"/>).</summary>
    public int RewardPoints;

    /// <summary>The object's quest marker, if it is marked; its audio source is the collapse sound.</summary>
    public SceneObject? PointingTarget;

    /// <summary>Set once the destruction has run; it runs once.</summary>
    public bool temp;

    public QuestManager? QM;
    public AudioSource? source;

    protected override void OnStart()
    {
        QM = SceneObject.FindObjectOfType<QuestManager>();
        Health = maxHealth;
        if (PointingTarget.IsAlive())
            source = PointingTarget!.GetComponent<AudioSource>();
    }

    public void CheckHealth()
    {
        if (Health > 0 || temp)
            return;
        temp = true;
        if (CompareTag("Building"))
            Collapse();
        else if (CompareTag("Vehicle"))
            Wreck();
    }

    void Collapse()
    {
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
        }
        var dust = QuestManager.ins.IsAlive() ? QuestManager.ins!.DustStorm : null;
        if (dust.IsAlive())
        {
            var copy = Instantiate(dust!, Transform.Position, System.Numerics.Quaternion.Identity);
            copy.SetActive(true);
            Destroy(copy, RemoveDelay);
        }
        var box = GetComponent<BoxCollider>();
        if (box != null)
            box.Enabled = false;
        GetComponent<CameraShake>()?.Shake();
        source?.Play();
        bool quest = QM.IsAlive();
        if (quest && QM!.currentQuest == MarkedBuildingLevel && PointingTarget.IsAlive())
        {
            QM.objectDestroyed++;
            Destroy(PointingTarget, RemoveDelay);
        }
        if (quest)
        {
            QM!.currentScore += RewardPoints;
            QM.CheckQuestProgress();
        }
        Destroy(SceneObject, RemoveDelay);
    }

    void Wreck()
    {
        var removal = GetComponent<DestroyObjectC>();
        if (removal != null)
            removal.Enabled = true;
        var patrol = GetComponent<PatrolAI>();
        if (patrol != null)
            patrol.Enabled = false;
        var body = GetComponent<RigidBody>();
        if (body != null && body.IsKinematic)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
        }
        bool quest = QM.IsAlive();
        if (quest && QM!.MainCam.IsAlive())
            QM.MainCam!.GetComponentInChildren<CameraShake>()?.Shake();
        if (!quest)
            return;
        QM!.currentScore += VehicleScore;
        if (QM.currentQuest == MarkedVehicleLevel && PointingTarget.IsAlive())
        {
            QM.objectDestroyed++;
            Destroy(PointingTarget, RemoveDelay);
            QM.CheckQuestProgress();
            return;
        }
        if (QM.currentQuest == AnyVehicleLevel)
            QM.objectDestroyed++;
        QM.CheckQuestProgress();
    }
}
