/*
 * Builds a canvas with a centred panel holding an empty text box and a PLAY button, then hands the
 * panel and the text to the given QuestManager, whose StartGame the button calls.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// The instruction panel the jungle uses until the shared level interface is in: the typed-out objective
/// and the control that starts play.
/// </summary>
public static class JungleInterim
{
    public static void InstructionPanel(QuestManager q)
    {
        var canvas = new SceneObject("LevelCanvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 20);
        var panel = new SceneObject("InstructionPanel", canvas.Transform);
        panel.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 300)));
        panel.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.08f, 0.1f, 0.12f, 0.8f);
            i.CornerRadius = 18;
        });
        var text = new SceneObject("InstructionalDiscription", panel.Transform);
        // The 30 offset moves the text inward from one edge of the panel; the button's -30 moves
        // it inward from the opposite edge, keeping the two apart.
        text.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(640, 150)));
        // Kept in a variable because no wording is set here; the objective has to be written later
        // through the quest manager's reference.
        var t = text.AddComponent<Text>(x =>
        {
            x.FontSize = 30;
            x.Color = Color.White;
            x.Alignment = TextAlign.MiddleCenter;
        });
        var start = new SceneObject("StartBtn", panel.Transform);
        start.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(220, 64)));
        start.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.95f, 0.6f, 0.15f);
            i.CornerRadius = 14;
        });
        start.AddComponent<Button>(b => b.OnClick.Add(q.StartGame));
        var label = new SceneObject("Label", start.Transform);
        label.AddComponent<UiRect>(r => r.Stretch());
        label.AddComponent<Text>(x =>
        {
            x.Value = "PLAY";
            x.FontSize = 30;
            x.Color = Color.White;
            x.Alignment = TextAlign.MiddleCenter;
        });
        // Only the panel is switched off, taking its text and button with it; the canvas stays
        // active, so reactivating the panel is enough to show everything.
        panel.SetActive(false);
        q.InstructionPanel = panel;
        q.InstructionalDiscription = t;
    }
}
