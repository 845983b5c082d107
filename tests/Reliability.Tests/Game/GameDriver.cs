using System.Text.Json;
using BoatGame;
using BoatGame.Menus;
using GameEngine;
using MobilePlatform;

namespace Reliability.Tests.Game;

/// <summary>
/// The real game in the headless host, on a copy of its content (resources and assets) in a throwaway folder, with the
/// notice accepted on an earlier run. Taps go through the engine's input like a player's.
/// </summary>
internal sealed class GameDriver : IDisposable
{
    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public SceneIndex Scene => (SceneIndex)Rt.ActiveScene.BuildIndex;

    public GameDriver(AdsMode ads = AdsMode.Off)
    {
        Root = Directory.CreateTempSubdirectory("boatgame-drive-").FullName;
        foreach (var folder in new[] { "resources", "assets" }) CopyFolder(Path.Combine(AppContext.BaseDirectory, folder), Path.Combine(ContentRoot, folder));
        var data = Path.Combine(Root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), JsonSerializer.Serialize(new Dictionary<string, int> { [PolicyManager.PREFS_KEY] = 1 }));
        Host = new HeadlessHost(app: new BoatGameApp(new GameSettings { Ads = ads }, rt => MobileSimulation.Install(rt, new AdSimulationOptions { Offline = ads == AdsMode.Offline })), dataDir: data, contentRoot: ContentRoot);
        RunUntilScene(SceneIndex.Menu);
        Host.Frame();
    }

    public GameObject Object(string name) => Rt.Find(name) ?? throw new InvalidOperationException($"no active object '{name}' in scene {Scene}");

    /// <summary>Pointer down for one frame, up the next: the click lands in the second frame.</summary>
    public void Tap(string objectName, float? dt = null)
    {
        var at = ((RectTransform)Object(objectName).Transform).ScreenCenter;
        Rt.Input.PointerPosition = at;
        Rt.Input.PointerDown = true;
        Host.Frame(dt);
        Rt.Input.PointerDown = false;
        Host.Frame(dt);
    }

    /// <summary>Frames until the scene is <paramref name="buildIndex"/>; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntilScene(SceneIndex buildIndex, int maxFrames = 120, float? dt = null)
    {
        for (int i = 0; i < maxFrames && Scene != buildIndex; i++) Host.Frame(dt);
        Assert.True(Scene == buildIndex, $"expected scene {buildIndex}, still in {Scene} after {maxFrames} frames; log:\n"
            + string.Join("\n", Rt.Log.Lines.TakeLast(20)));
    }

    public string ResourcePath(string file) => Path.Combine(ContentRoot, "resources", file);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
