/*
 * Drives the UI focus through simulated keys, gamepad, stick and pointer, and checks which control
 * has the focus, whether the ring shows, and what gets clicked. The constructor builds one scene
 * for each test and runs it until the focus has settled. Press and Pad then play a whole key
 * stroke over two frames, and the results are read through Focused, _clicks and the slider's
 * value. Positions matter, since movement follows the layout on screen.
 */
using System.Numerics;

namespace GameEngine.Tests;

/// <summary>Keyboard and gamepad focus on a screen of buttons laid out as a player sees them (1280×720, y up).</summary>
public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>
    /// Belongs to one test case, as the framework builds a new instance of the class for each.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;
    private Input Input => Rt.Input;
    /// <summary>
    /// Filled by Add under the button's name. The slider is not in here.
    /// </summary>
    private readonly Dictionary<string, Button> _buttons = new();
    /// <summary>
    /// Button names in the order of their clicks.
    /// </summary>
    private readonly List<string> _clicks = new();
    private Slider _slider = null!;
    private GameObject _popup = null!;
    private Canvas _hud = null!;

    /// <summary>
    /// Two rows of two buttons (A B over C D, "B" the main action), a horizontal slider under them, a popup with its own
    /// two buttons ("Yes" its main action) over a layer that catches the pointer, hidden, and a HUD canvas that keys drive
    /// themselves (not navigable) with one button.
    /// </summary>
    public FocusNavigationTests()
    {
        Rt.RegisterScene(new SceneDefinition(0, "screen", rt =>
        {
            var canvas = rt.CreateObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            Add(rt, canvas.Transform, "A", new Vector2(400, 500));
            Add(rt, canvas.Transform, "B", new Vector2(800, 500)).MainAction = true;
            Add(rt, canvas.Transform, "C", new Vector2(400, 350));
            Add(rt, canvas.Transform, "D", new Vector2(800, 350));
            var s = rt.CreateObject("slider", canvas.Transform, ui: true);
            ((RectTransform)s.Transform).Place(Vector2.Zero, new Vector2(600, 200), new Vector2(400, 40), new Vector2(0.5f, 0.5f));
            s.AddComponent<Image>();
            _slider = s.AddComponent<Slider>();
            _slider.MaxValue = 100;
            _slider.WholeNumbers = true;
            _slider.KeyStep = 5;
            // Set without notifying, so the starting value does not count as a player's change.
            _slider.SetValueWithoutNotify(50);

            _popup = rt.CreateObject("popup", canvas.Transform, ui: true);
            ((RectTransform)_popup.Transform).Stretch();
            _popup.AddComponent<Image>().RaycastTarget = true;
            Add(rt, _popup.Transform, "Yes", new Vector2(700, 360)).MainAction = true;
            Add(rt, _popup.Transform, "No", new Vector2(500, 360));
            // Starts hidden; while active it would take the focus away from the buttons beneath.
            _popup.SetActive(false);

            var hud = rt.CreateObject("hud", ui: true);
            _hud = hud.AddComponent<Canvas>();
            _hud.Navigable = false;
            _hud.SortingOrder = -1;
            Add(rt, hud.Transform, "Engine", new Vector2(1200, 650));
        }));
        Rt.LoadSceneNow(0);
        // Lets layout and first focus happen, so tests can rely on "B" being focused from their
        // first line.
        _host.Frames(2);
    }

    private Button Add(Runtime rt, Transform parent, string name, Vector2 centre)
    {
        var o = rt.CreateObject(name, parent, ui: true);
        ((RectTransform)o.Transform).Place(Vector2.Zero, centre, new Vector2(200, 80), new Vector2(0.5f, 0.5f));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        // The click records the name given here, which lets a test check both which button fired
        // and how often.
        b.OnClick += () => _clicks.Add(name);
        _buttons[name] = b;
        return b;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private string? Focused => Rt.UI.Focused?.GameObject.Name;

    /// <summary>
    /// Down and up each need a frame of their own: movement happens on the press, a click only on
    /// the release.
    /// </summary>
    private void Press(Key k)
    {
        Input.SetKey(k, true);
        _host.Frame();
        Input.SetKey(k, false);
        _host.Frame();
    }

    private void Pad(PadButton b)
    {
        Input.SetPadButton(b, true);
        _host.Frame();
        Input.SetPadButton(b, false);
        _host.Frame();
    }

    [Fact]
    public void TheMainActionHasTheFocusFirst_AndTheFirstKeyOnlyShowsTheRing()
    {
        Assert.Equal("B", Focused);
        Assert.False(Rt.UI.FocusVisible);
        // The ring object is not even created until it is first needed.
        Assert.Null(Rt.Find(UISystem.FocusRingName));

        // Down would lead from B to D, but while the ring is hidden the key is spent on showing
        // it.
        Press(Key.Down);

        Assert.Equal("B", Focused);
        Assert.True(Rt.UI.FocusVisible);
        var ring = Rt.Find(UISystem.FocusRingName)!;
        // The ring stands around the focused button, a little outside it.
        var b = (RectTransform)_buttons["B"].Transform;
        var r = (RectTransform)ring.Transform;
        // Centres are compared to one decimal place, which leaves room for rounding in the layout.
        Assert.Equal(b.ScreenCenter.X, r.ScreenCenter.X, 1);
        Assert.Equal(b.ScreenCenter.Y, r.ScreenCenter.Y, 1);
        Assert.True(r.Rect.Width > b.Rect.Width && r.Rect.Height > b.Rect.Height);
    }

    [Fact]
    public void TabWalksTheControlsInScreenOrder_ShiftTabBack_BothWrapping()
    {
        Press(Key.Tab);   // shows the ring on B
        var order = new List<string?>();
        for (int i = 0; i < 5; i++) { Press(Key.Tab); order.Add(Focused); }
        // Order runs by rows from the top, left to right within a row. Starting at B it goes on to
        // the lower row and the slider, then wraps to A.
        Assert.Equal(["C", "D", "slider", "A", "B"], order);

        // Shift stays down across both presses, since Press releases only the key it is given.
        Input.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        Assert.Equal("A", Focused);
        Press(Key.Tab);
        // Going back from A, the first control, wraps to the last.
        Assert.Equal("slider", Focused);
    }

    [Theory]
    [InlineData("B", Key.Left, "A")]
    [InlineData("B", Key.Down, "D")]
    [InlineData("A", Key.Down, "C")]
    [InlineData("C", Key.Right, "D")]
    [InlineData("C", Key.Down, "slider")]
    [InlineData("A", Key.Up, "A")]      // nothing above: it stays
    public void ArrowsMoveToTheNearestControlThatWay(string from, Key arrow, string to)
    {
        // Showing the ring at once matters: otherwise the arrow would only reveal it. The starting
        // names are all buttons; a name that is not in the dictionary would clear the focus
        // request to null.
        Rt.UI.SetFocus(_buttons.TryGetValue(from, out var b) ? b : null, show: true);
        Press(arrow);
        Assert.Equal(to, Focused);
    }

    [Theory]
    [InlineData(PadButton.DPadLeft, "A")]
    [InlineData(PadButton.DPadDown, "D")]
    public void TheDPadMovesAsTheArrowsDo(PadButton button, string to)
    {
        Rt.UI.SetFocus(_buttons["B"], show: true);
        // Expects the same targets as Left and Down from B in the arrow test.
        Pad(button);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void TheStickMovesOnce_ThenRepeatsWhileHeld()
    {
        Rt.UI.SetFocus(_buttons["A"], show: true);
        Input.GamepadLeftStick = new Vector2(1, 0);
        _host.Frame();
        Assert.Equal("B", Focused);
        // A new direction moves at once, without waiting for the repeat delay of the old one.
        Input.GamepadLeftStick = new Vector2(0, -1);
        _host.Frame();
        Assert.Equal("D", Focused);
        // The stick is still held down from the frame above, and 0.3 s is too short for a repeat.
        _host.Advance(0.3);
        Assert.Equal("D", Focused);   // held, before the repeat delay
        _host.Advance(0.3);
        // After about 0.6 s the repeat has come and moved the focus down from D.
        Assert.Equal("slider", Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.KeypadEnter)]
    public void EnterOrSpacePressesTheFocusedControl_HeldItShowsPressed_ReleasedItClicks(Key key)
    {
        // The ring is still hidden here; unlike an arrow or Tab, a pressing key acts at once.
        Input.SetKey(key, true);
        _host.Frame();
        Assert.True(_buttons["B"].IsPressed);
        // Holding the key must not click, only show the button as pressed.
        Assert.Empty(_clicks);
        Input.SetKey(key, false);
        _host.Frame();
        Assert.False(_buttons["B"].IsPressed);
        Assert.Equal(["B"], _clicks);
    }

    [Fact]
    public void ThePadsAPressesToo()
    {
        // Focus is moved without showing the ring, and the A button must still press C.
        Rt.UI.SetFocus(_buttons["C"]);
        Pad(PadButton.A);
        Assert.Equal(["C"], _clicks);
    }

    [Fact]
    public void OnASliderLeftAndRightMoveTheValueByItsStep_EachStepCommitted()
    {
        var committed = new List<float>();
        _slider.OnValueCommitted += committed.Add;
        Rt.UI.SetFocus(_slider, show: true);
        Press(Key.Right);
        Press(Key.Right);
        Pad(PadButton.DPadLeft);
        // From 50, two steps of 5 up and one down give 55.
        Assert.Equal(55, _slider.Value);
        // Each key stroke commits its own value, so a listener that saves on commit hears three
        // values rather than the last one.
        Assert.Equal([55f, 60f, 55f], committed);
        // Left and Right belong to the slider while it is focused and must not move the focus.
        Assert.Equal("slider", Focused);
        Press(Key.Enter);   // nothing to press on a slider
        Assert.Empty(_clicks);
    }

    [Fact]
    public void APopupOverTheScreenKeepsTheFocus_ItsMainActionFirst_AndClosingGivesItBack()
    {
        // C rather than the main action B, so that giving the focus back can be told apart from
        // choosing a default.
        Rt.UI.SetFocus(_buttons["C"], show: true);
        _popup.SetActive(true);
        _host.Frames(2);   // the frame it appears in lays it out; the next one finds it on top
        Assert.Equal("Yes", Focused);

        var seen = new HashSet<string?>();
        // Six presses go round the two popup buttons several times, so a leak to the controls
        // beneath would show up in the set.
        for (int i = 0; i < 6; i++) { Press(Key.Tab); seen.Add(Focused); }
        // Sorted by name, because the set says nothing about the order of visits.
        Assert.Equal(["No", "Yes"], seen.Order());

        _popup.SetActive(false);
        _host.Frames(2);
        // The earlier focus returns, not the screen's main action.
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void APointerPressHidesTheRingAndTakesTheFocusToWhatItPressed()
    {
        // Brings the ring up first, so that there is something for the pointer to hide.
        Press(Key.Tab);
        Assert.True(Rt.UI.FocusVisible);
        // The centre of C.
        Input.PointerPosition = new Vector2(400, 350);
        Input.PointerDown = true;
        _host.Frame();
        Input.PointerDown = false;
        _host.Frame();
        Assert.False(Rt.UI.FocusVisible);
        Assert.Equal("C", Focused);
        Assert.Equal(["C"], _clicks);
        // The ring may be absent or merely inactive; both count as hidden.
        Assert.False(Rt.Find(UISystem.FocusRingName)?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void ACanvasThatIsNotNavigableTakesNoFocus()
    {
        foreach (var s in Rt.UI.FocusCandidates()) Assert.NotEqual("Engine", s.GameObject.Name);
        // Asking for it directly is refused as well, and the focus stays where it was.
        Rt.UI.SetFocus(_buttons["Engine"]);
        Assert.Equal("B", Focused);
    }

    [Fact]
    public void WhileACaptureHoldsTheKeysNothingMovesOrPresses()
    {
        // Any component can hold the capture; this one does nothing itself.
        var holder = Rt.CreateObject("capture").AddComponent<Grab>();
        Rt.UI.NavigationCapturedBy = holder;
        Press(Key.Tab);
        Press(Key.Enter);
        // Neither the move nor the press gets through, and the Tab does not bring up the ring
        // either.
        Assert.Equal("B", Focused);
        Assert.Empty(_clicks);
        Assert.False(Rt.UI.FocusVisible);

        // Gone, the keys come back.
        Rt.Destroy(holder.GameObject);
        // Destruction takes effect at the end of a frame. The capture is not cleared by hand: a
        // destroyed holder simply no longer counts.
        _host.Frame();
        Press(Key.Enter);
        Assert.Equal(["B"], _clicks);
    }

    [Fact]
    public void AKeyUsedToPressIsTakenFromTheFrame()
    {
        Input.SetKey(Key.Enter, true);
        _host.Frame();
        Input.SetKey(Key.Enter, false);
        // The frame is opened without being ended, so the input can be read as game code would see
        // it during that frame.
        Rt.BeginFrame(1f / 60f);
        // The key did go up, but the UI has used it to click, so game code must not react to the
        // same stroke.
        Assert.False(Input.GetKeyUp(Key.Enter));
        // Closes the frame opened by hand above.
        Rt.EndFrame();
    }

    private sealed class Grab : Component;
}
