using System.Collections;
using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.World;

/// <summary>
/// Breaks a prop (tag "Props") when a hit or the player's body knocks it over: the optional fracture, the
/// score gain with its green "+gain" popup, the destroyed-object count on the jungle levels that count
/// props, and its colliders switched off two seconds apart. Nothing marks a prop as broken: each call
/// gives its gain (and count) again while its colliders can still be reached.
/// </summary>
public class PropsDestroyer : Behaviour
{
    /// <summary>Seconds before each collider goes.</summary>
    public const float ColliderDelay = 2f;

    /// <summary>The zero-based jungle levels on which a prop counts as a destroyed object.</summary>
    public static readonly int[] CountedJungleLevels = [1, 5];

    public static readonly Color PopupColor = new(0f, 1f, 0f, 1f);

    /// <summary>The floating-text template; without it the prop gives no score.</summary>
    public SceneObject? popUp;

    public int Gain;
    public QuestManager? QM;

    protected override void OnStart()
    {
        QM = QuestManager.ins;
        MeshFracture.Reserve();
    }

    /// <summary>Starts the destruction and returns at once; <paramref name="explode"/> breaks the prop into fragments.</summary>
    public void DestroyProp(bool explode) => StartSequence(DestroyNow(explode));

    public IEnumerator DestroyNow(bool explode)
    {
        // A prop hit in the frame it was made has not started yet.
        if (!QM.IsAlive())
            QM = QuestManager.ins;
        SceneObject.Tag = "Props";
        if (explode)
            MeshFracture.Instance.Fracture(SceneObject);
        bool quest = QM.IsAlive();
        if (popUp.IsAlive())
        {
            if (quest)
            {
                QM!.currentScore += Gain;
                QM.CheckQuestProgress();
            }
            var popup = DamagePopup.On(Instantiate(popUp!, Transform.Position, Transform.Rotation));
            popup?.SetText("+" + Gain.ToString(CultureInfo.InvariantCulture));
            popup?.SetColor(PopupColor);
        }
        if (quest && QM!.C_Scene == 0 && Array.IndexOf(CountedJungleLevels, QM.currentQuest) >= 0)
        {
            QM.objectDestroyed++;
            QM.CheckQuestProgress();
        }
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            yield return Wait.Seconds(ColliderDelay);
            box.Enabled = false;
        }
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            yield return Wait.Seconds(ColliderDelay);
            capsule.Enabled = false;
        }
    }
}
