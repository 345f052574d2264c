using System.Numerics;
using System.Text.RegularExpressions;
using Wildstrike.Content.Arena;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Content.Tests.Arena;

/// <summary>The "Arena" scene stepped headless, as the program plays it.</summary>
public sealed class ArenaSceneTests : IDisposable
{
    HeadlessHost host = Start();

    static HeadlessHost Start()
    {
        var h = new HeadlessHost(seed: 7);
        GameScenes.RegisterAll();
        Log.ClearRecent();
        h.LoadScene(ArenaScene.SceneName);
        return h;
    }

    public void Dispose() => host.Dispose();

    static string[] ArenaLines() => Log.Recent.Select(e => e.Message).Where(m => m.StartsWith("Arena:", StringComparison.Ordinal) || m == "enemy Dead").ToArray();

    [Fact]
    public void TheSameSeed_PlaysTheFightOutTheSameWay()
    {
        host.Input.SetAxis("Vertical", 0.5f);
        host.Advance(12f);
        var first = ArenaLines();
        host.Dispose();
        host = Start();
        host.Input.SetAxis("Vertical", 0.5f);
        host.Advance(12f);
        Assert.True(first.Length > 5);
        Assert.Equal(first, ArenaLines());
    }

    static StatusC Tiger => SceneObject.Find("Tiger")!.GetComponent<StatusC>()!;

    [Fact]
    public void InTwentySeconds_ThePackBitesTheTiger_AndTheAllySoftensThemUp_LeavingTheKillsToThePlayer()
    {
        // Tough enough to stand through it, so the run does not end.
        Tiger.maxHealth = Tiger.health = 1000;
        host.Advance(20f);
        // Every bite on the tiger is logged with the health it left and the hyena that bit.
        var bites = Log.Recent.Select(e => Regex.Match(e.Message, @"^Arena: player health (\d+)/1000 \(Hyena \d\)$")).Where(m => m.Success).ToArray();
        Assert.NotEmpty(bites);
        Assert.True(bites.Min(m => int.Parse(m.Groups[1].Value)) < 1000);
        // The young gorilla fights: its punches land and wear hyenas down, but it leaves them standing
        // for the player, who has not struck once.
        Assert.Contains(Log.Recent, e => Regex.IsMatch(e.Message, @"^Arena: Young Gorilla hit Hyena \d"));
        var pack = SceneObject.FindAllWithTag("Enemy").Select(o => o.GetComponent<StatusC>()!).ToArray();
        Assert.Contains(pack, h => !h.dead && h.health <= h.maxHealth * 0.4f);
        Assert.True(Log.Count("enemy Dead") <= 1, "the ally took the kills");
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ADeadHyena_LeavesTheMiniMapAndLies_ThenIsRemoved()
    {
        host.Advance(1f);
        var dead = SceneObject.Find("Hyena 2")!.GetComponent<StatusC>()!;
        dead.OnDamage(500, 0);
        host.Step();
        Assert.True(dead.dead);
        Assert.False(dead.Enabled);
        var ai = dead.GetComponent<EnemyAI>()!;
        Assert.False(ai.Enabled);
        Assert.False(ai.healthCanvas!.Enabled);
        Assert.Null(dead.GetComponentInChildren<MiniMapMarker>());
        Assert.False(dead.GetComponent<PatrolAI>()!.Enabled);
        host.Advance(5.2f);
        Assert.True(dead.IsRemoved);
    }

    [Fact]
    public void ASwipeOnTheCrateInFront_BreaksItIntoFlyingPieces()
    {
        var crate = SceneObject.Find("Crate 1")!;
        host.Step();
        host.Input.Hold("a");
        host.Advance(0.3f);
        host.Input.Release("a");
        Assert.True(host.RunUntil(() => Log.Contains("Arena: Crate 1 fractured"), 1f));
        host.Step();
        Assert.All(crate.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.True(MeshFracture.Instance.LiveFragments >= 6);
        Assert.Contains(SceneObject.FindObjectsOfType<DamagePopup>(), p => p.text == "+50");
        host.Advance(5f);
        Assert.Equal(0, MeshFracture.Instance.LiveFragments);
    }

    [Fact]
    public void TheTigerWalksUnderItsMotor_TurnsWithTheCamera_AndTheCameraStaysBehindIt()
    {
        var tiger = SceneObject.Find("Tiger")!;
        var camera = SceneObject.FindObjectOfType<OrbitCamera>()!;
        host.Advance(0.5f);
        var start = tiger.Transform.Position;
        // Turn right for a moment, then walk.
        host.Input.SetAxis("Horizontal", 1);
        host.Advance(0.5f);
        host.Input.SetAxis("Horizontal", 0);
        host.Input.SetAxis("Vertical", 1);
        host.Advance(2f);
        host.Input.SetAxis("Vertical", 0);
        host.Advance(0.5f);
        var moved = tiger.Transform.Position - start;
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 7f, 12f);
        Assert.True(moved.X > 3f, "it walked off to the right, where it had turned");
        var behind = -tiger.Transform.Forward;
        var toCamera = Vector3.Normalize((camera.Transform.Position - tiger.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(behind, toCamera) > 0.9f);
    }

    static ArenaDirector Director => SceneObject.FindObjectOfType<ArenaDirector>()!;

    static StatusC[] Standing() =>
        SceneObject.FindAllWithTag("Enemy").Select(o => o.GetComponent<StatusC>()!).Where(s => !s.dead).ToArray();

    static void KillAll()
    {
        foreach (var h in Standing())
            h.OnDamage(10_000, 0);
    }

    [Fact]
    public void OnceThePackIsDown_ABiggerTougherOneArrives_AndTheKillsAndWavesAreScored()
    {
        Tiger.immortal = true;
        host.Advance(0.5f);
        KillAll();
        Assert.True(host.RunUntil(() => Log.Contains("Arena: wave 2"), 6f), "the second pack never came");
        host.Step();
        var director = Director;
        // Kills that no ally's blow explains are the player's.
        Assert.Equal(3, director.kills);
        Assert.Equal(3, director.playerKills);
        Assert.Equal(3 * director.rules.killPoints + director.rules.waveClearPoints, director.score);
        var second = Standing();
        Assert.Equal(4, second.Length);
        Assert.All(second, h => Assert.Matches(@"^Hyena [4-7]$", h.name));
        Assert.All(second, h => Assert.Equal(77, h.maxHealth));
        Assert.Equal("550", director.scoreText!.Value);
        Assert.Equal("3", director.killsText!.Value);
        Assert.Equal("2", director.waveText!.Value);

        KillAll();
        Assert.True(host.RunUntil(() => Log.Contains("Arena: wave 3"), 6f));
        host.Step();
        Assert.Equal(5, Standing().Length);
        // Past the first wave a kill is worth more.
        Assert.Equal(3 * 100 + 4 * 120 + 2 * 250, director.score);
    }

    [Fact]
    public void AStragglerIsCalledBack_AndIfItStillDoesNotFight_CountsAsGone_SoTheNextWaveComes()
    {
        Tiger.immortal = true;
        host.Advance(0.5f);
        var rules = Director.rules;
        var pack = Standing();
        pack[0].OnDamage(10_000, 0);
        pack[1].OnDamage(10_000, 0);
        // The third wanders far off and stops there: it neither chases nor bites.
        var straggler = pack[2].SceneObject;
        straggler.GetComponent<EnemyAI>()!.Enabled = false;
        straggler.GetComponent<PatrolAI>()!.Enabled = false;
        straggler.Transform.Position = ArenaWorld.OnGround(new Vector3(40, 0, 40));
        // The young gorilla would go for it once it is back, and a fight is a fight.
        SceneObject.Find("Young Gorilla")!.GetComponent<AllyAI>()!.Enabled = false;
        host.Step();
        float lost = Clock.Time;

        // Just short of the call back it is still out there; just after, it stands at the edge of the fight.
        host.Advance(rules.callBackAfter - 0.2f);
        Assert.False(Log.Contains($"Arena: {straggler.Name} called back"));
        host.Advance(0.4f);
        Assert.True(Log.Contains($"Arena: {straggler.Name} called back"));
        float gap = Vector3.Distance(straggler.Transform.Position, Tiger.Transform.Position);
        Assert.InRange(gap, 2f, rules.engageRadius);
        Assert.False(Log.Contains("Arena: wave 2"));

        // Standing near without a bite does not count as fighting: at the limit it is given up on.
        host.Advance(lost + rules.goneAfter - 0.2f - Clock.Time);
        Assert.False(straggler.IsRemoved);
        host.Advance(0.4f);
        Assert.True(Log.Contains($"Arena: {straggler.Name} wandered off"));
        Assert.True(straggler.IsRemoved);
        Assert.True(host.RunUntil(() => Log.Contains("Arena: wave 2"), Director.waveDelay + 1f));
        // It was not a kill.
        Assert.Equal(2, Director.kills);
    }

    [Fact]
    public void ACalledBackStragglerThatFightsAgain_IsNotGivenUpOn()
    {
        Tiger.maxHealth = Tiger.health = 1000;
        host.Advance(0.5f);
        var pack = Standing();
        pack[0].OnDamage(10_000, 0);
        pack[1].OnDamage(10_000, 0);
        var straggler = pack[2].SceneObject;
        straggler.GetComponent<PatrolAI>()!.Enabled = false;
        straggler.Transform.Position = ArenaWorld.OnGround(new Vector3(40, 0, 40));
        // Beyond the young gorilla's reach, so the hyena's own bites are what keeps it in.
        SceneObject.Find("Young Gorilla")!.GetComponent<AllyAI>()!.Enabled = false;
        host.Advance(Director.rules.goneAfter + 5f);
        Assert.True(Log.Contains($"Arena: {straggler.Name} called back"));
        Assert.False(Log.Contains($"Arena: {straggler.Name} wandered off"));
        Assert.False(straggler.IsRemoved);
        Assert.Contains(Log.Recent, e => e.Message.Contains($"({straggler.Name})", StringComparison.Ordinal));
    }

    [Fact]
    public void WhenThePlayerFalls_TheRunEnds_PayingCoinsForTheScore_AndShowingTheResults()
    {
        host.Advance(0.5f);
        int coinsBefore = Wildstrike.Game.Core.GameManager.Instance.GameBaseData.coins;
        var pack = Standing();
        pack[0].OnDamage(10_000, 0);
        pack[1].OnDamage(10_000, 0);
        host.Step();
        var director = Director;
        Assert.Equal(200, director.score);
        Tiger.OnDamage(10_000, 0);
        host.Step();
        Assert.True(director.over);
        Assert.Equal(200 / director.rules.pointsPerCoin, director.coinsPaid);
        Assert.Equal(coinsBefore + director.coinsPaid, Wildstrike.Game.Core.GameManager.Instance.GameBaseData.coins);
        Assert.Equal(200, ArenaRecord.Best);
        Assert.True(Log.Contains("Arena: run over: score 200, kills 2, wave 1, coins +10, best 200"));
        // The results come up after a moment, and kills after the end are not scored.
        Assert.False(director.resultsPanel!.ActiveSelf);
        pack[2].OnDamage(10_000, 0);
        host.Advance(director.resultsDelay + 0.1f);
        Assert.True(director.resultsPanel.ActiveSelf);
        Assert.Equal(2, director.kills);
        Assert.Contains("New best score!", director.resultsText!.Value);
        Assert.Contains("+10 coins", director.resultsText.Value);
        // No more waves come to a finished run.
        host.Advance(director.waveDelay + 1f);
        Assert.False(Log.Contains("Arena: wave 2"));
    }

    [Fact]
    public void TheAllyWalkingBetweenTheCameraAndThePlayer_FadesToSeeThrough()
    {
        host.Advance(0.5f);
        var camera = SceneObject.FindObjectOfType<OrbitCamera>()!;
        var ally = SceneObject.Find("Young Gorilla")!;
        ally.GetComponent<AllyAI>()!.Enabled = false;
        var tiger = SceneObject.Find("Tiger")!;
        // A step behind the tiger on the camera's side, where it covers the tiger's body on the screen.
        var back = Vector3.Normalize((camera.Transform.Position - tiger.Transform.Position) with { Y = 0 });
        var between = tiger.Transform.Position + back * 1.1f;
        ally.Transform.Position = ArenaWorld.OnGround(between);
        host.Advance(0.6f);
        var see = camera.GetComponent<SeeThrough>()!;
        Assert.All(ally.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Tint.A < 0.5f, $"{r.SceneObject.Name} is not see-through"));
        Assert.All(tiger.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(1f, r.Tint.A));
        Assert.True(see.FadedCount > 0);
    }
}
