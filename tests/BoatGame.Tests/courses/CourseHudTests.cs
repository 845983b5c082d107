/*
 * Checks what the course HUD shows before, during and after a run: arrow, start boards, run panel,
 * splits, notices and result. Most tests call the HUD's methods directly with a hand-made
 * CourseRun or CourseResult, so no boat has to be driven, then let the fixture step time for
 * plates that expire or texts that refresh. The last test compares screen rectangles to keep the
 * run's plates off the controls. Gate indexes count from 0, but the texts count from 1.
 */
using BoatGame.Boat;
using System.Numerics;
using BoatGame.Courses;
using BoatGame.Tests.Scenes;
using GameEngine;

namespace BoatGame.Tests.Courses;

public sealed class CourseHudTests
{
    /// <summary>
    /// Hands back the fixture along with its course objects because the caller must dispose it,
    /// which each test does through "using var _ = f".
    /// </summary>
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
        Assert.False(hud.RunPanel.IsShown());
        var run = new CourseRun(CourseBook.Pier, 1, f.Rt.Time.PhysicsStepCount);
        hud.RunStarted(run);
        Assert.True(hud.RunPanel.IsShown());
        Assert.Equal("Pier Loop", hud.CourseName!.Value);
        // The start gate already counts as passed when a run begins, so the first gate to reach is
        // the second of seven.
        Assert.Equal("Gate 2/7", hud.GateCount!.Value);

        // The difference to the best run is in milliseconds, negative when ahead. It is shown in
        // hundredths, split over two texts: -420 becomes "–0.42" with an en dash, and 1,104
        // becomes "+1.10".
        hud.GatePassed(run, -420);
        Assert.True(hud.SplitGroup.IsShown());
        Assert.Equal("\u20130.42", hud.SplitWhole!.Value + hud.SplitFraction!.Value);
        Assert.Equal(CourseHud.Ahead, hud.SplitWhole.Color);
        hud.GatePassed(run, 1_104);
        Assert.Equal("+1.10", hud.SplitWhole.Value + hud.SplitFraction.Value);
        Assert.Equal(CourseHud.Behind, hud.SplitFraction.Color);
        // Without a best run there is no split to show.
        hud.GatePassed(run, null);
        // A null difference leaves the earlier split text in place instead of clearing it.
        Assert.Equal("+1.10", hud.SplitWhole.Value + hud.SplitFraction.Value);

        f.Seconds(CourseHud.SplitSeconds + 0.1f);
        Assert.False(hud.SplitGroup.IsShown());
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
        // The run expects its gates in order, so gate 2 is crossed first, from 2 m before its
        // centre to 2 m beyond, before gate 3 can be missed.
        run.Step(g.Centre - g.Direction * 2f, g.Centre + g.Direction * 2f, 100);
        g = CourseBook.Pier.Gates[2];
        // Half the width reaches the right buoy and 5 m more lies clearly outside it. The step
        // still crosses the gate's line, which is what makes it a miss and not merely a distant
        // boat.
        var beside = g.Centre + g.Right * (g.Width / 2f + 5f);
        var step = run.Step(beside - g.Direction * 2f, beside + g.Direction * 2f, 200);
        Assert.True(run.Missed[2]);
        Assert.Equal(new RunStep(2, 3, false), step);
        c.Hud.GateMissed(run, 2);
        Assert.True(c.Hud.NoticeGroup.IsShown());
        Assert.Equal(told, c.Hud.Notice!.Value);
        Assert.Equal(CourseHud.Behind, c.Hud.Notice.Color);

        var marks = c.Marks[0];
        // One run yields four flag colours: gate 2 passed, gate 3 missed, gate 4 next, gate 5
        // still waiting.
        marks.Show(run);
        Assert.Equal(CourseMarks.Passed, marks.Flags[1].Color);
        Assert.Equal(CourseMarks.MissedColour, marks.Flags[2].Color);
        Assert.Equal(CourseMarks.Next, marks.Flags[3].Color);
        Assert.Equal(CourseMarks.Waiting, marks.Flags[4].Color);
    }

    [Fact]
    public void BetweenRuns_TheArrowPointsToTheNearestStartGate_AndItsBoardShowsTheTimesToBeat()
    {
        var (f, c) = Scene();
        using var _ = f;
        f.Steps(5);
        var hud = c.Hud;
        Assert.True(hud.ArrowGroup.IsShown());
        // From the pier the slalom's start is the nearest, ahead and 52° to port (the pier loop's is 62 m straight on).
        Assert.Equal(CourseBook.Slalom.Start, hud.Target());
        var r = hud.Arrow!.Transform.LocalRotation;
        // For a turn about z alone, the quaternion holds sin(a/2) in Z and cos(a/2) in W, so twice
        // the arctangent gives the angle. At 52° they are about 0.44 and 0.90. A positive angle is
        // counter-clockwise, to port.
        float turned = 2f * MathF.Atan2(r.Z, r.W) * 180f / MathF.PI;
        Assert.InRange(turned, 44f, 60f);
        Assert.Matches(@"^\d+ m$", hud.ArrowDistance!.Value);
        int metres = int.Parse(hud.ArrowDistance.Value.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(metres, 50, 65);

        // The nearest start gate's board alone, hung under it, between the steering controls and the lever.
        Assert.False(hud.Boards[0].Group.IsShown(), "the pier loop's board waits while the slalom's start is nearer");
        var board = hud.Boards[1];
        Assert.True(board.Group.IsShown(), "the slalom's board under its start gate");
        Assert.Equal("Island Slalom", board.Title!.Value);
        Assert.Equal("No time yet", board.Best!.Value);
        Assert.Equal("1:22.50", board.Medals[0]!.Value);
        Assert.Equal("1:49.00", board.Medals[2]!.Value);
        Assert.Equal("Drive through the start gate", board.Hint!.Value);
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)board.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so they are enough for an upright rectangle.
        // Min and max make the result independent of which one comes first.
        float left = MathF.Min(corners[0].X, corners[2].X), right = MathF.Max(corners[0].X, corners[2].X);
        float top = MathF.Max(corners[0].Y, corners[2].Y), bottom = MathF.Min(corners[0].Y, corners[2].Y);
        // The limits assume a 1280×720 window with y pointing up; the half unit allows for
        // rounding.
        Assert.True(left >= CourseHud.LeftColumn - 0.5f && right <= 1280f - CourseHud.RightColumn + 0.5f, $"{left}…{right}");
        Assert.True(top <= 720f - CourseHud.TopBand && bottom >= 60f, $"{bottom}…{top}");
    }

    [Fact]
    public void AFinishedRun_ShowsItsTimeMedalAndTheMedalTimes_ThenGoes()
    {
        var (f, c) = Scene();
        using var _ = f;
        var course = CourseBook.Pier;
        // The time of 45.12 s lies between gold at 44.50 and silver at 50.00, hence the silver
        // medal. The single missed gate matches the 5,000 ms penalty.
        var result = new CourseResult(course, 1, 45_120, 5_000, [0, 5000, 10000, 15000, 20000, 30000, 45120],
            [false, false, true, false, false, false, false], Medal.Silver, null, true, 2256);
        c.Hud.Finished(result);
        var p = c.Hud.Result!;
        Assert.True(p.Showing);
        Assert.Equal("Finished!", p.Heading!.Value);
        Assert.Equal("Pier Loop", p.Course!.Value);
        Assert.Equal("0:45.12", p.Time!.Value);
        Assert.Equal("Penalty: +5.00 s", p.Penalty!.Value);
        Assert.Equal("Silver", p.MedalLine!.Value);
        Assert.Equal("New best!", p.BestLine!.Value);
        Assert.Equal(["0:44.50", "0:50.00", "0:58.50"], p.MedalTimes.Select(t => t!.Value));
        // Gold out of reach, silver and bronze reached.
        Assert.True(p.Medals[0]!.Color.A < 0.5f && p.Medals[1]!.Color.A == 1f && p.Medals[2]!.Color.A == 1f);
        f.Seconds(CourseHud.ResultSeconds + 0.1f);
        Assert.False(p.Showing);
    }

    /// <summary>A language chosen in the settings re-texts the run panel, the boards and a result on the screen at once.</summary>
    [Fact]
    public void ALanguageChosenInTheSettings_ReTextsThePanelTheBoardsAndTheResult()
    {
        var (f, c) = Scene();
        using var _ = f;
        var hud = c.Hud;
        hud.RunStarted(new CourseRun(CourseBook.Pier, 1, f.Rt.Time.PhysicsStepCount));

        f.Rt.Platform.ChosenLanguage = SystemLanguage.Russian;
        // Nothing on the HUD is called after the language changes: one step must be enough for the
        // shown texts to follow.
        f.Step();
        Assert.Equal("Круг у пирса", hud.CourseName!.Value);
        Assert.Equal("Ворота 2/7", hud.GateCount!.Value);
        Assert.Equal("Слалом у островов", hud.Boards[1].Title!.Value);

        // This run is slower than the previous best of 85,000 ms and no new best, so the best line
        // must show 1:25.00 and not the run's own 1:30.00.
        hud.Finished(new CourseResult(CourseBook.Slalom, 1, 90_000, 0, new int[10], new bool[10], Medal.Bronze, 85_000, false, 4500));
        f.Rt.Platform.ChosenLanguage = SystemLanguage.Japanese;
        f.Step();
        Assert.True(hud.Result!.Showing);
        Assert.Equal("アイランドスラローム", hud.Result.Course!.Value);
        Assert.Equal("銅メダル", hud.Result.MedalLine!.Value);
        Assert.Equal("ベスト：1:25.00", hud.Result.BestLine!.Value);
    }

    /// <summary>During a run the arrow, the run panel with its split and a notice cover no control and not the speed, in every window shape.</summary>
    [Theory]
    [InlineData(1280, 720, WheelStatus.btn)]
    [InlineData(960, 540, WheelStatus.wheel)]
    [InlineData(1024, 768, WheelStatus.btn)]
    [InlineData(2560, 1080, WheelStatus.Gsens)]
    public void TheRunsPlates_CoverNoControl(int width, int height, WheelStatus mode)
    {
        using var f = new WaterSceneFixture(mode: mode);
        f.Input.ScreenSize = new Vector2(width, height);
        var hud = f.Scene.Courses.Hud;
        var run = new CourseRun(CourseBook.Pier, 1, f.Rt.Time.PhysicsStepCount);
        hud.RunStarted(run);
        // Split and notice are both raised, so that the plates are checked at their fullest.
        hud.GatePassed(run, 300);
        hud.GateMissed(run, 2);
        f.Steps(2);
        Assert.True(hud.ArrowGroup!.IsShown() && hud.SplitGroup.IsShown() && hud.NoticeGroup.IsShown());
        var plates = new[] { hud.ArrowGroup!.Transform, hud.RunPanel!.Transform, hud.NoticeGroup!.Transform };
        // Collects what must stay uncovered: active graphics on the HUD canvas that take touches,
        // plus the speed display whether it takes them or not. The plates' own graphics are left
        // out, since they would overlap themselves.
        var controls = f.Rt.UI.DrawList.Where(g => g.IsActiveAndEnabled && g.Transform.IsChildOf(f.Hud.Canvas.Transform) &&
            !plates.Any(p => g.Transform.IsChildOf(p)) && (g.RaycastTarget || g.Transform.IsChildOf(f.Hud.Speed.Transform)));
        foreach (var plate in plates)
        {
            var a = ScreenRect(plate);
            foreach (var c in controls)
            {
                var b = ScreenRect(c.Transform);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so plates and controls may share an edge.
                bool overlaps = a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;
                Assert.False(overlaps, $"{plate.GameObject.Name} {a} covers {c.GameObject.Name} {b} at {width}×{height}");
            }
        }
    }

    /// <summary>
    /// Takes the extremes of all four corners, giving an upright box that encloses even a turned
    /// rectangle. The transform must be a RectTransform, or the cast throws.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(Transform t)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return (Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])),
            Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])));
    }
}
