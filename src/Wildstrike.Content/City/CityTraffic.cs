using Wildstrike.Content.Vehicles;
using Wildstrike.Engine;

namespace Wildstrike.Content.City;

/// <summary>
/// The city's own traffic, outside every level's quest object: cars and a police van driving the loop of
/// streets round the middle of the map, there in every level.
/// </summary>
public static class CityTraffic
{
    public const int Cars = 3;

    public static SceneObject Build(CityCast cast)
    {
        var root = new SceneObject("Traffic");
        var loop = CityRegions.TrafficLoop;
        var route = loop.Select(p => CityGround.OnGround(p, 0.2f)).ToArray();
        // Spread round the loop; each drives it there and back, every leg along a street.
        for (int k = 0; k < Cars; k++)
            cast.Vehicle(k == Cars - 1 ? VehicleKind.PoliceVan : VehicleKind.Car, route, k * route.Length / Cars, false, root.Transform);
        return root;
    }
}
