using Wildstrike.Engine;

namespace Wildstrike.Game.Frontend;

/// <summary>Shows the main menu's root object on start and on <see cref="gotoMainMenu"/>; hides it on <see cref="gotoInApp"/>.</summary>
public class gameStartPoint : Behaviour
{
    /// <summary>The root object of the main menu's start screen.</summary>
    public SceneObject? MainMenu;

    protected override void OnStart() => gotoMainMenu();

    public void gotoMainMenu() => MainMenu?.SetActive(true);

    public void gotoInApp() => MainMenu?.SetActive(false);
}
