using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Boat;

public sealed partial class player
{
    protected override void OnCreated()
    {
        // The count for the load of the water scene itself.
        AdsController.Instance?.SceneLoading();

        int n = Inputmanager.Inst.ShipNumber - 1;
        var template = TemplateFor(n);
        if (template is not null)
        {
            boat = Runtime.Instantiate(template, Transform);
            if (n < pointerList.Count && pointerList[n] is { } marker)
            {
                boat.Transform.LocalPosition = marker.LocalPosition;
                boat.Transform.LocalScale = marker.LocalScale;
            }
        }
        else
        {
            // Without the kept templates (a scene built for something else) the rest of the set-up still runs.
            Runtime.Log.Info($"player: no boat model for boat {n + 1}");
        }

        inst = this;

        var p = HEAD.getParametrship();
        boat?.SetActive(true);

        if (p is not null)
        {
            maxSpeed = p.maxSpeed;
            maxBackSpeed = p.maxBackSpeeed;
            UpStep = p.sppedStep;
            backStep = p.backspeedStep;
        }

        // Water ambience and the engine-sound subscription.
        var sound = SoundController.inst;
        if (sound.Exists()) sound!.Initialize();

        quatStart = Transform.Rotation;
        Runtime.Log.Info($"player: boat {n + 1} at {Where()}");
        rotationAngular.Value = 0f;
    }

    /// <summary>Toggles between the outside view and the cabin view; the motion goes on either way.</summary>
    public void CabineChange()
    {
        var sound = SoundController.inst;
        if (sound.Exists()) sound!.Play("click");
        bool wasCabin = isCabine;
        isCabine = !wasCabin;
        if (wasCabin)
        {
            boat?.SetActive(true);
            cam1?.GameObject.SetActive(true);
            cam2?.GameObject.SetActive(false);
            CabineLayer?.SetActive(false);
        }
        else
        {
            boat?.SetActive(false);
            cam1?.GameObject.SetActive(false);
            cam2?.GameObject.SetActive(true);
            CabineLayer?.SetActive(true);
            var p = HEAD.getParametrship();
            if (bgcanine is not null && p is not null && p.Number - 1 < bgCabinesp.Length) bgcanine.Show(bgCabinesp[p.Number - 1]);
        }
    }

    private static GameObject? TemplateFor(int index)
    {
        var saver = ObjectSaver.Instance;
        if (!saver.Exists()) return null;
        var list = saver!.listBoatVisualize;
        return index >= 0 && index < list.Count && list[index].Exists() ? list[index] : null;
    }

    /// <summary>Leaves the water scene for the start menu; also without a sound controller.</summary>
    public void Back()
    {
        var sound = SoundController.inst;
        if (sound.Exists()) sound!.REinitialize();
        if (sound.Exists()) sound!.Play("click");
        Runtime.Log.Info($"player: back to the menu from {Where()}");
        Runtime.LoadScene(SceneIndex.Menu);
        // Counted after the request, so an interstitial opens while the water scene is still on screen.
        AdsController.Instance?.SceneLoading();
    }

    private string Where()
    {
        var p = Transform.Position;
        var f = Transform.Forward;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) heading {MathF.Atan2(f.X, f.Z) * 180f / MathF.PI:0}°");
    }

    /// <summary>Kept by its name; nothing calls it and it does nothing.</summary>
    public void ObservWheelType()
    {
    }
}
