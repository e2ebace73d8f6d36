using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>The daily reward and the coin offers, in the menu stand-in.</summary>
public class EconomyOffersTests
{
    private static DailyReward Daily => ServicesWorld.Daily!;

    [Theory]
    // first run; the last check (day, month, year; year 0 = a save from before the full date was
    // kept, 0 0 0 = the date keys lost); stored count, that day claimed; today (day, month, year)
    // -> count, panel shown
    [InlineData(true, 0, 0, 0, 0, false, 10, 3, 2026, 1, true)]      // first run: day 1
    [InlineData(false, 10, 3, 2026, 2, true, 10, 3, 2026, 2, false)]   // same date, already claimed
    [InlineData(false, 10, 3, 2026, 2, false, 10, 3, 2026, 2, true)]   // same date, not claimed yet
    [InlineData(false, 10, 3, 2026, 2, true, 11, 3, 2026, 3, true)]    // next day
    [InlineData(false, 28, 3, 2026, 3, true, 2, 4, 2026, 4, true)]     // a later month with a smaller day
    [InlineData(false, 10, 3, 2026, 4, true, 5, 3, 2026, 4, false)]    // clock set back in the month
    [InlineData(false, 10, 5, 2026, 4, true, 9, 4, 2026, 4, false)]    // clock set back a month
    [InlineData(false, 10, 3, 2026, 6, true, 12, 3, 2026, 1, true)]    // wrap after six
    [InlineData(false, 0, 0, 0, 0, false, 10, 3, 2026, 1, true)]       // date keys lost: 0 -> 1
    [InlineData(false, 31, 12, 2026, 3, true, 1, 1, 2027, 4, true)]    // New Year
    [InlineData(false, 31, 12, 2026, 3, true, 31, 12, 2026, 3, false)] // New Year's Eve twice
    [InlineData(false, 4, 1, 2027, 6, true, 4, 1, 2026, 6, false)]     // clock set back a year
    [InlineData(false, 4, 1, 2026, 2, true, 4, 1, 2031, 3, true)]      // years later: once
    [InlineData(false, 31, 12, 0, 3, true, 4, 1, 2027, 4, true)]       // an old save's 31 December, read on 4 January
    [InlineData(false, 12, 6, 0, 3, true, 12, 6, 2027, 3, false)]      // an old save, same day and month
    [InlineData(false, 20, 2, 0, 3, true, 21, 2, 2027, 4, true)]       // an old save, next day
    public void DailyCycle_AdvancesOncePerLaterDate(bool firstRun, int day, int month, int year, int count, bool claimed,
        int today, int thisMonth, int thisYear, int expectedCount, bool panel)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, date: (today, thisMonth), year: thisYear, beforeLoad: () =>
        {
            if (firstRun) return;
            Store.SetInt("FirstTimePlayGame", 1);
            Store.SetInt("COIN", 500);
            if (day > 0) Store.SetInt("DAYLATE", day);
            if (month > 0) Store.SetInt("MONTHLATE", month);
            if (year > 0) Store.SetInt("DATELATE", year * 10000 + month * 100 + day);
            if (count > 0) Store.SetInt("DAYCOUNT", count);
            if (claimed) Store.SetInt(DailyPanel.DayNames[count - 1], 1);
        });
        w.Frames(2);
        Assert.Equal(expectedCount, Store.GetInt("DAYCOUNT"));
        Assert.Equal(expectedCount, Daily.dayCount);
        Assert.Equal(panel, Daily.winDaily!.ActiveSelf);
        // Only the current day's button is free.
        for (int i = 0; i < Daily.btnGetCoin.Length; i++)
            Assert.Equal(i != expectedCount - 1, Daily.btnGetCoin[i].block!.ActiveSelf);
        // Today is the last check now, in the full date and in the two keys old saves read.
        Assert.Equal(today, Store.GetInt("DAYLATE"));
        Assert.Equal(thisMonth, Store.GetInt("MONTHLATE"));
        Assert.Equal(thisYear * 10000 + thisMonth * 100 + today, Store.GetInt("DATELATE"));
    }

    [Fact]
    public void DailyCycle_AClockPutRightAfterAFarDateStillAdvancesTheNextDay()
    {
        // 10 March 2026; a clock run far ahead to 2099 (one step); put right on 11 March (no
        // step, and 2099 is not kept as the date to beat); 12 March steps again.
        var dir = new TempDataDir();
        int Start((int, int) date, int year)
        {
            using var w = ServicesWorld.Boot(ServicesWorld.Menu, date: date, year: year, dir: dir);
            w.Frames(2);
            return Store.GetInt("DAYCOUNT");
        }
        try
        {
            Assert.Equal(1, Start((10, 3), 2026)); // first run
            Assert.Equal(2, Start((1, 1), 2099));
            Assert.Equal(2, Start((11, 3), 2026));
            Assert.Equal(3, Start((12, 3), 2026));
            Assert.Equal(3, Start((12, 3), 2026));
        }
        finally { dir.Dispose(); }
    }

    [Theory]
    // stored key, value -> what the game reads
    [InlineData("DAYCOUNT", 999, 6)]
    [InlineData("DAYCOUNT", -4, 1)]
    [InlineData("DAYLATE", 99, 31)]
    [InlineData("DAYLATE", -1, 1)]
    [InlineData("MONTHLATE", 13, 12)]
    [InlineData("MONTHLATE", 0, 1)]
    public void DailyKeys_OutOfRangeAreMendedToTheNearestValid(string key, int stored, int mended)
    {
        var store = SavedStore.InMemory();
        store.SetInt(key, stored);
        Assert.Equal(1, GameStore.Mend(store));
        Assert.Equal(mended, store.GetInt(key));
    }

    [Theory]
    [InlineData(20270230)] // 30 February
    [InlineData(20271304)] // month 13
    [InlineData(-5)]
    public void DailyDate_ThatIsNoDateIsDroppedAndTheDayAndMonthServe(int stamp)
    {
        var store = SavedStore.InMemory();
        store.SetInt("DATELATE", stamp);
        GameStore.Mend(store);
        Assert.False(store.HasKey("DATELATE"));
    }

    /// <summary>
    /// Follows one claim from the press to the panel's closing. The first-run balance of 2000 plus
    /// day 1's 100 gives the 2100 expected below.
    /// </summary>
    [Fact]
    public void DailyClaim_PaysOnceBlocksAndClosesAfterAPauseThenSharingIsBack()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.Frames(2);
        Assert.True(Daily.winDaily!.ActiveSelf);
        Assert.True(ServicesWorld.Offers!.Facebook.blockShare!.ActiveSelf); // nothing to share before the first close
        var day1 = Daily.btnGetCoin[0];
        Assert.Equal("DAY 1", day1.txtTitle!.Text);
        Assert.Equal("100", day1.txtCoin!.Text);
        Store.SetInt("DAY 4", 1); // a flag left from an earlier cycle

        day1.btn!.Click();
        Assert.Equal(2100, Store.GetInt("COIN"));
        Assert.Equal("2100", Daily.booterItem!.txtCoin!.Text);
        Assert.Equal(1, Store.GetInt("DAY 1"));
        // No frame has run since the stale flag was set, so it was the claim itself that cleared
        // it; left standing, it would mark day 4 as already taken in this cycle.
        Assert.Equal(0, Store.GetInt("DAY 4"));
        Assert.True(day1.block!.ActiveSelf);
        // Calls the handler directly, so the refusal is shown to come from the handler and not
        // just from the cover over the button.
        day1.onClickBtn(); // a second press does nothing
        Assert.Equal(2100, Store.GetInt("COIN"));

        // Brackets the pause before closing: still open at 1.3 s, gone by 1.7 s.
        w.Run(1.3f);
        Assert.True(Daily.winDaily.ActiveSelf);
        w.Run(0.4f);
        Assert.False(Daily.winDaily.ActiveSelf);
        // Closing the panel sets both flags to 1, which is what lets the share and invite buttons
        // pay again.
        Assert.Equal(1, Store.GetInt("FB_SHARE"));
        Assert.Equal(1, Store.GetInt("FB_INVITE"));
        Assert.False(ServicesWorld.Offers.Facebook.blockShare.ActiveSelf);
    }

    [Fact]
    public void DailyShareButton_OpensTheShareLink()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.Frames(2);
        w.Click("btnShareDaily");
        Assert.Equal(new[] { GameSession.Current.ServiceSettings.ShareLink }, w.Browser.Opened);
    }

    [Theory]
    [InlineData("btnShare", "FB_SHARE")]
    [InlineData("btnInvite", "FB_INVITE")]
    public void ShareAndInvite_PayFiftyOncePerCycle(string button, string key)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, beforeLoad: () =>
        {
            // Puts the save in the state a daily close leaves behind; a flag of 1 means the bonus
            // is still to be had.
            Store.SetInt("FB_SHARE", 1);
            Store.SetInt("FB_INVITE", 1);
        });
        w.Frames(2);
        var fb = ServicesWorld.Offers!.Facebook;
        fb.activeFaceWindow(true);
        int coins = Store.GetInt("COIN");
        w.Click(button);
        // The first click pays 50 and turns the flag to 0, so the second adds nothing.
        w.Click(button);
        Assert.Equal(coins + 50, Store.GetInt("COIN"));
        Assert.Equal(0, Store.GetInt(key));
        Assert.Equal("+50", fb.buyComplete!.txtTitle!.Text);
        // The next daily close makes it available again.
        fb.resetInvite_Share(true);
        w.Click(button);
        Assert.Equal(coins + 100, Store.GetInt("COIN"));
    }

    [Fact]
    public void Spinner_StopsAfterTwentyOneStepsWithDigitsInRange()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        var offers = ServicesWorld.Offers!;
        offers.VideoPanel.SetActive(true);
        w.Frames(2);
        var spin = GameSession.Current.VideoPanelDigits!;
        Time.TimeScale = 0f; // decoration runs on real time
        for (int round = 0; round < 20; round++)
        {
            spin.StartAnim();
            Assert.True(spin.imgBlockOnRandomCoin!.Enabled);
            Assert.True(w.RunUntil(() => !spin.play, 5f));
            Assert.Equal(21, spin.count);
            Assert.False(spin.imgBlockOnRandomCoin.Enabled);
            Assert.Equal(3, spin.s.Length);
            Assert.True(spin.s[0] is >= '0' and <= '2' or >= '6' and <= '9', spin.s);
            Assert.All(spin.s[1..], c => Assert.InRange(c, '1', '9'));
            Assert.Equal(spin.s, string.Concat(spin.txtNumber.Select(l => l!.Text)));
            w.Frames(10);
            Assert.Equal(21, spin.count);
        }
    }

    [Fact]
    public void CoinPacks_SayTheyAreNotAvailablePayNothingAndStopTimeWhileOpen()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.Frames(2);
        var iap = ServicesWorld.Offers!.InApp;
        Assert.Equal("0.99$", iap.btns[0].txtPrice!.Text);
        Assert.Equal("500", iap.btns[0].txtCoin!.Text);
        iap.showInApp();
        w.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameSession.Current.MatchFlags.pause);
        int coins = Store.GetInt("COIN");
        // Every pack, pressed twice and the notice closed each time: not a coin more.
        for (int round = 0; round < 2; round++)
            foreach (var pack in iap.btns)
            {
                pack.btnGetCoin!.Click();
                w.Frames(1);
                Assert.True(iap.confirmPanel!.ActiveSelf);
                Assert.Contains("not available on this platform", iap.txtConfirm!.Text);
                Assert.False(ServicesWorld.Visible("CONFIRM"));
                w.Click("btnPackNoticeOk");
                w.Frames(1);
                Assert.False(iap.confirmPanel.ActiveSelf);
            }
        Assert.Equal(coins, Store.GetInt("COIN"));
        Assert.Equal(coins, GameSession.Current.Purse.coin);
        iap.hideInApp();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.False(iap.pannelInApp!.ActiveSelf);
    }

    [Fact]
    public void FBManager_OnlyItsTimeCallbackDoesAnything()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Other);
        var fb = new GameObject("FB").AddComponent<SocialSignInStub>();
        Assert.Equal(new[] { "public_profile", "email", "user_friends" }, fb.perms);
        fb.OnHideUnity(false);
        Assert.Equal(0f, Time.TimeScale);
        fb.OnHideUnity(true);
        Assert.Equal(1f, Time.TimeScale);
    }
}
