/*
 * Checks what happens at the rim of the sailing area: thicker haze, floating marks, a prompt to
 * turn back, and a fade that ends with the boat at the pier. The long test is one continuous run,
 * so each group of checks depends on the time already simulated. The other two start close to an
 * edge and look at the marks and at the prompt's language.
 */
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Scenes;

public sealed class SailingAreaEdgeTests
{
    [Fact]
    public void DrivingOutToTheEdge_ThickensTheHaze_StandsTheMarksUp_PromptsToTurnBack_AndFadesBackToThePier()
    {
        // Full ahead toward the north edge from 260 m short of it, in a light sea.
        using var f = new WaterSceneFixture(3, at: new Vector3(-300f, 0.15f, WaterWorld.EdgeHalfSize - 260f), sea: SeaState.Light);
        var edge = f.Scene.Edge;
        var sky = f.Scene.World.Sky;
        // Read before the first step, 260 m from the edge, so that the haze at the pier can be
        // compared with it at the end.
        float startFog = sky.FogEnd;
        Assert.False(f.Hud.TurnBack.ActiveSelf);
        Assert.True(edge.MarkersShown > 5, "the marks show well before the edge");
        f.Hud.Lever.Value = 1f;

        // NaN stands for "no prompt yet": it lets only the first prompted step be recorded, and it
        // fails the range check below if the prompt never came.
        float promptAt = float.NaN, hazeAtPrompt = float.NaN;
        int steps = 0;
        // The step limit ends the loop when the boat never gets there; 2000 steps are 40 s.
        while (!edge.Crossing && steps++ < 2000)
        {
            f.Step();
            float d = SailingAreaEdge.DistanceToEdge(f.BoatTransform.Position);
            if (float.IsNaN(promptAt) && f.Hud.TurnBack.ActiveSelf)
            {
                promptAt = d;
                hazeAtPrompt = sky.FogEnd;
            }
        }
        Assert.True(edge.Crossing, "the boat never crossed the edge");
        Assert.InRange(promptAt, 90f, 100f);
        Assert.True(f.Player.inWater, "the edge lies well inside the water");

        // It fades to black while the boat runs on, then the boat is at the pier, stopped, and the screen fades in.
        f.Seconds(0.2f);
        Assert.InRange(edge.FadeAlpha, 0.2f, 0.9f);
        // The distance turns negative outside the area, so this shows the boat still sailing
        // beyond the edge while the picture darkens.
        Assert.True(SailingAreaEdge.DistanceToEdge(f.BoatTransform.Position) < 0f);
        // By 0.6 s after the crossing the boat has been moved and the fade is on its way back,
        // hence an alpha still above 0.5 below.
        f.Seconds(0.4f);
        Assert.False(edge.Crossing);
        var p = f.BoatTransform.Position;
        Assert.True(Vector3.Distance(p, WaterWorld.StartPosition) < 1.5f, $"back at {p}");
        var v = f.Body.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 1f, $"{v}");
        // The command starts again from 0 (the lever is still at full).
        Assert.InRange(f.Player.speed, 0f, 0.11f);
        Assert.True(edge.FadeAlpha > 0.5f);
        f.Seconds(1f);
        Assert.Equal(0f, edge.FadeAlpha);
        Assert.False(f.Hud.TurnBack.ActiveSelf);
        Assert.Equal(0, edge.MarkersShown);
        // Back at the pier the haze has cleared; near the edge it was much thicker.
        float open = sky.FogEnd;
        Assert.True(open > startFog, $"{open} vs {startFog}");
        Assert.True(hazeAtPrompt < open * 0.7f, $"fog ended at {hazeAtPrompt} m at the prompt, at {open} m in open water");
    }

    [Fact]
    public void TheMarks_RideTheSeaAlongTheEdge()
    {
        // This is the edge on the negative z side, 60 m ahead, which is why the marks are expected
        // at minus the half size.
        using var f = new WaterSceneFixture(1, at: new Vector3(400f, 0.15f, -(WaterWorld.EdgeHalfSize - 60f)), sea: SeaState.Choppy);
        f.Seconds(1f);
        var sea = f.Scene.World.Waves;
        var marks = f.Rt.AllObjects.Where(o => o.Name.StartsWith("EdgeMark", StringComparison.Ordinal) && o.ActiveSelf).ToList();
        Assert.InRange(marks.Count, 10, 30);
        foreach (var m in marks)
        {
            var at = m.Transform.Position;
            Assert.Equal(-WaterWorld.EdgeHalfSize, at.Z, 2f);
            Assert.Equal(sea.Height(at.X, at.Z), at.Y, 0.01f);
        }
        // They bob: some moved with the waves a second later.
        var before = marks.Select(m => m.Transform.Position.Y).ToArray();
        f.Seconds(1f);
        // One mark that moved is enough: a wave can bring another back to the same height after
        // exactly a second.
        Assert.Contains(marks.Select((m, i) => MathF.Abs(m.Transform.Position.Y - before[i])), d => d > 0.05f);
    }

    [Theory]
    [InlineData("en", "Turn back")]
    [InlineData("ru", "Поверните назад")]
    [InlineData("ja", "引き返してください")]
    public void ThePrompt_IsLocalized(string language, string start)
    {
        var lang = language switch { "ru" => SystemLanguage.Russian, "ja" => SystemLanguage.Japanese, _ => SystemLanguage.English };
        // 50 m is well within the 90 to 100 m at which the prompt comes up, so a few steps are
        // enough without driving.
        using var f = new WaterSceneFixture(1, at: new Vector3(0f, 0.15f, WaterWorld.EdgeHalfSize - 50f), language: lang);
        f.Steps(3);
        Assert.True(f.Hud.TurnBack.ActiveSelf);
        var text = f.Hud.TurnBack.GetComponentInChildren<Text>()!;
        Assert.StartsWith(start, text.Value, StringComparison.Ordinal);
    }
}
