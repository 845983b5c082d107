using GameEngine;

namespace BoatGame.Scenes;

public static class SelectionScene
{
    public static void Build(Runtime rt)
    {
        _ = rt;
    }
}
