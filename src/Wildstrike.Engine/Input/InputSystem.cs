namespace Wildstrike.Engine.Input;

/// <summary>Polls the input source once per frame and keeps last frame's state for pressed and released tests.</summary>
public sealed class InputSystem : EngineSystem
{
    InputState current = new();
    InputState previous = new();

    public IInputSource? Source { get; set; }

    public InputState Current => current;

    public InputState Previous => previous;

    /// <summary>Called with each frame's state after it is filled: the run recorder listens here.</summary>
    public event Action<InputState>? Polled;

    protected internal override void InputPhase()
    {
        (previous, current) = (current, previous);
        // Sources fill a clean state, so nothing of two frames ago leaks through.
        current.Clear();
        Source?.Fill(current);
        Polled?.Invoke(current);
    }
}
