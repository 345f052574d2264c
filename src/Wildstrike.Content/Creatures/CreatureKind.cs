namespace Wildstrike.Content.Creatures;

/// <summary>The harmless wanderers: deer, rabbits and birds in the jungle, pigeons and cats in the city.</summary>
public enum CreatureKind
{
    Deer,
    Rabbit,
    Bird,
    Pigeon,
    Cat,
}
