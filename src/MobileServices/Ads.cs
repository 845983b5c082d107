namespace MobileServices;

/// <summary>A banner and interstitial ad network, as its SDK offers itself to the game.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>Starts the second network's mediation adapter that runs beside this one.</summary>
    void InitializeMediationAdapter();

    /// <summary>A banner view of the SDK's smart size (full screen width) at <paramref name="position"/>; nothing loads before <see cref="IBannerView.LoadAd"/>.</summary>
    IBannerView CreateBanner(string adUnitId, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);
}

/// <summary>A banner: the SDK shows it by itself once its ad has loaded, unless it is hidden.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Hide();
}

/// <summary>A full-screen ad: load, show once loaded, closed by the player; a shown ad must be loaded again.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows the ad if it has loaded; otherwise nothing happens.</summary>
    void Show();
    /// <summary>The player closed the ad.</summary>
    event EventHandler? OnAdClosed;
}

/// <summary>An ad request: the test devices it is marked with.</summary>
public sealed class AdRequest
{
    private readonly List<string> _testDevices = new();
    public IReadOnlyList<string> TestDevices => _testDevices;
    public AdRequest AddTestDevice(string id) { _testDevices.Add(id); return this; }
}

public enum AdPosition { Bottom, Top }

/// <summary>The result a rewarded video reports when it ends.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>A rewarded-video network: ready or not per placement, one result callback per shown video.</summary>
public interface IRewardedVideo
{
    void Initialize(string gameId, bool testMode);

    /// <summary>Whether a video is ready; a null placement is the network's default one.</summary>
    bool IsReady(string? placement);

    /// <summary>Shows a ready video; <paramref name="onResult"/> is called once when it ends. Nothing happens when none is ready.</summary>
    void Show(string? placement, Action<ShowResult> onResult);
}

/// <summary>The device's toasts and alert dialogs; every call is fire-and-forget.</summary>
public interface INativeDialogs
{
    /// <summary>Shows a toast; <paramref name="durationCode"/> 1 is the long duration, 0 the short one.</summary>
    void ShowToast(string text, int durationCode);

    /// <summary>An alert with one button, or a positive and a negative one when <paramref name="cancelText"/> is given.</summary>
    void ShowAlert(string message, string okText, string? cancelText = null);

    event Action? PositiveClicked;
    event Action? NegativeClicked;
}
