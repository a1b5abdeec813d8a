using System.Text.Json;

namespace Tarn.Ads;

/// <summary>
/// How the local mediation network fills and paces requests, from "ads.json" in the data folder: fill rates
/// 0..1 for interstitials and rewarded videos, a seed for the draws, and the pacing a mediation server would
/// hold: at least <see cref="InterstitialGapSeconds"/> of play between two interstitials, the session's start
/// counting as the last one (so none in its first stretch). No file: everything fills, paced every 180 s.
/// </summary>
public sealed record AdsSettings(float InterstitialFill, float RewardedFill, int Seed, float InterstitialGapSeconds = AdsSettings.DefaultInterstitialGapSeconds)
{
    public const string FileName = "ads.json";
    public const float DefaultInterstitialGapSeconds = 180f;
    public static readonly AdsSettings AlwaysFill = new(1f, 1f, 1);

    /// <summary>The settings in the file; a file that cannot be read or holds bad values keeps the defaults and says why.</summary>
    public static AdsSettings Read(string? dataDirectory, out string problem)
    {
        problem = "";
        if (dataDirectory == null) return AlwaysFill;
        string path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return AlwaysFill;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            float interstitial = Rate(root, "interstitialFill", path);
            float rewarded = Rate(root, "rewardedFill", path);
            int seed = root.TryGetProperty("seed", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int v) ? v : 1;
            float gap = Seconds(root, "interstitialGapSeconds", DefaultInterstitialGapSeconds);
            return new AdsSettings(interstitial, rewarded, seed, gap);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: {e.Message}; every ad request fills";
            return AlwaysFill;
        }
    }

    static float Seconds(JsonElement root, string name, float fallback)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float seconds) || !float.IsFinite(seconds) || seconds < 0)
            throw new InvalidDataException($"'{name}' must be a number of seconds, 0 or more");
        return seconds;
    }

    static float Rate(JsonElement root, string name, string path)
    {
        if (!root.TryGetProperty(name, out var value)) return 1f;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float rate) || !float.IsFinite(rate) || rate < 0 || rate > 1)
            throw new InvalidDataException($"'{name}' must be a number from 0 to 1");
        return rate;
    }
}
