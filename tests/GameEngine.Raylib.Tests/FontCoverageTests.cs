/*
 * Checks that the fonts beside the test binary have a glyph for each character in the game's text
 * resources, and that a glyph set built from a resource folder leaves out text reached through
 * links, pipes and DTDs. The coverage tests share one FontCoverage, loaded once, and ask it which
 * code points are missing. The atlas test builds its own temporary folder tree, and needs symbolic
 * links and the mkfifo command on the machine.
 */
namespace GameEngine.Raylib.Tests;

public class FontCoverageTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    /// <summary>
    /// Directory.GetFiles promises no order, so the ordinal sort gives Load the same sequence on
    /// each machine.
    /// </summary>
    private static readonly FontCoverage Shipped = FontCoverage.Load(Directory.GetFiles(Fonts, "*.ttf").Order(StringComparer.Ordinal));

    /// <summary>
    /// Climbs from the binary's folder to the one holding the solution file, because the resources
    /// are read from the source tree. Tests run from a copy outside the repository end in the
    /// exception.
    /// </summary>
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
        // An empty list of names would let the loop below pass without checking anything.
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

/// <summary>The window's glyph set comes from the resources through the same safe loader as the dictionary.</summary>
public sealed class FontAtlasResourceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("atlas-content-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public async Task TheGlyphTexts_SkipLinksOut_Pipes_AndDtds()
    {
        var res = Directory.CreateDirectory(Path.Combine(_root, "resources")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(_root, "outside")).FullName;
        // U+A66C appears only outside the resources folder or behind an entity; U+0416 in a plain resource.
        File.WriteAllText(Path.Combine(outside, "secret.xml"), "<t><a EN='\uA66C'/></t>");
        File.WriteAllText(Path.Combine(res, "Localization.xml"), "<t><a EN='\u0416'/></t>");
        File.CreateSymbolicLink(Path.Combine(res, "Leak.xml"), Path.Combine(outside, "secret.xml"));
        Directory.CreateSymbolicLink(Path.Combine(res, "sub"), outside);
        using (var p = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(outside, "pipe")])) p.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(res, "Pipe.xml"), Path.Combine(outside, "pipe"));
        // Two routes to U+A66C: x would read the outside file, while y carries the character
        // inside the DTD itself, so blocking external entities alone would not pass.
        File.WriteAllText(Path.Combine(res, "Evil.xml"),
            $"<?xml version='1.0'?><!DOCTYPE t [<!ENTITY x SYSTEM 'file://{outside}/secret.xml'><!ENTITY y '\uA66C'>]><t><a EN='&x;&y;'/></t>");
        var log = new Log { ToConsole = false, Capture = true };
        var resources = new Resources(_root, log);

        // Opening a pipe that has no writer blocks, so the call runs on another thread, where the
        // 20 s limit can turn a hang into a failure.
        var atlas = await Task.Run(() => FontAtlas.FromResources(log, resources, SystemLanguage.English)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(atlas.Wants(0x416));
        Assert.False(atlas.Wants(0xA66C));
    }
}
