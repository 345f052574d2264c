namespace Wildstrike.Game.Frontend;

/// <summary>One map's level progress: stars and unlocks per level. The level-progress file holds one.</summary>
[Serializable]
public class LevelData
{
    /// <summary>Stars per level (index = level − 1): 0 none, 2 or 3 once completed.</summary>
    public int[] Stars = [];

    /// <summary>Always 0; kept so the record keeps its shape.</summary>
    public int highScore;

    /// <summary>Level index + 1 is unlocked; entry 0 is always true.</summary>
    public bool[] Levels = [];

    /// <summary>A loaded record with this set is thrown away and fresh progress starts (what a reset leaves).</summary>
    public bool IsGameStartedFirstTime;

    public LevelData() { }

    public LevelData(int[] stars, int highScore, bool[] levels, bool isGameStartedFirstTime)
    {
        Stars = stars;
        this.highScore = highScore;
        Levels = levels;
        IsGameStartedFirstTime = isGameStartedFirstTime;
    }

    public void setStars(int[] value) => Stars = value;

    public int[] getStars() => Stars;

    public void setHighScore(int value) => highScore = value;

    public int getHighScore() => highScore;

    public void setLevels(bool[] value) => Levels = value;

    public bool[] getLevels() => Levels;

    public void setIsGameStartedFirstTime(bool value) => IsGameStartedFirstTime = value;

    public bool getIsGameStartedFirstTime() => IsGameStartedFirstTime;
}
