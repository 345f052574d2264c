/*
 * Carries one attack's damage from its attacker to whatever it touches. Setting rolls totalDamage
 * and stores the attacker and its side; OnStart then looks up the level controller that receives
 * the score. Each contact runs up to two stages: a player's carrier first goes through
 * HitWorldObject, which rolls its own damage, and every carrier then goes through HitCharacter,
 * which hands totalDamage to the target's StatusC. The text that StatusC returns is kept in
 * popDamage, which feeds the popup and then Drain, so the hit must be resolved before either.
 */
using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Player;

/// <summary>
/// The damage carrier of every attack object, of the player, of allies and of enemies. The attacker calls
/// <see cref="Setting"/> right after creating it; each contact then decides what is hit: vehicles,
/// buildings and props (the player's attacks only), then characters of the other side.
/// </summary>
public class BulletStatusC : Behaviour, ITriggerHandler
{
    public const float VehiclePushMagic = 750f;
    public const float VehiclePushPhysic = 500f;
    public const float PropPush = 1200f;
    public const float DrainPopupHeight = 0.75f;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public int damage = 10;
    public int damageMax = 20;
    public int playerAttack = 5;
    /// <summary>
    /// Used against characters only; vehicles and buildings take a fresh roll between damage and
    /// damageMax. A BulletChildGetDamageC on the same object overwrites it with its master's value.
    /// </summary>
    public int totalDamage;
    /// <summary>
    /// Half-width of the random spread in percent: 15 gives factors from 85 to 114.
    /// </summary>
    public int variance = 15;
    public string shooterTag = "Player";
    public SceneObject? shooter;
    public Transform? Popup;
    public SceneObject? hitEffect;
    public SceneObject? BurnEffect;
    public SceneObject? CastEffect;
    public bool flinch;
    /// <summary>
    /// Keeps the carrier after it hits a character. Vehicles, buildings and props end it whatever
    /// this says.
    /// </summary>
    public bool penetrate;
    /// <summary>
    /// Result text of the latest character hit, either a number or a word such as "Miss"; Drain
    /// reads it back.
    /// </summary>
    public string popDamage = "";
    public AtkType AttackType = AtkType.Physic;
    public Elementala element = Elementala.Normal;
    public QuestManager? Quest;
    public int drainHp;

    /// <summary>Loads the carrier with the attacker's values: <paramref name="str"/> for physical attacks, <paramref name="mag"/> for magic ones.</summary>
    public void Setting(int str, int mag, string tag, SceneObject? owner)
    {
        shooterTag = tag;
        shooter = owner;
        playerAttack = AttackType == AtkType.Physic ? str : mag;
        // The upper bound is exclusive, so the defaults roll 10 to 19.
        int baseDamage = Rng.Range(damage, damageMax);
        int spread = Rng.Range(100 - variance, 100 + variance);
        // The spread is applied as a percentage and the division drops the fraction: attack 5,
        // base 10 and spread 85 give 1275 / 100 = 12. An overflowing product wraps instead of
        // throwing.
        totalDamage = unchecked((playerAttack + baseDamage) * spread) / 100;
    }

    protected override void OnStart()
    {
        if (variance >= 100)
            variance = 100;
        if (variance <= 1)
            variance = 1;
        Quest = SceneObject.FindObjectOfType<QuestManager>();
        if (CastEffect.IsAlive())
            Instantiate(CastEffect!, Transform.Position, CastEffect!.Transform.Rotation);
    }

    public void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject;
        // A target that is already removed gives no damage, score or popup.
        if (target.IsRemoved)
            return;
        if (shooterTag == "Player")
            HitWorldObject(target);
        // Runs even when the first stage has called RemoveSelf, since that call does not leave
        // this method. An enemy with a RigidBody falls into the first stage's default case and
        // still takes its damage here.
        HitCharacter(target);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    // ---- stage 1: vehicles, buildings, props, burning scenery ----

    void HitWorldObject(SceneObject target)
    {
        var body = target.GetComponent<RigidBody>();
        // Tags count only on targets with a RigidBody; without one, a vehicle, building or prop is
        // passed over.
        if (body != null)
        {
            switch (target.Tag)
            {
                case "Vehicle":
                    HitVehicle(target, body);
                    break;
                case "Building":
                    HitBuilding(target);
                    break;
                case "Props":
                    HitProp(target, body);
                    break;
                default:
                    RemoveSelf();
                    break;
            }
        }
        // Independent of the tag switch above: static scenery needs no RigidBody to burn, and this
        // branch does not remove the carrier.
        if (AttackType == AtkType.Magic && BurnEffect.IsAlive() && target.IsStatic)
        {
            Instantiate(BurnEffect!, Transform.Position, BurnEffect!.Transform.Rotation);
            // Gives 2 to 9 points; the popup shows the same number that goes to the score.
            int n = Rng.Range(2, 10);
            ShowPopup(Transform.Position, Transform.Rotation, "+" + Decimal(n), Green);
            AddScore(n);
            Log.Info("1");
        }
    }

    void HitVehicle(SceneObject target, RigidBody body)
    {
        var patrol = target.GetComponent<MyPatrollingAIScript>();
        if (patrol != null)
            patrol.Enabled = false;
        if (hitEffect.IsAlive())
        {
            if (AttackType == AtkType.Magic)
            {
                Push(body, VehiclePushMagic);
                Instantiate(hitEffect!, Transform.Position, hitEffect!.Transform.Rotation);
            }
            else
                Push(body, VehiclePushPhysic);
            PlaySound(target.Tag);
            var health = target.GetComponent<VehicleHealth>();
            if (health != null)
            {
                // Rolled from the carrier's own range, so the attacker's strength and the variance
                // have no effect on vehicles.
                int d = Rng.Range(damage, damageMax);
                health.Health -= d;
                ShowPopup(Transform.Position, Transform.Rotation, "-" + Decimal(d), Red);
                AddScore(d);
                PlaySound(target.Tag);
                // Comes after the subtraction so that the check sees the reduced health.
                health.CheckHealth();
            }
            AttachBurn(target);
            ShakeCamera();
        }
        RemoveSelf();
    }

    void HitBuilding(SceneObject target)
    {
        // Outside the health test, so a building without VehicleHealth still catches fire and ends
        // the carrier, but yields no damage, popup or score.
        AttachBurn(target);
        var health = target.GetComponent<VehicleHealth>();
        if (health != null)
        {
            int d = Rng.Range(damage, damageMax);
            health.Health -= d;
            ShowPopup(Transform.Position, Transform.Rotation, "-" + Decimal(d), Red);
            AddScore(d);
            ShakeCamera();
            PlaySound(target.Tag);
            health.CheckHealth();
        }
        RemoveSelf();
    }

    void HitProp(SceneObject target, RigidBody body)
    {
        // A kinematic body ignores forces, so it has to be released before the push below can move
        // it.
        if (body.IsKinematic)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        Push(body, PropPush);
        // Props pick their sound by object name, whereas vehicles and buildings use their tag.
        PlaySound(target.Name);
        ShakeCamera();
        target.GetComponent<PropsDestroyer>()?.DestroyProp(true);
        AttachBurn(target);
        RemoveSelf();
    }

    // ---- stage 2: characters of the other side ----

    void HitCharacter(SceneObject target)
    {
        // Carriers pass through their own side: a "Player" carrier ignores players and allies, an
        // "Enemy" one ignores enemies. With any other shooterTag no character is hit.
        if (shooterTag == "Player" && target.Tag == "Enemy")
            HitEnemy(target);
        else if (shooterTag == "Enemy" && (target.Tag == "Player" || target.Tag == "Ally"))
            HitPlayerSide(target);
    }

    void HitEnemy(SceneObject target)
    {
        var status = target.GetComponent<StatusC>();
        if (status == null)
        {
            // Keyed by target id, so each such target is logged once however often it is touched.
            Log.InfoOnce($"BulletStatusC.nostatus:{target.Id}", $"'{target.Name}' is tagged Enemy but has no StatusC");
            return;
        }
        var popup = SpawnPopup(target.Transform.Position, Transform.Rotation);
        popDamage = Resolve(status);
        // The health display belongs to the attacker and is pointed at the enemy just hit;
        // shooters without one skip this.
        var display = shooter.IsAlive() ? shooter!.GetComponent<EnemyHealthDisplay>() : null;
        display?.ShowTarget(status.maxHealth, target, target.Name);
        popup?.SetText(popDamage);
        if (hitEffect.IsAlive())
            Instantiate(hitEffect!, Transform.Position, Transform.Rotation);
        if (flinch)
        {
            var dir = DirectionTo(target);
            target.GetComponent<EnemyAI>()?.Flinch(dir);
            target.SendMessage("Flinch", dir, requireReceiver: false);
        }
        Drain();
        if (!penetrate)
            RemoveSelf();
    }

    void HitPlayerSide(SceneObject target)
    {
        var status = target.GetComponent<StatusC>();
        if (status == null)
        {
            Log.InfoOnce($"BulletStatusC.nostatus:{target.Id}", $"'{target.Name}' is tagged {target.Tag} but has no StatusC");
            return;
        }
        popDamage = Resolve(status);
        // Appears at the carrier's position, while an enemy's popup appears at the enemy's.
        SpawnPopup(Transform.Position, Transform.Rotation)?.SetText(popDamage);
        if (hitEffect.IsAlive())
            Instantiate(hitEffect!, Transform.Position, Transform.Rotation);
        if (flinch)
        {
            var dir = DirectionTo(target);
            target.GetComponent<AttackTriggerC>()?.Flinch(dir);
            var ally = target.GetComponent<AllyAI>();
            // An ally whose AllyAI is switched off does not get the Flinch message, though the
            // direct AttackTriggerC call above is still made.
            bool sleepingAlly = target.Tag == "Ally" && ally != null && !ally.Enabled;
            if (!sleepingAlly)
                target.SendMessage("Flinch", dir, requireReceiver: false);
        }
        Drain();
        if (!penetrate)
            RemoveSelf();
    }

    string Resolve(StatusC status) => AttackType == AtkType.Physic
        ? status.OnDamage(totalDamage, (int)element)
        : status.OnMagicDamage(totalDamage, (int)element);

    /// <summary>Heals the attacker by <see cref="drainHp"/> percent of the health the hit took, at least 1.</summary>
    void Drain()
    {
        if (drainHp < 1 || !shooter.IsAlive())
            return;
        // These results mean that no health was taken, so there is nothing to drain.
        if (popDamage is "Miss" or StatusC.Evaded or StatusC.Guard or StatusC.Invulnerable)
            return;
        // Any other text that is not a whole number also ends the drain without healing.
        if (!int.TryParse(popDamage, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int dealt))
            return;
        int heal = DrainAmount(drainHp, dealt);
        var up = shooter!.Transform.Position + new Vector3(0, DrainPopupHeight, 0);
        ShowPopup(up, Transform.Rotation, Decimal(heal), Green);
        shooter.GetComponent<StatusC>()?.Heal(heal, 0);
    }

    /// <summary>What a drain of <paramref name="drainPercent"/> heals for a hit of <paramref name="dealt"/>: v / 100 above 99, else 1.</summary>
    public static int DrainAmount(int drainPercent, int dealt)
    {
        // 20 percent of 50 is 1000, which heals 10; 10 percent of 9 is 90, which heals the minimum
        // of 1. Zero or negative products also heal 1, and an overflowing product wraps.
        int v = unchecked(drainPercent * dealt);
        return v > 99 ? v / 100 : 1;
    }

    // ---- helpers ----

    Vector3 DirectionTo(SceneObject target)
    {
        var d = target.Transform.Position - Transform.Position;
        // Normalizing a zero vector would give NaN components, so coinciding positions yield no
        // direction instead.
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>
    /// Falls back to the carrier's own heading when the attacker is gone by the time of the hit.
    /// </summary>
    Vector3 AttackerForward() => shooter.IsAlive() ? shooter!.Transform.Forward : Transform.Forward;

    void Push(RigidBody body, float strength)
    {
        // The same vector serves as force and torque, so the body spins around the attack
        // direction while it flies off.
        var push = AttackerForward() * strength;
        body.AddForce(push);
        body.AddTorque(push);
    }

    void AttachBurn(SceneObject target)
    {
        // Parented to the target, so the fire moves with it.
        if (BurnEffect.IsAlive())
            Instantiate(BurnEffect!, target.Transform.Position, BurnEffect!.Transform.Rotation, target.Transform);
    }

    DamagePopup? SpawnPopup(Vector3 position, Quaternion rotation)
    {
        // Popups are optional; callers must handle the null.
        if (!Popup.IsAlive())
            return null;
        return DamagePopup.On(Instantiate(Popup!.SceneObject, position, rotation));
    }

    void ShowPopup(Vector3 position, Quaternion rotation, string text, Color color)
    {
        var popup = SpawnPopup(position, rotation);
        if (popup == null)
            return;
        popup.SetText(text);
        popup.SetColor(color);
    }

    void AddScore(int points)
    {
        // Without a level controller in the scene the points are dropped.
        if (Quest.IsAlive())
            Quest!.currentScore += points;
    }

    void ShakeCamera()
    {
        if (Quest.IsAlive() && Quest!.MainCam.IsAlive())
            Quest.MainCam!.GetComponent<CameraShake>()?.Shake();
    }

    static void PlaySound(string name)
    {
        if (SoundManager.ins.IsInPlay())
            SoundManager.ins!.PlaySound(name);
    }

    void RemoveSelf() => Destroy(SceneObject);

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
