using Wildstrike.Engine.Input;

namespace Wildstrike.Desktop.Settings;

/// <summary>
/// One line of the controls list: a logical button, or one direction of a movement axis (<see cref="AxisSign"/>
/// +1 or −1; 0 for a button). <see cref="WhileChoosing"/> marks the inputs that only count while the super
/// attack chooses targets, which may share keys with the inputs of normal play.
/// </summary>
public sealed record BindingTarget(string Label, string Input, int AxisSign = 0, bool WhileChoosing = false)
{
    /// <summary>Every rebindable input, in the order the settings screen lists them.</summary>
    public static readonly BindingTarget[] All =
    [
        new("Move forward", InputNames.Vertical, +1),
        new("Move back", InputNames.Vertical, -1),
        new("Turn left", InputNames.Horizontal, -1),
        new("Turn right", InputNames.Horizontal, +1),
        new("Jump", InputNames.Jump),
        new("Attack", InputNames.Attack),
        new("Skill", InputNames.Fire2),
        new("Skill slot 1", InputNames.Skill1),
        new("Skill slot 2", InputNames.Skill2),
        new("Skill slot 3", InputNames.Skill3),
        new("Dodge", InputNames.Dodge),
        new("Run / walk", InputNames.Run),
        new("Aim mode", InputNames.Aim),
        new("Mini-map", InputNames.Map),
        new("Super attack", InputNames.Super),
        new("Next target", InputNames.NextTarget, WhileChoosing: true),
        new("Pick target", InputNames.PickTarget, WhileChoosing: true),
        new("Mounted guns", InputNames.Fire1),
        new("Back / pause", InputNames.Escape),
    ];

    public bool IsAxis => AxisSign != 0;
}
