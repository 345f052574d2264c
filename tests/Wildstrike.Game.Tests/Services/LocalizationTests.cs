/*
 * Checks that a localized label shows its key as text, since Translate returns the key unchanged,
 * and that the manager stays a single instance. Label builds an object with a Text and a
 * LocalizationText and hands back the Text.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Services;
using Wildstrike.Game.Tests.Core;

namespace Wildstrike.Game.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    readonly SavedGameHost game = new();

    public void Dispose() => game.Dispose();

    Text Label(string key)
    {
        Text text = null!;
        game.Host.Build(() =>
        {
            var obj = new SceneObject("Label");
            // A known starting value lets a test tell a replaced text from one left alone.
            text = obj.AddComponent<Text>(t => t.Value = "authored");
            obj.AddComponent<LocalizationText>(l => l.key = key);
        });
        return text;
    }

    [Fact]
    public void AKey_IsShownAsItsOwnText() => Assert.Equal("Loading", Label("Loading").Value);

    [Fact]
    public void AnEmptyKey_LeavesTheAuthoredText() => Assert.Equal("authored", Label("").Value);

    [Fact]
    public void Translate_ReturnsTheKey_AndTheManagerIsOne()
    {
        Assert.Equal("Level 3", "Level 3".Translate());
        var manager = LocalizationManager.Instance;
        // Assigning a second manager has no effect; the first is kept.
        LocalizationManager.Instance = new LocalizationManager();
        Assert.Same(manager, LocalizationManager.Instance);
    }
}
