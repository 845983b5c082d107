using GameEngine;

namespace BoatGame.Services;

/// <summary>Access point to the saved integer preferences.</summary>
public sealed class GameDate : Component
{
    /// <summary>The most recently created one of the running game.</summary>
    public static GameDate? inst
    {
        get => GameSession.Current?.Saves;
        set => GameSession.Running.Saves = value;
    }

    /// <summary>What <see cref="GetIntValue"/> answers when nothing is stored.</summary>
    public const int NothingSaved = 2;

    protected override void OnCreated() => inst = this;

    public void SetIntValue(string key, int val) => Runtime.Preferences.SetInt(key, val);

    public int GetIntValue(string key) => Runtime.Preferences.HasKey(key) ? Runtime.Preferences.GetInt(key) : NothingSaved;
}
