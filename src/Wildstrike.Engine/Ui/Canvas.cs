namespace Wildstrike.Engine.Ui;

/// <summary>
/// The root of a tree of widgets drawn over the game. Its rectangle is the whole window, in reference units
/// (see <see cref="UiScaler"/>). Canvases draw in ascending <see cref="SortOrder"/> (equal orders in the
/// order they were enabled); within one, parents draw before children and earlier siblings before later
/// ones, and the pointer meets them the other way round, top-most first. A canvas inside another canvas's
/// tree is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>
    /// While this canvas is shown the game's own inputs (keys, axes, on-screen controls under it) are cleared:
    /// dialogs over the game such as the rewarded-video and quit overlays.
    /// </summary>
    public bool BlocksGameInput;

    /// <summary>Keys that still reach the game while this canvas blocks the rest: a dialog that answers the back key.</summary>
    public string[] PassKeys = [];

    internal long EnableSerial;

    protected internal override void OnEnable() => UiSystem.Of(SceneObject.Runtime!).AddCanvas(this);

    protected internal override void OnDisable() => SceneObject.Runtime?.GetSystem<UiSystem>()?.RemoveCanvas(this);
}
