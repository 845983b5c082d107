using System.Numerics;
using System.Runtime.InteropServices;

namespace GameEngine.Raylib.Tests;

/// <summary>What the scripted run of the test game left for the window tests to read (its screenshots are files).</summary>
public sealed record WindowRunResult : HostResult
{
    public List<string> LogLines { get; init; } = [];
    public int Clicks { get; init; }
    public float SliderValue { get; init; }
    /// <summary>The window's _NET_WM_ICON as the X server held it right after the window opened.</summary>
    public long[] IconProperty { get; init; } = [];
    /// <summary>The rich-text line's glyphs: code point, left edge on screen, and which link a point in its middle finds.</summary>
    public List<ScreenGlyph> Glyphs { get; init; } = [];
    /// <summary>The top of the rich-text line, screen pixels from the top.</summary>
    public float TextTop { get; init; }
    public string? FirstLinkId { get; init; }
}

public sealed record ScreenGlyph(int Codepoint, float X, int LinkAtMiddle);

/// <summary>One scripted run of the test game in a real (hidden) window of its own process, shared by the window tests.</summary>
public sealed class WindowRun : IDisposable
{
    public const string Script = """
        # pointer positions are 1280×720 reference pixels from the top-left
        wait 0.5
        click @Button
        wait 0.2
        down 1050 660     # on the slider, 37 % along
        move 1165 660     # drag to 75 %
        up
        key press F3      # debug overlay on
        """;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "raylib-host-" + Guid.NewGuid().ToString("N"));
    public string Before => Path.Combine(Folder, "before.png");
    public string After => Path.Combine(Folder, "after.png");
    /// <summary>The launcher's small icons, and one file that is not there.</summary>
    public static string[] Icons { get; } =
        [.. new[] { 16, 32 }.Select(n => Path.Combine(AppContext.BaseDirectory, "icon", $"boat-trip-{n}.png")), "/no/such/icon.png"];
    public WindowRunResult Result { get; } = new();

    public WindowRun()
    {
        if (DisplayCheck.Available()) Result = WindowProcess.Run<WindowRunResult>("window-run", Folder);
    }

    /// <summary>The run itself, in the window's own process.</summary>
    internal static HostResult InWindow(string folder, string? display)
    {
        var game = new TestGame();
        var lines = new List<string>();
        long[] icon = [];
        var script = Path.Combine(folder, "input.txt");
        File.WriteAllText(script, Script);
        var host = new RaylibHost(new HostOptions
        {
            DataDir = folder, Script = script, QuitAfter = 1.4,
            Screenshots = [(0.4, Path.Combine(folder, "before.png")), (1.2, Path.Combine(folder, "after.png"))],
        })
        {
            Title = "raylib host test", Hidden = true, IconFiles = Icons, Display = display,
            Started = rt =>
            {
                rt.Log.LineWritten += l => { lock (lines) lines.Add(l.Text); };
                icon = X11.Cardinals("raylib host test", "_NET_WM_ICON");
            },
        };
        var result = new WindowRunResult { ExitCode = host.Run(game), LogLines = lines, Clicks = game.Clicks, IconProperty = icon };
        if (game.Text is not { } text) return result;
        var glyphs = text.Layout.Glyphs.ToArray();
        var m = text.RectTransform.LocalToWorldMatrix;
        return result with
        {
            SliderValue = game.Slider!.Value,
            Glyphs = [.. glyphs.Select(g => new ScreenGlyph(g.Codepoint, Vector2.Transform(new Vector2(g.X, g.Top), m).X,
                text.FindLinkAt(Vector2.Transform(new Vector2(g.X + 8, g.Top - 25), m))))],
            TextTop = glyphs.Length == 0 ? 0 : 720 - Vector2.Transform(new Vector2(0, glyphs[0].Top), m).Y,
            FirstLinkId = text.GetLinkId(0),
        };
    }

    public void Dispose()
    {
        // RAYLIB_TEST_KEEP=1 keeps the screenshots for a look.
        if (Environment.GetEnvironmentVariable("RAYLIB_TEST_KEEP") is null)
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowRun fixture) : IClassFixture<WindowRun>
{
    private readonly WindowRunResult _run = fixture.Result;

    private static bool Red(Raylib_cs.Color c) => c.R > 120 && c.G < 70 && c.B < 70;
    private static bool Green(Raylib_cs.Color c) => c.G > 110 && c.R < 90 && c.B < 90;

    [WindowFact]
    public void TheRunEndsByItselfAndSavesBothScreenshotsAtWindowSize()
    {
        Assert.Equal(0, _run.ExitCode);
        var shot = new Screenshot(fixture.After);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.Contains(_run.LogLines, l => l.StartsWith("screenshot saved:", StringComparison.Ordinal) && l.EndsWith("before.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pins the engine's axes as shown (see Transform): an unturned camera looks along +z with y up, and +x is on the
    /// right; without the z mirror at the raylib boundary the two would swap sides.
    /// </summary>
    [WindowFact]
    public void TheWindowCarriesTheIconPictures_AndAMissingOneCostsOneLine()
    {
        // _NET_WM_ICON: width, height, then that many ARGB pixels, for each picture in turn.
        var p = _run.IconProperty;
        int at = 0;
        foreach (var file in WindowRun.Icons[..2])
        {
            var png = new Screenshot(file);
            Assert.True(p.Length >= at + 2, "the window has fewer icon pictures than were set");
            Assert.Equal((png.Width, png.Height), ((int)p[at], (int)p[at + 1]));
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var c = png[x, y];
                    // The low 32 bits of each item (a C long, which some writers sign-extend).
                    Assert.Equal((uint)c.A << 24 | (uint)c.R << 16 | (uint)c.G << 8 | c.B, (uint)p[at + 2 + y * png.Width + x]);
                }
            at += 2 + png.Width * png.Height;
        }
        Assert.Equal(p.Length, at);
        // Written before the run's log lines are listened to: read the file.
        var log = File.ReadAllLines(Path.Combine(fixture.Folder, "game.log"));
        Assert.Single(log, l => l.EndsWith("ERROR window icon unavailable: /no/such/icon.png", StringComparison.Ordinal));
    }

    [WindowFact]
    public void PlusXIsScreenRight_TheRedCubeAtMinusXShowsOnTheLeftAndTheGreenSphereOnTheRight()
    {
        var shot = new Screenshot(fixture.After);
        Assert.True(shot.Count(0, 150, 640, 600, Red) > 2000, "red cube missing from the left half");
        Assert.True(shot.Count(640, 150, 1280, 600, Red) < 20, "red found in the right half");
        Assert.True(shot.Count(640, 150, 1280, 600, Green) > 1500, "green sphere missing from the right half");
        Assert.True(shot.Count(0, 150, 640, 600, Green) < 20, "green found in the left half");
        // Lit from one side: the cube's faces are not all one shade.
        var shades = new HashSet<byte>();
        for (int x = 300; x < 560; x += 4)
            for (int y = 200; y < 500; y += 4)
                if (shot[x, y] is { R: > 40 } c && c.R > 3 * c.G && c.R > 3 * c.B) shades.Add((byte)(c.R / 32));
        Assert.True(shades.Count >= 2, "the cube is flat-shaded by one colour: no lighting");
    }

    [WindowFact]
    public void TheUiIsDrawnOverTheScene_TheRedCubeNeverShowsThroughAPictureOnIt()
    {
        var shot = new Screenshot(fixture.After);
        Assert.True(Red(shot[432 + 30, 360]), $"expected the red cube beside the picture: {Screenshot.Describe(shot[462, 360])}");
        for (int dx = -16; dx <= 16; dx += 8)
            for (int dy = -16; dy <= 16; dy += 8)
                Assert.True(Screenshot.Near(shot[432 + dx, 360 + dy], TestGame.OverCube, 4),
                    $"the scene shows through the picture at ({432 + dx}, {360 + dy}): {Screenshot.Describe(shot[432 + dx, 360 + dy])}");
    }

    [WindowFact]
    public void TheSkyIsAGradientBehindTheScene()
    {
        var shot = new Screenshot(fixture.After);
        var top = shot[640, 4]; var low = shot[640, 350];
        Assert.True(top.B > top.R + 40, $"top of the sky is not blue: {Screenshot.Describe(top)}");
        Assert.True(low.R > top.R + 20, $"no gradient toward the horizon: {Screenshot.Describe(top)} → {Screenshot.Describe(low)}");
    }

    [WindowFact]
    public void ACustomShaderGetsItsNamedUniform_AndOneThatCannotBuildFallsBackWithOneLogLine()
    {
        var shot = new Screenshot(fixture.After);
        // Quad centre (0, 2.6, 0) from (0, 1.5, −6) with a 60° field of view: 114 px above the centre.
        var quad = shot[640, 246];
        Assert.True(Screenshot.Near(quad, TestGame.UniformTint, 6), $"uniform tint not drawn: {Screenshot.Describe(quad)}");
        Assert.Single(_run.LogLines, l => l.Contains("shader 'broken' failed to build", StringComparison.Ordinal));
        Assert.DoesNotContain(_run.LogLines, l => l.StartsWith("raylib", StringComparison.Ordinal));
        var broken = shot[640, 464];
        Assert.True(broken.B > broken.R + 30 && broken.B > broken.G, $"fallback cube not drawn: {Screenshot.Describe(broken)}");
    }

    [WindowFact]
    public void AShaderGetsItsWorldPointsInTheWorldItDrawsIn()
    {
        var shot = new Screenshot(fixture.After);
        // (−2, 3.1, 2) from (0, 1.5, −6), 60° vertical field of view: 156 px left of the centre and 125 px above it.
        var centre = shot[484, 235];
        Assert.True(Screenshot.Near(centre, TestGame.SpotNear, 8), $"the point handed over is not at the quad's centre: {Screenshot.Describe(centre)}");
        var edge = shot[484, 210];
        Assert.True(Screenshot.Near(edge, TestGame.SpotFar, 8), $"the quad's edge is not painted as far from the point: {Screenshot.Describe(edge)}");
    }

    [WindowFact]
    public void ButtonAndSliderAreDrawnWhereTheyAreLaidOut_AndTheScriptedClickAndDragReachTheGame()
    {
        var shot = new Screenshot(fixture.After);
        Assert.Equal(1, _run.Clicks);
        Assert.InRange(_run.SliderValue, 0.74f, 0.76f);
        var button = shot[140, 80];
        Assert.True(Screenshot.Near(button, TestGame.ButtonColor, 16), $"button colour {Screenshot.Describe(button)}");
        Assert.False(Screenshot.Near(shot[250, 80], TestGame.ButtonColor, 40), "button wider than laid out");
        // Slider spans x 940…1240, y 640…680 (top-left); filled to 75 % = x 1165.
        Assert.True(Screenshot.Near(shot[1150, 660], TestGame.SliderFill, 24), $"fill {Screenshot.Describe(shot[1150, 660])}");
        Assert.True(Screenshot.Near(shot[1185, 660], TestGame.SliderBack, 24), $"back {Screenshot.Describe(shot[1185, 660])}");
        var before = new Screenshot(fixture.Before);
        Assert.True(Screenshot.Near(before[1000, 660], TestGame.SliderFill, 24) && Screenshot.Near(before[1030, 660], TestGame.SliderBack, 24),
            "before the drag the slider should show its start value, 25 %");
    }

    [WindowFact]
    public void TheRichTextLineDrawsItsLinkInAllFourScripts_AndTheLinkIsFoundUnderItsGlyphs()
    {
        var shot = new Screenshot(fixture.After);
        var glyphs = _run.Glyphs;
        int Index(char c) => glyphs.FindIndex(g => g.Codepoint == c);
        float ScreenX(int i) => glyphs[i].X;
        float top = _run.TextTop;
        static bool Blue(Raylib_cs.Color c) => c.B > 170 && c.R < 90 && c.G is > 90 and < 200;
        foreach (var (first, last) in new[] { ('H', 'o'), ('П', 'т'), ('你', '好'), ('こ', 'は') })
        {
            int a = Index(first), b = glyphs.FindIndex(a, g => g.Codepoint == last) + 1;
            int blue = shot.Count((int)ScreenX(a), (int)top, (int)ScreenX(b), (int)top + 50, Blue);
            Assert.True(blue > 40, $"the link's '{first}…{last}' is not drawn in link blue ({blue} pixels)");
        }
        int tap = Index('T');
        Assert.Equal(0, shot.Count((int)ScreenX(tap), (int)top, (int)ScreenX(tap + 3), (int)top + 50, Blue));
        Assert.True(shot.Count((int)ScreenX(tap), (int)top, (int)ScreenX(tap + 3), (int)top + 50, c => c.R > 230 && c.G > 230 && c.B > 230) > 40,
            "the plain words are not drawn white");

        Assert.Equal(0, glyphs[Index('你')].LinkAtMiddle);
        Assert.Equal(-1, glyphs[tap].LinkAtMiddle);
        Assert.Equal("docs", _run.FirstLinkId);
        Assert.DoesNotContain(_run.LogLines, l => l.StartsWith("font:", StringComparison.Ordinal));
    }

    [WindowFact]
    public void ImagesTurnWithTheirTransform_FillFromTheLeft_NineSlicesKeepTheirBorders_AndGroupsFade()
    {
        var shot = new Screenshot(fixture.After);
        // The 200 × 20 bar centred at (150, 360) is turned 90°: it stands 20 wide and 200 tall.
        Assert.True(Screenshot.Near(shot[150, 280], Color.Cyan), $"turned bar missing above its centre: {Screenshot.Describe(shot[150, 280])}");
        Assert.False(Screenshot.Near(shot[230, 360], Color.Cyan), "the bar is drawn unturned");
        // Filled to half: x 40…140 of 40…240, y 620…680.
        Assert.True(Screenshot.Near(shot[90, 650], new Color(1, 1, 0)), $"fill {Screenshot.Describe(shot[90, 650])}");
        Assert.False(Screenshot.Near(shot[190, 650], new Color(1, 1, 0), 60), "fill beyond its amount");
        // Nine-slice over x 260…460: the 4-pixel border stays 4 pixels wide while the centre stretches.
        Assert.True(Screenshot.Near(shot[262, 650], TestGame.FrameEdge), $"edge {Screenshot.Describe(shot[262, 650])}");
        Assert.True(Screenshot.Near(shot[275, 650], TestGame.FrameInside), $"inside {Screenshot.Describe(shot[275, 650])}");
        Assert.True(Screenshot.Near(shot[445, 650], TestGame.FrameInside) && Screenshot.Near(shot[458, 650], TestGame.FrameEdge),
            "right border of the nine-slice");
        // The canvas group at x 1140…1240, y 40…100 halves what is behind it.
        var sky = shot[1100, 70]; var shaded = shot[1190, 70];
        Assert.True(Math.Abs(shaded.B - sky.B / 2) <= 8 && Math.Abs(shaded.R - sky.R / 2) <= 8,
            $"group alpha: sky {Screenshot.Describe(sky)} under half black {Screenshot.Describe(shaded)}");
    }

    [WindowFact]
    public void CharactersATextNeedsLaterAreAddedToTheAtlasAndDrawn()
    {
        // Panel at x 1100…1240, y 120…180; the text arrives at 0.6 s, between the two screenshots.
        static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
        Assert.Equal(0, new Screenshot(fixture.Before).Count(1100, 120, 1240, 180, White));
        Assert.True(new Screenshot(fixture.After).Count(1100, 120, 1240, 180, White) > 80, $"'{TestGame.LateText}' not drawn");
    }

    [WindowFact]
    public void F3FromTheScriptShowsTheDebugOverlayAndTheDebugShapes_BesideTheControls()
    {
        var before = new Screenshot(fixture.Before); var after = new Screenshot(fixture.After);
        // The corner and the button below it are controls: the debug line goes down the left edge past them (y 122…152).
        Assert.True(Screenshot.Near(after[38, 22], TestGame.CornerColor, 8), $"the debug line covers the corner control: {Screenshot.Describe(after[38, 22])}");
        Assert.True(Screenshot.Near(after[140, 80], TestGame.ButtonColor, 16), $"the debug line covers the button: {Screenshot.Describe(after[140, 80])}");
        var a = before[14, 137]; var b = after[14, 137];
        Assert.True(b.R + b.G + b.B < a.R + a.G + a.B - 150, $"no overlay panel below the button: {Screenshot.Describe(a)} → {Screenshot.Describe(b)}");
        Assert.False(Screenshot.Near(before[640, 360], TestGame.DebugColor), "debug shapes drawn without the overlay");
        Assert.True(Screenshot.Near(after[640, 360], TestGame.DebugColor, 8), $"debug cube {Screenshot.Describe(after[640, 360])}");
    }
}

/// <summary>Reads a window property straight from the X server.</summary>
internal static partial class X11
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, IntPtr property, nint offset, nint length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [LibraryImport("libX11.so.6")] private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    /// <summary>A 32-bit property's items (Xlib hands each one over as a C long) of the top-level window titled <paramref name="title"/>.</summary>
    public static unsafe long[] Cardinals(string title, string property)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return [];
        try
        {
            if (XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out uint count) == 0) return [];
            try
            {
                foreach (var w in new ReadOnlySpan<nuint>((void*)children, (int)count))
                {
                    if (XFetchName(d, w, out var name) == 0 || name == IntPtr.Zero) continue;
                    bool match = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    if (!match) continue;
                    var atom = XInternAtom(d, property, 0);
                    if (XGetWindowProperty(d, w, atom, 0, 1 << 20, 0, IntPtr.Zero, out _, out int format, out var n, out _, out var data) != 0
                        || data == IntPtr.Zero) return [];
                    try { return format == 32 ? new ReadOnlySpan<long>((void*)data, (int)n).ToArray() : []; }
                    finally { XFree(data); }
                }
                return [];
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
        }
        finally { XCloseDisplay(d); }
    }
}

[Collection(WindowCollection.Name)]
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData("")]          // DISPLAY unset
    [InlineData("free")]      // a display number no X server has right now
    public void WithoutADisplayTheHostPrintsOneLineAndExitsNonZero(string display)
    {
        if (display == "free") display = FreeDisplay.Find();
        var err = Console.Error;
        var captured = new StringWriter();
        int code;
        try
        {
            Console.SetError(captured);
            code = new RaylibHost(new HostOptions { DataDir = Path.GetTempPath() }) { Display = display }.Run(new TestGame());
        }
        finally { Console.SetError(err); }
        Assert.Equal(3, code);
        Assert.Equal(DisplayCheck.NoDisplayMessage + Environment.NewLine, captured.ToString());
    }
}

/// <summary>An X display that no server has at the moment of asking: neither its socket, nor its lock file, nor its abstract socket.</summary>
internal static class FreeDisplay
{
    public static string Find()
    {
        var abstractSockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : "";
        for (int n = 100 + Random.Shared.Next(800); ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")
                && !abstractSockets.Contains($"@/tmp/.X11-unix/X{n}\n", StringComparison.Ordinal))
                return $":{n}";
    }
}
