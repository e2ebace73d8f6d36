using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

/// <summary>The identifiers of the two boards, and of five achievements nothing uses yet.</summary>
public static class BoardIds
{
    public const string leaderboard_hight_star = BoardRules.Stars;
    public const string leaderboard_best_kiler = BoardRules.BestKill;
    public const string achievement_first_win = "first_win";
    public const string achievement_ten_kills = "ten_kills";
    public const string achievement_all_classic = "all_classic";
    public const string achievement_endless_50 = "endless_50";
    public const string achievement_three_stars = "three_stars";
}
