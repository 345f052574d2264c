using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Content.Menu;

/// <summary>
/// Builds what the first frame does not show after that frame is on screen, one step a frame, so the
/// window shows something at once and clicks are answered between the steps. While the pointer is down
/// no step runs, so the frame that sees it come up (the click) is a quick one.
/// </summary>
public sealed class StagedBuild : Behaviour
{
    public List<Action> Steps = [];

    int next;
    bool firstFrameSeen;

    /// <summary>True once every step has run.</summary>
    public bool Done => next >= Steps.Count;

    protected override void OnUpdate()
    {
        // The first frame's update runs before that frame is drawn; wait for the next one.
        if (!firstFrameSeen)
        {
            firstFrameSeen = true;
            return;
        }
        if (Done || TouchInput.TouchCount > 0)
            return;
        Steps[next++]();
        if (Done)
            Destroy(SceneObject);
    }

    /// <summary>Runs every step left at once (a test that wants the finished scene).</summary>
    public void Finish()
    {
        while (!Done)
            Steps[next++]();
    }
}
