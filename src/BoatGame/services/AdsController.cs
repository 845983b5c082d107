using GameEngine;

namespace BoatGame.Services;

/// <summary>Banner and interstitial ads, and the count of scene loadings that paces the interstitials.</summary>
public sealed class AdsController : Component
{
    public static AdsController? Instance;

    public int loadingsCount;

    /// <summary>Counts one scene loading.</summary>
    public void SceneLoading()
    {
        loadingsCount++;
    }
}
