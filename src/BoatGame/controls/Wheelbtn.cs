using BoatGame.Boat;
using BoatGame.Core;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>A steering-mode button: a click stores <see cref="value"/> as the run's steering mode and marks this button alone as selected.</summary>
public sealed class Wheelbtn : Component
{
    /// <summary>The mode this button selects; scene-set.</summary>
    public WheelStatus value;

    /// <summary>This button shows the current mode.</summary>
    public ObservableValue<bool> isSelected = new(false);

    public Sprite? normal;
    public Sprite? selected;

    protected override void OnStart()
    {
        // Both subscriptions last as long as the button.
        GetComponent<Button>()?.SubscribeClick(OnClick);
        isSelected.Subscribe(ShowSelected);
        if (Head.wheelStatus.Value == value) isSelected.Value = true;
    }

    private void OnClick()
    {
        SoundController.inst?.Play("click");
        Head.wheelStatus.Value = value;
        foreach (var other in Runtime.FindObjectsOfType<Wheelbtn>())
            if (other != this) other.isSelected.Value = false;
        isSelected.Value = true;
    }

    private void ShowSelected(bool on)
    {
        if (GetComponent<Image>() is { } image) image.Sprite = on ? selected : normal;
    }

    // The boat controller's HEAD is the shared input state itself; without a controller read that directly.
    private static Inputmanager Head => player.inst?.HEAD ?? Inputmanager.Inst;
}
