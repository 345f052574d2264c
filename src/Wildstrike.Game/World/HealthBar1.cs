using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.World;

/// <summary>
/// The own bar of an ally or creature: a filled image eased towards the current health, and its name. A
/// character healed back to full keeps showing its last partial fill.
/// </summary>
public class HealthBar1 : Behaviour
{
    /// <summary>Fraction of the physics step per frame by which the fill closes the distance.</summary>
    public const float Smoothing = 2.5f;

    public Text? NameText;
    public Image? _healthSlider;
    public int _currentHealth;
    public float _maxHealth;

    StatusC? status;

    protected override void OnStart()
    {
        status = GetComponent<StatusC>();
        if (status != null)
            _maxHealth = status.maxHealth;
        if (NameText != null)
            NameText.Value = SceneObject.Name;
    }

    protected override void OnUpdate()
    {
        if (status == null || _healthSlider == null || status.health >= status.maxHealth)
            return;
        _currentHealth = status.health;
        float target = _maxHealth > 0 ? status.health / _maxHealth : 0f;
        float from = _healthSlider.FillAmount;
        _healthSlider.FillAmount = from + (target - from) * (Clock.FixedDeltaTime * Smoothing);
    }
}
