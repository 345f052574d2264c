using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// Hides the on-screen controls while the keyboard or a gamepad is being played with, and shows them again
/// on the next touch or click: the canvas beside it stops drawing and taking touches meanwhile, and so do
/// the <see cref="controls"/> on other canvases (they are hidden).
/// </summary>
public sealed class StepAsideForKeys : Behaviour
{
    public List<SceneObject> controls = [];

    /// <summary>Whether the canvas on this object steps aside too (off for a canvas that also holds bars and texts).</summary>
    public bool ownCanvas = true;

    bool hidden;

    protected internal override void OnUpdate()
    {
        bool hide = TouchInput.KeysOrPadInUse;
        if (ownCanvas && GetComponent<Canvas>() is { } canvas && canvas.Enabled == hide)
            canvas.Enabled = !hide;
        if (hide == hidden)
            return;
        hidden = hide;
        foreach (var c in controls)
            if (c.IsAlive())
                c.SetActive(!hide);
    }
}
