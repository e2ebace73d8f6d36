using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The saved difficulty ("DIFFICULTY": 0 easy, 1 normal, 2 hard; absent or anything else = normal).</summary>
public static class DifficultySetting
{
    public const string DIFFICULTY = "DIFFICULTY";
    public static readonly ImmutableArray<string> Names = [ "EASY", "NORMAL", "HARD" ];

    public static Difficulty Current
    {
        get
        {
            int v = Store.GetInt(DIFFICULTY, (int)Difficulty.Normal);
            return v is >= 0 and <= 2 ? (Difficulty)v : Difficulty.Normal;
        }
    }

    public static string Name(Difficulty d) => Names[(int)d];
}
