using System.Collections.Concurrent;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Seed of the one random source; null keeps the default seed.</summary>
    public int? Seed { get; set; }

    /// <summary>Root for saves, settings and the log (the program's --data-dir); null uses the platform folders.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// A run that is recorded, replayed or compared with another: physics then steps on one thread whatever
    /// the physics world allows, since worker threads make its results depend on their timing.
    /// </summary>
    public bool Reproducible { get; set; }

    /// <summary>Let exceptions from components escape the frame (tests) instead of logging them and playing on.</summary>
    public bool RethrowExceptions { get; set; }
}

/// <summary>Draws a frame; the desktop program implements it and calls <see cref="Runtime.RunGuiPass"/> inside.</summary>
public interface IFramePresenter
{
    void Present(Runtime runtime);
}

/// <summary>
/// The running game: every live scene object, the engine systems and the frame loop.
/// <para>
/// Frame order: fixed steps (behaviours' fixed step, then each system's, e.g. physics and its contact
/// calls) → input → start calls → per-frame steps → timed sequences and named calls → late steps →
/// immediate-mode pass (drawing) → end of frame: removals, then a requested scene load.
/// </para>
/// </summary>
public sealed class Runtime : IDisposable
{
    readonly List<SceneObject> objects = [];
    readonly Dictionary<string, List<SceneObject>> byTag = [];
    readonly List<Component> fixedList = [];
    readonly List<Component> updateList = [];
    readonly List<Component> lateList = [];
    readonly List<Component> guiList = [];
    List<Component> pendingStart = [];
    List<Component> startBuffer = [];
    readonly List<SceneObject> pendingRemoval = [];
    readonly List<Component> pendingComponentRemoval = [];
    readonly List<(SceneObject obj, double due)> delayedRemoval = [];
    readonly List<EngineSystem> systems = [];
    // The frame walks this copy, so a system added inside a system's call (a click handler that first
    // plays a sound, say) joins from the next call on instead of breaking the walk.
    EngineSystem[] systemOrder = [];
    readonly HashSet<SceneObject> keptRoots = [];
    readonly ConcurrentQueue<(string obj, string method, string arg)> hostMessages = new();
    readonly List<Component> deferred = [];
    int deferDepth;
    bool listsDirty;
    string? requestedScene;
    bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock.Reset();
        if (Options.Seed is { } seed)
            Rng.Seed(seed);
        Current = this;
        // Saved game, settings and log locations, and the preference store that flushes at frame ends.
        Paths = DataPaths.For(Options.DataDirectory);
        // A file held back by an earlier run in this process may read fine now.
        HeldFiles.Clear();
        DataPaths.Current = Paths;
        Preferences = AddSystem(new PreferenceStore(Paths));
        PreferenceStore.Current = Preferences;
    }

    public DataPaths Paths { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>The runtime game code talks to; there is one at a time.</summary>
    public static Runtime? Current { get; private set; }

    public RuntimeOptions Options { get; }

    internal SequenceRunner Sequences { get; } = new();

    internal TimerList Timers { get; } = new();

    public IFramePresenter? Presenter { get; set; }

    public string? ActiveScene { get; private set; }

    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public int ObjectCount => objects.Count;

    /// <summary>
    /// Objects this runtime has taken in since it began: a count that repeats with the run, unlike object
    /// ids, which count every object the process ever made.
    /// </summary>
    public long ObjectsMade { get; private set; }

    public IReadOnlyList<SceneObject> Objects => objects;

    public int ActiveSequenceCount => Sequences.Count;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        systems.Add(system);
        systemOrder = [.. systems];
        system.Attached();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t)
                return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> make) where T : EngineSystem => GetSystem<T>() ?? AddSystem(make());

    // ---- the frame ----

    /// <summary>Runs one whole frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Current = this;
        Clock.BeginFrame(realDeltaSeconds);
        foreach (var s in systemOrder)
            s.FrameStarted();
        RunPendingStarts();

        int steps = 0;
        while (Clock.TakeFixedStep(ref steps))
        {
            Clock.InFixedStep = true;
            try
            {
                RunPhase(fixedList, ComponentPhases.FixedStep);
                foreach (var s in systemOrder)
                    s.FixedStep(Clock.FixedDeltaTime);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        foreach (var s in systemOrder)
            s.InputPhase();
        while (hostMessages.TryDequeue(out var m))
            SendHostMessage(m.obj, m.method, m.arg);

        RunPendingStarts();
        RunPhase(updateList, ComponentPhases.Update);
        Sequences.Resume();
        Timers.Run();
        QueueDueRemovals();
        RunPhase(lateList, ComponentPhases.LateUpdate);

        if (Presenter != null)
            Presenter.Present(this);
        else
            RunGuiPass();

        EndFrame();
    }

    /// <summary>The immediate-mode pass: every active component's <see cref="Component.OnGui"/>.</summary>
    public void RunGuiPass() => RunPhase(guiList, ComponentPhases.Gui);

    void RunPhase(List<Component> list, ComponentPhases phase)
    {
        int n = list.Count;
        if (Options.RethrowExceptions)
        {
            RunRange(list, 0, n, phase);
            return;
        }
        // The handler sits outside the loop so the loop itself stays tight; after a throw the rest of
        // the list still runs.
        int i = 0;
        while (i < n)
        {
            try
            {
                i = RunRange(list, i, n, phase);
            }
            catch (Exception e)
            {
                var c = list[failedIndex];
                Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' threw: {e}");
                i = failedIndex + 1;
            }
        }
    }

    int failedIndex;

    int RunRange(List<Component> list, int from, int n, ComponentPhases phase)
    {
        switch (phase)
        {
            case ComponentPhases.Update:
                for (int i = from; i < n; i++)
                {
                    var c = list[i];
                    if (!c.ShouldRun)
                        continue;
                    failedIndex = i;
                    c.OnUpdate();
                }
                break;
            case ComponentPhases.FixedStep:
                for (int i = from; i < n; i++)
                {
                    var c = list[i];
                    if (!c.ShouldRun)
                        continue;
                    failedIndex = i;
                    c.OnFixedStep();
                }
                break;
            case ComponentPhases.LateUpdate:
                for (int i = from; i < n; i++)
                {
                    var c = list[i];
                    if (!c.ShouldRun)
                        continue;
                    failedIndex = i;
                    c.OnLateUpdate();
                }
                break;
            case ComponentPhases.Gui:
                for (int i = from; i < n; i++)
                {
                    var c = list[i];
                    if (!c.ShouldRun)
                        continue;
                    failedIndex = i;
                    c.OnGui();
                }
                break;
        }
        return n;
    }

    /// <summary>Runs a component callback, logging (or, in tests, rethrowing) what it throws.</summary>
    public void Guard(Component c, Action action)
    {
        if (Options.RethrowExceptions)
        {
            action();
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' threw: {e}");
        }
    }

    /// <summary>
    /// As <see cref="Guard(Component, Action)"/>, passing <paramref name="state"/> to a callback that captures
    /// nothing: no closure is made per call (contacts and triggers call it many times a frame).
    /// </summary>
    public void Guard<T>(Component c, T state, Action<T> action)
    {
        if (Options.RethrowExceptions)
        {
            action(state);
            return;
        }
        try
        {
            action(state);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' threw: {e}");
        }
    }

    void GuardCall(Component c, Action<Component> call)
    {
        if (Options.RethrowExceptions)
        {
            call(c);
            return;
        }
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' threw: {e}");
        }
    }

    static readonly Action<Component> CallCreate = c => c.OnCreate();
    static readonly Action<Component> CallEnable = c => c.OnEnable();
    static readonly Action<Component> CallDisable = c => c.OnDisable();
    static readonly Action<Component> CallStart = c => c.OnStart();
    static readonly Action<Component> CallRemove = c => c.OnRemove();

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
            return;
        // Swap buffers: components made by a start call wait for the next round.
        (pendingStart, startBuffer) = (startBuffer, pendingStart);
        foreach (var c in startBuffer)
        {
            c.startQueued = false;
            if (c.removed || c.started)
                continue;
            // Not ready: activation or enabling queues it again.
            if (!c.IsActiveAndEnabled || !c.created)
                continue;
            c.started = true;
            c.RefreshRunnable();
            GuardCall(c, CallStart);
        }
        startBuffer.Clear();
    }

    void EndFrame()
    {
        ProcessRemovals();
        if (listsDirty)
            Compact();
        foreach (var s in systemOrder)
            s.FrameEnded();
        if (requestedScene != null)
        {
            var scene = requestedScene;
            requestedScene = null;
            LoadSceneNow(scene);
        }
    }

    // ---- registration and lifecycle ----

    internal void Register(SceneObject obj)
    {
        ObjectsMade++;
        objects.Add(obj);
        AddToTag(obj, obj.Tag);
    }

    void AddToTag(SceneObject obj, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
            byTag[tag] = list = [];
        list.Add(obj);
    }

    internal void TagChanged(SceneObject obj, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var list))
            list.Remove(obj);
        AddToTag(obj, obj.Tag);
    }

    /// <summary>Takes a copied (dormant) tree into the scene and runs its creation and enable calls.</summary>
    internal void Adopt(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        foreach (var o in all)
        {
            o.Runtime = this;
            Register(o);
        }
        foreach (var o in all)
        {
            bool parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
            o.SetActiveInHierarchyRaw(o.ActiveSelf && parentActive);
        }
        foreach (var o in all)
            foreach (var c in o.Components)
                ComponentAdded(c);
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children)
            Collect(c.SceneObject, into);
    }

    internal void ComponentAdded(Component c)
    {
        if ((c.phases & ComponentPhases.FixedStep) != 0) fixedList.Add(c);
        if ((c.phases & ComponentPhases.Update) != 0) updateList.Add(c);
        if ((c.phases & ComponentPhases.LateUpdate) != 0) lateList.Add(c);
        if ((c.phases & ComponentPhases.Gui) != 0) guiList.Add(c);
        QueueStart(c);
        if (deferDepth > 0)
        {
            deferred.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy)
            Awaken(c);
    }

    void Awaken(Component c)
    {
        if (c.removed)
            return;
        if (!c.created)
        {
            c.created = true;
            GuardCall(c, CallCreate);
        }
        if (c.Enabled && !c.enableNotified && !c.removed && c.SceneObject.ActiveInHierarchy)
        {
            c.enableNotified = true;
            GuardCall(c, CallEnable);
        }
    }

    internal void ObjectActivated(SceneObject obj)
    {
        foreach (var c in obj.Components)
            c.RefreshRunnable();
        if (deferDepth > 0)
        {
            // Woken together with the rest of the build when it ends.
            foreach (var c in obj.Components)
            {
                deferred.Add(c);
                QueueStart(c);
            }
            return;
        }
        foreach (var c in obj.Components.ToArray())
        {
            Awaken(c);
            QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        if (c.started || c.startQueued || c.removed)
            return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    internal void ObjectDeactivated(SceneObject obj)
    {
        foreach (var c in obj.Components)
            c.RefreshRunnable();
        foreach (var c in obj.Components.ToArray())
        {
            if (c.enableNotified)
            {
                c.enableNotified = false;
                GuardCall(c, CallDisable);
            }
            if (c is Behaviour b)
                b.StopAllSequences();
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (deferDepth > 0 || c.removed || !c.SceneObject.ActiveInHierarchy || !c.created)
            return;
        if (c.Enabled)
        {
            Awaken(c);
            QueueStart(c);
        }
        else if (c.enableNotified)
        {
            c.enableNotified = false;
            GuardCall(c, CallDisable);
        }
    }

    /// <summary>
    /// Holds back creation and enable calls until the returned scope ends, then runs them in the order the
    /// components were added: what a scene built in code needs, since its fields are set after it is made.
    /// </summary>
    public IDisposable DeferCreation()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    sealed class DeferScope(Runtime rt) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            rt.EndDefer();
        }
    }

    void EndDefer()
    {
        if (--deferDepth > 0)
            return;
        var list = deferred.ToArray();
        deferred.Clear();
        foreach (var c in list)
            if (c.SceneObject.ActiveInHierarchy)
                Awaken(c);
    }

    // ---- removal ----

    internal void RequestRemoval(SceneObject obj, float delay)
    {
        if (delay > 0)
        {
            delayedRemoval.Add((obj, Clock.TimeAsDouble + delay));
            return;
        }
        if (obj.IsRemovalPending)
            return;
        obj.IsRemovalPending = true;
        pendingRemoval.Add(obj);
    }

    internal void RequestRemoval(Component c)
    {
        if (!pendingComponentRemoval.Contains(c))
            pendingComponentRemoval.Add(c);
    }

    void QueueDueRemovals()
    {
        if (delayedRemoval.Count == 0)
            return;
        double now = Clock.TimeAsDouble;
        for (int i = delayedRemoval.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedRemoval[i];
            if (obj.IsRemoved)
            {
                delayedRemoval.RemoveAt(i);
                continue;
            }
            if (now + 1e-6 >= due)
            {
                delayedRemoval.RemoveAt(i);
                RequestRemoval(obj, 0);
            }
        }
    }

    void ProcessRemovals()
    {
        // Removal calls may ask for more removals; keep going until none are left.
        while (pendingRemoval.Count > 0 || pendingComponentRemoval.Count > 0)
        {
            var comps = pendingComponentRemoval.ToArray();
            pendingComponentRemoval.Clear();
            foreach (var c in comps)
                RemoveComponentNow(c);
            var objs = pendingRemoval.ToArray();
            pendingRemoval.Clear();
            foreach (var o in objs)
                RemoveTreeNow(o);
        }
    }

    void RemoveComponentNow(Component c)
    {
        if (c.removed)
            return;
        if (c.enableNotified)
        {
            c.enableNotified = false;
            GuardCall(c, CallDisable);
        }
        if (c is Behaviour b)
        {
            b.StopAllSequences();
            Timers.Cancel(b, null);
        }
        if (c.created)
            GuardCall(c, CallRemove);
        c.removed = true;
        c.runnable = false;
        c.SceneObject.RemoveComponentEntry(c);
        listsDirty = true;
    }

    void RemoveTreeNow(SceneObject root)
    {
        if (root.IsRemoved)
            return;
        var all = new List<SceneObject>();
        Collect(root, all);
        // Disable calls first (children before parents), then removal calls.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var o = all[i];
            foreach (var c in o.Components.ToArray())
            {
                if (c.enableNotified)
                {
                    c.enableNotified = false;
                    GuardCall(c, CallDisable);
                }
                if (c is Behaviour b)
                {
                    b.StopAllSequences();
                    Timers.Cancel(b, null);
                }
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.created && !c.removed)
                    GuardCall(c, CallRemove);
                c.removed = true;
                c.runnable = false;
            }
        }
        root.Transform.DetachFromParent();
        foreach (var o in all)
        {
            o.IsRemoved = true;
            o.SetActiveInHierarchyRaw(false);
            o.Runtime = null;
            if (byTag.TryGetValue(o.Tag, out var list))
                list.Remove(o);
            keptRoots.Remove(o);
        }
        listsDirty = true;
    }

    void Compact()
    {
        listsDirty = false;
        objects.RemoveAll(o => o.IsRemoved);
        fixedList.RemoveAll(c => c.removed);
        updateList.RemoveAll(c => c.removed);
        lateList.RemoveAll(c => c.removed);
        guiList.RemoveAll(c => c.removed);
        pendingStart.RemoveAll(c => c.removed);
    }

    // ---- scenes ----

    internal void RequestSceneLoad(string name)
    {
        if (!Scenes.IsRegistered(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }
        requestedScene = name;
    }

    internal void Keep(SceneObject obj) => keptRoots.Add(obj.Transform.Root.SceneObject);

    /// <summary>Removes everything not kept across loads and builds <paramref name="name"/> at once.</summary>
    public void LoadSceneNow(string name)
    {
        if (!Scenes.TryGet(name, out var entry))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }
        Current = this;
        foreach (var s in systemOrder)
            s.SceneUnloading(ActiveScene, name);
        foreach (var o in objects.ToArray())
            if (o.Transform.Parent == null && !keptRoots.Contains(o) && !o.IsRemoved)
                RequestRemoval(o, 0);
        ProcessRemovals();
        delayedRemoval.RemoveAll(d => d.obj.IsRemoved);
        Compact();
        ActiveScene = name;
        using (DeferCreation())
            entry.Build();
        foreach (var s in systemOrder)
            s.SceneLoaded(name);
    }

    // ---- look-ups ----

    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
            return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy && !o.IsRemoved)
                return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
            return [];
        return list.Where(o => o.ActiveInHierarchy && !o.IsRemoved).ToArray();
    }

    /// <summary>As <see cref="FindAllWithTag(string)"/>, into <paramref name="results"/> (cleared first): for code that runs every frame.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!byTag.TryGetValue(tag, out var list))
            return;
        foreach (var o in list)
            if (o.ActiveInHierarchy && !o.IsRemoved)
                results.Add(o);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (!o.IsRemoved && o.ActiveInHierarchy && o.Name == name)
                return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsRemoved || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            foreach (var c in o.Components)
                if (c is T t && !c.removed && (includeInactive || c.Enabled))
                    return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsRemoved || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            foreach (var c in o.Components)
                if (c is T t && !c.removed && (includeInactive || c.Enabled))
                    list.Add(t);
        }
        return [.. list];
    }

    // ---- host messages ----

    /// <summary>
    /// The host's call into the game: the method <paramref name="method"/> of the object named
    /// <paramref name="objectName"/>, with one string. Unknown objects are logged and skipped.
    /// </summary>
    public void SendHostMessage(string objectName, string method, string arg)
    {
        var obj = FindByName(objectName);
        if (obj == null)
        {
            Log.Error($"Host message {method} for missing object '{objectName}'");
            return;
        }
        obj.SendMessage(method, arg, requireReceiver: true);
    }

    /// <summary>Queues a host message from any thread; it is delivered in the next frame's input phase.</summary>
    public void PostHostMessage(string objectName, string method, string arg) => hostMessages.Enqueue((objectName, method, arg));

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var s in systems)
        {
            try
            {
                s.Shutdown();
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}");
            }
        }
        Sequences.Clear();
        Timers.Clear();
        if (Current == this)
            Current = null;
    }
}
