using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Kit;

/// <summary>
/// A headless game with a flat floor, for the kit's tests: characters that stand on it with a controller,
/// a motor and a status, the brains on top, and attack templates with real damage carriers.
/// </summary>
public sealed class KitScene : IDisposable
{
    public KitScene(int seed = 1)
    {
        Game = new RulesHost(seed);
        Floor = new SceneObject("Floor");
        Floor.Transform.Position = new Vector3(0, -0.5f, 0);
        Floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        Popup = RulesHost.PopupTemplate();
    }

    public RulesHost Game { get; }

    public SceneObject Floor { get; }

    /// <summary>The popup template the attack templates show their hits with.</summary>
    public SceneObject Popup { get; }

    public void Dispose() => Game.Dispose();

    public void Step(int frames = 1) => Game.Step(frames);

    public void Advance(float seconds) => Game.Advance(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Game.RunUntil(condition, maxSeconds);

    /// <summary>A character standing at <paramref name="feet"/>, facing <paramref name="yaw"/>: controller, motor and status.</summary>
    public SceneObject Character(string name, string tag, Vector3 feet, float yaw = 0, int health = 100, int atk = 0)
    {
        var o = new SceneObject(name) { Tag = tag };
        // Dropped in from a hand's breadth up, as spawners do, rather than placed touching the floor.
        o.Transform.Position = feet + new Vector3(0, 0.1f, 0);
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        o.AddComponent<CharacterController>(c =>
        {
            c.Center = new Vector3(0, 1, 0);
            c.Height = 2;
            c.Radius = 0.5f;
        });
        o.AddComponent<CharacterMotor>();
        o.AddComponent<StatusC>(s =>
        {
            s.maxHealth = s.health = health;
            s.atk = atk;
        });
        return o;
    }

    /// <summary>A bite: a trigger sphere with a carrier dealing exactly <paramref name="damage"/> plus the attacker's attack.</summary>
    public SceneObject Bite(int damage = 10, float radius = 0.9f, bool flinch = false)
    {
        var t = SceneObject.Template("Bite");
        t.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = true;
        });
        t.AddComponent<BulletStatusC>(b =>
        {
            b.damage = damage;
            b.damageMax = damage + 1;
            // The spread is a whole percent either way at its narrowest; keep it at 1 so the damage is known to ±1 %.
            b.variance = 1;
            b.Popup = Popup.Transform;
            b.flinch = flinch;
        });
        return t;
    }

    /// <summary>An attack point one unit in front of the character at chest height.</summary>
    public static Transform Mouth(SceneObject character, float forward = 1f)
    {
        var p = new SceneObject("AttackPoint", character.Transform);
        p.Transform.LocalPosition = new Vector3(0, 1f, forward);
        return p.Transform;
    }

    public EnemyAI Enemy(string name, Vector3 feet, float yaw = 0, SceneObject? attack = null, Action<EnemyAI>? configure = null)
    {
        var o = Character(name, "Enemy", feet, yaw);
        var mouth = Mouth(o);
        return o.AddComponent<EnemyAI>(ai =>
        {
            ai.attackPrefab = attack;
            ai.attackPoint = mouth;
            configure?.Invoke(ai);
        });
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The main camera (no orbit), for the parts that project onto the screen.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }
}
