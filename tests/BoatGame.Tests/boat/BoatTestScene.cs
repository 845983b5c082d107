using System.Numerics;
using BoatGame.Boat;
using BoatGame.Controls;
using BoatGame.Scenes;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Boat;

/// <summary>
/// A headless water scene around the boat controller: the boat object (rigid body, box collider, player), a kept
/// object saver with three boat templates, three placement markers, the throttle lever, both cameras and the cabin
/// overlay, plus an empty start menu. One physics step per <see cref="Step"/>, 20 ms of wall clock each.
/// Resets the game's process-wide state, so each test starts as a fresh run.
/// </summary>
public sealed class BoatTestScene : IDisposable
{
    public const float StepSeconds = 0.02f;

    /// <summary>Local positions and scales of the three placement markers, in catalogue order.</summary>
    public static readonly Vector3[] MarkerPositions = [new(0, 0.1f, 0.2f), new(0, -0.3f, 0.5f), new(0.1f, 0.2f, -0.4f)];
    public static readonly Vector3[] MarkerScales = [new(1, 1, 1), new(0.5f, 0.6f, 0.7f), new(2, 2, 2)];

    private readonly Action<BoatTestScene>? _beforeCreation;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public ManualWallClock Clock => Host.Clock;

    /// <summary>The kept ad controller; disabled, so it only counts scene loadings.</summary>
    public AdsController Ads { get; }
    public ObjectSaver Saver { get; }
    /// <summary>Boat model templates "BoatModel1" … "BoatModel3", inactive, held by the saver.</summary>
    public IReadOnlyList<GameObject> Templates { get; }
    /// <summary>Cabin pictures "cabin1" … "cabin3".</summary>
    public Sprite[] CabinPictures { get; }

    /// <summary>Starting pose of the boat object when the scene is built.</summary>
    public Vector3 StartPosition { get; set; } = new(2f, 0.5f, -3f);
    public Quaternion StartRotation { get; set; } = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    // The current visit's objects.
    public GameObject BoatObject { get; private set; } = null!;
    public player Player { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public Slider Lever { get; private set; } = null!;
    public Camera Cam1 { get; private set; } = null!;
    public Camera Cam2 { get; private set; } = null!;
    public GameObject CabinLayer { get; private set; } = null!;
    public Image CabinImage { get; private set; } = null!;
    public List<Transform> Markers { get; } = new();

    /// <param name="shipNumber">The boat chosen in the menus.</param>
    /// <param name="inWater">The water contact right after creation (the water detector is not in this scene).</param>
    /// <param name="beforeCreation">Runs after the scene's objects exist and before their creation hooks.</param>
    /// <param name="withSound">Leaves a sound controller with eight silent clips among the kept objects, as the menus do.</param>
    public BoatTestScene(int shipNumber = 1, bool inWater = true, Action<BoatTestScene>? beforeCreation = null, bool load = true,
        bool withSound = false)
    {
        _beforeCreation = beforeCreation;
        InWaterAtCreation = inWater;
        Host = new HeadlessHost();
        Inputmanager.Inst.ShipNumber = shipNumber;

        var kept = Runtime.CreateObject("Kept");
        Runtime.KeepAcrossLoads(kept);
        Ads = new AdsController { enabled = false };
        kept.AddComponent(Ads);
        AdsController.Instance = Ads;

        var templates = new List<GameObject>();
        ObjectSaver saver = null!;
        Runtime.Build(() =>
        {
            var saverObject = Runtime.CreateObject("ObjectSaver");
            for (int i = 1; i <= 3; i++)
            {
                var t = Runtime.CreateObject("BoatModel" + i, saverObject.transform);
                t.SetActive(false);
                Runtime.CreateObject("Hull", t.transform);
                templates.Add(t);
            }
            saver = saverObject.AddComponent<ObjectSaver>();
            saver.listBoatVisualize = templates;
            Runtime.KeepAcrossLoads(saverObject);
        });
        Saver = saver;
        Templates = templates;
        ObjectSaver.Instance ??= saver;

        CabinPictures = new Sprite[3];
        for (int i = 0; i < 3; i++) CabinPictures[i] = new Sprite(Texture.Solid("cabin" + (i + 1), Color.White), "cabin" + (i + 1));

        if (withSound) Sound = AddSoundController();

        Runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Menu, "Menu", static _ => { }));
        Runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Water, "Water", BuildWater));
        if (load) LoadWater();
    }

    public bool InWaterAtCreation { get; set; }

    /// <summary>The kept sound controller, when the scene was made with one.</summary>
    public SoundController? Sound { get; private set; }

    /// <summary>The sound controller's source for a clip name.</summary>
    public AudioSource Source(string clip) => Sound!.sourses.First(s => s.clip?.name == clip);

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
        Markers.Clear();
        var markerRoot = rt.CreateObject("Markers");
        for (int i = 0; i < 3; i++)
        {
            var m = rt.CreateObject("Marker" + (i + 1), markerRoot.transform).transform;
            m.localPosition = MarkerPositions[i];
            m.localScale = MarkerScales[i];
            Markers.Add(m);
        }

        var canvas = rt.CreateObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var leverObject = rt.CreateObject("Lever", canvas.transform, ui: true);
        Lever = leverObject.AddComponent<Slider>();
        Lever.minValue = -1f;
        Lever.maxValue = 1f;
        Lever.SetValueWithoutNotify(0f);

        CabinLayer = rt.CreateObject("CabineLayer", canvas.transform, ui: true);
        CabinImage = rt.CreateObject("Cabin", CabinLayer.transform, ui: true).AddComponent<Image>();
        CabinLayer.SetActive(false);

        Cam1 = rt.CreateObject("OutsideCamera").AddComponent<Camera>();
        Cam2 = rt.CreateObject("CabinCamera").AddComponent<Camera>();
        Cam2.gameObject.SetActive(false);

        BoatObject = rt.CreateObject("Boat");
        BoatObject.transform.position = StartPosition;
        BoatObject.transform.rotation = StartRotation;
        Body = BoatObject.AddComponent<Rigidbody>();
        // No buoyancy here: without gravity the body stays where the controller's pushes leave it.
        Body.useGravity = false;
        BoatObject.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 2f);
        Player = BoatObject.AddComponent<player>();
        var binding = leverObject.AddComponent<ThrottleLever>();
        binding.slider = Lever;
        binding.boat = Player;
        Player.cam1 = Cam1;
        Player.cam2 = Cam2;
        Player.CabineLayer = CabinLayer;
        var cabinPicture = CabinImage.gameObject.AddComponent<CabinPicture>();
        cabinPicture.image = CabinImage;
        Player.bgcanine = cabinPicture;
        Player.bgCabinesp = CabinPictures;
        Player.pointerList = new List<Transform>(Markers);

        _beforeCreation?.Invoke(this);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
