using Wildstrike.Content.Arena;

namespace Wildstrike.Content.Scenes;

/// <summary>
/// "Arena": the arena mode, a jungle clearing where the chosen animal, with a young gorilla at its side,
/// fights endless growing waves of hyenas with its combos, skills and super attack, for a score paid out in
/// coins when it falls and a best score kept in the saved game; crates to smash, the status bar and the
/// mini-map.
/// </summary>
public sealed class ArenaScene : IGameScene
{
    public const string SceneName = "Arena";

    public string Name => SceneName;

    public string Description => "the arena mode: the chosen animal and a young gorilla against endless growing waves of hyenas, for a score";

    public void Build() => ArenaWorld.Build();
}
