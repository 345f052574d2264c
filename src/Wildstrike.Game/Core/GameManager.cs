namespace Wildstrike.Game.Core;

/// <summary>
/// The coin store. It loads the coin record once, on first use, and owns it until the process ends:
/// the balance in memory is the authority and every change rewrites the stored record from it.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public GameBaseData GameBaseData = new();

    public override void Init()
    {
        base.Init();
        GameBaseData = SaveManager.Instance.Load<GameBaseData>();
    }

    /// <summary>Adds <paramref name="coins"/> (negative to spend), saves the record and returns the new balance. No clamping: spenders check first.</summary>
    public int AddCoins(int coins)
    {
        GameBaseData.coins += coins;
        SaveManager.Instance.Save(GameBaseData);
        return GameBaseData.coins;
    }
}
