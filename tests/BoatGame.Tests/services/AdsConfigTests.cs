/*
 * Feeds hand-written ads.json texts to AdsConfig.Load and checks that a null in them costs one
 * error line while the other settings survive. The Load helper writes the text under a temporary
 * content root and runs a short-lived host on it. The last test carries such a file further,
 * through the simulated device and an AdsController, to the ad request itself.
 */
using BoatGame.Services;
using GameEngine;

namespace BoatGame.Tests.Services;

/// <summary>
/// xUnit creates a new instance for each test case, so each case writes into its own temporary
/// directory and Dispose removes it.
/// </summary>
public sealed class AdsConfigTests : IDisposable
{
    /// <summary>
    /// Being a constant lets it be joined into the JSON texts inside the attribute arguments.
    /// </summary>
    private const string Device = "3F2A9C04B7E1D65820A4C9E7F1B3D058";
    private readonly string _root = Directory.CreateTempSubdirectory("ads-content-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private (AdsConfig Config, List<string> Errors) Load(string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, "resources"));
        File.WriteAllText(Path.Combine(_root, "resources", "ads.json"), json);
        using var host = new HeadlessHost(contentRoot: _root);
        var cfg = AdsConfig.Load(host.Runtime);
        // ToList copies the error texts out while the host still exists; the using disposes it on
        // return.
        return (cfg, host.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList());
    }

    [Theory]
    [InlineData("{\"testDevices\": null}", new string[0], "\"testDevices\" is null")]
    [InlineData("{\"testDevices\": [null]}", new string[0], "\"testDevices\" holds null")]
    [InlineData("{\"testDevices\": [null, \"" + Device + "\", null]}", new[] { Device }, "\"testDevices\" holds null")]
    [InlineData("{\"bannerId\": null, \"testDevices\": [\"" + Device + "\"]}", new[] { Device }, "\"bannerId\" is null")]
    public void ANullWhereAListOrTextBelongs_CostsOneLine_AndLeavesTheRestStanding(string json, string[] devices, string line)
    {
        var (cfg, errors) = Load(json);
        Assert.Equal(devices, cfg.TestDevices);
        Assert.NotNull(cfg.BannerId);
        Assert.NotNull(cfg.RewardedGameId);
        // One line per faulty setting, not per null: the row with a null on both sides of the
        // device still yields a single error.
        var error = Assert.Single(errors);
        Assert.Contains(line, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AGameStartsWithNullTestDevices_AndItsAdRequestsCarryOnlyTheSimulator()
    {
        Directory.CreateDirectory(Path.Combine(_root, "resources"));
        File.WriteAllText(Path.Combine(_root, "resources", "ads.json"), "{\"bannerId\": \"b\", \"interstitialId\": \"i\", \"testDevices\": null}");
        using var host = new HeadlessHost(contentRoot: _root);
        // The configuration is registered before the controller exists and before the first frame,
        // in the same order as AdsFixture does it.
        host.Runtime.Services.Register(AdsConfig.Load(host.Runtime));
        SimulatedDevice.For(AdsMode.Online)(host.Runtime);
        host.Runtime.RegisterScene(new SceneDefinition(0, "a", _ => { }));
        host.Runtime.LoadSceneNow(0);
        var ads = host.Runtime.CreateObject("Ads").AddComponent<AdsController>();
        ads.bannerId = "banner"; ads.interId = "inter";
        host.Frame();
        // The null list has to act as an empty one, leaving only the simulator's own entry in the
        // request.
        Assert.Equal(["SIMULATOR"], ads.requestInterstitial!.TestDevices);
    }
}
