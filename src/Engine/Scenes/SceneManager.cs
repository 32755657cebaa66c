using TowerRun.Engine.Core;

namespace TowerRun.Engine.Scenes;

/// <summary>
/// The scenes of the build (built in code by registered builders), the open scene, the scene of objects kept
/// across changes, and the per-phase lists of components the player loop calls.
/// </summary>
public sealed class SceneManager
{
    readonly App app;
    readonly List<(string Name, Action<Scene> Build)> build = new();
    // Only the components that are started, enabled and on an active object, so a frame costs what is live.
    readonly ComponentList physicsList = new(), frameList = new(), afterFrameList = new();
    long nextHookOrder;
    readonly List<Component> pendingStarts = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(SceneObject Obj, double At)> delayedDestroys = new();
    SceneLoad pendingLoad;
    Scene building;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public int SceneCountInBuild => build.Count;
    /// <summary>A scene is being loaded (or waits to be let in): the open one is about to go.</summary>
    public bool IsLoading => pendingLoad != null;
    /// <summary>Raised after a scene was built and made active.</summary>
    public event Action<Scene> SceneActivated;
    /// <summary>Raised as a scene closes, before its objects are destroyed: what is taken out of it now is kept.</summary>
    public event Action<Scene> SceneClosing;

    internal SceneManager(App app)
    {
        this.app = app;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Empty", -1);
    }

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>Adds a scene to the build list; its build position is the order of registration.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice.");
        build.Add((name, builder));
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < build.Count; i++) if (build[i].Name == name) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;
    public string NameAt(int buildIndex) => build[buildIndex].Name;

    /// <summary>Switches to a scene at the end of this frame.</summary>
    public SceneLoad Load(string name) => LoadAsync(name, immediateFrames: true);
    public SceneLoad Load(int buildIndex) => Load(NameAt(buildIndex));

    /// <summary>Starts loading a scene in the background; progress is polled once per frame.</summary>
    public SceneLoad LoadAsync(string name) => LoadAsync(name, immediateFrames: false);
    public SceneLoad LoadAsync(int buildIndex) => LoadAsync(NameAt(buildIndex));

    SceneLoad LoadAsync(string name, bool immediateFrames)
    {
        var load = new SceneLoad(name, BuildIndexOf(name));
        if (immediateFrames) { load.FramesLoaded = SceneLoad.FramesToLoad; load.Progress = 0.9f; }
        pendingLoad = load;
        return load;
    }

    /// <summary>Builds and opens a scene at once (for start-up and tests).</summary>
    public void OpenNow(string name) => Activate(name, BuildIndexOf(name));

    int BuildIndexOf(string name)
    {
        int index = IndexOf(name);
        return index >= 0 ? index : throw new ArgumentException($"Scene '{name}' is not in the build.");
    }

    internal void RunSceneActivation()
    {
        var load = pendingLoad;
        if (load == null) return;
        if (load.FramesLoaded < SceneLoad.FramesToLoad)
        {
            load.FramesLoaded++;
            // Exactly 0.9 once loaded: waiters compare against it.
            load.Progress = load.FramesLoaded == SceneLoad.FramesToLoad ? 0.9f : 0.9f * load.FramesLoaded / SceneLoad.FramesToLoad;
            return;
        }
        if (!load.AllowActivation) return;
        pendingLoad = null;
        Activate(load.SceneName, load.BuildIndex);
        load.Progress = 1f;
        load.IsDone = true;
    }

    void Activate(string name, int index)
    {
        app.CheckMainThread("The scene");
        var old = ActiveScene;
        DestroyDueIn(old);
        SceneClosing?.Invoke(old);
        for (int i = old.Roots.Count - 1; i >= 0; i--) old.Roots[i].DestroyNow();
        var scene = new Scene(name, index);
        ActiveScene = scene;
        building = scene;
        try { build[index].Build(scene); }
        finally { building = null; }
        SceneActivated?.Invoke(scene);
    }

    // Component bookkeeping.

    internal void Register(Component c) => c.HookOrder = nextHookOrder++;

    /// <summary>A component became live (started, enabled, active): its hooks are called from now on.</summary>
    internal void HooksOn(Component c)
    {
        if (c is IPhysicsStepHook) physicsList.Add(c);
        if (c is IFrameHook) frameList.Add(c);
        if (c is IAfterFrameHook) afterFrameList.Add(c);
    }

    internal void HooksOff(Component c)
    {
        if (c is IPhysicsStepHook) physicsList.Remove(c);
        if (c is IFrameHook) frameList.Remove(c);
        if (c is IAfterFrameHook) afterFrameList.Remove(c);
    }

    internal void QueueStart(Component c) => pendingStarts.Add(c);

    internal void RunPendingStarts()
    {
        // Starts may create objects whose components start in the same pass.
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (!c.IsDestroyed) c.RunStart();
            }
            startBatch.Clear();
        }
    }

    internal void RunPhysicsStep() => physicsList.Run(static c => ((IPhysicsStepHook)c).OnPhysicsStep(), nameof(IPhysicsStepHook.OnPhysicsStep), nextHookOrder);
    internal void RunFrame() => frameList.Run(static c => ((IFrameHook)c).OnFrame(), nameof(IFrameHook.OnFrame), nextHookOrder);
    internal void RunAfterFrame() => afterFrameList.Run(static c => ((IAfterFrameHook)c).OnAfterFrame(), nameof(IAfterFrameHook.OnAfterFrame), nextHookOrder);

    internal void QueueDestroy(SceneObject o, float delay)
    {
        if (delay > 0f) { delayedDestroys.Add((o, app.Time.TimeSinceStart + delay)); return; }
        if (o.DestroyQueued) return;
        o.DestroyQueued = true;
        destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    // What the closing scene was to destroy goes now, before anything keeps objects of it for the next scene: a kept
    // object is never destroyed later in its next use.
    void DestroyDueIn(Scene closing)
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var o = delayedDestroys[i].Obj;
            if (o.Scene != closing && !o.IsDestroyed) continue;
            delayedDestroys.RemoveAt(i);
            o.DestroyNow();
        }
        for (int i = 0; i < destroyQueue.Count; i++)
            if (destroyQueue[i].Scene == closing) destroyQueue[i].DestroyNow();
    }

    internal void RunDestructionQueue()
    {
        double now = app.Time.TimeSinceStart;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At > now) continue;
            QueueDestroy(delayedDestroys[i].Obj, 0f);
            delayedDestroys.RemoveAt(i);
        }
        for (int i = 0; i < componentDestroyQueue.Count; i++) componentDestroyQueue[i].DestroyNow();
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
    }

    internal void DestroyEverything()
    {
        for (int i = ActiveScene.Roots.Count - 1; i >= 0; i--) ActiveScene.Roots[i].DestroyNow();
        for (int i = PersistentScene.Roots.Count - 1; i >= 0; i--) PersistentScene.Roots[i].DestroyNow();
    }

    // Queries over the open scene and the kept objects, active objects only.

    /// <summary>Every active component of a type, in scene order (kept objects last).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        ForEachRoot(r => r.GetComponentsInChildren(list));
        return list;
    }

    public T Find<T>() where T : class
    {
        T hit = null;
        ForEachRoot(r => hit ??= r.GetComponentInChildren<T>());
        return hit;
    }

    /// <summary>The first active object with this name, anywhere in the hierarchy.</summary>
    public SceneObject FindObject(string name) => FindFirst(name, byTag: false);
    public SceneObject FindWithTag(string tag) => FindFirst(tag, byTag: true);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        ForEachRoot(r => Collect(r, o => o.Tag == tag, list));
        return list;
    }

    /// <summary>
    /// The first active object with this name among the kept objects only (see <see cref="SceneObject.DontDestroyOnLoad"/>):
    /// it does not walk the open scene, so it stays cheap however big the level is.
    /// </summary>
    public SceneObject FindKeptObject(string name) => FindFirst(PersistentScene.Roots, name, byTag: false);

    // Without closures: a lookup made while a level runs allocates nothing.
    SceneObject FindFirst(string text, bool byTag) =>
        FindFirst(ActiveScene.Roots, text, byTag) ?? FindFirst(PersistentScene.Roots, text, byTag);

    static SceneObject FindFirst(IReadOnlyList<SceneObject> roots, string text, bool byTag)
    {
        for (int i = 0; i < roots.Count; i++)
            if (Search(roots[i], text, byTag) is { } hit) return hit;
        return null;
    }

    static SceneObject Search(SceneObject o, string text, bool byTag)
    {
        if (!o.ActiveInHierarchy) return null;
        if ((byTag ? o.Tag : o.Name) == text) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var hit = Search(o.Transform.GetChild(i).SceneObject, text, byTag);
            if (hit != null) return hit;
        }
        return null;
    }

    static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (match(o)) into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, match, into);
    }

    void ForEachRoot(Action<SceneObject> visit)
    {
        var roots = ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) visit(roots[i]);
        roots = PersistentScene.Roots;
        for (int i = 0; i < roots.Count; i++) visit(roots[i]);
    }

    /// <summary>Sends an app notice to every active, enabled component.</summary>
    internal void Broadcast(Action<Component> notice, string callback)
    {
        var all = FindAll<Component>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) all[i].Call(notice, callback);
    }
}

/// <summary>
/// The live components of one hook, in the order they were added, called in that order. Components may go live or
/// stop during a pass: each is called when the pass reaches its place if it is live then, as long as it was added
/// before the pass began.
/// </summary>
internal sealed class ComponentList
{
    readonly List<Component> items = new();
    int changes;

    public void Add(Component c)
    {
        int i = LowerBound(c.HookOrder);
        if (i < items.Count && items[i] == c) return;
        items.Insert(i, c);
        changes++;
    }

    public void Remove(Component c)
    {
        int i = LowerBound(c.HookOrder);
        if (i >= items.Count || items[i] != c) return;
        items.RemoveAt(i);
        changes++;
    }

    public void Run(Action<Component> call, string callback, long addedBefore)
    {
        int seen = changes;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            long order = c.HookOrder;
            if (order >= addedBefore) break;
            c.Call(call, callback);
            // Calls may switch others on or off: go on after this one's place.
            if (changes != seen)
            {
                seen = changes;
                i = LowerBound(order + 1) - 1;
            }
        }
    }

    /// <summary>The first place whose component was added at <paramref name="order"/> or later.</summary>
    int LowerBound(long order)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (items[mid].HookOrder < order) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
