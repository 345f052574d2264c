namespace Wildstrike.Engine;

/// <summary>
/// A service that lives for the whole run and hooks into the frame: physics, input, the preference
/// store, audio. Systems are called in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Called once when the system is added to the runtime.</summary>
    protected internal virtual void Attached() { }

    /// <summary>The start of a frame, after the clock has advanced and before any fixed step.</summary>
    protected internal virtual void FrameStarted() { }

    /// <summary>One fixed step, after every behaviour's fixed step ran (physics steps here).</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After the fixed steps: the input phase of the frame.</summary>
    protected internal virtual void InputPhase() { }

    /// <summary>The end of a frame, after removals and before a requested scene load.</summary>
    protected internal virtual void FrameEnded() { }

    /// <summary>Before the objects of the old scene are removed by a scene load.</summary>
    protected internal virtual void SceneUnloading(string? oldScene, string newScene) { }

    /// <summary>After a new scene has been built and its objects created.</summary>
    protected internal virtual void SceneLoaded(string scene) { }

    /// <summary>The runtime is shutting down (program exit or end of a test).</summary>
    protected internal virtual void Shutdown() { }
}
