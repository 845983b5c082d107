using GameEngine;
using MobileServices;

namespace MobilePlatform;

/// <summary>Puts the simulated phone's services on a runtime, where the game finds them by their interfaces.</summary>
public static class MobileSimulation
{
    public static void Install(Runtime runtime, AdSimulationOptions options)
    {
        runtime.Services.Register<IAdNetwork>(new AdNetwork(runtime, options));
        runtime.Services.Register<IRewardedVideo>(new RewardedVideoNetwork(runtime, options));
        runtime.Services.Register<INativeDialogs>(new NativeDialogs(runtime));
    }
}
