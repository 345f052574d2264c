using System.Numerics;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Engine.Tests.Physics;

/// <summary>Builds the pieces of the physics test scenes: ground, walls, slopes, steps, boxes, characters.</summary>
public static class Scenery
{
    /// <summary>A 200 × 200 slab whose top is at <paramref name="top"/>.</summary>
    public static SceneObject Ground(float top = 0, string name = "Ground")
    {
        var g = new SceneObject(name);
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        return g;
    }

    /// <summary>A static box with its centre at <paramref name="center"/>.</summary>
    public static SceneObject Block(string name, Vector3 center, Vector3 size, float yawDegrees = 0, float rollDegrees = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        o.Transform.Rotation = Transform.FromEuler(0, yawDegrees, rollDegrees);
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>A ramp rising toward +X at <paramref name="degrees"/>, its lower edge at x = <paramref name="startX"/> on the ground.</summary>
    public static SceneObject Ramp(string name, float startX, float degrees, float length = 20, float zWidth = 10)
    {
        float a = degrees * MathF.PI / 180f;
        const float thick = 1f;
        // The top face's low edge sits at (startX, 0); the box centre is half a length up the ramp and half a thickness below its top.
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        var down = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0);
        var centre = new Vector3(startX, 0, 0) + along * (length / 2) + down * (thick / 2);
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        // A positive roll about +Z lifts +X.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(length, thick, zWidth));
        return o;
    }

    /// <summary>A character with its feet at <paramref name="feet"/>: a controller 2 tall, radius 0.5, centre one unit up.</summary>
    public static CharacterController Character(string name, Vector3 feet)
    {
        var o = new SceneObject(name);
        o.Transform.Position = feet;
        return o.AddComponent<CharacterController>(c => c.Center = new Vector3(0, 1, 0));
    }

    public static RigidBody Crate(string name, Vector3 center, float size = 1, float mass = 1)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(size));
        return o.AddComponent<RigidBody>(r => r.Mass = mass);
    }
}

/// <summary>Writes down every contact call its object gets.</summary>
public sealed class ContactLog : Behaviour, ITriggerHandler, ICollisionHandler, IControllerHitHandler
{
    public List<string> Calls = [];
    public List<Collision> Collisions = [];
    public List<ControllerColliderHit> Hits = [];

    public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.name);

    public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.name);

    public void OnCollisionEnter(Collision collision)
    {
        Calls.Add("collide " + collision.Collider.name);
        Collisions.Add(collision);
    }

    public void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>Walks a character controller at a set velocity with gravity, the way the game's motors do.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 Velocity;
    public bool Gravity = true;
    public float Fall;
    public CharacterController? Controller;
    public List<CollisionFlags> Flags = [];
    public List<float> Heights = [];

    protected internal override void OnStart()
    {
        if (Controller == null)
            Controller = GetComponent<CharacterController>()!;
    }

    protected internal override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        var cc = Controller!;
        if (Gravity)
            Fall = cc.isGrounded ? -1f : Fall - 9.81f * dt;
        var f = cc.Move(new Vector3(Velocity.X, Velocity.Y + (Gravity ? Fall : 0), Velocity.Z) * dt);
        Flags.Add(f);
        Heights.Add(Transform.Position.Y);
    }
}
