using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Combat;

/// <summary>
/// The status of every fighting character, player and enemy alike: attributes, health and mana, ailment
/// and buff flags, resistances, element percentages. Damage enters only through <see cref="OnDamage"/> and
/// <see cref="OnMagicDamage"/>. The kit's AI, windows and inventory read and write the fields directly,
/// so they stay public with these names.
/// </summary>
public partial class StatusC : Behaviour
{
    /// <summary>Damage percentage of one element.</summary>
    [Serializable]
#pragma warning disable CS8981 // the kit and the editor data know the record by this name
    public class elem
#pragma warning restore CS8981
    {
        public string elementName = "";
        public int effective = 100;
    }

    public const string Evaded = "Evaded";
    public const string Invulnerable = "Invulnerable";
    public const string Guard = "Guard";

    public string characterName = "";
    public int characterId;
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    public int maxHealth;
    public int health;
    public int maxMana = 100;
    public float mana = 100f;
    public int statusPoint;
    public int skillPoint;
    public bool dead;
    public bool immortal;
    public bool temp;
    public QuestManager? Quest;
    public GamePlay? manager;
    public SceneObject? player;
    public string popDamage = "";
    public SceneObject? Popup;
    public SceneObject? mainModel;
    public int addAtk;
    public int addDef;
    public int addMatk;
    public int addMdef;
    public SceneObject? deathBody;
    public AnimationClip? DeathAnimation;
    public string spawnPointName = "";
    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;
    public bool poison;
    public bool iced;
    public bool silence;
    public bool web;
    public bool stun;
    public bool freeze;
    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;
    public SceneObject? poisonEffect;
    public SceneObject? silenceEffect;
    public SceneObject? stunEffect;
    public SceneObject? webbedUpEffect;
    public AnimationClip? stunAnimation;
    public AnimationClip? webbedUpAnimation;
    public AnimationClip? icedUpAnimation;
    public elem[] elementEffective = [new(), new(), new(), new(), new()];
    public Resist statusResist = new();
    public Resist eqResist = new();
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();
    public bool useKinetra;
    public string sendMsgWhenDead = "";

    /// <summary>The start step has run; the level controller scales the player only after it.</summary>
    public bool HasStarted { get; private set; }

    protected override void OnStart()
    {
        CalculateStatus();
        Quest = SceneObject.FindObjectOfType<QuestManager>();
        manager = SceneObject.FindObjectOfType<GamePlay>();
        player = SceneObject.FindWithTag("Player");
        HasStarted = true;
    }

    /// <summary>Recomputes the effective attack values, caps health and mana, sums the resistances.</summary>
    public void CalculateStatus()
    {
        addAtk = atk + buffAtk + weaponAtk;
        addMatk = matk + buffMatk + weaponMatk;
        if (health >= maxHealth)
            health = maxHealth;
        if (mana >= maxMana)
            mana = maxMana;
        totalResist.poisonResist = statusResist.poisonResist + eqResist.poisonResist;
        totalResist.silenceResist = statusResist.silenceResist + eqResist.silenceResist;
        totalResist.stunResist = statusResist.stunResist + eqResist.stunResist;
        totalResist.webResist = statusResist.webResist + eqResist.webResist;
    }

    /// <summary>Resolves a physical hit; returns the health taken as decimal digits or a refusal word.</summary>
    public string OnDamage(int amount, int element) => ResolveHit(amount, element, magic: false);

    /// <summary>Resolves a magic hit; returns the health taken as decimal digits or a refusal word.</summary>
    public string OnMagicDamage(int amount, int element) => ResolveHit(amount, element, magic: true);

    string ResolveHit(int amount, int element, bool magic)
    {
        if (dead)
            return Decimal(amount);
        if (dodge)
            return Evaded;
        if (immortal)
            return Invulnerable;
        if (hiddenStatus.autoGuard > 0 && Rng.Range(0, 100) <= hiddenStatus.autoGuard)
            return Guard;
        int reduced = magic ? amount - mdef - addMdef - buffMdef : amount - def - addDef - buffDef;
        int scaled = unchecked(reduced * elementEffective[element].effective);
        int taken = scaled < 100 ? 1 : scaled / 100;
        health -= taken;
        if (health <= 0)
        {
            health = 0;
            if (magic)
                Enabled = false;
            dead = true;
            Death();
        }
        return Decimal(taken);
    }

    /// <summary>Adds health and mana up to their ceilings; a negative amount lowers them without a floor.</summary>
    public void Heal(int hp, int mp)
    {
        health = health + hp < maxHealth ? health + hp : maxHealth;
        mana = mana + mp >= maxMana ? maxMana : mana + mp;
    }

    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
