using System.Collections;
using BoatGame.Boat;
using BoatGame.Controls;
using BoatGame.Services;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>The boat selection screen: opens the unlock question for locked boats, loads the water scene for the chosen one.</summary>
public sealed class SelectedUIHandl : Component
{
    /// <summary>The group holding all boat buttons; shown at first.</summary>
    public GameObject? ships;
    /// <summary>The loading indicator; hidden at first.</summary>
    public GameObject? load;
    public popup? popupW;
    /// <summary>The controller of the current selection screen of the running game.</summary>
    public static SelectedUIHandl? inst
    {
        get => GameSession.Current?.Selection;
        set => GameSession.Running.Selection = value;
    }
    public AsyncOperation? async;

    protected override void OnCreated() => inst = this;

    public void showPop(string name)
    {
        if (popupW is null) return;
        popupW.GameObject.SetActive(true);
        popupW.Init(name);
    }

    public void selectedShip(int number)
    {
        Inputmanager.Inst.ShipNumber = number;
        StartRoutine(loadScen());
    }

    public IEnumerator loadScen()
    {
        ships?.SetActive(false);
        load?.SetActive(true);
        async = Runtime.LoadSceneAsync(SceneIndex.Water);
        yield return async;
    }

    protected override void OnFrame()
    {
        if (BackKey.Released(this)) Back();
    }

    /// <summary>Back to the start menu, one counted scene loading; nothing once a boat is chosen (the back key and the Back button).</summary>
    public void Back()
    {
        if (load?.ActiveSelf ?? false) return;
        Runtime.LoadScene(SceneIndex.Menu);
        AdsController.Instance?.SceneLoading();
    }
}
