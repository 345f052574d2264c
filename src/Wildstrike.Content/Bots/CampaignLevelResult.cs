namespace Wildstrike.Content.Bots;

/// <summary>How one level of the campaign went, as the campaign bot saw it.</summary>
public sealed class CampaignLevelResult
{
    public CampaignLevelResult(CampaignStop stop) => Stop = stop;

    public CampaignStop Stop { get; }

    /// <summary>Game seconds from entering the level's scene to the win (over every attempt).</summary>
    public double GameSeconds { get; internal set; }

    /// <summary>Coins the level added to the balance, from entering its scene to its end panel.</summary>
    public int Coins { get; internal set; }

    /// <summary>Stars the progress file holds for the level once the next-level control was pressed; 0 for a map's last level, which records none.</summary>
    public int Stars { get; internal set; }

    /// <summary>How many times the level was started (1 when it was won at the first go).</summary>
    public int Attempts { get; internal set; } = 1;

    /// <summary>Frames stepped in the level's scene.</summary>
    public int Frames { get; internal set; }

    /// <summary>Set once the level was won and its end panel paid.</summary>
    public bool Won { get; internal set; }
}
