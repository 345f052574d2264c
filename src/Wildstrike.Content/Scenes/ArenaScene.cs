using Wildstrike.Content.Arena;

namespace Wildstrike.Content.Scenes;

/// <summary>
/// "Arena": a jungle clearing where the tiger, with a young gorilla at its side, fights a pack of hyenas
/// under the orbit camera, with crates to smash, the status bar and the mini-map. The character kit at play.
/// </summary>
public sealed class ArenaScene : IGameScene
{
    public const string SceneName = "Arena";

    public string Name => SceneName;

    public string Description => "the tiger and a young gorilla against a pack of hyenas in a jungle clearing";

    public void Build() => ArenaWorld.Build();
}
