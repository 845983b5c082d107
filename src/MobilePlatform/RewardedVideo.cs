/*
 * Plays a simulated rewarded video over the game and reports one result for each video that
 * starts. Show either fails at once or freezes game time, blocks game input and starts the
 * overlay. The overlay counts real time frame by frame, and the skip button, the back key and the
 * end of the film meet in Finish, which calls End to restore the game and pass on the result. A
 * held callback marks a running video in the network, _running marks it in the overlay. Initialize
 * has to come first, because nothing is ready before it sets the game id and the ready time.
 */
using System.Numerics;
using GameEngine;
using MobileServices;

namespace MobilePlatform;

/// <summary>
/// A simulated rewarded-video network: a placement is ready a short time after initialisation and after each show
/// (never, offline); a shown video is a short full-window film with a skip button. No connection is made.
/// </summary>
public sealed class RewardedVideoNetwork : IRewardedVideo
{
    private readonly Runtime _rt;
    /// <summary>
    /// Unscaled time from which a video is ready; infinity means not scheduled, as no clock value
    /// reaches it.
    /// </summary>
    private double _readyAt = double.PositiveInfinity;
    private GameObject? _root;
    private Action<ShowResult>? _callback;
    /// <summary>
    /// The game's time scale as Show found it, so End puts back a slowed or paused game as it was.
    /// </summary>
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
    public bool IsReady(string? placement) => GameId is not null && !IsShowing && _rt.Time.UnscaledTime >= _readyAt;

    public void Show(string? placement, Action<ShowResult> onResult)
    {
        if (!IsReady(placement)) return;
        LastPlacement = placement;
        // Withdraws readiness until ScheduleReady sets a new time, on failure below or in End.
        _readyAt = double.PositiveInfinity;
        // With a rate of 0.25 a draw of 0.1 fails and one of 0.25 does not. A failure leaves time
        // scale, input and overlay untouched, so it needs no End.
        if (Options.RewardedFailureRate > 0 && _rt.Platform.RandomRange(0f, 1f) < Options.RewardedFailureRate)
        {
            ScheduleReady();
            onResult(ShowResult.Failed);
            return;
        }
        _callback = onResult;
        _savedTimeScale = _rt.Time.TimeScale;
        // Stops scaled game time only; the film advances by unscaled time and keeps running.
        _rt.Time.TimeScale = 0f;
        _rt.Input.GameInputBlocked = true;
        Overlay().Begin(Options.RewardedVideoSeconds, Options.RewardedContent?.Invoke());
    }

    internal void End(ShowResult result)
    {
        // The callback is taken and cleared first, so a second End does nothing. It is called
        // last, when time, input and the next ready time are already set, so it may query or show
        // again.
        var cb = _callback;
        if (cb is null) return;
        _callback = null;
        _rt.Time.TimeScale = _savedTimeScale;
        _rt.Input.GameInputBlocked = false;
        ScheduleReady();
        _rt.Log.Info($"rewarded video: {result}");
        cb(result);
    }

    private void ScheduleReady()
    {
        // Offline leaves the ready time at infinity. Otherwise a wait of 3 s scheduled at second
        // 12 makes a video ready at 15.
        if (!Options.Offline) _readyAt = _rt.Time.UnscaledTime + Options.RewardedReadySeconds;
    }

    /// <summary>
    /// The last argument hands the overlay this network, which Build and Refresh use without a null
    /// check and Finish needs to reach End.
    /// </summary>
    private VideoOverlay Overlay() => OverlayKit.Kept<VideoOverlay>(_rt, ref _root, "RewardedVideoOverlay", 1001, o => o.Network = this);
}

/// <summary>
/// The rewarded "video": a short film of its content (the boat sailing across its scene, which drifts slowly nearer,
/// its name coming up at the end), with the time left, a skip button and a thin timeline along the bottom.
/// </summary>
internal sealed class VideoOverlay : Component
{
    public RewardedVideoNetwork? Network;
    private GameObject? _panel;
    private RectTransform? _bar;
    private Text? _remaining, _title, _subtitle;
    private Image? _scenery, _subject;
    private CanvasGroup? _titles;
    private Button? _skip;
    private Text? _label, _skipCaption;

    protected override void OnStart() => Runtime.Platform.LanguageChanged += Retext;

    /// <summary>
    /// Pairs with OnStart; without it the platform's event would go on calling a destroyed overlay.
    /// </summary>
    protected override void OnDestroyed() => Runtime.Platform.LanguageChanged -= Retext;

    /// <summary>The film's own labels in the device's language now; the time left is written afresh each second.</summary>
    private void Retext()
    {
        var opts = Network!.Options;
        if (_label.Exists()) _label!.Value = opts.Text(SimulatedTexts.RewardedTitle, "Advertisement  ·  rewarded video");
        if (_skipCaption.Exists()) _skipCaption!.Value = opts.Text(SimulatedTexts.Skip, "Skip");
        // No remaining time is negative, so the next Refresh is sure to write the text in the new
        // language.
        _shownSeconds = -1;
    }
    private float _length, _elapsed;
    private bool _running;
    private int _shownSeconds = -1;

    public void Begin(float seconds, VideoContent? content)
    {
        // The floor keeps Refresh from dividing by zero: a length of 0 plays for 0.1 s.
        _length = MathF.Max(0.1f, seconds);
        _elapsed = 0;
        _running = true;
        _shownSeconds = -1;
        // The widgets are built on the first show and reused later, so everything that varies per
        // video is set below.
        if (!_panel.Exists()) Build();
        // Without a picture the sprite is cleared as well as the image disabled; Animate then
        // skips it, and nothing from the last video remains.
        _scenery!.Sprite = content?.Scenery is { } scene ? new Sprite(scene) : null;
        _scenery.Enabled = content?.Scenery is not null;
        _subject!.Sprite = content?.Subject is { } boat ? new Sprite(boat) : null;
        _subject.Enabled = content?.Subject is not null;
        _title!.Value = content?.Title ?? "";
        _subtitle!.Value = content?.Subtitle ?? "";
        _panel!.SetActive(true);
        Refresh();
    }

    private void Build()
    {
        var opts = Network!.Options;
        var cover = OverlayKit.Rect(GameObject, "RewardedVideo", Color.FromHex("#06202F"));
        OverlayKit.Rt(cover).Stretch();
        _panel = cover.GameObject;
        _scenery = OverlayKit.Rect(_panel, "RewardedVideoScene", Color.White, catchesPointer: false);
        _subject = OverlayKit.Rect(_panel, "RewardedVideoBoat", Color.White, catchesPointer: false);
        _subject.PreserveAspect = true;
        var titles = OverlayKit.Rect(_panel, "RewardedVideoTitles", Color.FromHex("#0E2433").WithAlpha(0.78f), catchesPointer: false);
        OverlayKit.Place(titles, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(760, 120));
        _titles = titles.GameObject.AddComponent<CanvasGroup>();
        _title = OverlayKit.Label(titles.GameObject, "RewardedVideoTitle", "", 48, Color.White);
        OverlayKit.Rt(_title).Stretch(10, 40, 10, 4);
        _subtitle = OverlayKit.Label(titles.GameObject, "RewardedVideoSubtitle", "", 24, OverlayKit.Secondary);
        OverlayKit.Rt(_subtitle).Stretch(10, 6, 10, 80);

        var top = OverlayKit.Rect(_panel, "RewardedVideoTop", Color.FromHex("#06202F").WithAlpha(0.72f), catchesPointer: false);
        var topRect = OverlayKit.Rt(top);
        topRect.AnchorMin = new Vector2(0, 1); topRect.AnchorMax = Vector2.One; topRect.Pivot = new Vector2(0.5f, 1);
        topRect.AnchoredPosition = Vector2.Zero; topRect.SizeDelta = new Vector2(0, 84);
        var title = OverlayKit.Label(top.GameObject, "RewardedVideoLabel",
            opts.Text(SimulatedTexts.RewardedTitle, "Advertisement  ·  rewarded video"), 24, Color.White, TextAnchor.MiddleLeft);
        _label = title;
        OverlayKit.Rt(title).Stretch(32, 0, 560, 0);
        _remaining = OverlayKit.Label(top.GameObject, "RewardedVideoRemaining", "", 24, OverlayKit.Secondary, TextAnchor.MiddleRight);
        OverlayKit.Rt(_remaining).Stretch(560, 0, 230, 0);
        var skip = OverlayKit.Button(top.GameObject, "RewardSkipButton", opts.Text(SimulatedTexts.Skip, "Skip"), Color.White.WithAlpha(0.25f), Color.White);
        OverlayKit.Place(skip, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(180, 60));
        skip.OnClick += () => Finish(ShowResult.Skipped);
        skip.MainAction = true;
        _skip = skip;
        // Relies on the button's caption being its first child; Retext changes the caption through
        // this reference.
        _skipCaption = skip.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();

        // The timeline: a thin track along the bottom edge, filling as the video plays.
        var track = OverlayKit.Rect(_panel, "RewardedVideoTrack", Color.White.WithAlpha(0.25f), catchesPointer: false);
        var trackRect = OverlayKit.Rt(track);
        trackRect.AnchorMin = Vector2.Zero; trackRect.AnchorMax = new Vector2(1, 0); trackRect.Pivot = new Vector2(0.5f, 0);
        trackRect.AnchoredPosition = Vector2.Zero; trackRect.SizeDelta = new Vector2(0, 8);
        var bar = OverlayKit.Rect(track.GameObject, "RewardedVideoProgress", OverlayKit.Accent, catchesPointer: false);
        _bar = OverlayKit.Rt(bar);
        // With a zero size delta the anchors alone give the bar its extent, so Refresh fills it by
        // moving AnchorMax.X from 0 to 1.
        _bar.AnchorMin = Vector2.Zero; _bar.AnchorMax = new Vector2(0, 1); _bar.Pivot = new Vector2(0, 0.5f);
        _bar.AnchoredPosition = Vector2.Zero; _bar.SizeDelta = Vector2.Zero;
    }

    private void Refresh()
    {
        float t = Math.Clamp(_elapsed / _length, 0f, 1f);
        if (_bar is not null) _bar.AnchorMax = new Vector2(t, 1);
        // Rounded up, so 3.8 s left reads 4, and 0 appears only once the full length has passed.
        int left = (int)MathF.Ceiling(MathF.Max(0, _length - _elapsed));
        // The string is built once per whole second, not on each frame.
        if (_remaining is not null && left != _shownSeconds)
        {
            _shownSeconds = left;
            _remaining.Value = Network!.Options.Text(SimulatedTexts.RewardIn, "Reward in {seconds} s")
                .Replace(SimulatedTexts.SecondsMarker, left.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        Animate(t);
    }

    /// <summary>The film at <paramref name="t"/> (0…1 of its length).</summary>
    private void Animate(float t)
    {
        if (_panel is null) return;
        var area = OverlayKit.Rt(_panel.GetComponent<Image>()!).Rect;
        // Keeps the divisions by width and height below valid; written as a negated test, it also
        // stops on NaN.
        if (!(area.Width > 0 && area.Height > 0)) return;
        if (_scenery is { Sprite: { } scene })
        {
            // Covers the window at its own shape, and drifts nearer and a little to the right.
            float aspect = scene.Rect.Width / (float)MathF.Max(1, scene.Rect.Height);
            // The wider of the two shapes decides. A 1600 × 900 window (1.78) with a 1.5 scene
            // gives 1600 × 1067, cut off above and below; a narrower window keeps its height and
            // cuts the sides.
            var size = area.Width / area.Height > aspect ? new Vector2(area.Width, area.Width / aspect) : new Vector2(area.Height * aspect, area.Height);
            // Grows from 1.06 to 1.14 times the covering size. At the end that leaves at least 7%
            // of the width spare on each side, more than the 3% shift, so no edge shows.
            size *= 1.06f + 0.08f * t;
            OverlayKit.Place(_scenery, new Vector2(0.5f, 0.5f), new Vector2(-area.Width * 0.03f * t, 0), size);
        }
        if (_subject is { Sprite: { } boat })
        {
            // From off the left edge to past the middle, slowing as it comes; it rides the swell as it goes.
            float ease = 1f - (1f - t) * (1f - t);
            float h = area.Height * 0.5f;
            float w = h * boat.Rect.Width / MathF.Max(1, boat.Rect.Height);
            // For a window 1000 wide and a boat 300 wide, x is -650 at the start (just out of
            // sight), -72.5 at half time, where ease is 0.75, and 120 at the end.
            float x = -area.Width * 0.5f - w * 0.5f + (area.Width * 0.62f + w * 0.5f) * ease;
            // The bobbing and the rocking below follow elapsed seconds, not t, so their pace does
            // not depend on the film's length.
            float y = -area.Height * 0.16f + area.Height * 0.018f * MathF.Sin(_elapsed * 4.2f);
            OverlayKit.Place(_subject, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
            _subject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.035f * MathF.Sin(_elapsed * 3.1f + 0.6f));
        }
        // The titles fade in between 55% and 75% of the film; at 65% they are half opaque.
        if (_titles is not null) _titles.Alpha = Math.Clamp((t - 0.55f) / 0.2f, 0f, 1f);
    }

    private void Finish(ShowResult result)
    {
        if (!_running) return;
        // Cleared, with the panel hidden, before End runs the caller's callback; if that starts
        // another video, clearing afterwards would stop the new one.
        _running = false;
        _panel?.SetActive(false);
        Network?.End(result);
    }

    protected override void OnFrame()
    {
        if (!_running) return;
        // The back key skips, as the Skip button does.
        if (_skip.Exists() && OverlayKit.BackReleased(Runtime.Input)) { _skip!.Click(); return; }
        // Unscaled, because Show has set the time scale to zero.
        _elapsed += Runtime.Time.UnscaledDeltaTime;
        Refresh();
        if (_elapsed >= _length) Finish(ShowResult.Finished);
    }
}
