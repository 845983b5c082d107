using GameEngine;

namespace BoatGame.Scenes;

public static class WaterScene
{
    public static void Build(Runtime rt)
    {
        _ = rt;
    }

    /// <summary>Work done before the scene switches in, one step per frame, reporting progress 0…1.</summary>
    public static IEnumerable<float> Preload(Runtime rt)
    {
        _ = rt;
        yield return 1f;
    }
}
