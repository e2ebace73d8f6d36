using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The daily reward: one claim per calendar day in a run of six days. The day counter moves on
/// by one whenever the menu starts on a later date than the one recorded (the full date, year
/// included), wrapping after six; only the current day's button can be pressed,
/// once. Claiming pays the day's coins, closes the panel after a short pause and makes the share
/// and invite rewards available again.
/// </summary>
public sealed class DailyReward : Behaviour
{
    /// <summary>Days in the reward run.</summary>
    public const int CycleDays = 6;


    public GameObject? winDaily;
    public int dayCount;
    public int DayLate;
    public int monthLate;
    public int currentDay;
    public int currentMonth;
    public string[] nameDay = Array.Empty<string>();
    public DailyClaimButton[] btnGetCoin = Array.Empty<DailyClaimButton>();
    public int[] Coins = Array.Empty<int>();
    /// <summary>The booster shop, whose coin label is refreshed after a claim.</summary>
    public BoosterShop? booterItem;
    /// <summary>First run when there is no menu controller to ask (a panel shown outside the menu).</summary>
    public bool firstTimePlayGame;

    protected override void Awake()
    {
        int n = Math.Min(Coins.Length, Math.Min(nameDay.Length, btnGetCoin.Length));
        if (n != Coins.Length || n != nameDay.Length || n != btnGetCoin.Length)
            Log.Warning($"Daily reward: {Coins.Length} rewards, {nameDay.Length} day names and {btnGetCoin.Length} buttons; using the first {n}.");
        for (int i = 0; i < n; i++) btnGetCoin[i]._Start(nameDay[i], Coins[i]);
    }

    protected override void Start()
    {
        GameSession.Current.DailyReward = this;
        DayLate = Store.GetInt(SavedKeys.DAYLATE);
        dayCount = Store.GetInt(SavedKeys.DAYCOUNT);
        monthLate = Store.GetInt(SavedKeys.MONTHLATE);
        var today = Time.DeviceClock.Today();
        currentDay = today.Day;
        currentMonth = today.Month;

        var menu = GameSession.Current.MainMenuController;
        if (menu != null ? menu.firstTimePlayGame : firstTimePlayGame)
            dayCount = 1;
        else
        {
            // The last check as a full date; a save from before the year was kept has only the
            // day and month, read as the latest such date not after today.
            var last = DailyDate.FromStamp(Store.GetInt(SavedKeys.DATELATE)) ?? DailyDate.FromDayAndMonth(DayLate, monthLate, today);
            if (last is null || today > last.Value) Advance();
        }
        if (dayCount == 0) dayCount = 1;

        // Today becomes the last check, also after a clock set back (which does not advance), so
        // that the next later date advances again.
        DayLate = currentDay;
        monthLate = currentMonth;
        Store.SetInt(SavedKeys.DAYLATE, DayLate);
        Store.SetInt(SavedKeys.DAYCOUNT, dayCount);
        Store.SetInt(SavedKeys.MONTHLATE, monthLate);
        Store.SetInt(SavedKeys.DATELATE, DailyDate.Stamp(today));
        Store.Save();

        setStateButton();
        if (winDaily != null) winDaily.SetActive(checkGetAll());
    }

    private void Advance() => dayCount = dayCount > CycleDays - 1 || dayCount < 0 ? 1 : dayCount + 1;

    public void setStateButton()
    {
        for (int i = 0; i < btnGetCoin.Length; i++)
            if (btnGetCoin[i] != null) btnGetCoin[i]._blockButton(i != dayCount - 1);
    }

    /// <summary>Refreshes every button's claimed flag; true when today's reward is still to be taken.</summary>
    public bool checkGetAll()
    {
        for (int i = 0; i < btnGetCoin.Length; i++)
            if (btnGetCoin[i] != null) btnGetCoin[i].check__();
        int today = dayCount - 1;
        return today >= 0 && today < btnGetCoin.Length && btnGetCoin[today] != null && !btnGetCoin[today].coinGeted;
    }

    /// <summary>Every other day's claimed flag back to 0, so the next position can be claimed later.</summary>
    public void resetAlldayly(string key)
    {
        foreach (var b in btnGetCoin)
            if (b != null && b.day != key) Store.SetInt(SavedKeys.DailyRewardDay(b.day), 0);
        Store.Save();
    }

    public void clickBackDaily()
    {
        var ads = GameSession.Current.Ads;
        if (ads != null && !ads.IsInterstitialLoaded()) ads.RequestInterstitialAds();
        if (GameSession.Current.ShareRewards != null) GameSession.Current.ShareRewards.resetInvite_Share(true);
        if (winDaily != null) winDaily.SetActive(false);
    }

    /// <summary>The panel's share button: opens the share link (http or https only).</summary>
    public void rateApp() => Platform.OpenUrl(GameSession.Current.ServiceSettings.ShareLink);
}
