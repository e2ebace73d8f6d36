using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Signs in when the board is reachable and submits both numbers once the sign-in has finished,
/// whether it worked or not; opens the boards screen on request.
/// </summary>
public sealed class LeaderboardController : Behaviour
{
    public const string LEADERBOARD_STARS = BoardIds.leaderboard_hight_star;
    public const string LEADERBOARD_HS = BoardIds.leaderboard_best_kiler;


    protected override void Awake() => GameSession.Current.LeaderboardController = this;

    protected override void Start()
    {
        StartRoutine(checkInternetConnection(ok =>
        {
            var service = GameSession.Current.Board;
            if (!ok || service is null) return;
            StartRoutine(BoardNumbers.Await(service.SignIn(), _ =>
            {
                submitTollanStar(BoardNumbers.Stars);
                submitTollanHighScore(BoardNumbers.BestKill);
            }, false));
        }));
    }

    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        var service = GameSession.Current.Board;
        if (service is null) { action(false); yield break; }
        yield return BoardNumbers.Await(service.CheckReachable(), action, false);
    }

    public void showLeaderBoardsUI()
    {
        BoardService.ShowScreen();
        submitTollanStar(BoardNumbers.Stars);
        submitTollanHighScore(BoardNumbers.BestKill);
    }

    public void submitTollanStar(int star) => Submit(LEADERBOARD_STARS, star);

    public void submitTollanHighScore(int score) => Submit(LEADERBOARD_HS, score);

    private static void Submit(string board, int score)
    {
        // No sign-in check here: the board itself refuses a report from a player it does not know.
        var service = GameSession.Current.Board;
        if (service is null) return;
        _ = service.ReportScore(board, score);
    }
}
