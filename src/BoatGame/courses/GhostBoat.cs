using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// The best run drawn as a pale, see-through copy of the boat's model, moved to its recorded pose at every physics step
/// of the attempt. It has no body and no collider: nothing touches it, and it touches nothing.
/// </summary>
public sealed class GhostBoat : Component
{
    /// <summary>Pale blue-white, well see-through; the windscreen fainter still.</summary>
    public static readonly Color Tint = new(0.8f, 0.94f, 1f, 0.5f), GlassTint = new(0.8f, 0.94f, 1f, 0.2f);

    /// <summary>The run being shown, if any.</summary>
    public GhostRun? Run { get; private set; }
    /// <summary>The pose shown now (an index into the run).</summary>
    public int Index { get; private set; }
    public bool Showing => Run is not null && GameObject.ActiveSelf;

    /// <summary>Shows <paramref name="run"/> from its pose <paramref name="index"/>, drawn there at once.</summary>
    public void Play(GhostRun run, int index)
    {
        Run = run;
        GameObject.SetActive(true);
        StepTo(index);
        Transform.ResetInterpolation();
    }

    /// <summary>Moves to the run's pose <paramref name="index"/>; past the last one the ghost has finished and goes.</summary>
    public void StepTo(int index)
    {
        if (Run is not { } run) return;
        if (index >= run.Count) { Stop(); return; }
        Index = index;
        Transform.SetPositionAndRotation(run.Positions[index], run.Rotations[index]);
    }

    public void Stop()
    {
        Run = null;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>A ghost of a boat's model template placed at <paramref name="modelOffset"/>: its renderers get the see-through materials.</summary>
    public static GhostBoat Build(Runtime rt, GameObject? template, System.Numerics.Vector3 modelOffset)
    {
        var o = rt.CreateObject("Ghost");
        o.Transform.Interpolate = true;
        var ghost = o.AddComponent<GhostBoat>();
        if (template is not null)
        {
            var model = rt.Instantiate(template, o.Transform);
            model.Transform.LocalPosition = modelOffset;
            var body = new Material("ghost") { Color = Tint, RenderQueue = Material.TransparentQueue };
            var glass = new Material("ghost glass") { Color = GlassTint, RenderQueue = Material.TransparentQueue };
            var content = CourseContent.Of(rt);
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // One colour all over, not the boat's paint: a ghost, not a second boat.
                if (r.Mesh is not null) r.Mesh = content.Pale(r.Mesh);
                r.CastShadows = false;
                for (int i = 0; i < r.SharedMaterials.Count; i++)
                    r.SharedMaterials[i] = r.SharedMaterials[i].IsTransparent ? glass : body;
            }
            model.SetActive(true);
        }
        o.SetActive(false);
        return ghost;
    }
}
