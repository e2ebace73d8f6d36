using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>What the daily reward and the reward video really pay, amount by amount.</summary>
public class EconomyAmountsTests
{
    [Theory]
    // the cycle position stored yesterday (its reward taken) -> today's card and what it pays
    [InlineData(6, "DAY 1", 100)] // the seventh day starts the run again
    [InlineData(1, "DAY 2", 150)]
    [InlineData(2, "DAY 3", 200)]
    [InlineData(3, "DAY 4", 300)]
    [InlineData(4, "DAY 5", 400)]
    [InlineData(5, "DAY 6", 600)]
    public void DailyReward_EachDayPaysItsOwnAmountInTheMenu(int yesterday, string card, int pays)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, date: (11, 3), year: 2026, beforeLoad: () =>
        {
            Store.SetInt("FirstTimePlayGame", 1);
            Store.SetInt("COIN", 500);
            Store.SetInt("DAYLATE", 10);
            Store.SetInt("MONTHLATE", 3);
            Store.SetInt("DATELATE", 20260310);
            Store.SetInt("DAYCOUNT", yesterday);
            Store.SetInt("DAY " + yesterday, 1);
        });
        w.Frames(2);
        var daily = ServicesWorld.Daily!;
        Assert.True(daily.winDaily!.ActiveSelf);
        // The one free card is today's, and it says what it pays.
        var free = daily.btnGetCoin.Where(b => !b.block!.ActiveSelf).ToArray();
        var today = Assert.Single(free);
        Assert.Equal(card, today.txtTitle!.Text);
        Assert.Equal(pays.ToString(), today.txtCoin!.Text);
        Assert.True(today.btn!.Interactable);

        today.btn.Click();
        Assert.Equal(500 + pays, Store.GetInt("COIN"));
        Assert.Equal(500 + pays, GameSession.Current.Purse.coin);
        Assert.Equal((500 + pays).ToString(), daily.booterItem!.txtCoin!.Text);
        Assert.Equal(1, Store.GetInt(card));
    }

    [Fact]
    public void DailyReward_TheSixCardsShowTheRunsAmountsInOrder()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.Frames(2);
        var cards = ServicesWorld.Daily!.btnGetCoin;
        Assert.Equal(new[] { "DAY 1", "DAY 2", "DAY 3", "DAY 4", "DAY 5", "DAY 6" }, cards.Select(c => c.txtTitle!.Text));
        Assert.Equal(new[] { "100", "150", "200", "300", "400", "600" }, cards.Select(c => c.txtCoin!.Text));
    }

    [Fact]
    public void RewardVideo_PaysEveryAmountFromOneHundredToTwoHundredFiftyAndNothingElse()
    {
        // 3,000 completed menu videos (the reward callback the network calls): every amount from
        // 100 to 250 inclusive comes out, both ends included, and each is what reaches the purse
        // and the pop-up.
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        ServicesWorld.Offers!.VideoPanel.SetActive(true); // the video is asked for from this panel
        w.Frames(2);
        Rng.Seed(20270104);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 3000; i++)
        {
            int before = Store.GetInt("COIN");
            w.Ads.HandleRewardBasedVideoRewarded("coins", 1);
            int paid = Store.GetInt("COIN") - before;
            Assert.Equal(w.Ads.coinsAmount, paid);
            seen.Add(paid);
        }
        Assert.Equal(100, seen.Min);
        Assert.Equal(250, seen.Max);
        Assert.Equal(151, seen.Count); // 100, 101, ..., 250: none missing
        Assert.Equal(6000, Store.GetInt("#CrystalsAmount")); // two a video
        Assert.StartsWith("+ ", ServicesWorld.Offers!.Receiver.buy!.txtTitle!.Text);
    }
}
