using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

/// <summary>
/// The leaderboard as the game uses it. Every call runs off the main thread and returns a task;
/// the components wait for it inside a timed routine, so a slow or dead service never holds a
/// frame up. A failure is a false or empty result, never an exception.
/// </summary>
public interface ILeaderboardService
{
    /// <summary>"online" (the service at an address) or "local" (the board in the data folder).</summary>
    string Kind { get; }
    bool IsSignedIn { get; }
    Task<bool> CheckReachable();
    Task<bool> SignIn();
    Task<bool> ReportScore(string board, long score);
    Task<IReadOnlyList<BoardEntry>> Top(string board, int count);
}
