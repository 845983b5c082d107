using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// The gates of one course on the water: per gate two buoys in the course's colour, each with a pole and a flag
/// carrying the gate's number (chequered at the finish). The flags tell the state: the start gate green while no run
/// goes, the gate to drive through next pulsing in the accent colour, passed gates green, missed ones red, the rest
/// white. One material per gate, so a colour change touches nothing else.
/// </summary>
public sealed class CourseMarks : Component
{
    public static readonly Color Waiting = Color.FromHex("#F4FBFF"), StartHere = Color.FromHex("#43C96B"),
        Next = Palette.UiAccent, Passed = Color.FromHex("#7ED99A"), MissedColour = Color.FromHex("#E5483B");

    /// <summary>Pulses of the next gate's flags per second, and how far they dim between peaks.</summary>
    public const float PulseRate = 1.6f, PulseDepth = 0.35f;

    /// <summary>Gates farther than this from the viewer (m) are not drawn: a buoy there is a few pixels, in haze.</summary>
    public const float DrawDistance = 350f;

    public Course? Course;
    /// <summary>The flag material of each gate, in course order.</summary>
    public List<Material> Flags = new();
    /// <summary>Each gate's object (its centre, turned to its heading).</summary>
    public List<GameObject> Gates = new();
    /// <summary>The buoys and the flags of each gate, two a gate in course order.</summary>
    public List<MeshRenderer> Renderers = new();
    /// <summary>Whose distance decides which gates are drawn (the boat); all are drawn without one.</summary>
    public Transform? Viewer;
    /// <summary>The waves the drawn gates ride (each gate as one piece: up and down with the water under its buoys, rolled by the difference).</summary>
    public Sea? Sea;

    private CourseRun? _run;

    /// <summary>Shows no run of this course: the start gate waits in green.</summary>
    public void ShowIdle()
    {
        _run = null;
        for (int i = 0; i < Flags.Count; i++) Flags[i].Color = i == 0 ? StartHere : Waiting;
    }

    /// <summary>Shows the run's progress (or, for a run of another course, every gate waiting).</summary>
    public void Show(CourseRun? run)
    {
        if (run is null || run.Course != Course) { _run = null; for (int i = 0; i < Flags.Count; i++) Flags[i].Color = Waiting; return; }
        _run = run;
        for (int i = 0; i < Flags.Count; i++)
            Flags[i].Color = i < run.NextGate ? (run.Missed[i] ? MissedColour : Passed) : i == run.NextGate ? Next : Waiting;
    }

    protected override void OnStart() => Cull();

    protected override void OnFrame()
    {
        Cull();
        Ride();
        if (_run is not { Finished: false } run || run.NextGate >= Flags.Count) return;
        float t = (float)Runtime.Time.Time * PulseRate * MathF.Tau;
        float k = 1f - PulseDepth * (0.5f + 0.5f * MathF.Sin(t));
        Flags[run.NextGate].Color = new Color(Next.R * k + (1 - k), Next.G * k + (1 - k) * 0.9f, Next.B * k + (1 - k) * 0.6f, 1f);
    }

    // Switching renderers (not objects) on and off costs nothing per change.
    private void Cull()
    {
        if (Viewer is null || Course is null) return;
        var v = Viewer.Position;
        var at = new Vector2(v.X, v.Z);
        for (int i = 0; i < Course.Gates.Count && i * 2 + 1 < Renderers.Count; i++)
        {
            bool near = Vector2.DistanceSquared(Course.Gates[i].Centre, at) <= DrawDistance * DrawDistance;
            if (Renderers[i * 2].Enabled == near) continue;
            Renderers[i * 2].Enabled = near;
            Renderers[i * 2 + 1].Enabled = near;
        }
    }

    private void Ride()
    {
        if (Sea is not { IsFlat: false } sea || Course is null) return;
        for (int i = 0; i < Course.Gates.Count && i < Gates.Count && i * 2 < Renderers.Count; i++)
        {
            if (!Renderers[i * 2].Enabled) continue;
            var g = Course.Gates[i];
            Vector2 l = g.LeftBuoy, r = g.RightBuoy;
            float hl = sea.Height(l.X, l.Y), hr = sea.Height(r.X, r.Y);
            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, g.HeadingDegrees * MathF.PI / 180f);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(hr - hl, g.Width));
            Gates[i].Transform.SetPositionAndRotation(g.World + new Vector3(0f, (hl + hr) / 2f, 0f), heading * roll);
        }
    }

    /// <summary>The course's gates as scene objects; the marks component sits on the course's root object.</summary>
    public static CourseMarks Build(Runtime rt, Course course, Material buoyMaterial, Transform? viewer = null)
    {
        var content = CourseContent.Of(rt);
        var root = rt.CreateObject($"Course-{course.Id}");
        var marks = root.AddComponent<CourseMarks>();
        marks.Course = course;
        marks.Viewer = viewer;
        marks.Sea = rt.Services.Get<Sea>();
        for (int i = 0; i < course.Gates.Count; i++)
        {
            var g = course.Gates[i];
            var o = rt.CreateObject($"Gate-{course.Id}-{i + 1}", root.Transform);
            o.Transform.SetPositionAndRotation(g.World, Quaternion.CreateFromAxisAngle(Vector3.UnitY, g.HeadingDegrees * MathF.PI / 180f));
            var flag = new Material($"flag {course.Id} {i + 1}")
            {
                Texture = i == course.Gates.Count - 1 ? content.FinishFlag() : content.NumberFlag(i + 1),
                DoubleSided = true,
                Unlit = true,
            };
            // One mesh for both buoys and one for both flags: two draw calls a gate.
            marks.Renderers.Add(Render(o, content.GateBuoys(course.Colour, g.Width), buoyMaterial));
            var cloth = rt.CreateObject("Flags", o.Transform);
            var r = Render(cloth, content.GateFlags(g.Width), flag);
            r.CastShadows = false;
            marks.Renderers.Add(r);
            marks.Flags.Add(flag);
            marks.Gates.Add(o);
        }
        marks.ShowIdle();
        return marks;
    }

    private static MeshRenderer Render(GameObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials.Add(material);
        return r;
    }
}
