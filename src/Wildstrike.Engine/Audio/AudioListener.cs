namespace Wildstrike.Engine.Audio;

/// <summary>The ears of the scene (usually on the camera): spatial sources are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(SceneObject.Runtime!).Listener = this;

    protected internal override void OnDisable()
    {
        if (SceneObject.Runtime?.GetSystem<AudioSystem>() is { } a && a.Listener == this)
            a.Listener = null;
    }
}
