/*
 * Checks the minimap, which pairs an overhead camera rendering into the map picture's texture with
 * a dot for each marked character, placed relative to the followed target. The constructor builds
 * the player, a canvas, the picture and the map anew for each test. The tests then place or change
 * characters, step the scene and read the result, since the map does its work while frames run.
 * Dispose tears down the scene they share.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class MiniMapTests : IDisposable
{
    readonly KitScene scene = new();
    readonly MiniMap map;
    readonly Canvas canvas;
    readonly SceneObject player;

    public MiniMapTests()
    {
        player = scene.Character("Tiger", "Player", Vector3.Zero);
        var o = new SceneObject("MiniMap") { Tag = "MiniMap" };
        canvas = o.AddComponent<Canvas>();
        var image = new SceneObject("Map", o.Transform);
        // The picture is 200 wide and the view radius below is 20, so half the picture, 100,
        // covers 20 metres: 5 map units to the metre. The dot positions the tests expect rest on
        // that ratio.
        image.AddComponent<UiRect>(r => r.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 200)));
        var picture = image.AddComponent<Image>();
        map = o.AddComponent<MiniMap>(m =>
        {
            m.mapImage = picture;
            m.viewRadius = 20f;
            m.target = player;
        });
    }

    public void Dispose() => scene.Dispose();

    MiniMapMarker Marker(string name, Vector3 at, bool clamp = false) =>
        scene.Character(name, "Enemy", at).AddComponent<MiniMapMarker>(m => m.clampToEdge = clamp);

    /// <summary>
    /// The icon must exist already, so step the scene first. The offset counts from the middle of
    /// the map, with y growing downward, which is why a character ahead has a negative y.
    /// </summary>
    static Vector2 Dot(MiniMapMarker m) => m.icon!.GetComponent<UiRect>()!.AnchoredPosition;

    [Fact]
    public void TheCamera_LooksDownFromAboveTheTarget_IntoTheTextureThePictureShows()
    {
        scene.Step();
        Assert.NotNull(map.mapCamera);
        Assert.True(map.mapCamera!.Orthographic);
        Assert.Same(map.texture, CameraTarget.Of(map.mapCamera));
        Assert.Same(map.texture, map.mapImage!.Sprite!.Target);
        player.Transform.Position = new Vector3(5, 0.1f, 7);
        scene.Step();
        var cam = map.mapCamera.Transform;
        Assert.Equal(5, cam.Position.X, 2);
        Assert.Equal(7, cam.Position.Z, 2);
        Assert.True(cam.Position.Y > 50);
        Assert.True(Vector3.Dot(cam.Forward, -Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 50f, 0f)]    // facing +Z: east is right
    [InlineData(0f, 0f, 10f, 0f, -50f)]   // ahead is up
    [InlineData(90f, 10f, 0f, 0f, -50f)]  // facing +X: east is ahead, so up
    [InlineData(90f, 0f, 10f, -50f, 0f)]  // and north is to the left
    public void EachMarker_GetsADot_WhereItsCharacterIs_TurnedWithTheTarget(float yaw, float x, float z, float dotX, float dotY)
    {
        player.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        var m = Marker("Hyena", new Vector3(x, 0, z));
        scene.Step(2);
        Assert.NotNull(m.icon);
        Assert.True(m.icon!.ActiveSelf);
        var dot = Dot(m);
        Assert.Equal(dotX, dot.X, 0);
        Assert.Equal(dotY, dot.Y, 0);
        // The dot follows its character.
        m.Transform.Position += new Vector3(-4, 0, 0);
        scene.Step();
        Assert.NotEqual(dot, Dot(m));
    }

    [Fact]
    public void OffTheMap_ADotHides_UnlessItWaitsAtTheEdge()
    {
        var far = Marker("Far Hyena", new Vector3(60, 0, 0));
        var edge = Marker("Edge Hyena", new Vector3(60, 0, 0), clamp: true);
        scene.Step(2);
        // No icon at all and an inactive icon both count as hidden, so the map is free to make
        // dots late.
        Assert.True(far.icon == null || !far.icon.ActiveSelf);
        Assert.True(edge.icon!.ActiveSelf);
        // At 5 units to the metre, 60 metres would give 300; clamping holds the dot at 100, half
        // the picture's width.
        Assert.Equal(100, Dot(edge).X, 0);
    }

    [Fact]
    public void TheTargetsOwnMarker_IsNotDrawn_TheArrowInTheMiddleStandsForIt()
    {
        var own = player.AddComponent<MiniMapMarker>();
        scene.Step(2);
        Assert.True(own.icon == null || !own.icon.ActiveSelf);
        Assert.NotNull(map.targetIcon);
        Assert.Equal(Vector2.Zero, map.targetIcon!.Rect!.AnchoredPosition);
    }

    [Fact]
    public void AMarker_RemovesItselfAndItsDot_OnRequest_AndWhenItsEnemyDies()
    {
        var asked = Marker("Hyena A", new Vector3(5, 0, 0));
        var dying = Marker("Hyena B", new Vector3(-5, 0, 0));
        scene.Step(2);
        // Hold on to the dots now, because they are checked after their markers have gone.
        var askedDot = asked.icon!;
        var dyingDot = dying.icon!;

        asked.DestroySelf();
        dying.GetComponent<StatusC>()!.Death();
        scene.Step();
        Assert.True(asked.IsRemoved);
        Assert.True(askedDot.IsRemoved);
        Assert.True(dying.IsRemoved);
        Assert.True(dyingDot.IsRemoved);
        // The list is shared by the markers, so a removed one left in it would still be met by
        // code that walks it.
        Assert.DoesNotContain(asked, MiniMapMarker.All);
        Assert.DoesNotContain(dying, MiniMapMarker.All);
    }

    [Fact]
    public void AHiddenMapCanvas_StopsTheCamera_AndShowsItAgain()
    {
        scene.Step();
        Assert.True(map.mapCamera!.Enabled);
        // Just the canvas component goes off; its object stays active, so the map on the same
        // object can still notice when the canvas comes back.
        canvas.Enabled = false;
        scene.Step();
        Assert.False(map.mapCamera.Enabled);
        canvas.Enabled = true;
        scene.Step();
        Assert.True(map.mapCamera.Enabled);
    }
}
