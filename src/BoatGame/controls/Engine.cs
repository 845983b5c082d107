using BoatGame.Boat;
using BoatGame.Core;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// The engine button: a tap toggles the boat's engine switch; the button's picture and the start and idle sounds
/// follow the switch, whoever changes it. Switches the engine on when it first becomes active.
/// </summary>
public sealed class Engine : Component
{
    public Sprite? on;
    public Sprite? off;

    private readonly SubscriptionBag disp = new();

    protected override void OnStart()
    {
        if (GetComponent<Button>() is { } button) disp.Add(button.SubscribeClick(OnClick));
        if (!player.inst.Exists()) player.inst = Runtime.FindObjectOfType<player>();
        if (player.inst is not { } p) return;
        p.EngineOn ??= new ObservableValue<bool>(false);
        disp.Add(p.EngineOn.Subscribe(OnSwitch));
        p.EngineOn.Value = true;
    }

    // Never undone: the set-up runs once, so a re-enabled button stays inert.
    protected override void OnDisabled() => disp.Dispose();

    private static void OnClick()
    {
        SoundController.inst?.Play("click");
        if (player.inst is { } p) p.EngineOn.Value = !p.EngineOn.Value;
    }

    private void OnSwitch(bool v)
    {
        if (GetComponent<Image>() is { } image) image.Sprite = v ? on : off;
        var sound = SoundController.inst;
        if (sound is null) return;
        if (v)
        {
            sound.Play("start");
            sound.PlayNotPlaying("idle_gaz", true);
        }
        else
        {
            sound.Stop("start");
            sound.Stop("idle_gaz");
        }
    }
}
