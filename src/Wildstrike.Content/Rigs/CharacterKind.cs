namespace Wildstrike.Content.Rigs;

/// <summary>Every character the game draws: the three playable animals, the enemies, the wandering creatures.</summary>
public enum CharacterKind
{
    Tiger,
    Gorilla,
    Rex,
    Hyena,
    Buffalo,
    Crocodile,
    Wolf,
    Rhino,
    Cheetah,
    Lion,
    Insect,
    Guard,
    Dog,
    Police,
    Hunter,
    Robo,
    Deer,
    Rabbit,
    Bird,
    Pigeon,
    Cat,
}
