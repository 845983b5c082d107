/*
 * Holds the throttle until a run of the pier course starts, then compares its clock and position
 * across a pause and after it.
 */
using BoatGame.Courses;
using GameEngine;

namespace BoatGame.Tests.Courses;

public sealed class CoursePauseTests
{
    /// <summary>The pause (P) stops a run's clock with the boat; the run goes on from there after it.</summary>
    [Fact]
    public void ThePause_StopsTheRunsClock_AndTheRunGoesOnAfterIt()
    {
        var dir = CourseDrive.NewDataDir();
        try
        {
            // Declared inside the try so that it is disposed before the finally deletes its
            // folder.
            using var d = new CourseDrive(3, dir);
            var input = d.Rt.Input;
            // Never released, so the boat must stand still in the pause despite the throttle.
            input.SetKey(Key.W, true);
            for (int i = 0; i < 1200 && d.Trials.Run is null; i++) d.Host.Frame();
            Assert.Equal(CourseBook.Pier, d.Trials.Run?.Course);
            d.Host.Frames(30);
            Tap(d, Key.P);
            int clock = d.Trials.ClockMs;
            var at = d.Trials.Position;
            d.Host.Frames(300);
            Assert.Equal(clock, d.Trials.ClockMs);
            Assert.Equal(at, d.Trials.Position);
            Tap(d, Key.P);
            d.Host.Frames(60);
            Assert.NotNull(d.Trials.Run);
            // The 60 frames, plus the resuming tap's own, must add about one second.
            Assert.InRange(d.Trials.ClockMs - clock, 900, 1100);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes two frames: the release gets its own, so the next tap is a new press.
    /// </summary>
    private static void Tap(CourseDrive d, Key key)
    {
        d.Rt.Input.SetKey(key, true);
        d.Host.Frame();
        d.Rt.Input.SetKey(key, false);
        d.Host.Frame();
    }
}
