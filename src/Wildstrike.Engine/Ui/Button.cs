namespace Wildstrike.Engine.Ui;

/// <summary>
/// A clickable widget. A click is a press of the pointer (touch 0) over the button followed by its release
/// over the same button; the handlers in <see cref="OnClick"/> then run in order, in the frame's input
/// phase. A button that is not interactable shows its disabled look, still stops the pointer, and ignores
/// clicks. Its hit area is its <see cref="UiRect"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;

    /// <summary>The image the looks apply to; the image on the same object when unset.</summary>
    public Image? TargetGraphic;

    public ButtonLook NormalLook = ButtonLook.Normal;
    public ButtonLook HoverLook = ButtonLook.Hover;
    public ButtonLook PressedLook = ButtonLook.Pressed;
    public ButtonLook DisabledLook = ButtonLook.Disabled;

    public List<Action> OnClick = [];

    Sprite? baseSprite;
    bool baseSpriteKnown;

    public ButtonState State { get; private set; }

    public Image? Target => TargetGraphic != null && !TargetGraphic.IsRemoved ? TargetGraphic : GetComponent<Image>();

    /// <summary>Runs the click handlers as a player's click would; false (and nothing runs) when the button cannot be clicked.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable)
            return false;
        var rt = SceneObject.Runtime!;
        // A copy: a handler may add or remove handlers.
        foreach (var handler in OnClick.ToArray())
            rt.Guard(this, handler);
        return true;
    }

    protected internal override void OnEnable()
    {
        UiSystem.Of(SceneObject.Runtime!).Buttons.Add(this);
        SetState(Interactable ? ButtonState.Normal : ButtonState.Disabled);
    }

    protected internal override void OnDisable()
    {
        SceneObject.Runtime?.GetSystem<UiSystem>()?.Buttons.Remove(this);
        SetState(ButtonState.Normal);
    }

    internal void SetState(ButtonState state)
    {
        if (!Interactable)
            state = ButtonState.Disabled;
        State = state;
        var img = Target;
        if (img == null)
            return;
        if (!baseSpriteKnown)
        {
            baseSprite = img.Sprite;
            baseSpriteKnown = true;
        }
        var look = state switch
        {
            ButtonState.Hover => HoverLook,
            ButtonState.Pressed => PressedLook,
            ButtonState.Disabled => DisabledLook,
            _ => NormalLook,
        };
        img.Tint = look.Tint;
        img.Sprite = look.Sprite ?? baseSprite;
    }
}
