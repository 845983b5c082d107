using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The boat's physics object, one for all three boats (the chosen model becomes its child at creation): rigid body,
/// the hull box that fits every hull, buoyancy, the controller, the water detector, one placement marker per boat and
/// the cabin camera at the helm; beside it the chase rig (root → pivot → camera) and the wake. Also the kept model
/// templates the controller copies from.
/// </summary>
public static class WaterBoat
{
    public sealed record Built(
        GameObject Object, player Player, Rigidbody Body, BoxCollider Hull, Swimer Swimer, waterDetector Detector,
        targetRotate Rig, Camera Chase, Camera Cabin, BoatWake Wake, BoatTuning Tuning, HullForces HullForces, Spray Spray,
        EngineRevs Engine);

    /// <summary>Pitch of the chase camera below the rig's heading, degrees.</summary>
    public const float ChasePitch = 11f;

    public static Built Build(Runtime rt, int number, GameObject water)
    {
        var tuning = BoatTuning.For(number);
        var o = rt.CreateObject("Boat");
        o.Transform.Position = WaterWorld.StartPosition;
        o.Transform.Interpolate = true;

        var body = o.AddComponent<Rigidbody>();
        body.Mass = tuning.Mass;
        body.Drag = tuning.Drag;
        body.AngularDrag = tuning.AngularDrag;

        var hull = o.AddComponent<BoxCollider>();
        hull.Center = BoatMeshes.SharedCollider.Center;
        hull.Size = BoatMeshes.SharedCollider.Size;

        var swim = o.AddComponent<Swimer>();
        swim.density = tuning.Density;
        swim.slicesPerAxis = tuning.SlicesPerAxis;
        swim.voxelsLimit = tuning.VoxelsLimit;
        o.AddComponent<CentreOfMass>().LocalCentre = tuning.CentreOfMass;

        var hullForces = o.AddComponent<HullForces>();
        hullForces.Tuning = tuning.Hull;
        var p = o.AddComponent<player>();
        p.RitateBUf = tuning.SteeringTorque;
        o.AddComponent<HullSlide>();
        var engine = o.AddComponent<EngineRevs>();
        engine.Tuning = tuning.Engine;
        o.AddComponent<EnginePitch>().Engine = engine;

        // One marker per boat in catalogue order: the model takes its local position and scale.
        for (int n = 1; n <= 3; n++)
        {
            var marker = rt.CreateObject($"BoatPlace{n}", o.Transform);
            marker.Transform.LocalPosition = BoatTuning.For(n).ModelOffset;
            p.pointerList.Add(marker.Transform);
        }

        var detectorObject = rt.CreateObject("WaterDetector", o.Transform);
        var detectorBox = detectorObject.AddComponent<BoxCollider>();
        detectorBox.IsTrigger = true;
        // The lower hull: deep enough to stay inside the water volume while afloat.
        detectorBox.Center = new Vector3(0f, -0.25f, 0f);
        detectorBox.Size = new Vector3(2f, 0.5f, 6f);
        var detector = detectorObject.AddComponent<waterDetector>();
        detector.water = water;

        var cabinObject = rt.CreateObject("CabinCamera", o.Transform);
        cabinObject.Transform.LocalPosition = tuning.Helm;
        cabinObject.Transform.LocalRotation = Euler.FromEuler(4f, 0f, 0f);
        var cabin = cabinObject.AddComponent<Camera>();
        cabin.FieldOfView = 68f;
        cabin.NearClipPlane = 0.05f;
        cabin.FarClipPlane = 1200f;
        cabin.BackgroundColor = Palette.SkyHorizon;
        cabinObject.SetActive(false);

        var (rig, chase) = ChaseRig(rt, o.Transform, tuning, number);

        p.cam1 = chase;
        p.cam2 = cabin;
        p.mainCam = chase;
        p.camPoint = cabinObject.Transform;
        p.pointOfMass = p.pointerList[0];

        var wake = Wake(rt, o.Transform, body, number);
        var spray = rt.CreateObject("Spray").AddComponent<Spray>();
        spray.Body = body;
        spray.Hull = hullForces;
        spray.Sea = WaterWorld.SeaOf(rt);
        spray.Cameras.AddRange([chase, cabin]);
        // Where the bow's sides meet the water.
        spray.Bow = new Vector3(tuning.Hull.Beam * 0.38f, -0.2f, tuning.Hull.Length * 0.3f);
        spray.Build(384, SceneContent.For(rt).SprayDroplet);
        if (rt.Services.Get<GameSettings>() is { Spray: false })
        {
            spray.Enabled = false;
            spray.GetComponent<MeshRenderer>()!.Enabled = false;
        }
        return new Built(o, p, body, hull, swim, detector, rig, chase, cabin, wake, tuning, hullForces, spray, engine);
    }

    private static (targetRotate, Camera) ChaseRig(Runtime rt, Transform boat, BoatTuning tuning, int number)
    {
        var root = rt.CreateObject("CameraRig");
        root.Transform.Position = WaterWorld.StartPosition;
        root.Transform.Interpolate = true;
        var pivot = rt.CreateObject("CameraPivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, tuning.ChaseHeight, 0f);
        pivot.Transform.LocalRotation = Euler.FromEuler(ChasePitch, 0f, 0f);
        var camObject = rt.CreateObject("MainCamera", pivot.Transform);
        camObject.Transform.LocalPosition = new Vector3(0f, 0f, -tuning.ChaseDistance);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 1200f;
        cam.BackgroundColor = Palette.SkyHorizon;
        var framing = camObject.AddComponent<ChaseFraming>();
        framing.Target = boat;
        framing.Distance = tuning.ChaseDistance;
        // What shows of the boat: its model down to a little below the waterline (the boat's origin floats about
        // 0.14 m above the water; what is deeper the sea hides).
        var model = SceneContent.For(rt).BoatBody(number).Bounds;
        var min = model.Min + tuning.ModelOffset;
        framing.Box = Bounds.FromMinMax(min with { Y = MathF.Max(min.Y, -0.3f) }, model.Max + tuning.ModelOffset);
        var follow = root.AddComponent<targetRotate>();
        follow.target = boat;
        return (follow, cam);
    }

    private static BoatWake Wake(Runtime rt, Transform boat, Rigidbody body, int number)
    {
        var o = rt.CreateObject("Wake");
        var wake = o.AddComponent<BoatWake>();
        wake.Body = body;
        wake.Boat = boat;
        // Just behind the transom of the chosen hull (lengths 4.7, 5.6 and 6.9 m).
        wake.Stern = new Vector3(0f, 0f, number switch { 1 => -2.5f, 2 => -2.9f, _ => -3.5f });
        wake.StartWidth = number switch { 1 => 1.4f, 2 => 1.6f, _ => 1.9f };
        wake.Sea = WaterWorld.SeaOf(rt);
        var content = SceneContent.For(rt);
        wake.Build(rt, 24, content.WakeQuad, content.WakeFoam);
        return wake;
    }

    /// <summary>
    /// The kept holder of the three model templates (body and windscreen each), inactive so they neither draw nor run.
    /// In a later visit this scene's copy removes itself and the first one's templates are used.
    /// </summary>
    public static ObjectSaver Templates(Runtime rt)
    {
        var o = rt.CreateObject(nameof(ObjectSaver));
        var saver = o.AddComponent<ObjectSaver>();
        var body = new Material("boat") { Color = Color.White };
        var glass = new Material("boat glass") { Color = Color.White, RenderQueue = Material.TransparentQueue };
        for (int n = 1; n <= 3; n++)
        {
            var model = rt.CreateObject($"BoatModel{n}", o.Transform);
            model.AddComponent<ShipDM>();
            WaterWorld.Render(model, SceneContent.For(rt).BoatBody(n), body);
            var screen = rt.CreateObject("Windscreen", model.Transform);
            WaterWorld.Render(screen, SceneContent.For(rt).BoatGlass(n), glass).CastShadows = false;
            // Drawn with the transparent ones, after the body.
            screen.AddComponent<ShipDM.SetRenderQueue>();
            model.SetActive(false);
            saver.listBoatVisualize.Add(model);
        }
        return saver;
    }
}
