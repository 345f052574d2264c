namespace Wildstrike.Content.Buildings;

/// <summary>The buildings that can be brought down: poachers' huts in the jungle, houses and shops in the city.</summary>
public enum BuildingKind
{
    Hut,
    House,
    Shop,
}
