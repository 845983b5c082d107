using BoatGame.Boat;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Courses;

/// <summary>The time trials in the water scene: every course's gates, the ghost, the judge and its HUD.</summary>
public static class CourseScene
{
    public sealed record Built(TimeTrials Trials, IReadOnlyList<CourseMarks> Marks, GhostBoat Ghost, CourseHud Hud);

    /// <param name="number">The boat driven (1…3): the ghost is its model.</param>
    public static Built Build(Runtime rt, WaterBoat.Built boat, WaterHud.Built hud, ObjectSaver templates, int number, Material buoys)
    {
        var o = rt.CreateObject("TimeTrials");
        var trials = o.AddComponent<TimeTrials>();
        trials.Boat = boat.Object.Transform;
        trials.BoatNumber = number;
        foreach (var course in trials.Courses) trials.Marks.Add(CourseMarks.Build(rt, course, buoys, boat.Object.Transform));
        var list = templates.listBoatVisualize;
        var template = number >= 1 && number <= list.Count ? list[number - 1] : null;
        trials.Ghost = GhostBoat.Build(rt, template, BoatTuning.For(number).ModelOffset);
        trials.Hud = CourseHud.Build(rt, hud.Canvas.Transform, trials, boat.Chase, boat.Cabin);
        return new Built(trials, trials.Marks, trials.Ghost, trials.Hud);
    }
}
