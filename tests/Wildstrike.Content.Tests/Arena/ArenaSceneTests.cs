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
    public void InTwentySeconds_ThePackBitesTheTiger_AndTheAllyKillsAHyena()
    {
        host.Advance(20f);
        // Every bite on the tiger is logged with the health it left and the hyena that bit.
        var bites = Log.Recent.Select(e => Regex.Match(e.Message, @"^Arena: player health (\d+)/200 \(Hyena \d\)$")).Where(m => m.Success).ToArray();
        Assert.NotEmpty(bites);
        Assert.True(bites.Min(m => int.Parse(m.Groups[1].Value)) < 200);
        Assert.True(Tiger.health < 200 || Log.Contains("Arena: player revived"));
        Assert.True(Log.Count("enemy Dead") >= 1);
        Assert.Contains(Log.Recent, e => Regex.IsMatch(e.Message, @"^Arena: Hyena \d killed by Young Gorilla$"));
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ADeadHyena_LeavesTheMiniMapAndLies_ThenIsRemoved()
    {
        Assert.True(host.RunUntil(() => Log.Contains("enemy Dead"), 25f));
        var dead = SceneObject.FindAllWithTag("Enemy").Select(o => o.GetComponent<StatusC>()!).First(s => s.dead);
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

    [Fact]
    public void OnceThePackIsDown_ANewOneArrives()
    {
        Assert.True(host.RunUntil(() => Log.Contains("Arena: wave 2"), 40f), "the first pack was never beaten");
        host.Step();
        var hyenas = SceneObject.FindAllWithTag("Enemy").Where(o => o.GetComponent<StatusC>() is { dead: false }).ToArray();
        Assert.Equal(3, hyenas.Length);
        Assert.All(hyenas, h => Assert.Matches(@"^Hyena [4-6]$", h.Name));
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
