using Wildstrike.Engine;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Levels;

/// <summary>Copies another text, with a prefix: a second panel showing the score the controller writes once.</summary>
public sealed class TextMirror : Behaviour
{
    public Text? source;
    public Text? target;
    public string prefix = "";

    protected override void OnUpdate()
    {
        if (source == null || target == null)
            return;
        string v = prefix + source.Value;
        if (target.Value != v)
            target.Value = v;
    }
}
