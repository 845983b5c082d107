using System.Numerics;
using BoatGame.Core;
using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// The boat's motion controller on the boat's physics object in the water scene, and the hub the driving
/// controls, the water detector and the engine sound reach through <see cref="inst"/>.
/// </summary>
public sealed partial class player : Component
{
    /// <summary>Controller of the current water scene (of the running game); replaced by the next scene's set-up, never cleared.</summary>
    public static player? inst
    {
        get => GameSession.Current?.Player;
        set => GameSession.Running.Player = value;
    }

    /// <summary>Direction of the steering input, written together with <see cref="rotationAngular"/>.</summary>
    public rotate WheelCollider_Status = rotate.left;

    /// <summary>Speed command: velocity change per physics step along the bow; positive ahead.</summary>
    public float speed = 0.1f;

    /// <summary>Wall-clock time of the last idle-sway step.</summary>
    private DateTime date = DateTime.MinValue;

    /// <summary>Ahead speed limit at full lever.</summary>
    public float maxSpeed;

    /// <summary>Kept with the controller's tuning fields; nothing reads it.</summary>
    public float maxAngular;

    /// <summary>Ahead throttle engaged.</summary>
    public bool Gaz;

    public Camera? mainCam;

    /// <summary>Wall-clock time of the last speed adjustment.</summary>
    private DateTime tempTime = DateTime.MinValue;

    /// <summary>Inside the water volume; written by the water detector.</summary>
    public bool inWater;

    /// <summary>Astern throttle engaged.</summary>
    public bool BackGaz;

    /// <summary>Astern speed limit at full lever; negative.</summary>
    public float maxBackSpeed = -0.2f;

    /// <summary>Model of the chosen boat, copied from its template at creation.</summary>
    public GameObject? boat;

    /// <summary>
    /// The throttle command, the lever's value: −1 (full astern) to 1 (full ahead). Keys, pointer, pad and scripts write
    /// it; the on-screen lever shows it and writes it while dragged; the speed model reads it.
    /// </summary>
    public ObservableValue<float> slidervalue = new(0f);

    /// <summary>Steering magnitude, 0 or more: 0…1 from the wheel and the buttons, raw sideways acceleration from tilt.</summary>
    public ObservableValue<float> rotationAngular = new(0f);

    public ObservableValue<bool> EngineOn = new(false);

    public Inputmanager HEAD = Inputmanager.Inst;

    /// <summary>Outside (chase) camera.</summary>
    public Camera? cam1;

    /// <summary>Cabin camera.</summary>
    public Camera? cam2;

    /// <summary>Cabin overlay holding <see cref="bgcanine"/>.</summary>
    public GameObject? CabineLayer;

    /// <summary>Where the cabin view shows the chosen boat's cabin picture (the HUD's picture).</summary>
    public ICabinPicture? bgcanine;

    /// <summary>One cabin picture per boat, in catalogue order.</summary>
    public Sprite[] bgCabinesp = [];

    public Transform? camPoint;

    /// <summary>The cabin view is on.</summary>
    public bool isCabine;

    /// <summary>One placement marker per boat, in catalogue order.</summary>
    public List<Transform> pointerList = new();

    /// <summary>World rotation at creation; the out-of-water reset restores it.</summary>
    private Quaternion quatStart = Quaternion.Identity;

    public Transform? pointOfMass;

    /// <summary>Wall-clock time the boat was first seen out of the water.</summary>
    private DateTime dtimeNow = DateTime.MinValue;

    /// <summary>The out-of-water watch is running.</summary>
    private bool isStartResetPosition;

    /// <summary>Ahead speed increment per 200 ms step at full lever.</summary>
    public float UpStep;

    /// <summary>Astern speed increment per 200 ms step at full lever.</summary>
    public float backStep;

    /// <summary>World position of the out-of-water reset.</summary>
    private Vector3 resetVector = new(0f, 0.43f, 0f);

    /// <summary>Steering torque factor: angular acceleration (rad/s² about world y) per unit of speed × magnitude.</summary>
    public float RitateBUf = 2.5f;

    /// <summary>Ahead throttle button: pressed engages ahead; released drops it. The lever overrides both at the next step.</summary>
    public void Gazing(bool isDown = true)
    {
        if (isDown)
        {
            BackGaz = false;
            Gaz = true;
        }
        else
        {
            Gaz = false;
        }
    }

    /// <summary>Astern throttle button: pressed engages astern; released drops it.</summary>
    public void backGazzing(bool isDown = true)
    {
        if (isDown)
        {
            Gaz = false;
            BackGaz = true;
        }
        else
        {
            BackGaz = false;
        }
    }

    /// <summary>Port steering button.</summary>
    public void Left(bool isDown = true) => SteerButton(rotate.left, isDown);

    /// <summary>Starboard steering button.</summary>
    public void Right(bool isDown = true) => SteerButton(rotate.right, isDown);
}
