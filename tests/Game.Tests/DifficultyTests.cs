using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Difficulty changes how the enemies play, never how many: measured by the autopilot over seeded fights.</summary>
public class DifficultyTests
{
    /// <summary>Fights the autopilot won and lost out of <paramref name="runs"/> seeded attempts at <paramref name="level"/>.</summary>
    private static (int won, int lost) Outcomes(string level, Difficulty? d, int runs)
    {
        int won = 0, lost = 0;
        for (int seed = 1; seed <= runs; seed++)
        {
            using var w = LevelWorld.Boot(level, beforeLoad: () =>
            {
                if (d is { } chosen) Store.SetInt(DifficultySetting.DIFFICULTY, (int)chosen);
                Rng.Seed(seed);
            });
            Log.Sink = null;
            Autopilot.Create().buttons = new[] { "btnTutorialDone", "btnStart" };
            w.RunUntil(() => BadLogic.win || BadLogic.lose, 120f);
            if (BadLogic.win) won++;
            if (BadLogic.lose) lost++;
        }
        return (won, lost);
    }

    [Theory]
    // levels where the bot at Normal neither always wins nor always loses
    [InlineData("Classic_4")]
    [InlineData("Classic_7")]
    public void OverTwentySeededFights_HardIsBeatenLessOftenAndEasyMoreOftenThanNormal(string level)
    {
        var easy = Outcomes(level, Difficulty.Easy, 20);
        var normal = Outcomes(level, Difficulty.Normal, 20);
        var hard = Outcomes(level, Difficulty.Hard, 20);
        Assert.All(new[] { easy, normal, hard }, o => Assert.Equal(20, o.won + o.lost)); // every fight ends
        Assert.True(easy.won > normal.won && normal.won > hard.won,
            $"{level} wins of 20: easy {easy.won}, normal {normal.won}, hard {hard.won}");
    }

    [Theory]
    [InlineData(null, false, 1f)]
    [InlineData(1, false, 1f)]
    [InlineData(7, false, 1f)]   // not a difficulty: normal
    [InlineData(0, true, 0.5f)]
    [InlineData(2, true, 1.8f)]
    public void Normal_IsTheControllerAsDesigned_OthersRestyleEveryEnemyAlike(int? stored, bool styled, float rangeFactor)
    {
        float designed;
        using (var plain = LevelWorld.Boot("Classic_1"))
        {
            plain.Frames(2);
            designed = plain.Level.EnemyObjects[0].GetComponent<EnemyMovement>()!.rangeAttack;
        }
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () => { if (stored is { } v) Store.SetInt(DifficultySetting.DIFFICULTY, v); });
        w.Frames(2);
        var enemies = w.Level.EnemyObjects.Select(e => e.GetComponent<EnemyMovement>()!).ToList();
        Assert.All(enemies, e =>
        {
            Assert.Equal(styled, e.style is not null);
            Assert.Equal(designed * rangeFactor, e.rangeAttack, 4);
        });
        var label = GameObject.Find("txtDifficulty")!.GetComponent<Label>()!;
        Assert.Equal("DIFFICULTY: " + DifficultySetting.Name(DifficultySetting.Current), label.Text);
    }
}
