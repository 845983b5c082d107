using System.Text;

namespace GameEngine.Tests;

/// <summary>What the resources and assets folders may hold that must not be read: links out, pipes, devices, huge files.</summary>
public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("content-").FullName;
    private readonly Log _log = new() { Capture = true, ToConsole = false };
    private string Res => Directory.CreateDirectory(Path.Combine(_root, "resources")).FullName;
    private string Assets => Directory.CreateDirectory(Path.Combine(_root, "assets", "sounds")).Parent!.FullName;
    private string Outside => Directory.CreateDirectory(Path.Combine(_root, "outside")).FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private List<LogLine> Errors => _log.Lines.Where(l => l.Level == LogLevel.Error).ToList();

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>.</summary>
    private void Plant(string kind, string path)
    {
        var secret = Path.Combine(Outside, "secret.xml");
        File.WriteAllText(secret, "<secret a='Ꙭ'/>");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "link out": File.CreateSymbolicLink(path, secret); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(Outside, "gone.xml")); break;
            case "pipe": PreferencesTests.Mkfifo(path); break;
            case "link to an outside pipe": PreferencesTests.Mkfifo(Path.Combine(Outside, "pipe")); File.CreateSymbolicLink(path, Path.Combine(Outside, "pipe")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too large": using (var f = File.Create(path)) f.SetLength(Resources.MaxSoundBytes + 1); break;
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string> Hostile => new() { "link out", "link to /dev/zero", "dangling link", "pipe", "link to an outside pipe", "folder", "too large" };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task AHostileTextResource_IsRefusedWithOneLine_WithoutHanging(string kind)
    {
        Plant(kind, Path.Combine(Res, "Localization.xml"));
        var r = new Resources(_root, _log);
        var (bytes, text) = await Task.Run(() => (r.LoadBytes("Localization"), r.XmlText("Localization"))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(bytes);
        Assert.Equal("", text);
        Assert.Single(Errors);
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task AHostileAsset_IsRefusedWithOneLine_WithoutHanging(string kind)
    {
        Plant(kind, Path.Combine(Assets, "sounds", "click.wav"));
        var r = new Resources(_root, _log);
        var bytes = await Task.Run(() => r.LoadAsset("sounds/click.wav", Resources.MaxSoundBytes)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(bytes);
        // Asked again (every scene does): no second line.
        Assert.Null(r.LoadAsset("sounds/click.wav", Resources.MaxSoundBytes));
        Assert.Single(Errors);
    }

    [Fact]
    public void AFolderLinkOutOfTheFolder_IsNotFollowed_NorListed()
    {
        File.WriteAllText(Path.Combine(Outside, "passwd"), "root:x:0:0");
        File.WriteAllText(Path.Combine(Outside, "Texts.xml"), "<t><a EN='Ꙭ'/></t>");
        Directory.CreateSymbolicLink(Path.Combine(Res, "sub"), Outside);
        Directory.CreateSymbolicLink(Path.Combine(Assets, "images"), Outside);
        var r = new Resources(_root, _log);

        Assert.Null(r.LoadBytes("sub/passwd"));
        Assert.Null(r.LoadBytes("sub/Texts"));
        Assert.Null(r.AssetPath("images/passwd"));
        Assert.Empty(r.XmlResourceNames());
        Assert.Equal(3, Errors.Count);
    }

    [Fact]
    public void LinksInsideTheFolder_AreFollowed()
    {
        File.WriteAllText(Path.Combine(Res, "Inside.xml"), "<ok/>");
        File.CreateSymbolicLink(Path.Combine(Res, "Alias.xml"), Path.Combine(Res, "Inside.xml"));
        Directory.CreateDirectory(Path.Combine(Assets, "real"));
        File.WriteAllBytes(Path.Combine(Assets, "real", "a.wav"), [1, 2, 3]);
        Directory.CreateSymbolicLink(Path.Combine(Assets, "alias"), Path.Combine(Assets, "real"));
        var r = new Resources(_root, _log);

        Assert.Equal("<ok/>", r.LoadText("Alias"));
        Assert.Equal([1, 2, 3], r.LoadAsset("alias/a.wav", 10));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AMissingAsset_IsLoggedOnce()
    {
        var r = new Resources(_root, _log);
        for (int i = 0; i < 10; i++)
        {
            Assert.Null(r.AssetPath("images/wheel.png"));
            Assert.Null(r.LoadPicture("images/wheel.png"));
        }
        Assert.Equal(["asset missing: images/wheel.png"], Errors.Select(l => l.Text));
    }

    [Fact]
    public void AnOversizedTextResourceIsRefusedBeforeItIsRead()
    {
        using (var f = File.Create(Path.Combine(Res, "Huge.xml"))) f.SetLength(Resources.MaxTextBytes + 1);
        var r = new Resources(_root, _log);
        Assert.Null(r.LoadText("Huge"));
        Assert.Contains("limit", Assert.Single(Errors).Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<?xml version='1.0' encoding='ISO-8859-1'?><t><a EN='Café Ærø Ñ'/></t>", "iso-8859-1")]
    [InlineData("<t><a EN='Café Ærø Ñ'/></t>", "utf-16")]
    [InlineData("<t><a EN='Café Ærø Ñ'/></t>", "utf-16BE")]
    [InlineData("<t><a EN='Café Ærø Ñ'/></t>", "utf-8-bom")]
    [InlineData("<?xml version='1.0' encoding='UTF-8'?><t><a EN='Café Ærø Ñ'/></t>", "utf-8")]
    public void AnXmlResourceIsDecodedAsItDeclaresItself(string xml, string encoding)
    {
        byte[] bytes = encoding switch
        {
            "iso-8859-1" => Encoding.Latin1.GetBytes(xml),
            "utf-16" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(xml)],
            "utf-16BE" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(xml)],
            "utf-8-bom" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(xml)],
            _ => Encoding.UTF8.GetBytes(xml),
        };
        File.WriteAllBytes(Path.Combine(Res, "Texts.xml"), bytes);
        var r = new Resources(_root, _log);
        Assert.Equal("Café Ærø Ñ", r.XmlText("Texts"));
    }

    [Fact]
    public void TheXmlTextOfAResourceWithADtd_IsEmpty_AndNothingIsExpanded()
    {
        File.WriteAllText(Path.Combine(Res, "Evil.xml"),
            "<?xml version='1.0'?><!DOCTYPE t [<!ENTITY x SYSTEM 'file:///etc/passwd'><!ENTITY y 'Ꙭ'>]><t><a EN='&x;&y;'/></t>");
        var r = new Resources(_root, _log);
        Assert.Equal("", r.XmlText("Evil"));
    }

    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 }, "truncated to 10 bytes")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34 }, "garbage")]
    [InlineData(new byte[0], "empty")]
    public void APictureThatIsNotAPng_IsNoTextureButOneLine(byte[] bytes, string what)
    {
        Directory.CreateDirectory(Path.Combine(Assets, "images"));
        File.WriteAllBytes(Path.Combine(Assets, "images", "button.png"), bytes);
        var r = new Resources(_root, _log);
        Assert.Null(r.LoadPicture("images/button.png"));
        Assert.Null(r.LoadPicture("images/button.png"));
        Assert.True(Errors.Count == 1 && Errors[0].Text.Contains("placeholder", StringComparison.Ordinal), what);
    }

    [Fact]
    public void APngsHeaderGivesItsSize()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "images"));
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64, 8, 6, 0, 0, 0, 0, 0, 0, 0 };
        File.WriteAllBytes(Path.Combine(Assets, "images", "wheel.png"), png);
        var t = new Resources(_root, _log).LoadPicture("images/wheel.png");
        Assert.Equal((256, 64), (t!.Width, t.Height));
        Assert.Empty(_log.Lines);
    }
}
