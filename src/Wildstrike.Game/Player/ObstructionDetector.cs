using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Player;

/// <summary>
/// On a child of the player whose children are detection points: while the player pushes forward and a
/// short ray from any point meets an object with one of <see cref="obstacleTags"/>, the motor loses control;
/// pulling back gives it back.
/// </summary>
public class ObstructionDetector : Behaviour
{
    public const string ParentName = "ObstructionPointsParent";

    public float obstructionDistance = 1f;
    public string[] obstacleTags = [];
    public List<Transform> detectionPoints = [];
    public CharacterMotor? Controller;
    public AttackTriggerC? Attacker;
    public RaycastHit rayHit;

    protected override void OnEnable()
    {
        SceneObject.Name = ParentName;
        foreach (var child in Transform.Children)
            detectionPoints.Add(child);
        if (Controller == null)
            Controller = GetComponentInParent<CharacterMotor>();
        if (Attacker == null)
            Attacker = GetComponentInParent<AttackTriggerC>();
    }

    protected override void OnUpdate()
    {
        if (Controller == null)
            return;
        float vertical = TouchInput.GetAxis("Vertical");
        if (vertical == 0 || (Attacker != null && Attacker.isAttacking))
            return;
        Controller.canControl = !isBiengObstructed(vertical);
    }

    /// <summary>Whether any detection ray, cast while pushing forward, meets an obstacle.</summary>
    public bool isBiengObstructed(float vertical)
    {
        if (obstacleTags.Length == 0 || !(vertical > 0))
            return false;
        if (detectionPoints.Count == 0)
            return false;
        foreach (var point in detectionPoints)
        {
            if (!point.IsAlive())
                continue;
            if (!Physics.Raycast(point.Position, point.Forward, out rayHit, obstructionDistance, Physics.DefaultRaycastLayers))
                continue;
            var tag = rayHit.SceneObject.Tag;
            foreach (var obstacle in obstacleTags)
            {
                if (tag == obstacle)
                    return true;
            }
        }
        return false;
    }
}
