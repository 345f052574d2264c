namespace Wildstrike.Content.Vehicles;

/// <summary>The vehicles: poachers' jeeps in the jungle, cars and police vans in the city.</summary>
public enum VehicleKind
{
    Jeep,
    Car,
    PoliceVan,
}
