using GameEngine;

namespace BoatGame;

/// <summary>The game's four scenes by build index; each loads in place of the current one.</summary>
public enum SceneIndex
{
    /// <summary>The privacy-policy gate; it moves on to the scene after it.</summary>
    Policy = 0,
    Menu = 1,
    Selection = 2,
    Water = 3,
}

/// <summary>Scene loads by name rather than by number.</summary>
public static class SceneIndexLoads
{
    public static void LoadScene(this Runtime runtime, SceneIndex scene) => runtime.LoadScene((int)scene);

    public static AsyncOperation LoadSceneAsync(this Runtime runtime, SceneIndex scene) => runtime.LoadSceneAsync((int)scene);

    public static void LoadSceneNow(this Runtime runtime, SceneIndex scene) => runtime.LoadSceneNow((int)scene);
}
