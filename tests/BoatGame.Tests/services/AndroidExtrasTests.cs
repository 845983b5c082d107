/*
 * Checks the AndroidExtras component through the simulated dialogs: alert buttons write a log line
 * when pressed, and toasts replace one another and expire. Each test adds the component to a bare
 * object and runs one frame before using it. Presses are made by finding the simulated button by
 * name and clicking it, and the results are read from the runtime's log or from Dialogs.
 */
using BoatGame.Services;

namespace BoatGame.Tests.Services;

public class AndroidExtrasTests
{
    [Fact]
    public void AlertButtonsLogTheirPresses()
    {
        using var f = new AdsFixture();
        var extras = f.Rt.CreateObject("Extras").AddComponent<AndroidExtras>();
        f.Host.Frame();
        extras.showAlertDialog("Quit?", "Yes", "No");
        Assert.True(f.Dialogs.AlertOpen);
        f.Rt.Find("AlertPositiveButton")!.GetComponent<GameEngine.Button>()!.Click();
        extras.showAlertDialog("Sure?", "OK");
        // The two-argument form must open an alert without a negative button, even after an
        // earlier alert had one.
        Assert.False(f.Rt.Find("AlertNegativeButton") is not null);
        f.Rt.Find("AlertPositiveButton")!.GetComponent<GameEngine.Button>()!.Click();
        extras.showAlertDialog("Quit?", "Yes", "No");
        f.Rt.Find("AlertNegativeButton")!.GetComponent<GameEngine.Button>()!.Click();
        // The log holds other lines too, so it is filtered by ending; what remains must match the
        // three presses in order.
        Assert.Equal(new[] { "positive clicked", "positive clicked", "negative clicked" },
            f.Rt.Log.Lines.Select(l => l.Text).Where(t => t.EndsWith(" clicked")));
    }

    [Fact]
    public void ADisabledComponentLogsNothing_AndReEnablingLeavesOneHandlerEach()
    {
        using var f = new AdsFixture();
        var extras = f.Rt.CreateObject("Extras").AddComponent<AndroidExtras>();
        f.Host.Frame();
        extras.Enabled = false;
        // The alert still opens while the component is disabled; only the logging of the press
        // stops.
        extras.showAlertDialog("Quit?", "Yes", "No");
        f.Rt.Find("AlertPositiveButton")!.GetComponent<GameEngine.Button>()!.Click();
        Assert.DoesNotContain(f.Rt.Log.Lines, l => l.Text.EndsWith(" clicked"));
        // The component is switched on twice more. Handlers that piled up with each enabling would
        // log the one press below several times, and Assert.Single would fail.
        extras.Enabled = true;
        extras.Enabled = false;
        extras.Enabled = true;
        extras.showAlertDialog("Quit?", "Yes", "No");
        f.Rt.Find("AlertNegativeButton")!.GetComponent<GameEngine.Button>()!.Click();
        Assert.Single(f.Rt.Log.Lines, l => l.Text == "negative clicked");
    }

    [Fact]
    public void AToastUsesTheLongDurationAndTheNewestReplacesThePrevious()
    {
        using var f = new AdsFixture();
        var extras = f.Rt.CreateObject("Extras").AddComponent<AndroidExtras>();
        f.Host.Frame();
        extras.showToast("one");
        f.Host.Advance(1);
        extras.showToast("two");
        Assert.Equal("two", f.Dialogs.CurrentToast);
        // 4.3 s after the first toast and 3.3 s after the second: the first one's expiry must not
        // take the second away.
        f.Host.Advance(3.3);
        Assert.Equal("two", f.Dialogs.CurrentToast);
        // Now 3.7 s after the second toast, so its duration has to lie between 3.3 and 3.7 s.
        f.Host.Advance(0.4);
        Assert.Null(f.Dialogs.CurrentToast);
    }
}
