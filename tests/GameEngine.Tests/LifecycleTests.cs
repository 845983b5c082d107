/*
 * Pins down when component hooks run: within a scene build, over a frame, on activation, on
 * destruction and across scene loads. Recorder writes a "label:hook" line for each hook into a
 * list shared by the scene, and the tests compare that list with the expected order. Scene builds
 * such a world, and the callbacks on Recorder let a test act, or throw, from inside a hook. Other
 * tests cover asynchronous loading, the count of physics steps and exceptions in a component.
 */
namespace GameEngine.Tests;

public sealed class Recorder : Component
{
    /// <summary>
    /// While this is null nothing is recorded, but the callbacks still run.
    /// </summary>
    public List<string>? Log;
    public string Label = "";
    public Action<Recorder>? OnCreate;
    public Action<Recorder>? OnEachFrame;

    private void Add(string what) => Log?.Add($"{Label}:{what}");
    protected override void OnCreated() { Add("created"); OnCreate?.Invoke(this); }
    protected override void OnEnabled() => Add("enabled");
    protected override void OnStart() => Add("start");
    /// <summary>
    /// The line is written before the callback, so a callback that throws has still left its mark
    /// in the log.
    /// </summary>
    protected override void OnFrame() { Add("frame"); OnEachFrame?.Invoke(this); }
    protected override void OnPhysicsStep() => Add("step");
    protected override void OnDisabled() => Add("disabled");
    protected override void OnDestroyed() => Add("destroyed");
}

public class LifecycleTests
{
    /// <summary>
    /// Loads the scene but runs no frame, so only the create and enable hooks have fired on return.
    /// The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, List<string> Log) Scene(Action<Runtime, List<string>> build)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Runtime.RegisterScene(new SceneDefinition(0, "test", rt => build(rt, log)));
        host.Runtime.RegisterScene(new SceneDefinition(1, "other", _ => { }));
        host.Runtime.LoadSceneNow(0);
        return (host, log);
    }

    private static Recorder Add(Runtime rt, List<string> log, string label, Transform? parent = null)
    {
        var r = rt.CreateObject(label, parent).AddComponent<Recorder>();
        // Set after AddComponent, yet "created" is still recorded: during a scene build the hooks
        // wait until the build is done.
        r.Log = log; r.Label = label;
        return r;
    }

    [Fact]
    public void Lifecycle_HooksFireInDocumentedOrder()
    {
        var (host, log) = Scene((rt, log) => { Add(rt, log, "a"); Add(rt, log, "b"); });
        // Creation finishes for the whole scene before anything is enabled.
        Assert.Equal(new[] { "a:created", "b:created", "a:enabled", "b:enabled" }, log);
        log.Clear();
        // Just over the 0.02 s physics step, so exactly one step falls into this frame.
        host.Frame(0.021f);
        Assert.Equal(new[] { "a:start", "b:start", "a:step", "b:step", "a:frame", "b:frame" }, log);
        host.Dispose();
    }

    [Fact]
    public void EveryComponentOfASceneIsCreatedBeforeAnyStarts()
    {
        var seen = new List<string>();
        var (host, log) = Scene((rt, log) =>
        {
            var a = Add(rt, log, "a");
            // Asks from within the creation hook, where the component itself must already be
            // findable.
            a.OnCreate = _ => seen.Add(rt.FindObjectOfType<Recorder>() is null ? "none" : "found");
            Add(rt, log, "b");
        });
        host.Frame();
        Assert.True(log.IndexOf("b:created") < log.IndexOf("a:start"));
        Assert.Equal(new[] { "found" }, seen);
        host.Dispose();
    }

    [Fact]
    public void DeactivatingDisablesAndReactivatingEnablesWithoutSecondCreateOrStart()
    {
        Recorder? r = null;
        var (host, log) = Scene((rt, log) => r = Add(rt, log, "a"));
        host.Frame();
        log.Clear();
        r!.GameObject.SetActive(false);
        host.Frame();
        r.GameObject.SetActive(true);
        host.Frame();
        // Physics steps depend on how frame time adds up, which is not the subject here.
        log.RemoveAll(l => l.EndsWith(":step"));
        // The middle frame leaves no line because the object is inactive, and the last frame runs
        // without a second "start".
        Assert.Equal(new[] { "a:disabled", "a:enabled", "a:frame" }, log);
        host.Dispose();
    }

    [Fact]
    public void ComponentOnInactiveObjectIsCreatedOnlyWhenActivated()
    {
        Recorder? r = null;
        // Switched off while the scene is still being built, before its creation hooks had a
        // chance to run.
        var (host, log) = Scene((rt, log) => { r = Add(rt, log, "a"); r.GameObject.SetActive(false); });
        host.Frame();
        Assert.Empty(log);
        r!.GameObject.SetActive(true);
        // Checked with no frame in between: activation runs both hooks at once, while "start"
        // waits for a frame.
        Assert.Equal(new[] { "a:created", "a:enabled" }, log);
        host.Dispose();
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrame_AndTheObjectCountsAsAbsent()
    {
        Recorder? r = null;
        var (host, log) = Scene((rt, log) => r = Add(rt, log, "a"));
        host.Frame();
        log.Clear();
        // The frame is split into its two halves so that Destroy can be called in the middle of
        // it.
        host.Runtime.BeginFrame(1 / 60f);
        host.Runtime.Destroy(r!.GameObject);
        // Until the frame ends, the object can still be used and found.
        Assert.True(r.Exists());
        Assert.NotNull(host.Runtime.Find("a"));
        host.Runtime.EndFrame();
        log.RemoveAll(l => l.EndsWith(":step"));
        Assert.False(r.Exists());
        Assert.False(r.GameObject.Exists());
        Assert.Null(host.Runtime.Find("a"));
        // It still gets its frame hook after Destroy, and is disabled before it is destroyed.
        Assert.Equal(new[] { "a:frame", "a:disabled", "a:destroyed" }, log);
        host.Dispose();
    }

    [Fact]
    public void SceneLoadReplacesObjectsExceptKeptOnes()
    {
        Recorder? kept = null, plain = null;
        var (host, log) = Scene((rt, log) =>
        {
            kept = Add(rt, log, "kept");
            rt.KeepAcrossLoads(kept.GameObject);
            plain = Add(rt, log, "plain");
        });
        host.Runtime.LoadScene(1);
        // LoadScene only asks for the change; the old scene stays active until the next frame.
        Assert.Equal(0, host.Runtime.ActiveScene.BuildIndex);
        host.Frame();
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
        Assert.True(kept!.Exists());
        Assert.False(plain!.Exists());
        Assert.Contains("plain:destroyed", log);
        // A kept object must not be destroyed and rebuilt, only carried over.
        Assert.DoesNotContain("kept:destroyed", log);
        host.Dispose();
    }

    [Fact]
    public void AsyncLoadCompletesOnALaterFrameWithProgress()
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene(new SceneDefinition(0, "a", _ => { }));
        host.Runtime.RegisterScene(new SceneDefinition(1, "b", rt => rt.CreateObject("in-b"))
        {
            Preload = _ => new[] { 0.5f, 1f },
        });
        host.Runtime.LoadSceneNow(0);
        var op = host.Runtime.LoadSceneAsync(1);
        Assert.False(op.IsDone);
        host.Frame();
        // The preload's first report of 0.5 shows as 0.45, which is 0.5 * 0.9, so progress stays
        // below 1 until the scene itself is in place.
        Assert.Equal(0.45f, op.Progress, 3);
        Assert.False(op.IsDone);
        host.Frames(2);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(host.Runtime.Find("in-b"));
        host.Dispose();
    }

    /// <summary>
    /// A step is 0.02 s: ten frames of 1/60 s hold 8.33 steps, so 8 run. A frame of 1 s would hold
    /// 50, and the cap keeps one slow frame from causing a long burst.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 10, 8)]      // 0.1667 s → 8 steps
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]        // 2.5 steps a frame; the remainder carries over
    [InlineData(1.0f, 1, GameTime.MaxStepsPerFrame)]
    public void PhysicsStepsFollowFrameTime(float dt, int frames, int steps)
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene(new SceneDefinition(0, "a", _ => { }));
        host.Runtime.LoadSceneNow(0);
        host.Frames(frames, dt);
        Assert.Equal(steps, host.Runtime.Time.PhysicsStepCount);
        host.Dispose();
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedWithNamesAndTheLoopGoesOn()
    {
        var (host, log) = Scene((rt, log) =>
        {
            var bad = Add(rt, log, "bad");
            // Throws in each frame, so the test also shows that the component is not switched off
            // after its first failure.
            bad.OnEachFrame = _ => throw new InvalidOperationException("boom");
            Add(rt, log, "good");
        });
        host.Frames(2);
        // The failing component was added first, so this one runs after it in the frame.
        Assert.Equal(2, log.Count(l => l == "good:frame"));
        var errors = host.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One error for each of the two frames.
        Assert.Equal(2, errors.Count);
        // The line names the component type, the hook and the object, which is what is needed to
        // find the culprit.
        Assert.Contains("Recorder.frame on 'bad'", errors[0].Text);
        Assert.Contains("boom", errors[0].Text);
        host.Dispose();
    }
}
