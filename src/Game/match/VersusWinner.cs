using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Who has won a versus match when it ends. Player 1 steers the fighter tagged "Player"; player 2's
/// fighter is the other side, the one the enemy registry counts. So the registry running out of
/// fighters means player 1 won, and the "Player" fighter falling means player 2 won: the banner
/// and the end panel name the winner, never the one who fell.
/// </summary>
public static class VersusWinner
{
    public const string WhenRegistryIsEmpty = "1";
    public const string WhenPlayerFalls = "2";
}
