using System.Collections;

namespace GameEngine.Tests;

public class RoutineTests
{
    private sealed class Owner : Component { }

    private static (HeadlessHost, Owner) Setup()
    {
        var host = new HeadlessHost();
        Owner? o = null;
        host.Runtime.RegisterScene(new SceneDefinition(0, "a", rt => o = rt.CreateObject("o").AddComponent<Owner>()));
        host.Runtime.LoadSceneNow(0);
        return (host, o!);
    }

    private static IEnumerator Ticker(List<double> at, Runtime rt, float wait)
    {
        var w = new WaitForSeconds(wait);
        while (true)
        {
            at.Add(Math.Round(rt.Time.Time, 4));
            yield return w;
        }
    }

    [Fact]
    public void FirstPassRunsAtOnce_ThenEveryWaitOfScaledGameTime()
    {
        var (host, o) = Setup();
        var at = new List<double>();
        o.StartRoutine(Ticker(at, host.Runtime, 0.1f));
        Assert.Single(at);
        host.Frames(30, 0.02f);   // 0.6 s
        Assert.Equal(new[] { 0.0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6 }, at);
        host.Dispose();
    }

    [Fact]
    public void PausedGameTimeHoldsTheWait()
    {
        var (host, o) = Setup();
        var at = new List<double>();
        o.StartRoutine(Ticker(at, host.Runtime, 0.1f));
        host.Runtime.Time.TimeScale = 0;
        host.Frames(30, 0.02f);
        Assert.Single(at);
        host.Dispose();
    }

    [Fact]
    public void AWaitLastsAtLeastOneFrame()
    {
        var (host, o) = Setup();
        var at = new List<double>();
        o.StartRoutine(Ticker(at, host.Runtime, 0.001f));
        host.Frames(3, 0.02f);
        Assert.Equal(4, at.Count);
        host.Dispose();
    }

    [Fact]
    public void StoppedRoutineRunsNoFurtherStep_AndDeactivationStopsRoutines()
    {
        var (host, o) = Setup();
        var a = new List<double>(); var b = new List<double>();
        var h = o.StartRoutine(Ticker(a, host.Runtime, 0f));
        o.StartRoutine(Ticker(b, host.Runtime, 0f));
        host.Frame();
        o.StopRoutine(h);
        host.Frame();
        Assert.Equal(2, a.Count);
        Assert.False(h.IsRunning);
        o.GameObject.SetActive(false);
        int before = b.Count;
        host.Frames(3);
        Assert.Equal(before, b.Count);
        host.Dispose();
    }

    [Fact]
    public void RoutineCanWaitForAnAsyncLoad()
    {
        var host = new HeadlessHost();
        Owner? o = null;
        host.Runtime.RegisterScene(new SceneDefinition(0, "a", rt => { o = rt.CreateObject("o").AddComponent<Owner>(); rt.KeepAcrossLoads(o.GameObject); }));
        host.Runtime.RegisterScene(new SceneDefinition(1, "b", _ => { }) { Preload = _ => new[] { 0.3f, 0.6f, 1f } });
        host.Runtime.LoadSceneNow(0);
        int doneAt = -1;
        IEnumerator Wait()
        {
            var op = host.Runtime.LoadSceneAsync(1);
            yield return op;
            doneAt = host.Runtime.Time.FrameCount;
        }
        o!.StartRoutine(Wait());
        host.Frames(6);
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
        Assert.True(doneAt > 0);
        host.Dispose();
    }
}
