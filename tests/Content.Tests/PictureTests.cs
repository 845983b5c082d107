/*
 * Checks the stored sprites against the catalogue that draws them. The theories over Files run for
 * each catalogue entry, comparing bytes, size and transparency; the rest look at pixels of
 * particular sprites, such as the cabin windscreens, the stretchable panels and the steering
 * wheel. Apart from the fresh drawing and the PNG round trip, pixels come from the stored files
 * through Committed, so a change to the drawing code shows up only after regeneration.
 */
using ArtGen;

namespace Content.Tests;

public class PictureTests
{
    private static string ImagesDir { get; } = Catalog.DefaultOutput(AppContext.BaseDirectory);

    public static TheoryData<string> Files => new(Catalog.All.Select(p => p.FileName));

    /// <summary>
    /// Single throws when the name is missing or listed twice, so a duplicate file name in the
    /// catalogue also fails.
    /// </summary>
    private static Catalog.Picture Find(string file) => Catalog.All.Single(p => p.FileName == file);

    private static (int W, int H, byte[] Px) Committed(string file) => Png.Decode(File.ReadAllBytes(Path.Combine(ImagesDir, file)));

    [Theory, MemberData(nameof(Files))]
    public void CommittedPicture_IsByteIdenticalToAFreshGeneration(string file)
    {
        // Compares encoded bytes, not pixels, so a change in the PNG encoder makes the stored
        // files stale as well.
        var fresh = Find(file).Draw().ToPng();
        var committed = File.ReadAllBytes(Path.Combine(ImagesDir, file));
        Assert.True(fresh.AsSpan().SequenceEqual(committed), $"{file} is stale: run `dotnet run --project tools/ArtGen` and commit the result");
    }

    [Theory, MemberData(nameof(Files))]
    public void CommittedPicture_HasItsListedSizeAndSomeTransparency(string file)
    {
        var pic = Find(file);
        var (w, h, px) = Committed(file);
        Assert.Equal((pic.Width, pic.Height), (w, h));
        // Every sprite is cut out (or, for the overlays, has a see-through windscreen).
        Assert.Contains(Enumerable.Range(0, w * h), i => px[i * 4 + 3] == 0);
        // Guards against a blank sprite: some pixel must be at least half opaque.
        Assert.Contains(Enumerable.Range(0, w * h), i => px[i * 4 + 3] >= 128);
    }

    [Theory]
    [InlineData("cabin_1.png")]
    [InlineData("cabin_2.png")]
    [InlineData("cabin_3.png")]
    public void CabinOverlay_HasAClearWindscreenAndAnOpaqueDashboard(string file)
    {
        var (w, _, px) = Committed(file);
        int Alpha(int x, int y) => px[(y * w + x) * 4 + 3];
        // Regions are checked pixel by pixel with exact alpha, so even a faint antialiased edge
        // inside them fails; edges have to stay outside.
        var clear = CabinOverlay.ClearRegion;
        for (int y = clear.Y; y < clear.Y + clear.H; y++)
            for (int x = clear.X; x < clear.X + clear.W; x++)
                Assert.True(Alpha(x, y) == 0, $"windscreen pixel ({x}, {y}) is not transparent");
        var dash = CabinOverlay.OpaqueRegion;
        for (int y = dash.Y; y < dash.Y + dash.H; y++)
            for (int x = dash.X; x < dash.X + dash.W; x++)
                Assert.True(Alpha(x, y) == 255, $"dashboard pixel ({x}, {y}) is not opaque");
    }

    [Fact]
    public void CabinOverlays_AreDistinctPerBoat()
    {
        var dashes = new[] { "cabin_1.png", "cabin_2.png", "cabin_3.png" }.Select(f =>
        {
            var (w, _, px) = Committed(f);
            // Four bytes a pixel: in a picture 1280 wide this is (700 * 1280 + 100) * 4 = 3584400.
            int i = (700 * w + 100) * 4; // lower-left dashboard
            return (px[i], px[i + 1], px[i + 2]);
        }).ToArray();
        Assert.Equal(3, dashes.Distinct().Count());
    }

    [Theory]
    [InlineData("panel.png", true)]
    [InlineData("button.png", false)]
    [InlineData("button_pressed.png", false)]
    [InlineData("progress_bar.png", false)]
    [InlineData("progress_fill.png", false)]
    public void NineSliceSprite_StretchesWithoutSeams(string file, bool uniformVertically)
    {
        // Value throws if the sprite has no border in the catalogue, so removing one fails here.
        var border = Find(file).Border!.Value;
        var (w, h, px) = Committed(file);
        // Packs the four channels into one number, so a single comparison covers colour and alpha.
        uint At(int x, int y) => BitConverter.ToUInt32(px, (y * w + x) * 4);
        // The middle columns repeat each row exactly, so stretching them sideways changes nothing.
        for (int y = 0; y < h; y++)
            for (int x = border.Left; x < w - border.Right; x++)
                Assert.True(At(x, y) == At(border.Left, y), $"{file}: column {x} differs in row {y}");
        // Only the panel must also be uniform down its middle rows; the others may carry a
        // vertical change and pass on the column check alone.
        if (!uniformVertically) return;
        for (int x = 0; x < w; x++)
            for (int y = border.Top; y < h - border.Bottom; y++)
                Assert.True(At(x, y) == At(x, border.Top), $"{file}: row {y} differs in column {x}");
    }

    [Fact]
    public void Wheel_IsCutOutAndMarkedAtTheTop()
    {
        var (w, h, px) = Committed("wheel.png");
        int I(int x, int y) => (y * w + x) * 4;
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) Assert.Equal(0, px[I(x, y) + 3]);
        // The accent marker at 12 o'clock is orange; the rim at 6 o'clock is not, so a turn is visible.
        int top = I(160, 24), bottom = I(160, 296);
        // Channel 0 is red and channel 2 is blue, so this asks for strong red with little blue.
        Assert.True(px[top] > 200 && px[top + 2] < 120, "accent marker at the top");
        Assert.True(px[bottom] < 120, "plain rim at the bottom");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    public void Png_RoundTripsPixels(int width, int height)
    {
        var px = new byte[width * height * 4];
        uint s = 12345;
        // A fixed seed makes the noise the same on every run. The multiplication wraps at 32 bits
        // and the top byte is kept: the first step leaves 87628868, which gives the byte 5. Noise
        // fills alpha too, so the codec must keep colour under transparent pixels.
        for (int i = 0; i < px.Length; i++) { s = s * 1664525 + 1013904223; px[i] = (byte)(s >> 24); }
        var (w, h, back) = Png.Decode(Png.Encode(width, height, px));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(px, back);
    }
}
