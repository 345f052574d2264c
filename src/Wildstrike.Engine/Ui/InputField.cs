namespace Wildstrike.Engine.Ui;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the frame's typed text (a backspace
/// character deletes before the caret, a line break ends the edit) and the game's keys stay quiet. A click
/// elsewhere or a line break ends the edit and runs <see cref="OnEndEdit"/> with the text.
/// </summary>
public sealed class InputField : Component
{
    public bool Interactable = true;

    /// <summary>At most this many characters; 0 means no limit.</summary>
    public int CharacterLimit;

    /// <summary>Shows the text; optional.</summary>
    public Text? TextComponent;

    /// <summary>Shown instead while the text is empty; optional.</summary>
    public Text? Placeholder;

    public List<Action<string>> OnValueChanged = [];

    public List<Action<string>> OnEndEdit = [];

    string value = "";
    int caret;

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
                v = v[..CharacterLimit];
            this.value = v;
            caret = Math.Clamp(caret, 0, v.Length);
            Refresh();
        }
    }

    /// <summary>Characters before the caret.</summary>
    public int Caret
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public bool IsFocused { get; private set; }

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        var ui = UiSystem.Of(SceneObject.Runtime!);
        if (ui.Focused != null && ui.Focused != this)
            ui.Focused.EndEdit();
        ui.Focused = this;
        IsFocused = true;
        caret = value.Length;
    }

    /// <summary>Ends the edit (if focused) and reports the text to <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        var ui = SceneObject.Runtime?.GetSystem<UiSystem>();
        if (ui != null && ui.Focused == this)
            ui.Focused = null;
        var text = value;
        foreach (var h in OnEndEdit.ToArray())
            Call(() => h(text));
    }

    /// <summary>Applies typed characters: printable ones insert at the caret, '\b' deletes, '\n' or '\r' ends the edit.</summary>
    public void Type(string typed)
    {
        if (!IsFocused || typed.Length == 0)
            return;
        bool changed = false;
        foreach (var ch in typed)
        {
            if (ch is '\n' or '\r')
            {
                if (changed)
                    NotifyChanged();
                EndEdit();
                return;
            }
            if (ch == '\b')
            {
                if (caret > 0)
                {
                    value = value.Remove(caret - 1, 1);
                    caret--;
                    changed = true;
                }
                continue;
            }
            if (char.IsControl(ch))
                continue;
            if (CharacterLimit > 0 && value.Length >= CharacterLimit)
                continue;
            value = value.Insert(caret, ch.ToString());
            caret++;
            changed = true;
        }
        if (changed)
            NotifyChanged();
    }

    void NotifyChanged()
    {
        Refresh();
        var text = value;
        foreach (var h in OnValueChanged.ToArray())
            Call(() => h(text));
    }

    void Call(Action a)
    {
        if (SceneObject.Runtime is { } rt)
            rt.Guard(this, a);
        else
            a();
    }

    void Refresh()
    {
        if (TextComponent != null)
            TextComponent.Value = value;
        if (Placeholder != null)
            Placeholder.SceneObject.SetActive(value.Length == 0);
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable() => EndEdit();
}
