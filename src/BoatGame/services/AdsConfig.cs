/*
 * Turns the "ads" text resource into an immutable settings record that callers can read without
 * null checks. Load fetches the text and deserializes it, then Checked replaces nulls and reports
 * malformed device ids. Missing text or invalid JSON is logged and yields a record of defaults, so
 * neither stops the game from starting its ad services.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using GameEngine;

namespace BoatGame.Services;

/// <summary>Ad account settings, read from the "ads" resource; anything missing keeps its default.</summary>
public sealed record AdsConfig
{
    /// <summary>The reminder the rewarded network's game identifier holds until a real one is configured.</summary>
    public const string GameIdPlaceholder = "Введите идентификатор игры";

    [JsonPropertyName("bannerId")] public string BannerId { get; init; } = "";
    [JsonPropertyName("interstitialId")] public string InterstitialId { get; init; } = "";
    /// <summary>
    /// AdsController passes only the first two entries to an ad request, so order matters here.
    /// </summary>
    [JsonPropertyName("testDevices")] public string[] TestDevices { get; init; } = [];
    [JsonPropertyName("rewardedGameId")] public string RewardedGameId { get; init; } = GameIdPlaceholder;
    [JsonPropertyName("rewardedPlacement")] public string RewardedPlacement { get; init; } = "rewardedVideo";

    public static AdsConfig Load(Runtime rt)
    {
        var text = rt.Resources.LoadText("ads");
        if (text is null) { rt.Log.Error("ads resource missing; using empty ad settings"); return new AdsConfig(); }
        try
        {
            // The JSON literal null deserializes to null without an exception, so it gives the
            // defaults with no log line.
            var cfg = JsonSerializer.Deserialize<AdsConfig>(text) ?? new AdsConfig();
            return Checked(cfg, rt.Log);
        }
        catch (JsonException e)
        {
            // A value of the wrong type, such as a number for "bannerId", also lands here, so one
            // bad value discards the valid ones too.
            rt.Log.Error($"ads resource is not valid JSON ({e.Message}); using empty ad settings");
            return new AdsConfig();
        }
    }

    /// <summary>A null where a text or a list belongs (JSON allows it) becomes the default, with one line naming it.</summary>
    private static AdsConfig Checked(AdsConfig cfg, Log log)
    {
        var defaults = new AdsConfig();
        string Text(string? value, string name, string fallback)
        {
            if (value is not null) return value;
            log.Error($"ads resource: \"{name}\" is null; using \"{fallback}\"");
            return fallback;
        }
        // The deserializer can store null despite the non-nullable declaration, hence the
        // fallback.
        string[] devices = cfg.TestDevices ?? [];
        if (cfg.TestDevices is null) log.Error("ads resource: \"testDevices\" is null; no test devices");
        else if (Array.IndexOf(devices, null) >= 0)
        {
            log.Error("ads resource: \"testDevices\" holds null; those entries are left out");
            devices = devices.Where(d => d is not null).ToArray();
        }
        // A malformed id is only logged; it stays in the list.
        foreach (var id in devices)
            if (!IsDeviceId(id)) log.Error($"ads resource: test device '{id}' is not 32 uppercase hexadecimal digits");
        return cfg with
        {
            BannerId = Text(cfg.BannerId, "bannerId", defaults.BannerId),
            InterstitialId = Text(cfg.InterstitialId, "interstitialId", defaults.InterstitialId),
            RewardedGameId = Text(cfg.RewardedGameId, "rewardedGameId", defaults.RewardedGameId),
            RewardedPlacement = Text(cfg.RewardedPlacement, "rewardedPlacement", defaults.RewardedPlacement),
            TestDevices = devices,
        };
    }

    /// <summary>
    /// Lowercase digits fail: 32 characters with one 'a' among them give false.
    /// </summary>
    public static bool IsDeviceId(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'A' and <= 'F');
}
