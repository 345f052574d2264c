using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Combat;

/// <summary>The item and equipment definitions the kit's inventory, shop and crafting read.</summary>
public class ItemDataC : Component
{
    /// <summary>How the character may move while a weapon's attack runs (same values as the attack controller's).</summary>
    public enum whileAtk
    {
        MeleeFwd = 0,
        Immobile = 1,
        WalkFree = 2,
    }

    public enum EqType
    {
        Weapon = 0,
        Armor = 1,
        Accessory = 2,
    }

    /// <summary>A usable item; the kit passes its recoveries to <see cref="StatusC.Heal"/>.</summary>
    [Serializable]
    public class Usable
    {
        public string itemName = "";
        public Sprite? icon;
        public Sprite? iconSprite;
        public Color spriteColor = Color.White;
        public SceneObject? model;
        public string description = "";
        public string description2 = "";
        public string description3 = "";
        public int price = 10;
        public int hpRecover;
        public int mpRecover;
        public int atkPlus;
        public int defPlus;
        public int matkPlus;
        public int mdefPlus;
        public bool unusable;
        public string sendMsg = "";
    }

    /// <summary>A piece of equipment; the inventory sums its values into the status and the attack controller.</summary>
    [Serializable]
    public class Equip
    {
        public string itemName = "";
        public Sprite? icon;
        public Sprite? iconSprite;
        public Color spriteColor = Color.White;
        public SceneObject? model;
        public bool assignAllWeapon = true;
        public string description = "";
        public string description2 = "";
        public string description3 = "";
        public int price = 10;
        public int weaponType;
        public int attack = 5;
        public int defense;
        public int magicAttack;
        public int magicDefense;
        public EqType EquipmentType = EqType.Weapon;
        public SceneObject? attackPrefab;
        public AnimationClip?[] attackCombo = new AnimationClip?[3];
        public AnimationClip? idleAnimation;
        public AnimationClip? runAnimation;
        public AnimationClip? rightAnimation;
        public AnimationClip? leftAnimation;
        public AnimationClip? backAnimation;
        public AnimationClip? jumpAnimation;
        public AnimationClip? jumpUpAnimation;
        public whileAtk whileAttack = whileAtk.MeleeFwd;
        public float attackSpeed = 0.18f;
        public float attackDelay = 0.12f;
        public Resist statusResist = new();
        public bool canDoubleJump;
        public int autoGuard;
        public int drainTouch;
        public int mpReduce;
    }

    public Usable[] usableItem = [new(), new(), new()];
    public Equip[] equipment = [new(), new(), new()];
}
