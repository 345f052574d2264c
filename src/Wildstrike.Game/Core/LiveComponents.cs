using Wildstrike.Engine;

namespace Wildstrike.Game.Core;

public static class LiveComponents
{
    /// <summary>
    /// True for a component that is alive in the running game. A static instance field can outlive its
    /// runtime (each test runs its own), and a component of a finished runtime must count as gone.
    /// </summary>
    public static bool IsInPlay(this Component? c) =>
        c != null && !c.IsRemoved && c.SceneObject.Runtime is { } rt && rt == Runtime.Current;
}
