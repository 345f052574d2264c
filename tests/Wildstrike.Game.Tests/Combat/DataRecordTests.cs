/*
 * Pins the values that new data records start with: skills, items, recipes, skill slots, quests
 * and character status. Most tests only construct a record and compare its fields, so a changed
 * default shows up here before it alters content that relies on it. The last test is different: it
 * copies a character template and checks that the copies do not share their nested records.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Tests.Combat;

public sealed class DataRecordTests
{
    [Fact]
    public void NewSkill_Costs10_Casts0_5_Waits0_3_AndStandsStill()
    {
        var s = new SkillSetting();

        // Compared as one tuple, so a failure prints the four values together.
        Assert.Equal((10, 0.5f, 0.3f, whileAtk.Immobile), (s.manaCost, s.castTime, s.skillDelay, s.whileAttack));
        Assert.Equal(("", "", ""), (s.skillName, s.description, s.sendMsg));
    }

    [Fact]
    public void NewEquipment_IsAFiveAttackWeaponForEveryWeapon()
    {
        var e = new ItemDataC.Equip();

        Assert.Equal((5, 10, 0.18f, 0.12f), (e.attack, e.price, e.attackSpeed, e.attackDelay));
        Assert.Equal(3, e.attackCombo.Length);
        // The combo has three places but no clips in them, so code that plays it has to expect
        // null entries and not just check the length.
        Assert.All(e.attackCombo, Assert.Null);
        Assert.True(e.assignAllWeapon);
        // ItemDataC has a whileAtk type of its own, separate from the one SkillSetting uses, so
        // the two cannot be assigned to each other without a conversion.
        Assert.Equal((ItemDataC.EqType.Weapon, ItemDataC.whileAtk.MeleeFwd), (e.EquipmentType, e.whileAttack));
        Assert.Equal(Color.White, e.spriteColor);
        Assert.NotNull(e.statusResist);
    }

    [Fact]
    public void NewUsableItem_Costs10_AndRecoversNothing()
    {
        var u = new ItemDataC.Usable();

        Assert.Equal((10, 0, 0, false), (u.price, u.hpRecover, u.mpRecover, u.unusable));
        Assert.Equal(Color.White, u.spriteColor);
    }

    [Fact]
    public void NewIngredient_IsOneOfUsableItem1()
    {
        var i = new Ingredients();

        Assert.Equal((1, Ingredients.ItType.Usable, 1), (i.itemId, i.itemType, i.quantity));
        var recipe = new CraftData();
        // A new recipe already holds its two ingredient places and a result item, and that result
        // starts from the same item id 1.
        Assert.Equal(2, recipe.ingredient.Length);
        Assert.Equal(1, recipe.gotItem.itemId);
    }

    [Fact]
    public void NewSkillSlot_NeedsLevel1AndOnePoint()
    {
        var s = new SkillSlot();

        Assert.Equal((1, 1, false, false), (s.unlockLevel, s.skPointUse, s.learned, s.locked));
        Assert.Empty(s.unlockConditionId);
    }

    [Fact]
    public void Holders_StartWithThreeEmptyEntries()
    {
        Assert.Equal(3, new ItemDataC().usableItem.Length);
        Assert.Equal(3, new ItemDataC().equipment.Length);
        Assert.Equal(3, new SkillDataC().skill.Length);
        Assert.Equal(3, new CharacterDataC().player.Length);
        Assert.Equal(3, new CraftingDataC().craftingData.Length);
        Assert.Equal(3, new PlayerQuestDataC().MyQuest.Length);
        // Reading through player[0] works only if the holder fills its array with real entries; an
        // array of nulls would throw here.
        Assert.Equal("", new CharacterDataC().player[0].description.textLine4);
        Assert.Equal((0, 0), (new QuestSetting().StopSpawing, new QuestSetting().SpawnTime));
        Assert.Equal("", new BtnsInfo().info);
    }

    [Fact]
    public void StatusRecords_HaveFiveElementsAtFullDamage_AndNoResistance()
    {
        var s = new StatusC();

        Assert.Equal(5, s.elementEffective.Length);
        // 100 is the neutral value, meaning full damage from that element; a lower number weakens
        // it.
        Assert.All(s.elementEffective, e => Assert.Equal(("", 100), (e.elementName, e.effective)));
        Assert.Equal((1, 100, 100, 100f), (s.level, s.maxExp, s.maxMana, s.mana));
        // The character's own, the equipment's and the total resistances are three records, and
        // each must start at zero, or a new character would resist something without a source.
        foreach (var r in new[] { s.statusResist, s.eqResist, s.totalResist })
            Assert.Equal((0, 0, 0, 0), (r.poisonResist, r.silenceResist, r.stunResist, r.webResist));
        Assert.Equal((false, 0, 0, 0), (s.hiddenStatus.doubleJump, s.hiddenStatus.drainTouch, s.hiddenStatus.autoGuard, s.hiddenStatus.mpReduce));
    }

    [Fact]
    public void CopiesOfACharacterTemplate_OwnTheirResistancesAndElements()
    {
        using var host = new HeadlessHost(1);
        var template = SceneObject.Template("Wolf");
        // Set on the template, so both copies must start from 30.
        template.AddComponent<StatusC>(s => s.statusResist.stunResist = 30);

        var a = SceneObject.Instantiate(template).GetComponent<StatusC>()!;
        var b = SceneObject.Instantiate(template).GetComponent<StatusC>()!;
        // Only copy a is changed. If the copies shared these objects, b would read 90 and 0 below,
        // and weakening one enemy would alter the others made from the same template.
        a.statusResist.stunResist = 90;
        a.elementEffective[1].effective = 0;

        Assert.Equal(30, b.statusResist.stunResist);
        Assert.Equal(100, b.elementEffective[1].effective);
    }
}
