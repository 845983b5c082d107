/*
 * Supplies the text tests with a running host and helpers to write XML resources, attach sources
 * to them and read the log. A test creates it with using, writes its resources before the first
 * lookup, and lets Dispose undo the folder and culture changes.
 */
using System.Globalization;
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Tests.Texts;

/// <summary>
/// A headless runtime whose content root is a throwaway folder for test resources, with two empty scenes, run under
/// a German culture so nothing leans on the invariant one.
/// </summary>
internal sealed class TextFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the caller's cultures, not
    /// the German one set there.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// True only for a folder created here; a content root passed in must survive Dispose.
    /// </summary>
    private readonly bool _ownsRoot;

    public string Root { get; }
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;

    public TextFixture(SystemLanguage language = SystemLanguage.English, string? contentRoot = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo("de-DE");
        _ownsRoot = contentRoot is null;
        Root = contentRoot ?? Path.Combine(Path.GetTempPath(), "boatgame-texts-" + Guid.NewGuid().ToString("N"));
        // File.WriteAllText creates no folders, so Write relies on this one.
        if (_ownsRoot) Directory.CreateDirectory(Path.Combine(Root, "resources"));
        Host = new HeadlessHost(language: language, contentRoot: Root);
        Rt.RegisterScene(new SceneDefinition(0, "a", _ => { }));
        Rt.RegisterScene(new SceneDefinition(1, "b", _ => { }));
        Rt.LoadSceneNow(0);
        // Drops what startup logged, so tests can assert on the whole log.
        Rt.Log.ClearCaptured();
    }

    /// <summary>
    /// Replaces a file of the same name, also within a content root passed in.
    /// </summary>
    public void Write(string resource, string xml) => File.WriteAllText(Path.Combine(Root, "resources", resource + ".xml"), xml);

    /// <summary>A source on its own object; nothing is loaded yet.</summary>
    public DTextSource Source(string resource, bool runtimeLanguage = true, string? language = null)
    {
        var s = Rt.CreateObject("Texts").AddComponent<DTextSource>();
        s.resource = resource;
        s.runtimeLanguageDefinition = runtimeLanguage;
        s.language = language;
        return s;
    }

    public DTextSource Load(string xml, bool runtimeLanguage = true, string? language = null)
    {
        Write("t", xml);
        return Source("t", runtimeLanguage, language);
    }

    public List<string> Lines(LogLevel level) => Rt.Log.Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    public void Dispose()
    {
        Host.Dispose();
        // The host goes first, then its folder; a file still in use must not fail the test.
        if (_ownsRoot) try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
