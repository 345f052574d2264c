using Wildstrike.Engine;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Services;

/// <summary>Sets the text widget on its object to the text of <see cref="key"/> when created; an empty key keeps the authored text.</summary>
public class LocalizationText : Behaviour
{
    public string key = "";

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(key))
            return;
        var text = GetComponent<Text>();
        if (text == null)
        {
            Log.Info($"LocalizationText on '{name}' has no Text beside it");
            return;
        }
        text.Value = LocalizationManager.Instance.GetString(key);
    }
}
