using System.Numerics;
using BoatGame.Boat;
using BoatGame.Scenes;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Boat;

/// <summary>
/// The boat as the water scene builds it (the kept model templates, the boat with its markers, cameras, chase rig and
/// wake, the driving HUD with the throttle lever and the cabin overlay), without the world around it, plus an empty
/// start menu. Gravity, buoyancy, the hull's forces, the contact slide and drag are off and the water detector does not
/// run, so the controller's pushes alone move the body and the tests set the water contact; the HUD's engine switch and
/// desktop keys do not run either, so the engine stays off until a test switches it on. One physics step per <see cref="Step"/>, 20 ms of wall clock each.
/// Each scene is a runtime of its own, so each test starts as a fresh run.
/// </summary>
public sealed class BoatTestScene : IDisposable
{
    public const float StepSeconds = 0.02f;
    private const float ControllerRitateBUf = 2.5f;

    /// <summary>Local scales the test gives the three placement markers (the scene's are 1), in catalogue order.</summary>
    public static readonly Vector3[] MarkerScales = [new(1, 1, 1), new(0.5f, 0.6f, 0.7f), new(2, 2, 2)];

    private readonly Action<BoatTestScene>? _beforeCreation;
    private readonly bool _withTemplates;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public ManualWallClock Clock => Host.Clock;

    /// <summary>The kept ad controller; disabled, so it only counts scene loadings.</summary>
    public AdsController Ads { get; }
    /// <summary>The first visit's model templates "BoatModel1" … "BoatModel3", inactive, held by the kept saver.</summary>
    public IReadOnlyList<GameObject> Templates { get; private set; } = [];

    /// <summary>Starting pose of the boat object when the scene is built.</summary>
    public Vector3 StartPosition { get; set; } = new(2f, 0.5f, -3f);
    public Quaternion StartRotation { get; set; } = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    // The current visit's objects.
    public WaterBoat.Built Built { get; private set; } = null!;
    public WaterHud.Built Hud { get; private set; } = null!;
    public GameObject BoatObject => Built.Object;
    public player Player => Built.Player;
    public Rigidbody Body => Built.Body;
    public Slider Lever => Hud.Lever;
    public Camera Cam1 => Built.Chase;
    public Camera Cam2 => Built.Cabin;
    public GameObject CabinLayer => Hud.CabinLayer;
    public Image CabinImage => Hud.CabinPicture;
    /// <summary>The cabin pictures of the three boats, in catalogue order.</summary>
    public Sprite[] CabinPictures => Player.bgCabinesp;
    public IReadOnlyList<Transform> Markers => Player.pointerList;

    /// <param name="shipNumber">The boat chosen in the menus.</param>
    /// <param name="inWater">The water contact right after creation (the water detector does not run).</param>
    /// <param name="beforeCreation">Runs after the scene's objects exist and before their creation hooks.</param>
    /// <param name="load">Loads the water scene at once; else <see cref="LoadWater"/> does.</param>
    /// <param name="withSound">Leaves a sound controller with eight silent clips among the kept objects, as the menus do.</param>
    /// <param name="withTemplates">Builds the kept model templates with the scene, as the scene does.</param>
    public BoatTestScene(int shipNumber = 1, bool inWater = true, Action<BoatTestScene>? beforeCreation = null, bool load = true,
        bool withSound = false, bool withTemplates = true)
    {
        _beforeCreation = beforeCreation;
        _withTemplates = withTemplates;
        InWaterAtCreation = inWater;
        Host = new HeadlessHost();
        Inputmanager.Inst.ShipNumber = shipNumber;

        var kept = Runtime.CreateObject("Kept");
        Runtime.KeepAcrossLoads(kept);
        Ads = new AdsController { Enabled = false };
        kept.AddComponent(Ads);
        AdsController.Instance = Ads;

        if (withSound) Sound = AddSoundController();

        Runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Menu, "Menu", static _ => { }));
        Runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Water, "Water", BuildWater));
        if (load) LoadWater();
    }

    public bool InWaterAtCreation { get; set; }

    /// <summary>The kept sound controller, when the scene was made with one.</summary>
    public SoundController? Sound { get; private set; }

    /// <summary>The sound controller's source for a clip name.</summary>
    public AudioSource Source(string clip) => Sound!.sourses.First(s => s.Clip?.Name == clip);

    private SoundController AddSoundController()
    {
        SoundController sc = null!;
        Runtime.Build(() =>
        {
            sc = Runtime.CreateObject("SoundController").AddComponent<SoundController>();
            foreach (var name in SoundController.ClipNames) sc.audioClips.Add(new AudioClip(name, 8000, 1, new float[800]));
        });
        return sc;
    }

    /// <summary>Builds the water scene now (a fresh visit).</summary>
    public void LoadWater()
    {
        Runtime.LoadSceneNow(SceneIndex.Water);
        Player.inWater = InWaterAtCreation;
    }

    /// <summary>Runs <paramref name="n"/> frames of one physics step each; the wall clock moves 20 ms per frame.</summary>
    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Frame(StepSeconds);
    }

    /// <summary>Steps until at least <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / StepSeconds - 1e-9));

    /// <summary>Error lines in the debug log (exceptions in hooks land there).</summary>
    public IEnumerable<string> Errors => Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    private void BuildWater(Runtime rt)
    {
        // As the water scene builds them, in its order: the templates before the boat, whose set-up copies one.
        if (_withTemplates)
        {
            var saver = WaterBoat.Templates(rt);
            if (Templates.Count == 0) Templates = saver.listBoatVisualize;
        }
        var water = rt.CreateObject("Water");
        var volume = water.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1000f, 10f, 1000f);
        Built = WaterBoat.Build(rt, Inputmanager.Inst.ShipNumber, water);
        Hud = WaterHud.Build(rt, Player, Body);

        BoatObject.Transform.Position = StartPosition;
        BoatObject.Transform.Rotation = StartRotation;
        Body.UseGravity = false;
        Body.Drag = 0f;
        Built.Swimer.Enabled = false;
        Built.HullForces.Enabled = false;
        // The controller's own steering factor, in which the tests state their torques (the scene tunes it by boat).
        Player.RitateBUf = ControllerRitateBUf;
        BoatObject.GetComponent<HullSlide>()!.Enabled = false;
        Built.Detector.Enabled = false;
        Hud.Engine.Enabled = false;
        Hud.Keys.Enabled = false;
        for (int i = 0; i < 3; i++) Markers[i].LocalScale = MarkerScales[i];

        _beforeCreation?.Invoke(this);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
