namespace Wildstrike.Engine.Animation;

/// <summary>Which other states a legacy play stops.</summary>
public enum PlayMode
{
    StopSameLayer,
    StopAll,
}

/// <summary>When a queued legacy play starts.</summary>
public enum QueueMode
{
    /// <summary>When every other state of its layer has finished.</summary>
    CompleteOthers,

    /// <summary>At once, as a separate copy of the state.</summary>
    PlayNow,
}
