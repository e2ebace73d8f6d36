/*
 * Loads which of the level's three missions earlier wins fulfilled, builds their texts and limits,
 * then judges them when the match ends. Awake reads the saved flags into aCur, bCur and cCur and
 * hands the display slots their first refresh. _setAllMisssion is the entry at the end: it stores
 * the level's names, has checkMissionCompleted fill a, b, c and stars, and passes the three
 * results to the displays. A win can save missions, raise the star record and pay coins, while a
 * loss writes nothing.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Decides and records the level's three missions. A is "Kill all enemies", B "Don't use
/// any booster", C a health threshold or a time limit. The stars of a won level are the
/// missions fulfilled now or in an earlier won play.
/// </summary>
public sealed class LevelMissions : Behaviour
{
    public MissionKind missA = MissionKind.KILL_ALL;
    public MissionKind missB = MissionKind.DO_NOT_USE_BOOSTER;
    public MissionKind missC = MissionKind.HEALTH_LEFT;
    /// <summary>
    /// Judged live against this field, whereas the time limit is judged from the copy Awake puts in
    /// missCConfig; set both before Awake so text and judgement agree.
    /// </summary>
    public float rate_health_left = 30f;
    public float completeInSeconds = 15f;
    public MissionConfig missAConfig = new(), missBConfig = new(), missCConfig = new();
    /// <summary>
    /// Fulfilled in an earlier win, as read by Awake; a, b and c hold the latest judgement, which
    /// includes these.
    /// </summary>
    public bool aCur, bCur, cCur;
    public bool a, b, c;
    public MissionList?[] loadInfo = new MissionList?[2];
    public bool missC_is_2;
    public string _nameMode = "", _nameLevel = "";

    /// <summary>Stars counted at the last judgement (0 to 3).</summary>
    public int stars;

    protected override void Awake()
    {
        string k = GameSession.Current.ModeRegistry.nameMode + GameSession.Current.ModeRegistry.nameLevel;
        aCur = Store.GetInt(k + "MissionA") == 1;
        bCur = Store.GetInt(k + "MissionB") == 1;
        cCur = Store.GetInt(k + "MissionC") == 1;
        if (GameSession.Current.LevelMissions == null) GameSession.Current.LevelMissions = this;
        a = b = c = false;
        missAConfig = new MissionConfig { text = "Kill all enemies", special = 0f, state = aCur };
        missBConfig = new MissionConfig { text = "Don't use any booster", special = 0f, state = bCur };
        if (missC == MissionKind.HEALTH_LEFT)
        {
            missC_is_2 = false;
            missCConfig = new MissionConfig { text = "> " + Num(rate_health_left) + "% health left", special = rate_health_left, state = cCur };
        }
        else
        {
            // Every kind other than HEALTH_LEFT is treated as a time limit. LevelHud.Start reads
            // this flag to show the limit beside the clock.
            missC_is_2 = true;
            missCConfig = new MissionConfig { text = "Complete in " + Num(completeInSeconds) + " seconds", special = completeInSeconds, state = cCur };
        }
        for (int i = 0; i < 2 && i < loadInfo.Length; i++)
            if (loadInfo[i] != null) loadInfo[i]!.setInfoAll();
    }

    public MissionConfig infoMissionA() => missAConfig;
    public MissionConfig infoMissionB() => missBConfig;
    public MissionConfig infoMissionC() => missCConfig;

    public void _setAllMisssion(bool win, string nameMode, string nameLevel)
    {
        // Must be set before the check, which builds the star record's key from them.
        _nameMode = nameMode;
        _nameLevel = nameLevel;
        checkMissionCompleted(win);
        for (int i = 0; i < 2 && i < loadInfo.Length; i++)
            if (loadInfo[i] != null) loadInfo[i]!.SetCompletedMission(a, b, c);
    }

    public void checkMissionCompleted(bool win)
    {
        string k = GameSession.Current.ModeRegistry.nameMode + GameSession.Current.ModeRegistry.nameLevel;
        if (!win)
        {
            // A lost level is not judged: a tick on "Complete in 75 seconds" under LEVEL FAILED
            // reads as a mission done. Only what earlier wins fulfilled stays ticked.
            a = aCur;
            b = bCur;
            c = cCur;
            stars = (a ? 1 : 0) + (b ? 1 : 0) + (c ? 1 : 0);
            return;
        }
        if (aCur) a = true;
        else
        {
            // Reads the shared match flag, not the parameter, so that flag must be set before this
            // runs.
            a = GameSession.Current.MatchFlags.win;
            if (a && win) Store.SetInt(k + "MissionA", 1);
        }
        if (bCur) b = true;
        else
        {
            b = !GameSession.Current.BoosterUsedSkill;
            if (b && win) Store.SetInt(k + "MissionB", 1);
        }
        if (cCur) c = true;
        else
        {
            var player = GameSession.Current.PlayerOneSteering;
            // Without a player health counts as 0, which fails the default threshold of 30.
            int health = player != null ? player.perHealthLeft() : 0;
            Log.Debug("mission check: health left " + health.ToString(CultureInfo.InvariantCulture) + "%");
            if (missC_is_2)
            {
                var gui = GameSession.Current.LevelHud;
                // The limit is cut to whole seconds but the timer is not: with 15, a time of 15.0
                // passes and 15.2 fails.
                c = gui != null && gui.timer <= (int)missCConfig.special;
            }
            else c = rate_health_left < health;
            if (c && win) Store.SetInt(k + "MissionC", 1);
        }
        stars = (a || aCur ? 1 : 0) + (b || bCur ? 1 : 0) + (c || cCur ? 1 : 0);
        if (win)
        {
            string levelKey = _nameMode + _nameLevel;
            int v = Store.GetInt(levelKey);
            // A lower result never replaces a better record, so 2 stays after a 1-star win; a
            // stored 4 is overwritten by any result.
            if (v == 4 || v < stars)
            {
                Store.SetInt(levelKey, stars);
                Store.Save();
            }
        }
        if (GameSession.Current.ModeRegistry.replay)
        {
            // Reached only on a win, since a loss returned earlier; 3 stars pay 30 coins, with
            // missions from earlier wins counted in.
            GameSession.Current.Purse.AddCoins(stars * 10);
        }
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
