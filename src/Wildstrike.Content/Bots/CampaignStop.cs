namespace Wildstrike.Content.Bots;

/// <summary>One level of the campaign: its map ("Scene" 0 the jungle, 1 the city) and its number from 1.</summary>
public readonly record struct CampaignStop(int Map, int Level)
{
    public const int JungleLevels = 22;
    public const int CityLevels = 15;

    /// <summary>The map's level scene.</summary>
    public string MapScene => Map == 0 ? "Jungle" : "City";

    /// <summary>The map's level-select scene.</summary>
    public string SelectScene => Map == 0 ? "JungleLevelSelection" : "CityLevelSelection";

    /// <summary>The map's card on the main menu's map choice.</summary>
    public string MapCard => Map == 0 ? "JungleCard" : "CityCard";

    /// <summary>Whether this is its map's last level, which ends with the map-cleared panel instead of a next level.</summary>
    public bool IsLastOfMap => Level == (Map == 0 ? JungleLevels : CityLevels);

    public override string ToString() => $"{MapScene} {Level}";

    /// <summary>Every level in order: the jungle's 22, then the city's 15.</summary>
    public static IEnumerable<CampaignStop> Campaign()
    {
        for (int i = 1; i <= JungleLevels; i++)
            yield return new CampaignStop(0, i);
        for (int i = 1; i <= CityLevels; i++)
            yield return new CampaignStop(1, i);
    }

    /// <summary>The campaign over and over, without end: once everything is won, won levels are played again.</summary>
    public static IEnumerable<CampaignStop> Endless()
    {
        while (true)
            foreach (var stop in Campaign())
                yield return stop;
    }

    /// <summary>The first <paramref name="count"/> levels of a map, in order.</summary>
    public static IEnumerable<CampaignStop> First(int map, int count)
    {
        for (int i = 1; i <= count; i++)
            yield return new CampaignStop(map, i);
    }
}
