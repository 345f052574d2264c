/*
 * Follows the coin balance between the record GameManager holds in memory, the live preference
 * store and the file on disk, then checks key defaults and how the singleton bases make their
 * instances. Each test gets a new SavedGameHost over an empty temporary directory. game.Prefs is
 * the live store, while game.PrefsOnDisk opens the file afresh, so reading both tells a pending
 * change from a flushed one.
 */
using Wildstrike.Game.Core;

namespace Wildstrike.Game.Tests.Core;

public sealed class CoinStoreTests : IDisposable
{
    readonly SavedGameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void FreshInstall_ReadsZero_AndHasNoRecordUntilTheFirstChange()
    {
        Assert.Equal(0, GameManager.Instance.GameBaseData.coins);
        // Reading the balance must not create the record; only AddCoins writes it, and it returns
        // the new balance.
        Assert.False(game.Prefs.HasKey("GameBaseData"));

        Assert.Equal(250, GameManager.Instance.AddCoins(250));

        Assert.Equal("{\"coins\":250}", game.Prefs.GetString("GameBaseData"));
        Assert.Equal("{\"coins\":250}", game.PrefsOnDisk.GetString("GameBaseData"));
    }

    [Fact]
    public void AddCoinsZero_StillWritesTheRecord_AndFlushesEverythingPending()
    {
        // An unrelated change left pending, to show that the flush in AddCoins writes the whole
        // store and not just the coin record.
        game.Prefs.SetInt("Player", 2);

        Assert.Equal(0, GameManager.Instance.AddCoins(0));

        // Flushed inside the call, not at the end of the frame.
        Assert.False(game.Prefs.IsDirty);
        var disk = game.PrefsOnDisk;
        Assert.Equal("{\"coins\":0}", disk.GetString("GameBaseData"));
        Assert.Equal(2, disk.GetInt("Player"));
    }

    [Fact]
    public void SpendingMoreThanTheBalance_LeavesItNegative_AndThatIsWhatTheNextRunReads()
    {
        GameManager.Instance.AddCoins(400);
        // There is no floor at zero: 400 - 1000 is stored as -600.
        Assert.Equal(-600, GameManager.Instance.AddCoins(-1000));

        game.Restart();

        Assert.Equal(-600, GameManager.Instance.GameBaseData.coins);
    }

    [Fact]
    public void DeletingEveryKey_KeepsTheBalanceInMemory_AndTheNextChangeWritesItBack()
    {
        GameManager.Instance.AddCoins(1300);

        // Clearing removes the stored keys but does not touch the record already loaded in memory,
        // so a change of 0 is enough to bring all 1300 coins back.
        SaveManager.Instance.ClearData();
        game.Host.Step();

        Assert.False(game.Prefs.HasKey("GameBaseData"));
        Assert.False(game.PrefsOnDisk.HasKey("GameBaseData"));
        Assert.Equal(1300, GameManager.Instance.GameBaseData.coins);

        GameManager.Instance.AddCoins(0);

        Assert.Equal("{\"coins\":1300}", game.Prefs.GetString("GameBaseData"));
    }

    [Fact]
    public void TheRecordIsLoadedOnce_LaterStoreChangesDoNotReplaceIt()
    {
        // Has to be set before the first read of GameBaseData, which loads the record and keeps
        // it.
        game.Prefs.SetString("GameBaseData", "{\"coins\":77}");
        var record = GameManager.Instance.GameBaseData;
        Assert.Equal(77, record.coins);

        game.Prefs.SetString("GameBaseData", "{\"coins\":5}");

        Assert.Same(record, GameManager.Instance.GameBaseData);
        // 77 + 1 from memory; a reload would have given 6.
        Assert.Equal(78, GameManager.Instance.AddCoins(1));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"coins\":\"many\"}")]
    [InlineData("[1,2]")]
    public void AnUnreadableRecord_CountsAsAbsent_AndIsNotRewrittenByLoading(string stored)
    {
        game.Prefs.SetString("GameBaseData", stored);

        Assert.Equal(0, GameManager.Instance.GameBaseData.coins);
        // Loading leaves the damaged text where it is, although the balance reads 0.
        Assert.Equal(stored, game.Prefs.GetString("GameBaseData"));
    }

    sealed class Counter : Singleton<Counter>
    {
        public static int Inits;
        public Counter? SeenInInit;

        public override void Init()
        {
            Inits++;
            // Asks for the instance while it is still being initialised. If it were stored only
            // after Init, this line would start a second creation.
            SeenInInit = Instance;
        }
    }

    [Fact]
    public void Singleton_IsStoredBeforeItsInitRuns_AndInitRunsOnce()
    {
        // Statics live as long as the process, so both are reset to make the counts independent of
        // earlier use.
        Singleton<Counter>._Instance = null;
        Counter.Inits = 0;

        var first = Counter.Instance;

        Assert.Same(first, first.SeenInInit);
        Assert.Same(first, Counter.Instance);
        Assert.Equal(1, Counter.Inits);
    }
}

public sealed class PreferenceKeyTests : IDisposable
{
    readonly SavedGameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void AbsentSuperAttacks_ReadAsOne_ButAStoredZeroStaysZero()
    {
        Assert.Equal(1, PreferenceKeys.ReadInt("S_Atk"));
        // The default of 1 stands in only for a missing key; a stored 0 is a real value.
        game.Prefs.SetInt("S_Atk", 0);
        Assert.Equal(0, PreferenceKeys.ReadInt("S_Atk"));
    }

    [Fact]
    public void EveryOtherAbsentIntegerKey_ReadsZero()
    {
        foreach (var key in PreferenceKeys.All.Where(k => k != "S_Atk"))
            Assert.True(PreferenceKeys.ReadInt(key) == 0, key);
    }
}

public sealed class MonoSingletonTests : IDisposable
{
    readonly SavedGameHost game = new();

    public void Dispose() => game.Dispose();

    sealed class Jukebox : MonoSingleton<Jukebox>
    {
        public int inits;

        public override void Init() => inits++;
    }

    [Fact]
    public void Instance_LivesOnItsOwnKeptObject_AndIsMadeAgainAfterRemoval()
    {
        Wildstrike.Engine.Scenes.Register("Empty", "nothing", () => { });
        var first = Jukebox.Instance;
        Assert.Equal("Jukebox", first.SceneObject.Name);
        Assert.Equal(1, first.inits);

        // Loading another scene must leave the object alive, hence the same instance afterwards.
        game.Host.LoadScene("Empty");
        Assert.Same(first, Jukebox.Instance);

        Wildstrike.Engine.SceneObject.Destroy(first.SceneObject);
        // The removal is given a frame to complete before the next access, which then makes a new
        // object and runs Init on it once.
        game.Host.Step();

        var second = Jukebox.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.inits);
    }
}
