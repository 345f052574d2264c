using Wildstrike.Engine;

namespace Wildstrike.Content.Levels;

/// <summary>Shows the pause panel's settings button only while a settings screen has hooked <see cref="LevelScene.OpenSettings"/>.</summary>
public sealed class SettingsHook : Behaviour
{
    public SceneObject? button;

    protected override void OnUpdate()
    {
        bool hooked = LevelScene.OpenSettings != null;
        if (button != null && button.ActiveSelf != hooked)
            button.SetActive(hooked);
    }
}
