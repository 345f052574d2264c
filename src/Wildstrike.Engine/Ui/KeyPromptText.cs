using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// Keeps a text that names keys in step with the bindings: <see cref="Template"/> holds <c>{input}</c>
/// places ("{a} attack") that read as the keys bound now, redrawn whenever they are rebound.
/// </summary>
public sealed class KeyPromptText : Behaviour
{
    public string Template = "";

    int shownVersion = -1;
    string shownTemplate = "";

    protected internal override void OnCreate() => Refresh();

    protected internal override void OnUpdate() => Refresh();

    void Refresh()
    {
        if (shownVersion == InputPrompts.Version && shownTemplate == Template)
            return;
        if (GetComponent<Text>() is not { } text)
            return;
        text.Value = InputPrompts.Fill(Template);
        shownVersion = InputPrompts.Version;
        shownTemplate = Template;
    }
}
