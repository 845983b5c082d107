using System.Numerics;
using GameEngine;
using MobileServices;

namespace MobilePlatform;

/// <summary>
/// A simulated rewarded-video network: a placement is ready a short time after initialisation and after each show
/// (never, offline); a shown video is a full-window panel with a progress bar and a skip button. No connection is made.
/// </summary>
public sealed class RewardedVideoNetwork : IRewardedVideo
{
    private readonly Runtime _rt;
    private double _readyAt = double.PositiveInfinity;
    private GameObject? _root;
    private Action<ShowResult>? _callback;
    private float _savedTimeScale = 1f;

    public AdSimulationOptions Options { get; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsShowing => _callback is not null;
    public string? LastPlacement { get; private set; }

    public RewardedVideoNetwork(Runtime runtime, AdSimulationOptions options) { _rt = runtime; Options = options; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId; TestMode = testMode;
        _rt.Log.Info("rewarded video: initialised (simulated)");
        ScheduleReady();
    }

    /// <summary>Whether a video is ready; a null placement is the network's default one.</summary>
    public bool IsReady(string? placement) => GameId is not null && !IsShowing && _rt.Time.unscaledTime >= _readyAt;

    public void Show(string? placement, Action<ShowResult> onResult)
    {
        if (!IsReady(placement)) return;
        LastPlacement = placement;
        _readyAt = double.PositiveInfinity;
        if (Options.RewardedFailureRate > 0 && _rt.Platform.RandomRange(0f, 1f) < Options.RewardedFailureRate)
        {
            ScheduleReady();
            onResult(ShowResult.Failed);
            return;
        }
        _callback = onResult;
        _savedTimeScale = _rt.Time.timeScale;
        _rt.Time.timeScale = 0f;
        _rt.Input.gameInputBlocked = true;
        Overlay().Begin(Options.RewardedVideoSeconds);
    }

    internal void End(ShowResult result)
    {
        var cb = _callback;
        if (cb is null) return;
        _callback = null;
        _rt.Time.timeScale = _savedTimeScale;
        _rt.Input.gameInputBlocked = false;
        ScheduleReady();
        _rt.Log.Info($"rewarded video: {result}");
        cb(result);
    }

    private void ScheduleReady()
    {
        if (!Options.Offline) _readyAt = _rt.Time.unscaledTime + Options.RewardedReadySeconds;
    }

    private VideoOverlay Overlay() => OverlayKit.Kept<VideoOverlay>(_rt, ref _root, "RewardedVideoOverlay", 1001, o => o.Network = this);
}

internal sealed class VideoOverlay : Component
{
    public RewardedVideoNetwork? Network;
    private GameObject? _panel;
    private RectTransform? _bar;
    private Text? _remaining;
    private float _length, _elapsed;
    private bool _running;

    public void Begin(float seconds)
    {
        _length = MathF.Max(0.1f, seconds);
        _elapsed = 0;
        _running = true;
        if (!_panel.Exists()) Build();
        _panel!.SetActive(true);
        Refresh();
    }

    private void Build()
    {
        var cover = OverlayKit.Rect(gameObject, "RewardedVideo", Color.FromHex("#06202F"));
        OverlayKit.Rt(cover).Stretch();
        _panel = cover.gameObject;
        var title = OverlayKit.Label(_panel, "RewardedVideoLabel", "Advertisement  ·  rewarded video", 40, Color.White);
        OverlayKit.Place(title, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 60));
        _remaining = OverlayKit.Label(_panel, "RewardedVideoRemaining", "", 24, OverlayKit.Secondary);
        OverlayKit.Place(_remaining, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(600, 40));
        var track = OverlayKit.Rect(_panel, "RewardedVideoTrack", Color.White.WithAlpha(0.2f), catchesPointer: false);
        OverlayKit.Place(track, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(800, 16));
        var bar = OverlayKit.Rect(track.gameObject, "RewardedVideoProgress", OverlayKit.Accent, catchesPointer: false);
        _bar = OverlayKit.Rt(bar);
        _bar.anchorMin = Vector2.Zero; _bar.anchorMax = new Vector2(0, 1); _bar.pivot = new Vector2(0, 0.5f);
        _bar.anchoredPosition = Vector2.Zero;
        var skip = OverlayKit.Button(_panel, "RewardSkipButton", "Skip", Color.White.WithAlpha(0.25f), Color.White);
        OverlayKit.Place(skip, new Vector2(1, 1), new Vector2(-100, -50), new Vector2(160, 64));
        skip.onClick += () => Finish(ShowResult.Skipped);
    }

    private void Refresh()
    {
        float t = Math.Clamp(_elapsed / _length, 0f, 1f);
        if (_bar is not null) _bar.sizeDelta = new Vector2(800 * t, 0);
        if (_remaining is not null) _remaining.text = $"Reward in {MathF.Ceiling(MathF.Max(0, _length - _elapsed)):0} s";
    }

    private void Finish(ShowResult result)
    {
        if (!_running) return;
        _running = false;
        _panel?.SetActive(false);
        Network?.End(result);
    }

    protected override void OnFrame()
    {
        if (!_running) return;
        _elapsed += runtime.Time.unscaledDeltaTime;
        Refresh();
        if (_elapsed >= _length) Finish(ShowResult.Finished);
    }
}
