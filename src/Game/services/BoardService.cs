using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The game's leaderboard: the service at the settings' address, or the local board.</summary>
public static class BoardService
{
    /// <summary>The board for <paramref name="s"/>: the service at its address, else the local board (none without a data folder).</summary>
    internal static ILeaderboardService? Make(ServiceSettings s)
    {
        string? folder = Store.Current.Folder;
        if (s.LeaderboardAddress.Length > 0)
            return new HttpLeaderboardService(s.LeaderboardAddress, TimeSpan.FromSeconds(s.LeaderboardTimeoutSeconds), folder, s.PlayerName);
        if (folder is not null)
            return new LocalLeaderboardService(folder, s.PlayerName);
        return null;
    }

    /// <summary>Shows the boards screen (kept across loads, made on first use).</summary>
    public static void ShowScreen() => LeaderboardScreen.Ensure().Open();
}
