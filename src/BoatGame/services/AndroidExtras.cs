/*
 * Forwards toast and alert requests to the registered INativeDialogs service and logs which alert
 * button was clicked. The service is looked up for each request, and without one the request does
 * nothing. Click handlers stay subscribed only between enabling and disabling.
 */
using GameEngine;
using MobileServices;

namespace BoatGame.Services;

/// <summary>Front to the device's toasts and alert dialogs.</summary>
public sealed class AndroidExtras : Component
{
    /// <summary>The platform's code for a long toast (0 is short).</summary>
    public const int LongDuration = 1;

    private INativeDialogs? _bridge;
    /// <summary>
    /// Guards against a second subscription, which would log each click twice.
    /// </summary>
    private bool _attached;

    private INativeDialogs? Bridge() => _bridge = Runtime.Services.Get<INativeDialogs>();

    protected override void OnEnabled()
    {
        var b = Bridge();
        // With no service _attached stays false, so the next enabling tries again.
        if (b is null || _attached) return;
        b.PositiveClicked += onAlertButtonClicked;
        b.NegativeClicked += onAlertNegativeButtonClicked;
        _attached = true;
    }

    protected override void OnDisabled()
    {
        // Unsubscribes through the stored reference, without a new lookup.
        if (_bridge is null || !_attached) return;
        _bridge.PositiveClicked -= onAlertButtonClicked;
        _bridge.NegativeClicked -= onAlertNegativeButtonClicked;
        _attached = false;
    }

    protected override void OnStart() => Bridge();

    public void showToast(string text) => Bridge()?.ShowToast(text, LongDuration);

    public void showAlertDialog(string alertText, string okText) => Bridge()?.ShowAlert(alertText, okText);

    public void showAlertDialog(string alertText, string okText, string cancelText) => Bridge()?.ShowAlert(alertText, okText, cancelText);

    public void onAlertButtonClicked() => Runtime.Log.Info("positive clicked");

    public void onAlertNegativeButtonClicked() => Runtime.Log.Info("negative clicked");
}
