using System.Numerics;
using BoatGame.Courses;
using GameEngine;

namespace BoatGame.Tests.Courses;

/// <summary>
/// Runs that end without a result: the boat strays from the course, is moved, runs out of time, or the back key takes
/// the game to the menu. Each costs one log line and saves nothing; the first three also tell the player.
/// </summary>
public sealed class CourseAbandonTests : IDisposable
{
    private readonly string _dir = CourseDrive.NewDataDir();
    private readonly CourseDrive _d;

    public CourseAbandonTests() => _d = new CourseDrive(3, _dir);

    public void Dispose()
    {
        _d.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private TimeTrials Trials => _d.Trials;

    /// <summary>Full ahead from the pier, straight north: through the Pier Loop's start gate 62 m on.</summary>
    private void StartThePierLoop()
    {
        _d.Rt.Input.SetKey(Key.W, true);
        for (int i = 0; i < 1200 && Trials.Run is null; i++) _d.Host.Frame();
        Assert.Equal(CourseBook.Pier, Trials.Run?.Course);
    }

    private void Frames(double seconds, Func<bool>? until = null)
    {
        double end = _d.Rt.Time.UnscaledTime + seconds;
        while (_d.Rt.Time.UnscaledTime < end && !(until?.Invoke() ?? false)) _d.Host.Frame();
    }

    private void AssertNothingSaved()
    {
        Assert.Null(Trials.LastResult);
        Assert.False(_d.Rt.Preferences.HasKey(CourseSaves.BestKey(CourseBook.Pier, 3)));
        Assert.False(File.Exists(Path.Combine(_dir, "ghosts", "pier-boat3.ghost")));
    }

    [Fact]
    public void DrivingAwayFromTheCourse_AbandonsTheRun_AndSaysSo()
    {
        StartThePierLoop();
        Frames(30, () => Trials.Run is null);
        Assert.Equal(AbandonReason.LeftArea, Trials.LastAbandon);
        Assert.True(CourseBook.Pier.DistanceToLine(Trials.Position) > CourseBook.Pier.AreaMargin);
        Assert.Contains(_d.Rt.Log.Lines, l => l.Text == "course pier abandoned by boat 3 at gate 2/7: left the course");
        var hud = Trials.Hud!;
        Assert.True(hud.NoticeGroup.IsShown());
        Assert.Equal("You left the course: run abandoned", hud.Notice!.Value);
        Assert.False(hud.RunPanel.IsShown());
        AssertNothingSaved();
    }

    [Fact]
    public void TheBoatPutElsewhere_AbandonsTheRun()
    {
        StartThePierLoop();
        Frames(1);
        Trials.Boat!.Position += new Vector3(40f, 0f, 0f);
        Frames(0.1);
        Assert.Equal(AbandonReason.BoatMoved, Trials.LastAbandon);
        Assert.Contains(_d.Rt.Log.Lines, l => l.Text.EndsWith(": the boat was put back", StringComparison.Ordinal));
        AssertNothingSaved();
    }

    [Fact]
    public void ARunThreeTimesTheBronzeTime_OrTwoMinutesIfLonger_IsOutOfTime()
    {
        StartThePierLoop();
        // Hard to port: circles west of the start gate, inside the course and through none of its gates.
        _d.Rt.Input.SetKey(Key.A, true);
        int limit = CourseBook.Pier.TimeLimitMs(3);
        // The cruiser's bronze is 35.5 s: three times that is under the two minutes every run is given.
        Assert.Equal(120_000, limit);
        Assert.Equal(175_500, CourseBook.Pier.TimeLimitMs(1));
        Frames(limit / 1000.0 + 5, () => Trials.Run is null);
        Assert.Equal(AbandonReason.TimeUp, Trials.LastAbandon);
        Assert.Equal("Out of time: run abandoned", Trials.Hud!.Notice!.Value);
        AssertNothingSaved();
    }

    [Fact]
    public void TheBackKey_GoesToTheMenuAsEver_AndTheRunIsAbandonedOnTheWay()
    {
        StartThePierLoop();
        Frames(2);
        _d.Rt.Input.SetKey(Key.Escape, true);
        _d.Host.Frame();
        _d.Rt.Input.SetKey(Key.Escape, false);
        Frames(0.2, () => _d.Rt.ActiveScene.BuildIndex == (int)SceneIndex.Menu);
        Assert.Equal((int)SceneIndex.Menu, _d.Rt.ActiveScene.BuildIndex);
        Assert.Contains(_d.Rt.Log.Lines, l => l.Text == "course pier abandoned by boat 3 at gate 2/7: the water scene closed");
        Assert.False(_d.Rt.Preferences.HasKey(CourseSaves.BestKey(CourseBook.Pier, 3)));
    }
}
