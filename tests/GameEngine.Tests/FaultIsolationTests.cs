/*
 * Makes scene builders, preloads, scene-loaded handlers and click listeners throw, then checks
 * that the runtime carries on. In each test a later step must still happen: the scene becomes
 * active, or the remaining handlers are called. The error log must name the place that failed,
 * which Errors reads back from the host's log.
 */
namespace GameEngine.Tests;

/// <summary>Exceptions outside the component hooks: each is logged with where it came from, and the game goes on.</summary>
public class FaultIsolationTests
{
    private static List<string> Errors(HeadlessHost host) =>
        host.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>
    /// As an iterator, its body runs only when it is stepped through, so the exception comes out of
    /// a step: with afterSteps 2 it yields 0 and 0.25 and throws on the third request.
    /// </summary>
    private static IEnumerable<float> ThrowingPreload(int afterSteps)
    {
        for (int i = 0; i < afterSteps; i++) yield return i / 4f;
        throw new InvalidDataException("a mesh file is damaged");
    }

    /// <summary>
    /// Not an iterator, so it throws on the call itself, before there is a sequence to step
    /// through.
    /// </summary>
    private static IEnumerable<float> PreloadThatThrowsAtOnce() => throw new InvalidOperationException("no preload today");

    /// <summary>
    /// Columns are the case name, the preload, whether the build throws, and the text expected in
    /// the log line.
    /// </summary>
    public static TheoryData<string, Func<Runtime, IEnumerable<float>>?, bool, string> Cases => new()
    {
        { "build throws", null, true, "building scene two (1)" },
        { "preload throws at its first step", _ => ThrowingPreload(0), false, "preloading scene two (1)" },
        { "preload throws after two steps", _ => ThrowingPreload(2), false, "preloading scene two (1)" },
        { "preload throws when asked for its steps", _ => PreloadThatThrowsAtOnce(), false, "preloading scene two (1)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASceneThatThrowsWhileItBuildsOrPreloads_StillLoads_WithOneLineNamingIt(string what,
        Func<Runtime, IEnumerable<float>>? preload, bool buildThrows, string where)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        Recorder? made = null;
        rt.RegisterScene(new SceneDefinition(0, "one", _ => { }));
        rt.RegisterScene(new SceneDefinition(1, "two", r =>
        {
            // Made before the throw, so the test can tell whether a half-built scene's objects
            // still come to life.
            made = r.CreateObject("made first").AddComponent<Recorder>();
            // Label stays empty, so entries read ":start"; the check below therefore looks at the
            // part after the last colon.
            made.Log = new List<string>();
            if (buildThrows) throw new InvalidDataException("wheel.png is garbage");
        }) { Preload = preload });
        rt.LoadSceneNow(0);

        var op = rt.LoadSceneAsync(1);
        // The limit of 20 frames turns a load that never finishes into a failed assertion instead
        // of a hang.
        for (int i = 0; i < 20 && !op.IsDone; i++) host.Frame();
        // Gives the new scene's components frames in which to start.
        host.Frames(2);

        Assert.True(op.IsDone, what);
        Assert.Equal("two", rt.ActiveScene.Name);
        // What the scene made before it threw runs as usual.
        Assert.Contains("start", made!.Log!.Select(l => l.Split(':')[^1]));
        // One failure gives one line, even though loading goes on for several frames.
        var error = Assert.Single(Errors(host));
        Assert.Contains(where, error, StringComparison.Ordinal);
    }

    [Fact]
    public void ASceneLoadedHandlerThatThrows_KeepsTheLaterOnesAndTheLoad()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.RegisterScene(new SceneDefinition(0, "one", _ => { }));
        var heard = new List<string>();
        // Registered first, so it stands in the way of the handler that records names.
        rt.SceneLoaded += _ => throw new InvalidOperationException("first handler broke");
        rt.SceneLoaded += s => heard.Add(s.Name);
        rt.LoadSceneNow(0);
        rt.LoadScene(0);
        host.Frame();
        // One entry is from LoadSceneNow and the other from LoadScene, which is carried out in the
        // frame.
        Assert.Equal(["one", "one"], heard);
        Assert.Equal(2, Errors(host).Count(e => e.Contains("scene-loaded handler", StringComparison.Ordinal)));
    }

    [Fact]
    public void AClickListenerThatThrows_DoesNotSkipTheLaterOnes()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.RegisterScene(new SceneDefinition(0, "one", _ => { }));
        rt.LoadSceneNow(0);
        var button = rt.CreateObject("PlayButton", ui: true).AddComponent<Button>();
        var heard = new List<int>();
        button.OnClick += () => heard.Add(1);
        button.OnClick += () => throw new InvalidOperationException("second listener broke");
        button.OnClick += () => heard.Add(3);
        button.Click();
        button.Click();
        // The throwing listener sits between the two, and it stays subscribed: the second click
        // fails and recovers in the same way.
        Assert.Equal([1, 3, 1, 3], heard);
        var errors = Errors(host);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("button 'PlayButton'", e, StringComparison.Ordinal));
    }
}
