using System.Globalization;

namespace JointBrawl.Game;

/// <summary>
/// Every key of the saved store, in one place. Fixed keys are constants; keys formed from a
/// mode key, a level number or an editor-set text come from the helpers at the bottom.
/// An absent key reads as 0, 0.0 or "" (the "absent" column below).
/// </summary>
public static class SavedKeys
{
    // ---- progress ----
    /// <summary>int: 1 after the first run of the main menu; absent before.</summary>
    public const string FirstTimePlayGame = "FirstTimePlayGame";
    /// <summary>int: 1 = the next main-menu start opens the level list directly.</summary>
    public const string ToLevel = "ToLevel";
    /// <summary>string: mode key of the last level started ("" = nothing to continue).</summary>
    public const string MODE_CONTINUE = "MODE_CONTINUE";
    /// <summary>int: level number of the last level started.</summary>
    public const string LEVEL_CONTINUE = "LEVEL_CONTINUE";
    /// <summary>int: best kill count of one endless run.</summary>
    public const string BESTKILL = "BESTKILL";
    /// <summary>int: total stars over all modes.</summary>
    public const string TOTALSTAR = "TOTALSTAR";
    /// <summary>int: presses of the next-level button.</summary>
    public const string NumberOfLevelPlayed = "#NumberOfLevelPlayed";

    // ---- currency and boosters ----
    /// <summary>int: coin balance (2000 on the first run).</summary>
    public const string COIN = "COIN";
    /// <summary>int: health boosters owned (10 on the first run).</summary>
    public const string BOOSTER_HEALTH = "BOOSTER_HEALTH";
    /// <summary>int: double-damage boosters owned (10 on the first run).</summary>
    public const string BOOSTER_STRENGH = "BOOSTER_STRENGH";
    /// <summary>int: kill-all boosters owned (10 on the first run).</summary>
    public const string BOOSTER_KILL = "BOOSTER_KILL";

    // ---- daily reward and coin offers ----
    /// <summary>int: day of the month of the last daily-reward check.</summary>
    public const string DAYLATE = "DAYLATE";
    /// <summary>int: month (1 to 12) of the last daily-reward check.</summary>
    public const string MONTHLATE = "MONTHLATE";
    /// <summary>int: index of the current day in the daily-reward run (1 on the first run).</summary>
    public const string DAYCOUNT = "DAYCOUNT";
    /// <summary>
    /// int: the full date of the last daily-reward check as year * 10000 + month * 100 + day
    /// (20270104). Saves from before it have only "DAYLATE" and "MONTHLATE", which are still
    /// written beside it.
    /// </summary>
    public const string DATELATE = "DATELATE";
    /// <summary>int: 1 = the invite reward is available, 0 = taken.</summary>
    public const string FB_INVITE = "FB_INVITE";
    /// <summary>int: 1 = the share reward is available, 0 = taken.</summary>
    public const string FB_SHARE = "FB_SHARE";

    // ---- settings ----
    /// <summary>int: 1 = music on (first run 1).</summary>
    public const string MUSIC = "MUSIC";
    /// <summary>int: 1 = sound effects on (first run 1).</summary>
    public const string SOUND = "SOUND";
    /// <summary>int: 1 = vibrate on hits (first run 0).</summary>
    public const string VIBRATION = "VIBRATION";
    /// <summary>float: game-speed setting (first run 1.0).</summary>
    public const string GAMESPEED = "GAMESPEED";
    /// <summary>int: 0 = movement joystick on the left, 1 = on the right.</summary>
    public const string JOY_LEFT = "JOY_LEFT";
    /// <summary>int: 1 = do not show the in-level tutorial.</summary>
    public const string NEVERSHOWAGAIN = "NEVERSHOWAGAIN";

    // ---- consent, rating and advertising ----
    /// <summary>int: 1 = the player has submitted a rating.</summary>
    public const string ShowRateUsPanel = "#ShowRateUsPanel";
    /// <summary>Prefix of the advertising consent key; the consent panel's Hash text follows.</summary>
    public const string ConsentPrefix = "PA#1";
    /// <summary>Prefix of the "privacy panel shown once" key; the consent panel's Hash text follows.</summary>
    public const string OpenedPrefix = "Opened";
    /// <summary>The consent panel's Hash text used by the game.</summary>
    public const string ConsentHash = "#GDPR";
    /// <summary>int: advertising consent read by the first scene ("PA#1" + "#GDPR").</summary>
    public const string FirstSceneConsent = ConsentPrefix + ConsentHash;
    /// <summary>int: 1 = ad requests may be personalised; anything else adds "npa" = "1".</summary>
    public const string PR_GDPR = "PR#1#GDPR";
    /// <summary>int: presses of the first scene's start button (0 whenever the first scene starts).</summary>
    public const string startButtonClickNumber = "#startButtonClickNumber";
    /// <summary>int: the running reward video was started from the first scene.</summary>
    public const string startSceneShowRewardAd = "#startSceneShowRewardAd";
    /// <summary>int: the running reward video was started from the main menu.</summary>
    public const string mainMenuShowRewardAd = "#mainMenuShowRewardAd";
    /// <summary>int: the running reward video was started from the win panel.</summary>
    public const string winPanelShowRewardAd = "#winPanelShowRewardAd";
    /// <summary>int: reward counter of the advertising layer (+2 per credited reward video).</summary>
    public const string CrystalsAmount = "#CrystalsAmount";
    /// <summary>int: 1 = the second ad network has an interstitial loaded.</summary>
    public const string interstitialAdIsReady = "interstitialAdIsReady";
    /// <summary>int: 1 = the second ad network has a reward video loaded.</summary>
    public const string rewardAdIsReady = "rewardAdIsReady";
    /// <summary>int: state of the deferred interstitial (1 = show at the next test, 2 = shown).</summary>
    public const string AdIsLoaded = "#AdIsLoaded";

    // ---- formed keys ----
    /// <summary>Suffix of a mode's unlock flag.</summary>
    public const string UnlockedSuffix = "unlocked";

    /// <summary>The level number as the game writes it: decimal, no leading zeros.</summary>
    public static string LevelText(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>int, mode unlock flag: mode key + "unlocked" ("Classicunlocked"); 1 = playable.</summary>
    public static string ModeUnlocked(string modeKey) => modeKey + UnlockedSuffix;

    /// <summary>int, level progress value: mode key + level number ("Classic1"); 0 locked, 4 open, 1-3 best stars.</summary>
    public static string LevelProgress(string modeKey, int level) => modeKey + LevelText(level);

    /// <inheritdoc cref="LevelProgress(string, int)"/>
    public static string LevelProgress(string modeKey, string level) => modeKey + level;

    /// <summary>int, mission flag of a level: mode key + level number + "MissionA"/"MissionB"/"MissionC"; 1 = done.</summary>
    public static string Mission(string modeKey, int level, MissionSlot slot) => LevelProgress(modeKey, level) + MissionSuffix(slot);

    /// <inheritdoc cref="Mission(string, int, MissionSlot)"/>
    public static string Mission(string modeKey, string level, MissionSlot slot) => LevelProgress(modeKey, level) + MissionSuffix(slot);

    /// <summary>int, advertising consent: "PA#1" + the consent panel's Hash; 1 = personalised ads accepted.</summary>
    public static string Consent(string hash) => ConsentPrefix + hash;

    /// <summary>int, "Opened" + the consent panel's Hash: 1 = the privacy panel has been shown once.</summary>
    public static string PrivacyOpened(string hash) => OpenedPrefix + hash;

    /// <summary>int, a daily-reward button's key: its editor-set day text as it is.</summary>
    public static string DailyRewardDay(string dayText) => dayText;

    /// <summary>The booster keys, in shop order.</summary>
    public static readonly ImmutableArray<string> Boosters = [BOOSTER_HEALTH, BOOSTER_STRENGH, BOOSTER_KILL];

    private static string MissionSuffix(MissionSlot slot) => slot switch
    {
        MissionSlot.A => "MissionA",
        MissionSlot.B => "MissionB",
        MissionSlot.C => "MissionC",
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };
}
