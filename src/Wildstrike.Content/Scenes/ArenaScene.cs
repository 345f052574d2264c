using Wildstrike.Content.Arena;

namespace Wildstrike.Content.Scenes;

/// <summary>
/// "Arena": a jungle clearing where the chosen animal, with a young gorilla at its side, fights a pack of
/// hyenas with its combos, skills and super attack, with crates to smash, the status bar and the mini-map.
/// </summary>
public sealed class ArenaScene : IGameScene
{
    public const string SceneName = "Arena";

    public string Name => SceneName;

    public string Description => "the chosen animal and a young gorilla against a pack of hyenas in a jungle clearing";

    public void Build() => ArenaWorld.Build();
}
