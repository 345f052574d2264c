using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Kit;

/// <summary>
/// On a character: whenever its health drops, its model flashes <see cref="color"/> and fades back over
/// <see cref="seconds"/>, so a hit shows on the one hit. The flash follows the flash strength setting.
/// </summary>
public class HitFlash : Behaviour
{
    public Color color = new(1f, 0.95f, 0.85f);
    public float seconds = 0.14f;

    /// <summary>How much of the surface the flash covers at its start (before the setting).</summary>
    public float strength = 0.75f;

    MeshRenderer[] renderers = [];
    StatusC? status;
    int lastHealth = int.MinValue;
    float left;
    bool flashing;

    protected override void OnStart()
    {
        status = GetComponent<StatusC>();
        renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        lastHealth = status?.health ?? int.MinValue;
    }

    protected override void OnUpdate()
    {
        if (status == null)
            return;
        if (status.health < lastHealth && lastHealth != int.MinValue)
            left = seconds;
        lastHealth = status.health;
        if (left <= 0 && !flashing)
            return;
        left = MathF.Max(0, left - Clock.DeltaTime);
        float amount = seconds > 0 ? strength * FeelSettings.FlashStrength * (left / seconds) : 0;
        flashing = amount > 0;
        foreach (var r in renderers)
        {
            if (!r.IsAlive())
                continue;
            r.FlashColor = color;
            r.FlashAmount = amount;
        }
    }
}
