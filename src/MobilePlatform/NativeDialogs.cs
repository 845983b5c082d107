/*
 * Shows toasts and modal alerts over the game on one canvas that is kept across scene loads.
 * NativeDialogs takes the calls and obtains a DialogOverlay on first use, or again if its root
 * object was destroyed. The overlay builds the toast and the alert panel when first needed, then
 * hides and refills them rather than making new ones. Its frame step handles the back key and the
 * toast's countdown, and button clicks return through Owner to the public events.
 */
using System.Numerics;
using GameEngine;
using MobileServices;

namespace MobilePlatform;

/// <summary>
/// In-window stand-ins for the phone's toasts and alert dialogs. A toast shows near the bottom for 3.5 s (long) or
/// 2 s (short) with a short fade, the newest replacing the previous; an alert is modal with one or two buttons and
/// raises <see cref="PositiveClicked"/> or <see cref="NegativeClicked"/>.
/// </summary>
public sealed class NativeDialogs : INativeDialogs
{
    public const float LongSeconds = 3.5f;
    public const float ShortSeconds = 2f;

    private readonly Runtime _rt;
    private GameObject? _root;

    public NativeDialogs(Runtime runtime) { _rt = runtime; }

    public event Action? PositiveClicked;
    public event Action? NegativeClicked;

    /// <summary>The toast on screen now, or null.</summary>
    public string? CurrentToast => _root.Exists() ? _root!.GetComponent<DialogOverlay>()!.ToastText : null;
    /// <summary>
    /// Only looks at an existing overlay and creates none, so it is false before the first toast or
    /// alert.
    /// </summary>
    public bool AlertOpen => _root.Exists() && _root!.GetComponent<DialogOverlay>()!.AlertOpen;

    /// <summary>Shows a toast; <paramref name="durationCode"/> 1 is long, 0 short.</summary>
    public void ShowToast(string text, int durationCode)
    {
        _rt.Log.Info($"toast: {text}");
        // Any code other than 1 gives the short time.
        Overlay().Toast(text, durationCode == 1 ? LongSeconds : ShortSeconds);
    }

    public void ShowAlert(string message, string okText, string? cancelText = null) => Overlay().Alert(message, okText, cancelText);

    internal void RaisePositive() => PositiveClicked?.Invoke();
    internal void RaiseNegative() => NegativeClicked?.Invoke();

    private DialogOverlay Overlay() => OverlayKit.Kept<DialogOverlay>(_rt, ref _root, "NativeDialogsOverlay", 1002, o => o.Owner = this);
}

internal sealed class DialogOverlay : Component
{
    private const float Fade = 0.25f;
    public NativeDialogs? Owner;
    private GameObject? _toast;
    private Text? _toastText;
    private CanvasGroup? _toastGroup;
    /// <summary>
    /// Real seconds: the first counts down from the second, so their difference is the time already
    /// shown.
    /// </summary>
    private float _toastLeft, _toastLength;
    private GameObject? _alert;
    private Text? _alertText;
    private Button? _ok, _cancel;

    public string? ToastText => _toast.Exists() && _toast!.ActiveSelf ? _toastText!.Value : null;
    public bool AlertOpen => _alert.Exists() && _alert!.ActiveSelf;

    public void Toast(string text, float seconds)
    {
        if (!_toast.Exists())
        {
            var bg = OverlayKit.Rect(GameObject, "Toast", Color.FromHex("#2B2B2B").WithAlpha(0.9f), catchesPointer: false);
            OverlayKit.Place(bg, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(760, 64));
            _toast = bg.GameObject;
            _toastGroup = _toast.AddComponent<CanvasGroup>();
            _toastGroup.BlocksRaycasts = false;
            _toastText = OverlayKit.Label(_toast, "ToastText", "", 22, Color.White);
        }
        _toastText!.Value = text;
        // Setting both restarts the countdown and the fade-in, even when the text replaces a toast
        // still on screen.
        _toastLength = _toastLeft = seconds;
        _toast!.SetActive(true);
    }

    public void Alert(string message, string ok, string? cancel)
    {
        if (!_alert.Exists())
        {
            var dim = OverlayKit.Rect(GameObject, "Alert", Color.Black.WithAlpha(0.5f));
            OverlayKit.Rt(dim).Stretch();
            _alert = dim.GameObject;
            var panel = OverlayKit.Rect(_alert, "AlertPanel", OverlayKit.Panel);
            OverlayKit.Place(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 280));
            _alertText = OverlayKit.Label(panel.GameObject, "AlertText", "", 24, Color.White);
            OverlayKit.Rt(_alertText).Stretch(30, 100, 30, 30);
            _ok = OverlayKit.Button(panel.GameObject, "AlertPositiveButton", "", OverlayKit.Accent, Color.FromHex("#0E2433"));
            _cancel = OverlayKit.Button(panel.GameObject, "AlertNegativeButton", "", Color.White.WithAlpha(0.2f), Color.White);
            // The panel is hidden before the event is raised, so a handler may open another alert
            // without having it closed again here.
            _ok.OnClick += () => { _alert!.SetActive(false); Owner?.RaisePositive(); };
            _ok.MainAction = true;
            _cancel.OnClick += () => { _alert!.SetActive(false); Owner?.RaiseNegative(); };
        }
        _alertText!.Value = message;
        Caption(_ok!, ok);
        _cancel!.GameObject.SetActive(cancel is not null);
        if (cancel is not null) Caption(_cancel, cancel);
        // A lone button sits in the middle; with two, the centres are 260 apart and the widths
        // 220, leaving a gap of 40.
        OverlayKit.Place(_ok!, new Vector2(0.5f, 0), new Vector2(cancel is null ? 0 : 130, 55), new Vector2(220, 64));
        OverlayKit.Place(_cancel, new Vector2(0.5f, 0), new Vector2(-130, 55), new Vector2(220, 64));
        _alert!.SetActive(true);
        _alert.Transform.SetAsLastSibling();

        // Relies on OverlayKit.Button making the caption label as the button's first child.
        static void Caption(Button b, string text) => b.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value = text;
    }

    protected override void OnFrame()
    {
        // The back key answers an open alert as its second button, or as its only one.
        if (AlertOpen && OverlayKit.BackReleased(Runtime.Input)) (_cancel!.GameObject.ActiveSelf ? _cancel : _ok)!.Click();
        if (!_toast.Exists() || !_toast!.ActiveSelf) return;
        // Unscaled time keeps the toast running while an interstitial holds the time scale at 0.
        _toastLeft -= Runtime.Time.UnscaledDeltaTime;
        float shown = _toastLength - _toastLeft;
        // For a 2 s toast, 0.1 s after it appears or before it ends gives 0.1 / 0.25 = 0.4; in
        // between, the clamp holds it at 1.
        _toastGroup!.Alpha = Math.Clamp(MathF.Min(shown, _toastLeft) / Fade, 0f, 1f);
        if (_toastLeft <= 0) _toast.SetActive(false);
    }
}
