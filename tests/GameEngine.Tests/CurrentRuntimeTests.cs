/*
 * Pins down which runtime Runtime.Current gives when several exist. Creating a runtime, running a
 * frame or creating an object makes that runtime current for the running flow of code, and other
 * threads keep their own.
 */
namespace GameEngine.Tests;

public sealed class CurrentRuntimeTests
{
    [Fact]
    public void TheRuntimeThatLastRanHereIsCurrent_AndADisposedOneNeverIs()
    {
        using var a = new HeadlessHost();
        Assert.Same(a.Runtime, Runtime.Current);
        var b = new HeadlessHost();
        Assert.Same(b.Runtime, Runtime.Current);

        // Running a frame is enough to switch back to the older runtime; creating an object in b
        // then switches again.
        a.Frame();
        Assert.Same(a.Runtime, Runtime.Current);
        b.Runtime.CreateObject("thing");
        Assert.Same(b.Runtime, Runtime.Current);

        // Disposing the current runtime leaves null rather than falling back to a, which becomes
        // current again only when it next runs.
        b.Dispose();
        Assert.Null(Runtime.Current);
        a.Frame();
        Assert.Same(a.Runtime, Runtime.Current);
    }

    [Fact]
    public async Task EachThreadSeesItsOwnRuntime_AndAwaitsKeepIt()
    {
        using var here = new HeadlessHost();
        Runtime? seenThere = null, seenThereLater = null;
        var there = new Thread(() =>
        {
            using var own = new HeadlessHost();
            own.Frame();
            seenThere = Runtime.Current;
            Assert.Same(own.Runtime, seenThere);
        });
        there.Start();
        // Joining first makes seenThere ready to read and shows that the other thread's work left
        // this one's runtime alone.
        there.Join();
        Assert.NotNull(seenThere);
        Assert.NotSame(here.Runtime, seenThere);
        Assert.Same(here.Runtime, Runtime.Current);

        // A task started here carries this runtime, also past an await that resumes on another thread.
        await Task.Run(async () =>
        {
            await Task.Yield();
            seenThereLater = Runtime.Current;
        });
        Assert.Same(here.Runtime, seenThereLater);
        Assert.Same(here.Runtime, Runtime.Current);
    }
}
