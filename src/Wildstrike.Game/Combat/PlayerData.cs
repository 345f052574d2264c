/*
 * Plain data for one character entry, whose prefab, model and sprite references are null until
 * something assigns them.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Combat;

/// <summary>One selectable character.</summary>
[Serializable]
public class PlayerData
{
    public string playerName = "";
    public SceneObject? playerPrefab;
    public SceneObject? characterSelectModel;
    public TextDialogue description = new();
    public Sprite? guiDescription;
}
