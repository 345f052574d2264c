using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.World;

/// <summary>
/// The player's status panel in the top-left corner, drawn in the immediate-mode pass: a frame, the
/// health, mana and experience bars, the level and the health and mana values. Bars are stretched to their
/// widths unclamped, so health above the maximum draws longer than full.
/// </summary>
public class HealthBarC : Behaviour
{
    public const float LevelSize = 50f;

    public Sprite? maxHpBar;
    public Sprite? hpBar;
    public Sprite? mpBar;
    public Sprite? expBar;
    public Vector2 maxHpBarPosition = new(20, 20);
    public int maxHpBarWidth = 310;
    public int maxHpBarHeigh = 115;
    public Vector2 hpBarPosition = new(152, 48);
    public Vector2 mpBarPosition = new(152, 71);
    public Vector2 expBarPosition = new(152, 94);
    public int barHeight = 19;
    public int expBarHeight = 8;
    public Vector2 levelPosition = new(24, 86);
    public GuiStyle? textStyle;
    public GuiStyle? hpTextStyle;

    /// <summary>Screen pixels per percent of a full bar.</summary>
    public float barMultiply = 1.6f;

    /// <summary>Whose status is shown; the object tagged "Player" when unset on creation.</summary>
    public SceneObject? player;

    /// <summary>Width of the value texts.</summary>
    public float hptext = 100;

    StatusC? status;

    protected override void OnCreate()
    {
        if (!player.IsAlive())
            player = SceneObject.FindWithTag("Player");
        hptext = barMultiply * 100;
    }

    protected override void OnGui()
    {
        if (!player.IsAlive())
            return;
        if (status == null || status.SceneObject != player)
            status = player!.GetComponent<StatusC>();
        if (status == null)
            return;
        Gui.DrawTexture(new Rect(maxHpBarPosition.X, maxHpBarPosition.Y, maxHpBarWidth, maxHpBarHeigh), maxHpBar);
        Gui.DrawTexture(new Rect(hpBarPosition.X, hpBarPosition.Y, HealthWidth(status), barHeight), hpBar);
        Gui.DrawTexture(new Rect(mpBarPosition.X, mpBarPosition.Y, ManaWidth(status), barHeight), mpBar);
        Gui.DrawTexture(new Rect(expBarPosition.X, expBarPosition.Y, ExpWidth(status), expBarHeight), expBar);
        Gui.Label(new Rect(levelPosition.X, levelPosition.Y, LevelSize, LevelSize), LevelText(status), textStyle);
        Gui.Label(new Rect(hpBarPosition.X, hpBarPosition.Y, hptext, barHeight), HealthText(status), hpTextStyle);
        Gui.Label(new Rect(mpBarPosition.X, mpBarPosition.Y, hptext, barHeight), ManaText(status), hpTextStyle);
    }

    // Health and experience are multiplied in integers, then divided as floats, as the panel always did.
    public float HealthWidth(StatusC s) => barMultiply * (unchecked(s.health * 100) / (float)s.maxHealth);

    public float ManaWidth(StatusC s) => s.mana * 100f / s.maxMana * barMultiply;

    public float ExpWidth(StatusC s) => barMultiply * (unchecked(s.exp * 100) / (float)s.maxExp);

    public static string LevelText(StatusC s) => Float(s.level);

    public static string HealthText(StatusC s) => s.health.ToString(CultureInfo.InvariantCulture) + "/" + Float(s.maxHealth);

    public static string ManaText(StatusC s) => Float(s.mana) + "/" + Float(s.maxMana);

    /// <summary>General format, 7 significant digits: whole values without a point, 37.5 as it is.</summary>
    public static string Float(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
