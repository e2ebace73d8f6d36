using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The first-run defaults the main menu writes when the saved "FirstTimePlayGame" is not 1.
/// Nothing here is written again on later starts.
/// </summary>
public static class FirstRun
{
    public const int StartCoins = 2000;
    public const int StartBoosters = 10;
    public const float StartGameSpeed = 1f;

    /// <summary>True while the first-run defaults have not been written.</summary>
    public static bool IsFirstRun => Store.GetInt(SavedKeys.FirstTimePlayGame) != 1;

    /// <summary>
    /// Writes the defaults in the game's order, copies the game speed into
    /// <see cref="MatchFlags.speedVelocity"/>, opens the mode "Classic" and flushes the store.
    /// Returns false (and writes nothing) when it is not the first run.
    /// </summary>
    public static bool WriteDefaultsIfFirstRun()
    {
        if (!IsFirstRun) return false;
        Store.SetInt(SavedKeys.FirstTimePlayGame, 1);
        Store.SetInt(SavedKeys.LevelProgress(LevelNames.ClassicMode, 1), LevelProgress.Open);
        GameSession.Current.Purse.WriteStartBalance(StartCoins);
        Store.SetInt(SavedKeys.MUSIC, 1);
        Store.SetInt(SavedKeys.SOUND, 1);
        Store.SetInt(SavedKeys.VIBRATION, 0);
        Store.SetInt(SavedKeys.BOOSTER_HEALTH, StartBoosters);
        Store.SetInt(SavedKeys.BOOSTER_STRENGH, StartBoosters);
        Store.SetInt(SavedKeys.BOOSTER_KILL, StartBoosters);
        Store.SetInt(SavedKeys.DAYLATE, Time.DeviceClock.Day);
        Store.SetInt(SavedKeys.MONTHLATE, Time.DeviceClock.Month);
        Store.SetInt(SavedKeys.DAYCOUNT, 1);
        Store.SetInt(SavedKeys.DATELATE, DailyDate.Stamp(Time.DeviceClock.Today()));
        Store.SetFloat(SavedKeys.GAMESPEED, StartGameSpeed);
        GameSession.Current.MatchFlags.speedVelocity = Store.GetFloat(SavedKeys.GAMESPEED);
        Store.SetInt(SavedKeys.ModeUnlocked(LevelNames.ClassicMode), 1);
        Store.Save();
        return true;
    }
}
