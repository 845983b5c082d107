using GameEngine;

namespace BoatGame.Scenes;

public static class PolicyScene
{
    public static void Build(Runtime rt)
    {
        _ = rt;
    }
}
