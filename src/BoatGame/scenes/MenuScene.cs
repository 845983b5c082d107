using GameEngine;

namespace BoatGame.Scenes;

public static class MenuScene
{
    public static void Build(Runtime rt)
    {
        _ = rt;
    }
}
