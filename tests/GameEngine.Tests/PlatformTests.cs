using System.Numerics;

namespace GameEngine.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://search?q=pub:Tarnwik", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAndStoreAddressesAreHandedToTheOpener(string url, bool allowed)
    {
        var log = new Log { Capture = true, ToConsole = false };
        var p = new HeadlessPlatform(log) { MarketOpenerAvailable = true };
        Assert.Equal(allowed, p.OpenUrl(url));
        Assert.Equal(allowed ? new[] { url } : Array.Empty<string>(), p.OpenedUrls);
        Assert.Equal(allowed ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void AnOpeningSettlesOnce_TheFirstReportWinsWithItsReason()
    {
        var o = new UrlOpening("https://example.org");
        Assert.Equal(UrlOpenState.Pending, o.State);

        o.Settle(UrlOpenState.Failed, "opener exited with code 3");
        o.Settle(UrlOpenState.Opened);

        Assert.Equal((UrlOpenState.Failed, "opener exited with code 3"), (o.State, o.Reason));
    }

    [Fact]
    public void TheChosenLanguageIsTheOneReported_UntilItIsTakenBack_AndEachChangeIsAnnounced()
    {
        var p = new HeadlessPlatform(new Log { ToConsole = false }, SystemLanguage.German);
        int changes = 0;
        p.LanguageChanged += () => changes++;

        p.ChosenLanguage = SystemLanguage.Japanese;
        Assert.Equal((SystemLanguage.Japanese, SystemLanguage.German, 1), (p.SystemLanguage, p.DeviceLanguage, changes));
        p.ChosenLanguage = SystemLanguage.Japanese;
        p.ChosenLanguage = SystemLanguage.German;   // the same as the device's: nothing reported changes
        Assert.Equal(2, changes);
        p.ChosenLanguage = SystemLanguage.German;
        p.ChosenLanguage = null;
        Assert.Equal((SystemLanguage.German, 2), (p.SystemLanguage, changes));
    }

    [Fact]
    public void ALanguageFromTheCommandLineWinsForTheRun_TheChoiceIsKeptForLater()
    {
        var p = new HeadlessPlatform(new Log { ToConsole = false }, SystemLanguage.Russian, languageFromCommandLine: true);
        int changes = 0;
        p.LanguageChanged += () => changes++;
        p.ChosenLanguage = SystemLanguage.Portuguese;
        Assert.Equal((SystemLanguage.Russian, SystemLanguage.Portuguese, 0), (p.SystemLanguage, p.ChosenLanguage, changes));
    }

    [Fact]
    public void ARefusedAddressFailsAtOnce_AndWithoutAWindowThereIsNoClipboard()
    {
        var log = new Log { Capture = true, ToConsole = false };
        var desktop = new DesktopPlatform(log, SystemLanguage.English);
        Assert.Equal(UrlOpenState.Failed, desktop.OpenUrlWatched("file:///etc/passwd").State);
        Assert.Equal(UrlOpenState.Failed, desktop.OpenUrlWatched("market://search?q=pub:Tarnwik").State);
        Assert.False(desktop.CopyToClipboard("x"));

        string? copied = null;
        desktop.ClipboardWriter = t => copied = t;
        Assert.True(desktop.CopyToClipboard("https://example.org"));
        Assert.Equal("https://example.org", copied);
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("ko_KR", SystemLanguage.Korean)]
    [InlineData("uk", SystemLanguage.Ukrainian)]
    [InlineData("Korean", SystemLanguage.Korean)]
    [InlineData("xx", SystemLanguage.Unknown)]
    public void LanguageNamesMapToLanguages(string name, SystemLanguage expected) =>
        Assert.Equal(expected, LanguageNames.Parse(name));

    [Fact]
    public void RandomRangeStaysInTheClosedRange()
    {
        var p = new HeadlessPlatform(new Log { ToConsole = false }, seed: 3);
        for (int i = 0; i < 10000; i++)
        {
            var r = p.RandomRange(-2, 2);
            Assert.InRange(r, -2f, 2f);
        }
    }

    [Fact]
    public void ResourceNamesCannotLeaveTheirFolder()
    {
        var root = Path.GetFullPath("/tmp/content/resources");
        Assert.Null(Resources.Resolve(root, "../secret"));
        Assert.Null(Resources.Resolve(root, "/etc/passwd"));
        Assert.Null(Resources.Resolve(root, "a/../../b"));
        Assert.Equal(Path.Combine(root, "Localization.xml"), Resources.Resolve(root, "Localization.xml"));
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 300)]
    [InlineData(0, 270, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        var back = Euler.FromEuler(Euler.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Euler.ToEuler(q)}");
    }

    [Fact]
    public void PositiveTurnAboutUpTurnsForwardTowardRight()
    {
        using var host = new HeadlessHost();
        var t = host.Runtime.CreateObject("o").Transform;
        t.Rotate(Vector3.UnitY, 90);
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-5f);
        var child = host.Runtime.CreateObject("c", t).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), child.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), t.InverseTransformPoint(child.Position)) < 1e-5f);
    }
}
