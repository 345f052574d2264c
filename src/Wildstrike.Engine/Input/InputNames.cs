namespace Wildstrike.Engine.Input;

/// <summary>The logical inputs the game asks for by name, and what the bindings and on-screen controls feed.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Jump = "Jump";
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";

    /// <summary>Key A: the attack.</summary>
    public const string Attack = "a";

    /// <summary>Key R: run or walk.</summary>
    public const string Run = "r";

    /// <summary>Key P: the aim mode.</summary>
    public const string Aim = "p";

    /// <summary>Key M: the mini-map.</summary>
    public const string Map = "m";

    public const string Skill1 = "1";
    public const string Skill2 = "2";
    public const string Skill3 = "3";

    /// <summary>The back key.</summary>
    public const string Escape = "escape";

    /// <summary>The super attack.</summary>
    public const string Super = "super";

    /// <summary>The dodge roll.</summary>
    public const string Dodge = "dodge";

    /// <summary>While the super attack chooses: mark the next enemy nearest the middle of the screen.</summary>
    public const string NextTarget = "nexttarget";

    /// <summary>While the super attack chooses: pick the marked enemy (the one nearest the middle when none is marked).</summary>
    public const string PickTarget = "picktarget";

    /// <summary>Every axis the bindings produce.</summary>
    public static readonly string[] Axes = [Horizontal, Vertical, MouseX, MouseY];

    /// <summary>Every button and key the bindings produce.</summary>
    public static readonly string[] Buttons = [Jump, Fire1, Fire2, Attack, Run, Aim, Map, Skill1, Skill2, Skill3, Escape, Super, Dodge, NextTarget, PickTarget];

    /// <summary>Whether a script or a binding may name <paramref name="name"/> as a button (keys of one letter in either case).</summary>
    public static bool IsButton(string name) =>
        Array.IndexOf(Buttons, name.Length == 1 ? name.ToLowerInvariant() : name) >= 0
        || name.Equals(Escape, StringComparison.OrdinalIgnoreCase);

    public static bool IsAxis(string name) => Array.IndexOf(Axes, name) >= 0;
}
