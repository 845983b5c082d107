using System.Reflection;

namespace BoatGame;

/// <summary>The game's version as the build stamped it (one value for every assembly of the game).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
