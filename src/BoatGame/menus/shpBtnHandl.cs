using BoatGame.Core;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// One boat button on the selection screen. Its object name is the key of the boat's saved unlock: 0 locked,
/// 1 unlocked, nothing (or 2) the scene default, saved at once; any other value counts as unlocked.
/// </summary>
public sealed class shpBtnHandl : Component, IPointerUpHandler
{
    /// <summary>The lock badge; its object is shown exactly while the boat is locked.</summary>
    public Image? UnlockImage;
    /// <summary>Locked before any value is saved; after <see cref="Unlock"/> the current state.</summary>
    public bool isLock;
    /// <summary>1-based boat number handed to the water scene.</summary>
    public int shipnumber;
    public SubscriptionBag disp = new();
    public ObservableValue<bool> locked = new(false);

    protected override void OnStart()
    {
        disp.Add(locked.Subscribe(v => UnlockImage?.GameObject.SetActive(v)));
        Unlock();
    }

    protected override void OnDisabled() => disp.Dispose();

    public void OnPointerUp(PointerEventData e)
    {
        SoundController.inst?.Play("click", false);
        if (locked.Value) SelectedUIHandl.inst?.showPop(GameObject.Name);
        else SelectedUIHandl.inst?.selectedShip(shipnumber);
    }

    /// <summary>Loads the saved locked state, or saves the scene default the first time.</summary>
    public void Unlock()
    {
        var date = GameDate.inst;
        if (date is null) return;
        var key = GameObject.Name;
        int v = date.GetIntValue(key);
        if (v == GameDate.NothingSaved) date.SetIntValue(key, isLock ? 0 : 1);
        else isLock = v == 0;
        locked.Value = isLock;
    }
}
