using System.Numerics;

namespace GameEngine.Tests;

public class UITests
{
    private sealed class Grab : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public List<string> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add($"down {e.Position.X:0},{e.Position.Y:0}");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnDrag(PointerEventData e) => Seen.Add($"drag {e.Position.X:0},{e.Position.Y:0}");
    }

    private static (HeadlessHost Host, Button Button, Slider Slider, Grab Grab, Image Cover) Build()
    {
        var host = new HeadlessHost();
        Button? button = null; Slider? slider = null; Grab? grab = null; Image? cover = null;
        host.Runtime.RegisterScene(new SceneDefinition(0, "ui", rt =>
        {
            var canvas = rt.CreateObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var b = rt.CreateObject("button", canvas.Transform, ui: true);
            ((RectTransform)b.Transform).Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 80), new Vector2(0.5f, 0.5f));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
            var s = rt.CreateObject("slider", canvas.Transform, ui: true);
            ((RectTransform)s.Transform).Place(new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(60, 400), new Vector2(0.5f, 0.5f));
            s.AddComponent<Image>();
            slider = s.AddComponent<Slider>();
            slider.MinValue = -1; slider.MaxValue = 1; slider.Direction = SliderDirection.BottomToTop;
            var g = rt.CreateObject("grab", canvas.Transform, ui: true);
            ((RectTransform)g.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            g.AddComponent<Image>();
            grab = g.AddComponent<Grab>();
            var c = rt.CreateObject("cover", canvas.Transform, ui: true);
            ((RectTransform)c.Transform).Stretch();
            cover = c.AddComponent<Image>();
            c.SetActive(false);
        }));
        host.Runtime.LoadSceneNow(0);
        host.Frame();
        return (host, button!, slider!, grab!, cover!);
    }

    private static void Pointer(HeadlessHost h, Vector2 screen, bool down)
    {
        h.Runtime.Input.PointerPosition = screen;
        h.Runtime.Input.PointerDown = down;
        h.Frame();
    }

    [Fact]
    public void AClickOnTheButtonRaisesOnClick_AndAPressThatLeavesItDoesNot()
    {
        var (h, button, _, _, _) = Build();
        int clicks = 0;
        button.OnClick += () => clicks++;
        Pointer(h, new Vector2(100, 100), true);
        Assert.True(button.IsPressed);
        Pointer(h, new Vector2(100, 100), false);
        Assert.Equal(1, clicks);
        Pointer(h, new Vector2(100, 100), true);
        Pointer(h, new Vector2(600, 600), true);
        Pointer(h, new Vector2(600, 600), false);
        Assert.Equal(1, clicks);
        h.Dispose();
    }

    [Fact]
    public void ASliderFollowsThePointerAlongItsAxis()
    {
        var (h, _, slider, _, _) = Build();
        float? changed = null;
        slider.OnValueChanged += v => changed = v;
        var centre = ((RectTransform)slider.Transform).ScreenCenter;
        Assert.Equal(new Vector2(1180, 360), centre);
        Pointer(h, centre, true);
        Assert.Equal(0f, slider.Value, 3);
        Pointer(h, centre + new Vector2(0, 100), true);
        Assert.Equal(0.5f, slider.Value, 3);
        Pointer(h, centre + new Vector2(0, 900), true);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, changed);
        h.Dispose();
    }

    [Fact]
    public void APressOwnsThePointerUntilRelease_AndLayoutScalesWithTheWindow()
    {
        var (h, _, _, grab, _) = Build();
        h.Runtime.Input.ScreenSize = new Vector2(2560, 1440);
        h.Frame();
        Pointer(h, new Vector2(1280, 720), true);
        Pointer(h, new Vector2(100, 100), true);
        Pointer(h, new Vector2(100, 100), false);
        Assert.Equal(new[] { "down 1280,720", "drag 100,100", "up" }, grab.Seen);
        h.Dispose();
    }

    [Fact]
    public void TheTopmostTargetTakesThePointer()
    {
        var (h, button, _, _, cover) = Build();
        int clicks = 0;
        button.OnClick += () => clicks++;
        cover.GameObject.SetActive(true);
        h.Frame();
        Pointer(h, new Vector2(100, 100), true);
        Pointer(h, new Vector2(100, 100), false);
        Assert.Equal(0, clicks);
        h.Dispose();
    }

    [Fact]
    public void RichTextMarkupKeepsLinksAndColours()
    {
        var m = RichTextMarkup.Parse("Read the <link=https://x.org/p><#0099ff>policy</color></link> now");
        Assert.Equal("Read the policy now", m.PlainText);
        Assert.Equal("https://x.org/p", m.LinkId(0));
        Assert.Null(m.LinkId(1));
        var link = m.Runs.Single(r => r.LinkIndex == 0);
        Assert.Equal(Color.FromHex("#0099ff"), link.Color);
    }
}
