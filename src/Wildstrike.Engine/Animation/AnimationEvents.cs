namespace Wildstrike.Engine.Animation;

/// <summary>Delivery of animation events to the components of the playing object, by method name.</summary>
internal static class AnimationEvents
{
    /// <summary>How many events fire when playback moves from <paramref name="from"/> to <paramref name="to"/> (normalised): at most one per frame.</summary>
    public static bool Passed(float eventTime, float from, float to, bool loops, bool fresh)
    {
        if (to < from)
            return false;
        if (!loops)
            return (eventTime > from || (fresh && eventTime >= from)) && eventTime <= to;
        // The most recent pass whose event point is not after 'to'.
        float k = MathF.Floor(to - eventTime);
        if (k < 0)
            return false;
        float at = k + eventTime;
        return at > from || (fresh && at >= from);
    }

    public static void Send(SceneObject obj, in AnimationEvent e)
    {
        if (obj.IsRemoved)
            return;
        bool received = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved)
                continue;
            var invoker = MessageTable.Find(c.GetType(), e.Method);
            if (invoker == null)
                continue;
            received = true;
            invoker(c, e.Argument);
        }
        if (!received)
            Log.ErrorOnce($"animevent:{e.Method}", $"Animation event \"{e.Method}\" on '{obj.Name}' has no receiver");
    }
}
