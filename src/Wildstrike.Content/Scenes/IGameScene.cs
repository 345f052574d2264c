namespace Wildstrike.Content.Scenes;

/// <summary>
/// A scene built in code. Every non-abstract implementation in this assembly is registered by
/// <see cref="GameScenes.RegisterAll"/>, so adding a scene is adding a class.
/// </summary>
public interface IGameScene
{
    string Name { get; }

    /// <summary>One line for `--help` and the scene list.</summary>
    string Description { get; }

    /// <summary>Builds the scene's objects; runs inside the engine's scene load.</summary>
    void Build();
}
