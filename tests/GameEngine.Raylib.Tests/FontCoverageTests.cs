namespace GameEngine.Raylib.Tests;

public class FontCoverageTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly FontCoverage Shipped = FontCoverage.Load(Directory.GetFiles(Fonts, "*.ttf").Order(StringComparer.Ordinal));

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BoatGame.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("BoatGame.sln not found above the test binary");
    }

    [Fact]
    public void EveryCharacterOfEveryTextResourceHasAGlyphInTheShippedFonts()
    {
        var resources = new Resources(Path.Combine(RepoRoot(), "src", "BoatGame"), new Log { ToConsole = false });
        var names = resources.XmlResourceNames().ToList();
        Assert.Contains("Localization", names);
        foreach (var name in names)
        {
            var text = resources.XmlText(name);
            Assert.NotEmpty(text);
            var missing = Shipped.Missing(text);
            Assert.True(missing.Count == 0,
                $"{name}: no glyph for {string.Join(", ", missing.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'"))}");
        }
    }

    [Theory]
    [InlineData("Hello, Ünïcödé ß € — “quoted” …")]
    [InlineData("Привет, мир! Съешь же ещё. Ґ ґ")]
    [InlineData("你好，世界！选择船")]
    [InlineData("日本語のテキスト、ボートを選んでください。")]
    public void LatinCyrillicChineseAndJapaneseAreCovered(string text) => Assert.Empty(Shipped.Missing(text));

    [Fact]
    public void HangulIsNotInTheShippedFonts_SoTheCheckCanFail()
    {
        Assert.Equal(['한', '국'], Shipped.Missing("한국 ok").Select(c => (char)c));
        Assert.True(Shipped.Count > 20000);
    }
}
