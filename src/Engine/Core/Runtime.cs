namespace GameEngine;

/// <summary>
/// The engine's main loop and scene graph. A host (headless or windowed) drives it:
/// <c>BeginFrame(dt)</c> (input is already in <see cref="Input"/>) runs UI events, pending starts, physics steps,
/// frame hooks and routines; the host then draws; <c>EndFrame()</c> carries out destroys and scene switches.
/// Everything runs on one thread. Several runtimes may live in one process (tests run them side by side on their own
/// threads); nothing of one is reachable from another.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private int _buildDepth;
    private readonly List<Component> _buildQueue = new();
    private int _order;
    private double _accumulator;
    private int? _pendingLoad;
    private AsyncOperation? _pendingAsync;
    private readonly bool _compactAfterLoads;

    public GameTime Time { get; } = new();
    public IWallClock Clock { get; }
    public Input Input { get; } = new();
    public Log Log { get; }
    public IPlatform Platform { get; }
    public Preferences Preferences { get; }
    public Resources Resources { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public UISystem UI { get; }
    /// <summary>Lines the window shows over every scene (saving problems and the like).</summary>
    public Notices Notices { get; }
    /// <summary>What the window should be (full screen, frame-rate cap, FPS counter, quality level).</summary>
    public Display Display { get; } = new();

    /// <summary>Services a host or game registers for others to find (see <see cref="ServiceRegistry"/>).</summary>
    public ServiceRegistry Services { get; } = new();

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }

    // Per thread and asynchronous flow, never shared between them: each test thread or task sees its own runtime.
    private static readonly AsyncLocal<Runtime?> Ambient = new();
    private bool _disposed;

    /// <summary>
    /// The runtime running here: the one that was last created, ticked, built or loaded into on this thread (or in this
    /// asynchronous flow, which carries it across awaits); null when there is none or it has been disposed. Game code
    /// without a component at hand (plain objects, static accessors) reaches its runtime through this.
    /// </summary>
    public static Runtime? Current => Ambient.Value is { _disposed: false } rt ? rt : null;

    /// <summary>Makes this runtime <see cref="Current"/> here; the runtime does so itself at each of its entry points.</summary>
    public void MakeCurrent()
    {
        // Unchanged, the ambient value is left alone: writing it would allocate a new execution context.
        if (!ReferenceEquals(Ambient.Value, this)) Ambient.Value = this;
    }

    public bool QuitRequested { get; private set; }

    private const string PreferencesNotice = "preferences";

    public Runtime(RuntimeOptions options)
    {
        Clock = options.Clock ?? new SystemWallClock();
        _compactAfterLoads = options.CompactAfterLoads;
        Log = options.Log ?? new Log { Clock = Clock };
        Platform = options.Platform ?? new HeadlessPlatform(Log);
        Platform.QuitRequested += () => QuitRequested = true;
        Preferences = new Preferences(options.PreferencesFile, Log, Clock);
        Resources = new Resources(options.ContentRoot, Log);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer(this);
        UI = new UISystem(this);
        Notices = new Notices(this);
        Notices.Set(PreferencesNotice, Preferences.Problem);
        Preferences.ProblemChanged += p => Notices.Set(PreferencesNotice, p);
        KeptScene = new Scene(-1, "kept");
        ActiveScene = new Scene(-1, "empty");
        MakeCurrent();
    }

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(SceneDefinition definition) => _scenes[definition.BuildIndex] = definition;

    /// <summary>Replaces the current scene at the end of this frame; kept objects survive.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex)) { Log.Error($"no scene with build index {buildIndex}"); return; }
        _pendingLoad = buildIndex;
    }

    /// <summary>Whether a plain scene load waits for the end of this frame.</summary>
    public bool SceneSwitchPending => _pendingLoad is not null;

    /// <summary>Preloads over the next frames, then replaces the current scene at the end of a frame.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation { BuildIndex = buildIndex, StartedAt = Clock.Timestamp };
        if (!_scenes.TryGetValue(buildIndex, out var def)) { Log.Error($"no scene with build index {buildIndex}"); return op; }
        try { op.Steps = def.Preload?.Invoke(this).GetEnumerator(); }
        catch (Exception e) { ReportFault($"preloading scene {def.Name} ({buildIndex})", e); }
        _pendingAsync = op;
        return op;
    }

    /// <summary>Builds a scene at once (used by hosts to start, and by tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        MakeCurrent();
        SwitchScene(buildIndex);
    }

    private void SwitchScene(int buildIndex)
    {
        var def = _scenes[buildIndex];
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && o.Scene == ActiveScene && o.Transform.Parent is null) QueueDestroy(o);
        ProcessDestroys();
        // The old scene and a preload's building garbage (meshes: tens of MB) are dead now; the GC would keep their
        // memory committed, so compact and hand it back before the new scene and its first frame take more (about 8 ms).
        if (_compactAfterLoads) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ActiveScene = new Scene(buildIndex, def.Name);
        // A scene that throws while it builds keeps what it made so far: the game goes on in it, one error the poorer.
        try { Build(() => def.Build(this)); }
        catch (Exception e) { ReportFault($"building scene {def.Name} ({buildIndex})", e); }
        Log.Info($"scene {def.Name} ({buildIndex}) loaded");
        if (SceneLoaded is { } handlers)
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<Scene>)d)(ActiveScene); }
                catch (Exception e) { ReportFault($"a scene-loaded handler ({d.Method.DeclaringType?.Name}.{d.Method.Name})", e); }
            }
    }

    /// <summary>An exception outside the component hooks: one error line naming where, with the trace, and play goes on.</summary>
    public void ReportFault(string where, Exception e) =>
        Log.Error($"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");

    public event Action<Scene>? SceneLoaded;

    /// <summary>Runs <paramref name="build"/> with lifecycle hooks held back, then creates and enables everything it made.</summary>
    public void Build(Action build)
    {
        MakeCurrent();
        _buildDepth++;
        try { build(); }
        finally
        {
            _buildDepth--;
            if (_buildDepth == 0) FlushBuildQueue();
        }
    }

    private void FlushBuildQueue()
    {
        var batch = _buildQueue.ToArray();
        _buildQueue.Clear();
        foreach (var c in batch) if (c.GameObject.ActiveInHierarchy && !c.IsDestroyed) Create(c);
        foreach (var c in batch) if (c.Created && c.IsActiveAndEnabled) Enable(c);
    }

    // ---------------------------------------------------------------- objects

    public GameObject CreateObject(string name, Transform? parent = null, bool ui = false)
    {
        MakeCurrent();
        var scene = parent?.GameObject.Scene ?? ActiveScene;
        var o = new GameObject(this, name, scene, ui);
        _objects.Add(o);
        o.Transform.Order = _order++;
        if (parent is not null) o.Transform.SetParent(parent, false);
        else scene.Roots.Add(o);
        return o;
    }

    internal void OnComponentAdded(Component c)
    {
        MakeCurrent();
        c.Order = _order++;
        _components.Add(c);
        if (_buildDepth > 0) { _buildQueue.Add(c); return; }
        if (!c.GameObject.ActiveInHierarchy) return;
        Create(c);
        if (c.IsActiveAndEnabled) Enable(c);
    }

    /// <summary>Keeps a root object (and everything under it) across scene loads.</summary>
    public void KeepAcrossLoads(GameObject o)
    {
        var root = o.Transform;
        while (root.Parent is not null) root = root.Parent;
        var go = root.GameObject;
        if (go.Scene == KeptScene) return;
        go.Scene.Roots.Remove(go);
        KeptScene.Roots.Add(go);
        SetScene(go, KeptScene);

        static void SetScene(GameObject g, Scene s)
        {
            g.Scene = s;
            foreach (var c in g.Transform.Children) SetScene(c.GameObject, s);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroying) return;
        QueueDestroy(o);
    }

    private void QueueDestroy(GameObject o)
    {
        o.IsDestroying = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Copies a template hierarchy as a child of <paramref name="parent"/>; references inside the template point into the copy.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        GameObject? result = null;
        Build(() => result = new TemplateCopy(this).Copy(template, parent));
        return result!;
    }

    // ---------------------------------------------------------------- finding

    public IReadOnlyList<GameObject> AllObjects => _objects;

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Every live component, in creation order (hosts walk this to draw).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    // ---------------------------------------------------------------- lifecycle plumbing

    private void Create(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Call(c, static x => x.InvokeCreated(), "created");
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled || c.IsDestroyed) return;
        c.EnabledCalled = true;
        Call(c, static x => x.InvokeEnabled(), "enabled");
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, static x => x.InvokeDisabled(), "disabled");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (_buildDepth > 0 || !c.Created) return;
        MakeCurrent();
        if (c.IsActiveAndEnabled) Enable(c); else Disable(c);
    }

    internal void OnActiveChanged(GameObject o, bool wasActive)
    {
        bool now = o.ActiveInHierarchy;
        if (now == wasActive || _buildDepth > 0) return;
        MakeCurrent();
        var affected = new List<Component>();
        Collect(o, affected);
        if (now)
        {
            foreach (var c in affected) if (!c.IsDestroyed) Create(c);
            foreach (var c in affected) if (c.IsActiveAndEnabled) Enable(c);
        }
        else
        {
            foreach (var c in affected) Disable(c);
            Routines.StopOwnedBy(o);
            foreach (var c in affected) Routines.StopAll(c);
        }

        static void Collect(GameObject g, List<Component> into)
        {
            if (!g.ActiveSelf && into.Count > 0) return;
            into.AddRange(g.Components);
            foreach (var ch in g.Transform.Children)
                if (ch.GameObject.ActiveSelf) Collect(ch.GameObject, into);
        }
    }

    /// <summary>Runs one hook of one component; an exception is logged with the names and the loop goes on.</summary>
    public void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { ReportException(c, what, e); }
    }

    public void Call<TArg>(Component c, TArg arg, Action<Component, TArg> hook, string what)
    {
        try { hook(c, arg); }
        catch (Exception e) { ReportException(c, what, e); }
    }

    internal void ReportException(Component c, string what, Exception e) =>
        Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{what} on '{c.GameObject?.Name}': {e.Message}\n{e.StackTrace}");

    // ---------------------------------------------------------------- the frame

    /// <summary>First half of a frame: UI events, starts, physics steps, frame hooks, routines.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        MakeCurrent();
        if (unscaledDeltaTime < 0) unscaledDeltaTime = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDeltaTime;
        Time.DeltaTime = unscaledDeltaTime * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Time.UnscaledTime += unscaledDeltaTime;

        Notices.Update();
        UI.ProcessInput();
        RunPendingStarts();

        _accumulator += Time.DeltaTime;
        int steps = 0;
        long physicsStart = Clock.Timestamp;
        while (_accumulator >= GameTime.FixedStep && steps < GameTime.MaxStepsPerFrame)
        {
            PhysicsStep();
            _accumulator -= GameTime.FixedStep;
            steps++;
        }
        if (steps == GameTime.MaxStepsPerFrame && _accumulator >= GameTime.FixedStep) _accumulator = 0;
        if (steps > 0) Time.LastPhysicsMilliseconds = (Clock.Timestamp - physicsStart) / (double)TimeSpan.TicksPerMillisecond / steps;
        Time.PhysicsInterpolation = (float)(_accumulator / GameTime.FixedStep);

        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled && HookTable.HasFrame(c)) Call(c, static x => x.InvokeFrame(), "frame");
        }
        Routines.Tick();
        UI.Layout();
        Audio.OnFrame(unscaledDeltaTime);
    }

    /// <summary>One fixed physics step outside any frame, as a frame runs it: public for the benchmarks that time the step alone.</summary>
    public void StepPhysicsOnce()
    {
        MakeCurrent();
        PhysicsStep();
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        Time.PhysicsStepCount++;
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled && HookTable.HasPhysicsStep(c)) Call(c, static x => x.InvokePhysicsStep(), "physics step");
        }
        Physics.Step(GameTime.FixedStep);
        Time.InPhysicsStep = false;
        for (int i = 0; i < _objects.Count; i++)
        {
            var t = _objects[i].Transform;
            if (t.Interpolate && !_objects[i].IsDestroyed) t.RecordPhysicsPose();
        }
    }

    private void RunPendingStarts()
    {
        // A start may create more components; they start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.InvokeStart(), "start");
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    /// <summary>Second half of a frame: destroys, then a requested scene switch, then input bookkeeping.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        ProcessDestroys();
        if (_pendingAsync is { } op)
        {
            if (op.Steps is not null && PreloadStep(op)) op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
            else
            {
                _pendingAsync = null;
                op.Progress = 0.9f;
                SwitchScene(op.BuildIndex);
                Log.Info($"scene {ActiveScene.Name} loaded asynchronously in {(Clock.Timestamp - op.StartedAt) / (double)TimeSpan.TicksPerMillisecond:0} ms");
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (_pendingLoad is int index)
        {
            _pendingLoad = null;
            SwitchScene(index);
        }
        Input.EndFrame();
    }

    // A preload that throws ends there; the scene builds without the rest of it.
    private bool PreloadStep(AsyncOperation op)
    {
        try { return op.Steps!.MoveNext(); }
        catch (Exception e)
        {
            ReportFault($"preloading scene {_scenes[op.BuildIndex].Name} ({op.BuildIndex})", e);
            return false;
        }
    }

    /// <summary>One whole frame without drawing (headless host and tests).</summary>
    public void Tick(float unscaledDeltaTime)
    {
        BeginFrame(unscaledDeltaTime);
        EndFrame();
    }

    private void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0) return;
        while (_componentDestroyQueue.Count > 0)
        {
            var batch = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in batch) DestroyComponent(c);
        }
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyObject(o);
        }
        _components.RemoveAll(static c => c.IsDestroyed);
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        Routines.StopAll(c);
        if (c.Created) Call(c, static x => x.InvokeDestroyed(), "destroyed");
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    private void DestroyObject(GameObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in o.Components) Disable(c);
        Routines.StopOwnedBy(o);
        foreach (var c in o.Components)
        {
            if (c.Created) Call(c, static x => x.InvokeDestroyed(), "destroyed");
            c.IsDestroyed = true;
        }
        o.IsDestroyed = true;
        if (o.Transform.Parent is { } p) p.DetachChild(o.Transform);
        o.Scene.Roots.Remove(o);
    }

    /// <summary>Lets components add debug shapes (debug overlay on).</summary>
    public void DrawDebug(IDebugDraw draw)
    {
        foreach (var c in _components)
            if (c.IsActiveAndEnabled) Call(c, draw, static (x, d) => x.InvokeDebugDraw(d), "debug draw");
    }

    public void RequestQuit() => Platform.Quit();

    public void Dispose()
    {
        Audio.Dispose();
        Physics.Dispose();
        Log.Dispose();
        _disposed = true;
        if (ReferenceEquals(Ambient.Value, this)) Ambient.Value = null;
    }
}

/// <summary>Where the runtime finds its parts; hosts fill it from the command line.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Folder holding "resources/" and "assets/" (beside the binary by default).</summary>
    public string ContentRoot { get; init; } = AppContext.BaseDirectory;
    public required string PreferencesFile { get; init; }
    public IWallClock? Clock { get; init; }
    public Log? Log { get; init; }
    public IPlatform? Platform { get; init; }
    /// <summary>
    /// Compact the heap and hand its free memory back at each scene switch, between the old scene and the new one
    /// (about 8 ms a load): for a host that cares about resident memory; tests, loading scenes by the thousand, leave it off.
    /// </summary>
    public bool CompactAfterLoads { get; init; }
}
