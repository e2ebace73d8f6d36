using System.Globalization;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The game's service settings: the leaderboard service's address, the web addresses the game
/// opens (share link, store page, privacy policy) and how the two local ad networks behave.
/// Read once from "services.json" in the data folder (when there is one), then from the
/// environment (JOINTBRAWL_LEADERBOARD, JOINTBRAWL_ADS_FAIL = init|load|show,
/// JOINTBRAWL_ADS_LOAD_SECONDS), which wins. A bad file or value is logged and left out.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Base address of the leaderboard service ("" keeps the local board in the data folder).</summary>
    public string LeaderboardAddress { get; set; } = "";
    /// <summary>Seconds a leaderboard request may take before the game gives up on it.</summary>
    public float LeaderboardTimeoutSeconds { get; set; } = 3f;
    /// <summary>Player name used for the first sign-in ("" picks "Player" and four digits).</summary>
    public string PlayerName { get; set; } = "";

    /// <summary>The share link (daily reward panel's share/rate button).</summary>
    public string ShareLink { get; set; } = "https://jointbrawl.example.org/share";
    /// <summary>The store page the rating panel opens.</summary>
    public string StorePage { get; set; } = "https://jointbrawl.example.org/store";
    /// <summary>The privacy policy the consent panel opens.</summary>
    public string PrivacyPolicy { get; set; } = "https://jointbrawl.example.org/privacy";

    /// <summary>The request-based network (interstitial and rewarded video loaded by request).</summary>
    public AdNetworkSettings RequestAds { get; set; } = new();
    /// <summary>The unit-based network (ads loaded and shown by unit).</summary>
    public AdNetworkSettings UnitAds { get; set; } = new();
    /// <summary>Real seconds an interstitial counts down before it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;
    /// <summary>Real seconds a reward video plays before it counts as watched.</summary>
    public float RewardVideoSeconds { get; set; } = 6f;

    /// <summary>The settings as the game reads them on first use: from the store's folder and the environment.</summary>
    internal static ServiceSettings LoadForGame() => Load(Store.Current.Folder, Environment.GetEnvironmentVariable);

    /// <summary>Largest settings file read (a full one is under 1 KB).</summary>
    public const int MaxFileBytes = 64 * 1024;

    public static ServiceSettings Load(string? folder, Func<string, string?> env)
    {
        var s = new ServiceSettings();
        if (folder is not null)
        {
            string path = Path.Combine(folder, FileName);
            if (SafeFile.KindOf(path, followLinks: false) != SafeFile.Kind.Missing)
            {
                // Only a regular file (or a link to one) of a sane size: a pipe would wait for ever.
                try { s.ReadJson(SafeFile.ReadText(path, MaxFileBytes)); }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
                {
                    Log.Warning($"Service settings: {path} could not be read ({e.Message}); using the defaults.");
                }
            }
        }
        if (env("JOINTBRAWL_LEADERBOARD") is { } lb) s.LeaderboardAddress = lb.Trim();
        if (env("JOINTBRAWL_ADS_FAIL") is { Length: > 0 } fail)
        {
            foreach (var n in new[] { s.RequestAds, s.UnitAds })
                switch (fail.Trim().ToLowerInvariant())
                {
                    case "init": n.FailInit = true; break;
                    case "load": n.FailLoad = true; break;
                    case "show": n.FailShow = true; break;
                    default: Log.Warning($"JOINTBRAWL_ADS_FAIL=\"{fail}\" is not init, load or show; ignored."); break;
                }
        }
        if (env("JOINTBRAWL_ADS_LOAD_SECONDS") is { Length: > 0 } ls)
        {
            if (float.TryParse(ls, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= 0 && v <= 60)
                s.RequestAds.LoadSeconds = s.UnitAds.LoadSeconds = v;
            else Log.Warning($"JOINTBRAWL_ADS_LOAD_SECONDS=\"{ls}\" is not a number of seconds from 0 to 60; ignored.");
        }
        if (s.LeaderboardAddress.Length > 0 && !Platform.TryParseWebAddress(s.LeaderboardAddress, out _, out string why))
        {
            Log.Warning($"Leaderboard address \"{s.LeaderboardAddress}\" is not usable ({why}); keeping the local board.");
            s.LeaderboardAddress = "";
        }
        return s;
    }

    private void ReadJson(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold one JSON object");
        if (Str(root, "leaderboardAddress") is { } a) LeaderboardAddress = a.Trim();
        if (Num(root, "leaderboardTimeoutSeconds", 0.1f, 30f) is { } t) LeaderboardTimeoutSeconds = t;
        if (Str(root, "playerName") is { } pn) PlayerName = pn;
        if (Str(root, "shareLink") is { } sh) ShareLink = sh;
        if (Str(root, "storePage") is { } sp) StorePage = sp;
        if (Str(root, "privacyPolicy") is { } pp) PrivacyPolicy = pp;
        if (Num(root, "interstitialSeconds", 0f, 60f) is { } i) InterstitialSeconds = i;
        if (Num(root, "rewardVideoSeconds", 0f, 120f) is { } r) RewardVideoSeconds = r;
        if (root.TryGetProperty("requestAds", out var ra)) ReadNetwork(ra, RequestAds);
        if (root.TryGetProperty("unitAds", out var ua)) ReadNetwork(ua, UnitAds);
    }

    private static void ReadNetwork(JsonElement e, AdNetworkSettings n)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException("an ad network's settings must be an object");
        if (Num(e, "loadSeconds", 0f, 60f) is { } l) n.LoadSeconds = l;
        if (Bool(e, "failInit") is { } fi) n.FailInit = fi;
        if (Bool(e, "failLoad") is { } fl) n.FailLoad = fl;
        if (Bool(e, "failShow") is { } fs) n.FailShow = fs;
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw new JsonException($"\"{name}\" must be a text") : null;

    private static bool? Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException($"\"{name}\" must be true or false"),
        } : null;

    private static float? Num(JsonElement e, string name, float min, float max)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > max)
            throw new JsonException($"\"{name}\" must be a number from {min} to {max}");
        return f;
    }
}
