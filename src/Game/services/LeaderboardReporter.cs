using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Reads the two numbers the boards show from the saved store.</summary>
internal static class BoardNumbers
{
    public static int Stars => Store.GetInt(SavedKeys.TOTALSTAR);
    public static int BestKill => Store.GetInt(SavedKeys.BESTKILL);

    /// <summary>Waits for a background task in a routine and hands its result to the main thread.</summary>
    public static IEnumerator Await<T>(Task<T> task, Action<T> done, T onFailure)
    {
        yield return new WaitForTask(task);
        done(task.IsCompletedSuccessfully ? task.Result : onFailure);
    }
}

/// <summary>
/// Signs the player in when the board is reachable and then submits the total of stars and the
/// best kill; submits again on request, only while signed in. Nothing here is ever shown to the
/// player as an error: a failure is a debug line.
/// </summary>
public sealed class LeaderboardReporter : Behaviour
{
    protected override void Start()
    {
        StartRoutine(checkInternetConnection(ok => { if (ok) LogIn(); }));
    }

    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        var service = GameSession.Current.Board;
        if (service is null) { action(false); yield break; }
        yield return BoardNumbers.Await(service.CheckReachable(), action, false);
    }

    public void LogIn()
    {
        var service = GameSession.Current.Board;
        if (service is null || !GameObject.ActiveInHierarchy) return;
        StartRoutine(BoardNumbers.Await(service.SignIn(), ok =>
        {
            if (ok)
            {
                OnAddStar(BoardNumbers.Stars);
                OnAdd_Kller(BoardNumbers.BestKill);
            }
            else Log.Debug("leaderboard: sign-in failed");
        }, false));
    }

    public void OnShowLeaderBoard()
    {
        OnAddStar(BoardNumbers.Stars);
        OnAdd_Kller(BoardNumbers.BestKill);
    }

    public void OnAddStar(int star) => Report(BoardIds.leaderboard_hight_star, star);

    public void OnAdd_Kller(int kill) => Report(BoardIds.leaderboard_best_kiler, kill);

    private void Report(string board, int score)
    {
        var service = GameSession.Current.Board;
        if (service is null || !service.IsSignedIn || !GameObject.ActiveInHierarchy) return;
        StartRoutine(BoardNumbers.Await(service.ReportScore(board, score),
            ok => Log.Debug(ok ? "Update Score Success" : "Update Score Fail"), false));
    }

    public void OnLogOut() { }
}
