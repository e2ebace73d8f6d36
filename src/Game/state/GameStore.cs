using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Opens the game's saved store and mends values read back that the game cannot use
/// (a game speed that is negative or out of range, negative counts), each with a log line.
/// Absent keys stay absent: an absent key has its own meaning (for example "GAMESPEED"
/// absent gives the fighters their slowest factor).
/// </summary>
public static class GameStore
{
    /// <summary>Highest game-speed setting the game accepts; anything above reads as 1.0.</summary>
    public const float MaxGameSpeed = 10f;

    // Counts that can never be negative.
    private static readonly ImmutableArray<string> NonNegativeCounts =
    [
        SavedKeys.COIN, SavedKeys.TOTALSTAR, SavedKeys.BESTKILL, SavedKeys.LEVEL_CONTINUE,
        SavedKeys.BOOSTER_HEALTH, SavedKeys.BOOSTER_STRENGH, SavedKeys.BOOSTER_KILL,
        SavedKeys.NumberOfLevelPlayed, SavedKeys.CrystalsAmount,
    ];

    // Whole-number keys of fixed name (every other fixed key is whole too, but for the two below).
    private static readonly ImmutableArray<string> WholeNumberKeys =
    [
        SavedKeys.FirstTimePlayGame, SavedKeys.ToLevel, SavedKeys.LEVEL_CONTINUE, SavedKeys.BESTKILL, SavedKeys.TOTALSTAR,
        SavedKeys.NumberOfLevelPlayed, SavedKeys.COIN, SavedKeys.BOOSTER_HEALTH, SavedKeys.BOOSTER_STRENGH, SavedKeys.BOOSTER_KILL,
        SavedKeys.DAYLATE, SavedKeys.MONTHLATE, SavedKeys.DAYCOUNT, SavedKeys.DATELATE, SavedKeys.FB_INVITE, SavedKeys.FB_SHARE,
        SavedKeys.MUSIC, SavedKeys.SOUND, SavedKeys.VIBRATION, SavedKeys.JOY_LEFT, SavedKeys.NEVERSHOWAGAIN,
        SavedKeys.ShowRateUsPanel, SavedKeys.FirstSceneConsent, SavedKeys.PR_GDPR, SavedKeys.startButtonClickNumber,
        SavedKeys.startSceneShowRewardAd, SavedKeys.mainMenuShowRewardAd, SavedKeys.winPanelShowRewardAd,
        SavedKeys.CrystalsAmount, SavedKeys.interstitialAdIsReady, SavedKeys.rewardAdIsReady, SavedKeys.AdIsLoaded,
    ];

    /// <summary>Opens the store in <paramref name="dataDir"/> (or the user's save folder), mends it and makes it the game's store; sets <see cref="GameFolders.Current"/>.</summary>
    public static SavedStore Open(string? dataDir)
    {
        // --data-dir keeps the save, the log and the crash reports together; without it each goes
        // where the system's players expect it, and a save an earlier version kept elsewhere moves.
        var folders = string.IsNullOrEmpty(dataDir) ? GameFolders.ForThisMachine() : GameFolders.InOneFolder(dataDir);
        string folder = SaveMove.MoveOnce(folders.OldSave, folders.Save);
        if (folder != folders.Save) folders = folders with { Save = folder };
        var store = SavedStore.Open(folder);
        GameFolders.Current = folders;
        Mend(store);
        Store.Current = store;
        return store;
    }

    /// <summary>Replaces unusable values with safe ones (in memory; the next save writes them). Returns how many were mended.</summary>
    public static int Mend(SavedStore store)
    {
        int mended = 0;
        var modes = KnownModes();
        mended += MendWholeNumbers(store, modes);
        mended += MendGameSpeed(store);
        mended += MendCounts(store);
        mended += MendDailyDates(store);
        mended += MendLevelProgress(store, modes);
        return mended;
    }

    /// <summary>Whole-number keys found among the floats or the texts. Returns how many were mended.</summary>
    private static int MendWholeNumbers(SavedStore store, HashSet<string> modes)
    {
        int mended = 0;
        // A whole-number key found among the floats or the texts ("COIN": 2260.0 moved into the
        // floats, "COIN": "2260" in the texts) is read as the whole number when it is one; anything
        // else there is kept in a copy of the file before the game writes over it.
        foreach (var (key, value) in store.Snapshot())
        {
            if (value is int || !IsWholeNumberKey(key, modes)) continue;
            int? whole = value switch
            {
                float f when f == MathF.Floor(f) && f >= int.MinValue && f <= int.MaxValue => (int)f,
                string t when int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) => n,
                _ => null,
            };
            if (whole is int w)
            {
                Report(key, Describe(store, key), w.ToString(CultureInfo.InvariantCulture));
                store.SetInt(key, w);
                mended++;
            }
            else store.KeepDamagedCopy($"'{SavedStore.Shown(key)}' holds {Short(Describe(store, key))}, not a whole number");
        }
        return mended;
    }

    /// <summary>The game speed. Returns how many were mended.</summary>
    private static int MendGameSpeed(SavedStore store)
    {
        int mended = 0;
        // Game speed: a float the game can run at (0 to MaxGameSpeed; 0 is the slowest setting,
        // which fighters turn into 0.1), or 1.0. A whole number in its place is kept as a float
        // when it is usable.
        if (store.HasKey(SavedKeys.GAMESPEED))
        {
            string key = SavedKeys.GAMESPEED;
            float speed = store.HasFloat(key) ? store.GetFloat(key) : store.HasInt(key) ? store.GetInt(key) : float.NaN;
            bool usable = float.IsFinite(speed) && speed >= 0f && speed <= MaxGameSpeed;
            if (!usable || !store.HasFloat(key))
            {
                float safe = usable ? speed : 1f;
                Report(key, Describe(store, key), safe.ToString(CultureInfo.InvariantCulture));
                store.SetFloat(key, safe);
                mended++;
            }
        }
        return mended;
    }

    /// <summary>Counts that cannot be below 0. Returns how many were mended.</summary>
    private static int MendCounts(SavedStore store)
    {
        int mended = 0;
        foreach (var key in NonNegativeCounts)
            if (store.HasInt(key) && store.GetInt(key) < 0)
            {
                Report(key, Describe(store, key), "0");
                store.SetInt(key, 0);
                mended++;
            }
        return mended;
    }

    /// <summary>The daily reward's run of days and its dates. Returns how many were mended.</summary>
    private static int MendDailyDates(SavedStore store)
    {
        int mended = 0;
        // The daily reward: its run counts days 1 to 6, the stored day and month are a day of the
        // month and a month; a value outside is pulled to the nearest one that is (999 -> 6).
        foreach (var (key, low, high) in new[] { (SavedKeys.DAYCOUNT, 1, DailyReward.CycleDays), (SavedKeys.DAYLATE, 1, 31), (SavedKeys.MONTHLATE, 1, 12) })
        {
            if (!store.HasInt(key)) continue;
            int v = store.GetInt(key), safe = Math.Clamp(v, low, high);
            if (safe == v) continue;
            Report(key, Describe(store, key), safe.ToString(CultureInfo.InvariantCulture));
            store.SetInt(key, safe);
            mended++;
        }
        // A full date that is no date is dropped: the day and month beside it take over.
        if (store.HasInt(SavedKeys.DATELATE) && DailyDate.FromStamp(store.GetInt(SavedKeys.DATELATE)) is null)
        {
            Report(SavedKeys.DATELATE, Describe(store, SavedKeys.DATELATE), "no date (the stored day and month are read instead)");
            store.DeleteKey(SavedKeys.DATELATE);
            mended++;
        }
        return mended;
    }

    /// <summary>Level progress values. Returns how many were mended.</summary>
    private static int MendLevelProgress(SavedStore store, HashSet<string> modes)
    {
        int mended = 0;
        // Level progress values are 0 to 4; a key of the form mode key + level number holding
        // anything else reads as locked (below 0) or open (above 4).
        foreach (var (key, value) in store.Snapshot())
        {
            if (value is not int v || (v >= LevelProgress.Locked && v <= LevelProgress.Open)) continue;
            if (!LooksLikeProgressKey(key, modes)) continue;
            int safe = v < 0 ? LevelProgress.Locked : LevelProgress.Open;
            Report(key, v.ToString(CultureInfo.InvariantCulture), safe.ToString(CultureInfo.InvariantCulture));
            store.SetInt(key, safe);
            mended++;
        }
        return mended;
    }

    /// <summary>
    /// The keys of the game's modes: only their progress, mission and unlock keys are the game's
    /// own. Any other key of the same shape ("s1" among the texts) belongs to something else and
    /// is kept as it is, never taken for damage.
    /// </summary>
    private static HashSet<string> KnownModes()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal) { LevelNames.ClassicMode };
        try { foreach (var m in ModeCatalog.Create()) keys.Add(m.keyMode); }
        catch (ContentFileException) { } // said when the levels are read, which stops the start
        return keys;
    }

    /// <summary>True for keys the game keeps as whole numbers: the fixed ones, and level progress, mission flags and unlock flags of the modes in <paramref name="modes"/>.</summary>
    internal static bool IsWholeNumberKey(string key, IReadOnlySet<string> modes)
    {
        if (WholeNumberKeys.IndexOf(key) >= 0 || LooksLikeProgressKey(key, modes)) return true;
        foreach (var suffix in new[] { "MissionA", "MissionB", "MissionC", SavedKeys.UnlockedSuffix })
            if (key.Length > suffix.Length && key.EndsWith(suffix, StringComparison.Ordinal)
                && (suffix == SavedKeys.UnlockedSuffix ? modes.Contains(key[..^suffix.Length]) : LooksLikeProgressKey(key[..^suffix.Length], modes)))
                return true;
        return false;
    }

    /// <summary>A mode key of <paramref name="modes"/> followed by a level number without leading zeros ("Classic10").</summary>
    internal static bool LooksLikeProgressKey(string key, IReadOnlySet<string> modes)
    {
        int i = key.Length;
        while (i > 0 && char.IsAsciiDigit(key[i - 1])) i--;
        if (i == 0 || i == key.Length || key[i] == '0') return false;
        return modes.Contains(key[..i]);
    }

    private static string Short(string text) => text.Length <= 40 ? text : text[..37] + "...\"";

    private static string Describe(SavedStore store, string key)
    {
        if (store.HasFloat(key)) return store.GetFloat(key).ToString(CultureInfo.InvariantCulture);
        if (store.HasInt(key)) return store.GetInt(key).ToString(CultureInfo.InvariantCulture);
        return "\"" + store.GetString(key) + "\"";
    }

    private static void Report(string key, string was, string now)
        => Log.Warning($"Saved store: '{key}' was {was}, which the game cannot use; reading it as {now}.");
}
