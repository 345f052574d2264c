namespace Wildstrike.Content.Enemies;

/// <summary>Every enemy of the two maps. The template's object name is the kind's name, which the kill counting looks for.</summary>
public enum EnemyKind
{
    // The jungle.
    Hyena,
    Buffalo,
    Crocodile,
    Wolf,
    Rhino,
    Cheetah,
    Lion,
    Insect,

    // The city.
    Guard,
    Dog,
    Police,
    Hunter,
    Robo,
}
