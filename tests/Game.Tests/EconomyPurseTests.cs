using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>The purse: one way to change the balance, which saturates, saves "COIN" and tells the labels once.</summary>
public class EconomyPurseTests
{
    [Theory]
    // start, added, balance after (saved the same), changed
    [InlineData(100, 50, 150, true)]
    [InlineData(100, -100, 0, true)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue, true)]   // stops at the top instead of wrapping round
    [InlineData(int.MaxValue, 1, int.MaxValue, false)]       // already full: nothing changes
    [InlineData(100, 0, 100, false)]
    public void AddCoins_Saturates_SavesAndTellsOncePerChange(int start, int added, int after, bool changed)
    {
        using var dir = new TempDataDir();
        GameBoot.Initialize(dir.Path, 1);
        var purse = GameSession.Current.Purse;
        purse.AddCoins(start - purse.coin);
        var told = new List<int>();
        purse.CoinsChanged += told.Add;

        purse.AddCoins(added);

        Assert.Equal(after, purse.coin);
        Assert.Equal(after, SavedStore.Open(dir.Path).GetInt("COIN")); // on disk at once
        Assert.Equal(changed ? new[] { after } : Array.Empty<int>(), told);
    }

    [Fact]
    public void ALabelThatListens_ShowsEveryChange_AndAnotherGamesPurseIsApart()
    {
        using var dir = new TempDataDir();
        var first = GameBoot.Initialize(dir.Path, 1);
        var shown = new List<int>();
        first.Purse.CoinsChanged += shown.Add;
        first.Purse.AddCoins(30);
        first.Purse.AddCoins(-10);
        Assert.Equal(new[] { 30, 20 }, shown);

        using var other = new TempDataDir();
        var second = GameBoot.Initialize(other.Path, 1);
        second.Purse.AddCoins(500);
        Assert.Equal(new[] { 30, 20 }, shown); // the first game's label hears nothing of the second
        Assert.Equal(20, first.Purse.coin);
        Assert.Equal(500, second.Purse.coin);
    }

    [Fact]
    public void ReadingTheSavedBalance_TellsTheLabelsWhenItDiffers()
    {
        using var dir = new TempDataDir();
        GameBoot.Initialize(dir.Path, 1);
        var purse = GameSession.Current.Purse;
        var told = new List<int>();
        purse.CoinsChanged += told.Add;
        Store.SetInt("COIN", 75);
        purse.GetCoin();
        purse.GetCoin(); // the same again: no change
        Assert.Equal(new[] { 75 }, told);
    }
}
