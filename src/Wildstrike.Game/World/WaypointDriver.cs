using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Game.World;

/// <summary>
/// Drives a vehicle along the route of its <see cref="VehicleMovement"/>: each physics step it steers the
/// rigid body's velocity towards the waypoint being approached, easing in so it stops on it, and at the
/// end of the route turns round and drives it back (or, with <see cref="loop"/>, on to the start again).
/// A hit's push shows as a shove that the steering takes back over <see cref="grip"/>; a wreck
/// (<see cref="VehicleHealth.temp"/>) stops it for good and lets gravity have the body.
/// </summary>
public class WaypointDriver : Behaviour
{
    /// <summary>Cruising speed, units per second.</summary>
    public float speed = 6f;

    /// <summary>How fast the velocity comes back to the route after a push, units per second per second.</summary>
    public float grip = 12f;

    /// <summary>Drive from the last waypoint on to the first, instead of back along the route.</summary>
    public bool loop;

    /// <summary>Seconds of standing at each end of the route before turning.</summary>
    public float pauseAtEnds = 0.5f;

    /// <summary>Routes completed.</summary>
    public int laps;

    VehicleMovement? route;
    RigidBody? body;
    VehicleHealth? health;
    float pauseLeft;
    bool stopped;

    public bool IsDriving => !stopped && route != null && route.begin;

    protected override void OnStart()
    {
        route = GetComponent<VehicleMovement>();
        body = GetComponent<RigidBody>();
        health = GetComponent<VehicleHealth>();
        if (route == null)
            Log.InfoOnce($"WaypointDriver.noroute:{SceneObject.Id}", $"'{name}' has a WaypointDriver but no VehicleMovement");
        if (body != null)
        {
            body.UseGravity = false;
            body.FreezeRotation = true;
        }
    }

    protected override void OnFixedStep()
    {
        if (stopped || route == null)
            return;
        if (health != null && health.temp)
        {
            Stop();
            return;
        }
        if (!route.begin)
        {
            Brake();
            pauseLeft -= Clock.FixedDeltaTime;
            if (pauseLeft > 0)
                return;
            TurnAround();
            return;
        }
        pauseLeft = pauseAtEnds;
        if (route.step >= route.wayPoints.Count || !route.wayPoints[route.step].IsAlive())
            return;
        var to = route.wayPoints[route.step]!.Position - Transform.Position;
        float dist = to.Length();
        float dt = Clock.FixedDeltaTime;
        // Ease in: never faster than what reaches the point in two steps, so it stops on it.
        var want = dist > 1e-5f ? to / dist * MathF.Min(speed, dist / (2f * dt)) : Vector3.Zero;
        if (body != null && !body.IsKinematic)
            body.Velocity = MoveTowards(body.Velocity, want, grip * dt + (body.Velocity - want).Length() * 0.1f);
        else
            Transform.Position += want * dt;
    }

    void TurnAround()
    {
        if (route!.wayPoints.Count < 2)
        {
            Stop();
            return;
        }
        laps++;
        if (!loop)
            route.wayPoints.Reverse();
        route.Restart();
    }

    void Brake()
    {
        if (body != null && !body.IsKinematic)
            body.Velocity = MoveTowards(body.Velocity, Vector3.Zero, grip * Clock.FixedDeltaTime);
    }

    /// <summary>Stops driving for good; the body falls and tumbles from now on.</summary>
    public void Stop()
    {
        stopped = true;
        if (body != null)
        {
            body.UseGravity = true;
            body.FreezeRotation = false;
        }
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? to : from + d / len * maxDelta;
    }
}
