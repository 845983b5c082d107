/*
 * Checks three pieces built by UiKit as they behave in a running game: the backdrop's cover of the
 * window, the progress bar's text and fill, and the primary button's pressed picture. Controls
 * under test are created inside Rt.Build on the PolicyCanvas, which is there after the first
 * frame, and a further frame lets each change take effect before it is read.
 */
using System.Numerics;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Menus;

public class UiKitTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(2560, 800)]
    public void TheBackdropCoversTheWholeWindowWithoutDistortion(int width, int height)
    {
        using var f = new GameFixture();
        // The window is resized after the game has started, so the backdrop must follow the new
        // size within two frames.
        f.Input.ScreenSize = new Vector2(width, height);
        f.Host.Frames(2);
        var backdrop = (RectTransform)f.Object("Backdrop").Transform;
        var sprite = backdrop.GameObject.GetComponent<Image>()!.Sprite!;

        Span<Vector2> corners = stackalloc Vector2[4];
        backdrop.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right; half a pixel is allowed for
        // rounding. The backdrop may reach past the window, as it must when the shapes differ.
        Assert.True(corners[0].X <= 0.5f && corners[0].Y <= 0.5f, $"bottom-left at {corners[0]}");
        Assert.True(corners[2].X >= width - 0.5f && corners[2].Y >= height - 0.5f, $"top-right at {corners[2]}");
        float shown = (corners[2].X - corners[0].X) / (corners[2].Y - corners[0].Y);
        Assert.Equal(sprite.Rect.Width / (float)sprite.Rect.Height, shown, 1e-3f);
    }

    /// <summary>
    /// The percentage is cut, so 0.999 gives 99% and 100% appears only when full. Values above 1
    /// count as 1 and NaN as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%", false)]
    [InlineData(0.225f, "22%", true)]
    [InlineData(0.999f, "99%", true)]
    [InlineData(1f, "100%", true)]
    [InlineData(1.7f, "100%", true)]
    [InlineData(float.NaN, "0%", false)]
    public void TheProgressBarShowsAWholePercentageAndAFillOfThatShare(float value, string text, bool fillShown)
    {
        using var f = new GameFixture();
        f.Host.Frame();
        UiKit.ProgressBar bar = null!;
        f.Rt.Build(() => bar = UiKit.Progress(f.Object("PolicyCanvas").Transform, "bar", new Vector2(500, 40)));

        bar.Value = value;
        f.Host.Frame();

        Assert.Equal(text, bar.Percent!.Value);
        Assert.Equal(fillShown, bar.Fill!.Enabled);
        // At 0.225 the fill is 500 × 0.225 = 112.5 wide; at 1.7 it stops at 500.
        if (fillShown) Assert.Equal(500f * Math.Clamp(value, 0f, 1f), ((RectTransform)bar.Fill.Transform).Rect.Width, 1e-2f);
    }

    [Fact]
    public void APrimaryButtonShowsItsPressedPictureWhileHeld_AndRestoresThePictureItReplaced()
    {
        using var f = new GameFixture();
        f.Host.Frame();
        Button button = null!;
        f.Rt.Build(() => button = UiKit.PrimaryButton(f.Object("PolicyCanvas").Transform, "probe", Caption.Of("Go"), new Vector2(300, 80)));
        f.Host.Frame();
        var image = button.GetComponent<Image>()!;
        // A picture of the test's own shows that release brings back what was replaced, not a
        // default.
        var styled = new Sprite(Texture.Solid("styled", Color.White), "styled");
        image.Sprite = styled;

        f.Input.PointerPosition = ((RectTransform)button.Transform).ScreenCenter;
        f.Input.PointerDown = true;
        f.Host.Frame();
        Assert.Same(UiKit.ButtonPressedSprite(f.Rt), image.Sprite);

        f.Input.PointerDown = false;
        f.Host.Frame();
        Assert.Same(styled, image.Sprite);
    }
}
