using System.Collections;
using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Player;

/// <summary>
/// The player's limited super attack. The super-attack button slows the game and marks every enemy; the
/// player taps up to four marked enemies, then the attack button: an effect plays on the player and the
/// picked enemies die one after another. An empty stock offers one more attack instead. Without a
/// pointer the keys choose: the next-target key marks the marked enemies nearest the middle of the screen in
/// turn, the pick key picks the one marked (the nearest to the middle when none is).
/// </summary>
public class HitOnpoint : Behaviour
{
    public const int MaxPicks = 4;
    public const float ChoosingTimeScale = 0.15f;
    public const float AttackingTimeScale = 0.7f;
    public const float LeadIn = 1.5f;
    public const float PerEnemy = 0.5f;
    public const float Closing = 1f;

    public Animator? anim;
    public bool Attack;
    public Vector3 Pos;
    public RaycastHit hit;
    public bool GetTarget;
    public SceneObject? CastEffect;
    public int AttackLeft;
    public SceneObject? WatchVideoMsg;
    public Text? AttackLeftText;
    public SceneObject? SpecialAttackPrefab;
    public QuestManager? QM;
    public SceneObject?[] EnemiesPicked = new SceneObject?[MaxPicks];
    public int noOfEnemies;
    public Button? attackBtn;

    /// <summary>How much larger the marker of the enemy the keys have chosen is drawn.</summary>
    public const float FocusScale = 1.6f;

    /// <summary>The marked enemy the keys have chosen, or null.</summary>
    public SceneObject? focusedTarget;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        QM = SceneObject.FindObjectOfType<QuestManager>();
        AttackLeft = PreferenceKeys.ReadInt(PreferenceKeys.S_Atk);
        ShowStock();
    }

    /// <summary>The super-attack button: choose targets, or offer one more attack when the stock is empty.</summary>
    public void GetTargets()
    {
        if (AttackLeft <= 0)
        {
            WatchVideoMsg?.SetActive(true);
            HideControls();
            return;
        }
        GetTarget = true;
        HideControls();
        Clock.TimeScale = ChoosingTimeScale;
        foreach (var enemy in SceneObject.FindAllWithTag("Enemy"))
        {
            // A fallen enemy still lying there cannot be picked, so it gets no marker.
            if (!Markable(enemy))
                continue;
            var marker = enemy.GetComponent<PatrolAI>()?.targetMarker;
            marker?.SetActive(true);
        }
    }

    /// <summary>Whether the super attack may mark <paramref name="enemy"/>: there, and alive.</summary>
    public static bool Markable(SceneObject? enemy) =>
        enemy.IsAlive() && enemy!.IsLive && enemy.ActiveInHierarchy && enemy.GetComponent<StatusC>() is not { dead: true };

    protected override void OnUpdate()
    {
        if (!GetTarget)
            return;
        if (TouchInput.GetKeyDown(InputNames.NextTarget))
            FocusNext();
        if (TouchInput.GetKeyDown(InputNames.PickTarget))
        {
            if (!focusedTarget.IsAlive() || !IsMarked(focusedTarget!))
                FocusNext();
            if (focusedTarget.IsAlive() && focusedTarget!.GetComponent<PatrolAI>() is { } focused)
                Pick(focusedTarget, focused);
            if (!GetTarget)
                return;
        }
        if (TouchInput.TouchCount == 0)
            return;
        var touch = TouchInput.GetTouch(0);
        if (touch.Phase != TouchPhase.Began)
            return;
        // A tap on a widget (the attack or cancel button) is the widget's, not a pick.
        if (SceneObject.Runtime?.GetSystem<UiSystem>() is { PressBeganOverUi: true })
            return;
        var cam = MainCamera();
        if (cam == null)
            return;
        var ray = cam.ScreenPointToRay(new Vector3(touch.Position, 0));
        if (!PickPastSelf(ray))
            return;
        var enemy = hit.SceneObject;
        if (!enemy.CompareTag("Enemy") || !Markable(enemy))
            return;
        var patrol = enemy.GetComponent<PatrolAI>();
        if (patrol?.targetMarker == null || !patrol.targetMarker.ActiveSelf)
            return;
        Pick(enemy, patrol);
    }

    static bool IsMarked(SceneObject enemy) => enemy.GetComponent<PatrolAI>()?.targetMarker is { ActiveSelf: true };

    /// <summary>
    /// The marked enemies in front of the camera, nearest the middle of the screen first (equal distances in
    /// the order the enemies were made, so a replay chooses the same).
    /// </summary>
    public List<SceneObject> MarkedNearestCentre()
    {
        var list = new List<(float Distance, long Id, SceneObject Enemy)>();
        var cam = MainCamera();
        if (cam == null)
            return [];
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        foreach (var enemy in SceneObject.FindAllWithTag("Enemy"))
        {
            if (!IsMarked(enemy))
                continue;
            var p = cam.WorldToScreenPoint(enemy.Transform.Position);
            if (!(p.Z > 0))
                continue;
            list.Add((Vector2.Distance(new Vector2(p.X, p.Y), centre), enemy.Id, enemy));
        }
        list.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Id.CompareTo(b.Id));
        return list.ConvertAll(e => e.Enemy);
    }

    /// <summary>The next-target key: chooses the next marked enemy by nearness to the middle of the screen, round again after the last.</summary>
    public void FocusNext()
    {
        var marked = MarkedNearestCentre();
        var next = marked.Count == 0 ? null : marked[(marked.IndexOf(focusedTarget!) + 1) % marked.Count];
        Focus(next);
    }

    void Focus(SceneObject? enemy)
    {
        if (focusedTarget.IsAlive() && focusedTarget!.GetComponent<PatrolAI>()?.targetMarker is { } old)
            old.Transform.LocalScale /= FocusScale;
        focusedTarget = enemy;
        if (enemy != null && enemy.GetComponent<PatrolAI>()?.targetMarker is { } marker)
            marker.Transform.LocalScale *= FocusScale;
    }

    /// <summary>Picks one marked enemy; a pick past the fourth ends the choosing.</summary>
    void Pick(SceneObject enemy, PatrolAI patrol)
    {
        if (patrol.targetMarker == null || !patrol.targetMarker.ActiveSelf)
            return;
        if (noOfEnemies >= MaxPicks)
        {
            EndAttack();
            return;
        }
        if (focusedTarget == enemy)
            Focus(null);
        EnemiesPicked[noOfEnemies] = enemy;
        patrol.targetMarker.SetActive(false);
        patrol.selectionEffect?.SetActive(true);
        noOfEnemies++;
        if (attackBtn != null && !attackBtn.SceneObject.ActiveSelf)
            attackBtn.SceneObject.SetActive(true);
    }

    readonly List<RaycastHit> rayHits = [];

    /// <summary>
    /// The nearest collider along the pick ray that is not the player's own body: a big animal stands
    /// between the camera and the enemies it fights, and a tap on an enemy seen past it must still reach it.
    /// </summary>
    bool PickPastSelf(Ray ray)
    {
        Physics.RaycastAll(ray.Origin, ray.Direction, rayHits, float.PositiveInfinity, Physics.DefaultRaycastLayers);
        var self = Transform.Root;
        foreach (var h in rayHits)
        {
            if (h.SceneObject.Transform.IsChildOf(self))
                continue;
            hit = h;
            return true;
        }
        return false;
    }

    Camera? MainCamera()
    {
        if (QM.IsAlive() && QM!.MainCam.IsAlive() && QM.MainCam!.GetComponentInChildren<Camera>() is { } questCam)
            return questCam;
        var tagged = SceneObject.FindWithTag("MainCamera");
        return tagged?.GetComponentInChildren<Camera>();
    }

    /// <summary>Leaves selection mode: the markers go; picks, attack button and time scale stay.</summary>
    public void EndAttack()
    {
        Focus(null);
        GetTarget = false;
        foreach (var enemy in SceneObject.FindAllWithTag("Enemy"))
        {
            var marker = enemy.GetComponent<PatrolAI>()?.targetMarker;
            if (marker != null && marker.ActiveSelf)
                marker.SetActive(false);
        }
    }

    /// <summary>The attack button: spend one attack and strike the picked enemies.</summary>
    public void BeginSuperAttack()
    {
        CastEffect?.SetActive(true);
        Clock.TimeScale = AttackingTimeScale;
        AttackLeft--;
        SaveStock();
        attackBtn?.SceneObject.SetActive(false);
        if (SpecialAttackPrefab != null)
        {
            var effect = Instantiate(SpecialAttackPrefab, Transform.Position, SpecialAttackPrefab.Transform.Rotation);
            effect.SetActive(true);
        }
        var clip = GetComponent<AttackTriggerC>()?.skill is { Length: > 0 } skills ? skills[0].skillAnimation : null;
        if (clip != null)
            GetComponent<PlayerKinetraAnimationC>()?.AttackAnimation(clip.Name);
        StartSequence(AttackInProgress());
    }

    /// <summary>The attack itself: a lead-in, then each picked enemy that is still there dies half a second apart.</summary>
    public IEnumerator AttackInProgress()
    {
        yield return Wait.Seconds(LeadIn);
        for (int i = 0; i < EnemiesPicked.Length; i++)
        {
            var enemy = EnemiesPicked[i];
            if (!enemy.IsAlive())
                continue;
            // An enemy already killed in the meantime is not killed (and counted) a second time.
            if (enemy!.GetComponent<StatusC>() is { dead: true })
                continue;
            yield return Wait.Seconds(PerEnemy);
            // Marked dead as a killing hit marks it, so nothing goes on fighting, marking or counting
            // a body that only lies there until it is removed.
            if (enemy.IsAlive() && enemy.GetComponent<StatusC>() is { dead: false } status)
            {
                status.dead = true;
                status.Death();
            }
        }
        yield return Wait.Seconds(Closing);
        GetTarget = false;
        ShowControls();
        ShowStock();
        ClearPicks();
        EndAttack();
        CastEffect?.SetActive(false);
        Clock.TimeScale = 1f;
    }

    /// <summary>The cancel button: back to normal play without attacking.</summary>
    public void CancelAttack()
    {
        Focus(null);
        Clock.TimeScale = 1f;
        GetTarget = false;
        ShowControls();
        attackBtn?.SceneObject.SetActive(false);
        ClearPicks();
        foreach (var enemy in SceneObject.FindAllWithTag("Enemy"))
        {
            var patrol = enemy.GetComponent<PatrolAI>();
            if (patrol == null)
                continue;
            if (patrol.targetMarker != null && patrol.targetMarker.ActiveSelf)
                patrol.targetMarker.SetActive(false);
            if (patrol.selectionEffect != null && patrol.selectionEffect.ActiveSelf)
                patrol.selectionEffect.SetActive(false);
        }
    }

    /// <summary>The button on the empty-stock message: one more attack at once.</summary>
    public void watchVideo() => watchVideoReward();

    public void watchVideoReward()
    {
        UpdateAttacks(1);
        ShowControls();
        if (WatchVideoMsg != null && WatchVideoMsg.ActiveSelf)
            WatchVideoMsg.SetActive(false);
    }

    /// <summary>Adds <paramref name="x"/> attacks to the stock.</summary>
    public void UpdateAttacks(int x)
    {
        AttackLeft += x;
        ShowStock();
        SaveStock();
    }

    void HideControls()
    {
        if (!QM.IsAlive())
            return;
        QM!.GameBtns?.SetActive(false);
        if (QM.mapPnl != null)
            QM.mapPnl.Enabled = false;
        QM.TagPlayer(false);
    }

    void ShowControls()
    {
        if (!QM.IsAlive())
            return;
        QM!.TagPlayer(true);
        QM.GameBtns?.SetActive(true);
        if (QM.mapPnl != null)
            QM.mapPnl.Enabled = true;
    }

    void ClearPicks()
    {
        noOfEnemies = 0;
        Array.Clear(EnemiesPicked);
    }

    void ShowStock()
    {
        if (AttackLeftText != null)
            AttackLeftText.Value = AttackLeft.ToString(CultureInfo.InvariantCulture);
    }

    void SaveStock() => PreferenceStore.Current.SetInt(PreferenceKeys.S_Atk, AttackLeft);
}
