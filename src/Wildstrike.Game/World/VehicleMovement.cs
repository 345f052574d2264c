using Wildstrike.Engine;

namespace Wildstrike.Game.World;

/// <summary>
/// Keeps a vehicle on its route: places it on the first waypoint and turns it towards the next one each
/// time it arrives at one. It never moves the vehicle itself; a <see cref="WaypointDriver"/> on the same
/// object does.
/// </summary>
public class VehicleMovement : Behaviour
{
    /// <summary>Nearer than this to a waypoint counts as arrived.</summary>
    public const float ArriveDistance = 0.2f;

    public List<Transform?> wayPoints = [];

    /// <summary>Index of the waypoint being approached.</summary>
    public int step;

    /// <summary>True while the route is being followed.</summary>
    public bool begin;

    protected override void OnStart()
    {
        if (wayPoints.Count == 0 || !wayPoints[0].IsAlive())
            return;
        Transform.Position = wayPoints[0]!.Position;
        step = 1;
        begin = true;
        if (step < wayPoints.Count)
            Face(step);
    }

    protected override void OnUpdate()
    {
        if (!begin || step >= wayPoints.Count)
            return;
        var target = wayPoints[step];
        if (target.IsAlive() && System.Numerics.Vector3.Distance(Transform.Position, target!.Position) < ArriveDistance)
            SetNewDestination();
    }

    public void SetNewDestination()
    {
        step++;
        if (step == wayPoints.Count)
        {
            begin = false;
            return;
        }
        Face(step);
    }

    /// <summary>Starts the route again from its first point (the driver turns it around at the end).</summary>
    public void Restart()
    {
        step = 1;
        begin = wayPoints.Count > 1;
        if (begin)
            Face(step);
    }

    void Face(int index)
    {
        var p = wayPoints[index];
        if (!p.IsAlive())
            return;
        var to = p!.Position;
        to.Y = Transform.Position.Y;
        if (System.Numerics.Vector3.DistanceSquared(to, Transform.Position) > 1e-8f)
            Transform.LookAt(to);
    }
}
