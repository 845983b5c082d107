using System.Numerics;
using BoatGame.Courses;
using BoatGame.Tests.Scenes;
using GameEngine;

namespace BoatGame.Tests.Courses;

public sealed class CourseHudTests
{
    private static (WaterSceneFixture F, CourseScene.Built C) Scene(SystemLanguage language = SystemLanguage.English)
    {
        var f = new WaterSceneFixture(language: language);
        return (f, f.Scene.Courses);
    }

    [Fact]
    public void ARun_ShowsItsCourseTimeAndGates_AndEachSplitGreenAheadRedBehind()
    {
        var (f, c) = Scene();
        using var _ = f;
        var hud = c.Hud;
        Assert.False(hud.runPanel.IsShown());
        var run = new CourseRun(CourseBook.Pier, 1, f.Rt.Time.physicsStepCount);
        hud.RunStarted(run);
        Assert.True(hud.runPanel.IsShown());
        Assert.Equal("Pier Loop", hud.courseName!.text);
        Assert.Equal("Gate 2/7", hud.gateCount!.text);

        hud.GatePassed(run, -420);
        Assert.True(hud.splitGroup.IsShown());
        Assert.Equal("\u20130.42", hud.splitWhole!.text + hud.splitFraction!.text);
        Assert.Equal(CourseHud.Ahead, hud.splitWhole.color);
        hud.GatePassed(run, 1_104);
        Assert.Equal("+1.10", hud.splitWhole.text + hud.splitFraction.text);
        Assert.Equal(CourseHud.Behind, hud.splitFraction.color);
        // Without a best run there is no split to show.
        hud.GatePassed(run, null);
        Assert.Equal("+1.10", hud.splitWhole.text + hud.splitFraction.text);

        f.Seconds(CourseHud.SplitSeconds + 0.1f);
        Assert.False(hud.splitGroup.IsShown());
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Gate 3 missed: +5 s")]
    [InlineData(SystemLanguage.Russian, "Ворота 3 пропущены: +5 с")]
    [InlineData(SystemLanguage.Japanese, "ゲート 3 を通過せず：+5 秒")]
    public void AMissedGate_IsToldInTheRunsLanguage_AndItsFlagsTurnRed(SystemLanguage language, string told)
    {
        var (f, c) = Scene(language);
        using var _ = f;
        var run = new CourseRun(CourseBook.Pier, 1, 0);
        // Past gate 3 outside its buoys.
        var g = CourseBook.Pier.Gates[1];
        run.Step(g.Centre - g.Direction * 2f, g.Centre + g.Direction * 2f, 100);
        g = CourseBook.Pier.Gates[2];
        var beside = g.Centre + g.Right * (g.Width / 2f + 5f);
        var step = run.Step(beside - g.Direction * 2f, beside + g.Direction * 2f, 200);
        Assert.True(run.Missed[2]);
        Assert.Equal(new RunStep(2, 3, false), step);
        c.Hud.GateMissed(run, 2);
        Assert.True(c.Hud.noticeGroup.IsShown());
        Assert.Equal(told, c.Hud.notice!.text);
        Assert.Equal(CourseHud.Behind, c.Hud.notice.color);

        var marks = c.Marks[0];
        marks.Show(run);
        Assert.Equal(CourseMarks.Passed, marks.flags[1].Color);
        Assert.Equal(CourseMarks.MissedColour, marks.flags[2].Color);
        Assert.Equal(CourseMarks.Next, marks.flags[3].Color);
        Assert.Equal(CourseMarks.Waiting, marks.flags[4].Color);
    }

    [Fact]
    public void BetweenRuns_TheArrowPointsToTheNearestStartGate_AndItsBoardShowsTheTimesToBeat()
    {
        var (f, c) = Scene();
        using var _ = f;
        f.Steps(5);
        var hud = c.Hud;
        Assert.True(hud.arrowGroup.IsShown());
        // From the pier the slalom's start is the nearest, ahead and 52° to port (the pier loop's is 62 m straight on).
        Assert.Equal(CourseBook.Slalom.Start, hud.Target());
        var r = hud.arrow!.transform.localRotation;
        float turned = 2f * MathF.Atan2(r.Z, r.W) * 180f / MathF.PI;
        Assert.InRange(turned, 44f, 60f);
        Assert.Matches(@"^\d+ m$", hud.arrowDistance!.text);
        int metres = int.Parse(hud.arrowDistance.text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(metres, 50, 65);

        // The nearest start gate's board alone, hung under it, between the steering controls and the lever.
        Assert.False(hud.boards[0].group.IsShown(), "the pier loop's board waits while the slalom's start is nearer");
        var board = hud.boards[1];
        Assert.True(board.group.IsShown(), "the slalom's board under its start gate");
        Assert.Equal("Island Slalom", board.title!.text);
        Assert.Equal("No time yet", board.best!.text);
        Assert.Equal("1:17.00", board.medals[0]!.text);
        Assert.Equal("1:41.00", board.medals[2]!.text);
        Assert.Equal("Drive through the start gate", board.hint!.text);
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)board.transform).GetWorldCorners(corners);
        float left = MathF.Min(corners[0].X, corners[2].X), right = MathF.Max(corners[0].X, corners[2].X);
        float top = MathF.Max(corners[0].Y, corners[2].Y), bottom = MathF.Min(corners[0].Y, corners[2].Y);
        Assert.True(left >= CourseHud.LeftColumn - 0.5f && right <= 1280f - CourseHud.RightColumn + 0.5f, $"{left}…{right}");
        Assert.True(top <= 720f - CourseHud.TopBand && bottom >= 60f, $"{bottom}…{top}");
    }

    [Fact]
    public void AFinishedRun_ShowsItsTimeMedalAndTheMedalTimes_ThenGoes()
    {
        var (f, c) = Scene();
        using var _ = f;
        var course = CourseBook.Pier;
        var result = new CourseResult(course, 1, 45_120, 5_000, [0, 5000, 10000, 15000, 20000, 30000, 45120],
            [false, false, true, false, false, false, false], Medal.Silver, null, true, 2256);
        c.Hud.Finished(result);
        var p = c.Hud.result!;
        Assert.True(p.Showing);
        Assert.Equal("Finished!", p.heading!.text);
        Assert.Equal("Pier Loop", p.course!.text);
        Assert.Equal("0:45.12", p.time!.text);
        Assert.Equal("Penalty: +5.00 s", p.penalty!.text);
        Assert.Equal("Silver", p.medalLine!.text);
        Assert.Equal("New best!", p.bestLine!.text);
        Assert.Equal(["0:41.00", "0:46.00", "0:54.00"], p.medalTimes.Select(t => t!.text));
        // Gold out of reach, silver and bronze reached.
        Assert.True(p.medals[0]!.color.A < 0.5f && p.medals[1]!.color.A == 1f && p.medals[2]!.color.A == 1f);
        f.Seconds(CourseHud.ResultSeconds + 0.1f);
        Assert.False(p.Showing);
    }
}
