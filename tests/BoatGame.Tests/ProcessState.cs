using BoatGame.Boat;
using PhraseTable = BoatGame.Localization.Localization;
using BoatGame.Menus;
using BoatGame.Services;
using BoatGame.Sound;

namespace BoatGame.Tests;

/// <summary>The game's process-wide singletons, cleared so every test starts as a fresh run would.</summary>
internal static class ProcessState
{
    public static void Reset()
    {
        Inputmanager.ResetForTests();
        player.inst = null;
        ObjectSaver.Instance = null;
        AdsController.Instance = null;
        ShowRewardedAd.inst = null;
        SoundController.inst = null;
        GameDate.inst = null;
        SelectedUIHandl.inst = null;
        PhraseTable.inst = null;
    }
}
