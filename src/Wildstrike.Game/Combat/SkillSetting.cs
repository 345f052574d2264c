/*
 * Holds the data of one skill and no behaviour. The initial values are what a newly created entry
 * starts with, such as the three that SkillDataC makes for its list.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Combat;

/// <summary>One skill: the carrier it creates, its clip, mana cost and timing.</summary>
[Serializable]
public class SkillSetting
{
    public string skillName = "";
    public Sprite? icon;
    public Transform? skillPrefab;
    public Transform? AttackPoint;
    public AnimationClip? skillAnimation;
    public int manaCost = 10;
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public string description = "";
    public SceneObject? castEffect;
    public string sendMsg = "";
    public whileAtk whileAttack = whileAtk.Immobile;
}
