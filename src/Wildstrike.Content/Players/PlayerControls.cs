using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Players;

/// <summary>
/// The player template's bindings of controls to operations, and its bars: the super-attack control (key
/// "super": choose targets; while choosing, strike at the picks, or cancel with none), the dodge key
/// ("dodge") and the on-screen roll button roll forward; the mana and stamina bars follow the player, and
/// the choosing hint shows while targets are being picked.
/// <para>
/// It also shows the state of the play controls: the chosen skill slot lit, each slot's mana cost under
/// it (dimmed while there is not mana enough, or a cast is under way), the chosen skill's name and cost on
/// the status panel, and the run control lit while running.
/// </para>
/// </summary>
public sealed class PlayerControls : Behaviour
{
    public const string SuperKey = "super";
    public const string DodgeKey = "dodge";

    public Image? manaBar;
    public Text? manaText;
    public Image? staminaBar;
    public Text? skillText;
    public SceneObject? superHint;

    /// <summary>Opacity of a control that cannot be used now.</summary>
    public const float DimAlpha = 0.35f;

    HitOnpoint? super;
    PlayerInputControllerC? movement;
    StatusC? status;
    AttackTriggerC? attacker;

    // The on-screen controls, found once the scene has them.
    SceneObject? controlsRoot;
    readonly Image?[] slotFaces = new Image?[3];
    readonly Text?[] slotCosts = new Text?[3];
    Image? skillFace;
    Image? runFace;
    int shownMana = int.MinValue, shownMaxMana = int.MinValue, shownSkill = -1, shownCost = -1;

    protected override void OnStart()
    {
        super = GetComponent<HitOnpoint>();
        movement = GetComponent<PlayerInputControllerC>();
        status = GetComponent<StatusC>();
        attacker = GetComponent<AttackTriggerC>();
    }

    protected override void OnUpdate()
    {
        if (super != null)
        {
            if (TouchInput.GetKeyDown(SuperKey))
                SuperControl(super);
            bool choosing = Choosing(super) && !Attacking(super);
            if (superHint != null && superHint.ActiveSelf != choosing)
                superHint.SetActive(choosing);
        }
        if (movement != null && TouchInput.GetKeyDown(DodgeKey) && Clock.TimeScale > 0)
            movement.RollForward();
        if (manaBar != null && status != null)
            manaBar.FillAmount = status.maxMana > 0 ? status.mana / status.maxMana : 0;
        if (staminaBar != null && movement != null)
            staminaBar.FillAmount = movement.maxStamina > 0 ? movement.stamina / movement.maxStamina : 0;
        ShowMana();
        ShowControls();
    }

    void ShowMana()
    {
        if (manaText == null || status == null)
            return;
        int mana = (int)MathF.Floor(status.mana);
        if (mana == shownMana && status.maxMana == shownMaxMana)
            return;
        shownMana = mana;
        shownMaxMana = status.maxMana;
        manaText.Value = mana.ToString(CultureInfo.InvariantCulture) + "/" + status.maxMana.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Mana the skill in <paramref name="slot"/> takes, after the status's reduction.</summary>
    public int CostOf(int slot)
    {
        if (attacker == null || slot < 0 || slot >= attacker.skill.Length)
            return 0;
        return AttackTriggerC.SkillCost(attacker.skill[slot].manaCost, status?.hiddenStatus.mpReduce ?? 0);
    }

    /// <summary>Whether the skill in <paramref name="slot"/> could be cast now: there, mana enough, no cast running.</summary>
    public bool CanCast(int slot) =>
        attacker != null && status != null && slot >= 0 && slot < attacker.skill.Length && attacker.skill[slot].skillPrefab != null
        && !attacker.isCasting && !status.silence && status.mana >= CostOf(slot);

    void ShowControls()
    {
        if (attacker == null)
            return;
        if (!controlsRoot.IsAlive() || controlsRoot!.IsRemoved)
            FindControls();
        int chosen = attacker.skillEquip;
        for (int i = 0; i < slotFaces.Length; i++)
        {
            var face = slotFaces[i];
            if (face == null)
                continue;
            bool ready = CanCast(i);
            face.Color = (i == chosen ? UiPalette.FaceLit : UiPalette.Face).WithAlpha((i == chosen ? UiPalette.FaceLit.A : UiPalette.Face.A) * (ready ? 1f : 0.6f));
            if (slotCosts[i] is { } cost)
                cost.Color = (ready ? UiPalette.ManaBlue : UiPalette.TextDim).WithAlpha(ready ? 1f : DimAlpha + 0.3f);
        }
        if (skillFace != null)
            skillFace.Color = UiPalette.Face.WithAlpha(CanCast(chosen) ? UiPalette.Face.A : UiPalette.Face.A * DimAlpha);
        if (runFace != null)
            runFace.Color = PlayerKinetraAnimationC.isRunning ? UiPalette.FaceLit : UiPalette.Face;
        if (skillText != null && chosen >= 0 && chosen < attacker.skill.Length)
        {
            int cost = CostOf(chosen);
            if (chosen != shownSkill || cost != shownCost)
            {
                shownSkill = chosen;
                shownCost = cost;
                skillText.Value = "SKILL " + (chosen + 1).ToString(CultureInfo.InvariantCulture) + ": " + attacker.skill[chosen].skillName
                    + "  (" + cost.ToString(CultureInfo.InvariantCulture) + " MP)";
            }
            skillText.Color = CanCast(chosen) ? UiPalette.Text : UiPalette.TextDim.WithAlpha(0.6f);
        }
    }

    void FindControls()
    {
        controlsRoot = SceneObject.Find(OnScreenControls.ObjectName);
        if (controlsRoot == null)
            return;
        var t = controlsRoot.Transform;
        for (int i = 0; i < slotFaces.Length; i++)
        {
            var slot = t.Find("Skill" + (i + 1).ToString(CultureInfo.InvariantCulture));
            slotFaces[i] = slot?.SceneObject.GetComponent<Image>();
            slotCosts[i] = slot != null ? CostLabel(slot, i) : null;
        }
        skillFace = t.Find("Skill")?.SceneObject.GetComponent<Image>();
        runFace = t.Find("Run")?.SceneObject.GetComponent<Image>();
    }

    /// <summary>The mana cost inside a slot control, under its number (which moves up for it), made once.</summary>
    Text CostLabel(Transform slot, int index)
    {
        var o = slot.Find("Cost")?.SceneObject;
        if (o == null)
        {
            o = new SceneObject("Cost", slot);
            if (slot.Find(slot.SceneObject.Name + "Label")?.SceneObject.GetComponent<UiRect>() is { } number)
                number.AnchoredPosition = new Vector2(0, -9);
        }
        if (o.GetComponent<UiRect>() == null)
            o.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(64, 18)));
        var text = o.GetComponent<Text>() ?? o.AddComponent<Text>(x =>
        {
            x.FontSize = 14;
            x.Alignment = TextAlign.MiddleCenter;
            x.Wrap = false;
        });
        text.Value = CostOf(index).ToString(CultureInfo.InvariantCulture) + " MP";
        return text;
    }

    /// <summary>One press of the super-attack control.</summary>
    void SuperControl(HitOnpoint s)
    {
        // The attack itself is running: the control waits for it to end.
        if (Attacking(s))
            return;
        if (s.WatchVideoMsg != null && s.WatchVideoMsg.ActiveSelf)
            return;
        if (!Choosing(s))
            s.GetTargets();
        else if (s.noOfEnemies > 0)
            s.BeginSuperAttack();
        else
            s.CancelAttack();
    }

    static bool Choosing(HitOnpoint s) => s.GetTarget || (s.attackBtn != null && s.attackBtn.SceneObject.ActiveSelf);

    // The cast effect shows exactly while the attack runs.
    static bool Attacking(HitOnpoint s) => s.CastEffect != null && s.CastEffect.ActiveSelf;
}
