using System.Collections;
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

/// <summary>The daily reward's dates as the store keeps them.</summary>
public static class DailyDate
{
    /// <summary>The date as one whole number, year * 10000 + month * 100 + day.</summary>
    public static int Stamp(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date a stamp stands for, or null when it is none (0 when the key is absent).</summary>
    public static DateOnly? FromStamp(int stamp)
    {
        int year = stamp / 10000, month = stamp / 100 % 100, day = stamp % 100;
        if (stamp <= 0 || year < 1 || year > 9999 || month < 1 || month > 12) return null;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateOnly(year, month, day);
    }

    /// <summary>
    /// A day of the month and a month without a year: the latest such date that is not after
    /// <paramref name="today"/> (31 December read on 4 January is last year's), or null when the
    /// two are no date (absent keys read as 0). A 29 February is read in the latest leap year.
    /// </summary>
    public static DateOnly? FromDayAndMonth(int day, int month, DateOnly today)
    {
        if (month < 1 || month > 12 || day < 1 || day > 31) return null;
        for (int year = today.Year; year >= today.Year - 8 && year >= 1; year--)
        {
            if (day > DateTime.DaysInMonth(year, month)) continue;
            var date = new DateOnly(year, month, day);
            if (date <= today) return date;
        }
        return null;
    }
}

/// <summary>One day of the daily reward: its name, its coins and the claim button.</summary>
public sealed class DailyClaimButton : Behaviour
{
    /// <summary>Real seconds between a claim and the panel closing.</summary>
    public const float CloseDelay = 1.5f;

    public string day = "";
    public string coin = "0";
    public Label? txtTitle;
    public Label? txtCoin;
    public Button? btn;
    public GameObject? block;
    public bool coinGeted;

    public void _Start(string nameDay, int _coin)
    {
        day = nameDay;
        coin = _coin.ToString(CultureInfo.InvariantCulture);
        if (btn != null) btn.AddListener(onClickBtn);
        if (txtCoin != null) txtCoin.Text = coin;
        if (txtTitle != null) txtTitle.Text = day;
    }

    public void _blockButton(bool state)
    {
        if (block != null) block.SetActive(state);
        if (btn != null) btn.Interactable = !state;
    }

    public bool check__()
    {
        coinGeted = Store.GetInt(SavedKeys.DailyRewardDay(day)) == 1;
        return coinGeted;
    }

    public void onClickBtn()
    {
        if (coinGeted) return;
        coinGeted = true;
        Store.SetInt(SavedKeys.DailyRewardDay(day), 1);
        Store.Save();
        GameSession.Current.DailyReward?.resetAlldayly(day);
        GameSession.Current.Purse.AddCoins(int.TryParse(coin, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 0);
        if (block != null) block.SetActive(true);
        if (btn != null) btn.Interactable = false;
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return CoroutineUtil.WaitForRealSeconds(CloseDelay);
        GameSession.Current.DailyReward?.clickBackDaily();
    }
}

/// <summary>The daily reward panel: six day cards, their coins, a share button and a close button.</summary>
public static class DailyPanel
{
    public static readonly ImmutableArray<string> DayNames = [ "DAY 1", "DAY 2", "DAY 3", "DAY 4", "DAY 5", "DAY 6" ];
    public static readonly ImmutableArray<int> DayCoins = [ 100, 150, 200, 300, 400, 600 ];

    /// <summary>
    /// Builds the panel and its manager under <paramref name="parent"/> (a canvas); the panel is
    /// switched off and shows itself when today's reward is due.
    /// </summary>
    public static DailyReward Build(Transform parent, BoosterShop? shop = null)
    {
        var holder = new GameObject("DailyManager", parent);
        var dm = holder.AddComponent<DailyReward>();
        var win = new GameObject("WinDaily", holder.Transform, active: false);
        var img = win.AddComponent<Image>();
        img.Size = Canvas.ReferenceSize; img.Color = Color.Clear; img.RaycastTarget = false;
        var w = win.Transform;
        win.AddComponent<UiBack>().OnBack = dm.clickBackDaily;
        UiKit.Backdrop(w);
        var card = UiKit.Panel("DailyCard", w, new Vector2(1040, 600), new Vector2(0.5f, 0.5f), Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtDailyTitle", card.Transform, "DAILY REWARD", 52, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(700, 70), UiKit.Accent, outline: UiKit.Ink);
        var buttons = new DailyClaimButton[DayNames.Length];
        for (int i = 0; i < DayNames.Length; i++)
        {
            int col = i % 3, row = i / 3;
            var pos = new Vector2(-300 + col * 300, 90 - row * 190);
            var slot = UiKit.Panel("Day" + (i + 1), card.Transform, new Vector2(260, 170), new Vector2(0.5f, 0.5f), pos, Color.White, outline: UiKit.Ink, outlineWidth: 4f);
            var b = slot.GameObject.AddComponent<DailyClaimButton>();
            b.txtTitle = UiKit.Text("txtTitle", slot.Transform, "", 30, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(240, 40), UiKit.Ink);
            UiKit.Panel("CoinIcon", slot.Transform, new Vector2(44, 44), new Vector2(0.5f, 0.5f), new Vector2(-50, -5), UiKit.Gold, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 3f);
            b.txtCoin = UiKit.Text("txtCoin", slot.Transform, "", 34, new Vector2(0.5f, 0.5f), new Vector2(25, -5), new Vector2(120, 44), UiKit.Ink);
            b.btn = UiKit.MakeButton("btnGetCoin", slot.Transform, "GET", new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(150, 50), UiKit.Good, () => { }, 26);
            b.btn.RemoveAllListeners();
            var blk = UiKit.Panel("Block", slot.Transform, new Vector2(260, 170), new Vector2(0.5f, 0.5f), Vector2.Zero, new Color(0.1f, 0.1f, 0.15f, 0.55f), blocks: true);
            b.block = blk.GameObject;
            buttons[i] = b;
        }
        UiKit.MakeButton("btnShareDaily", card.Transform, "SHARE", new Vector2(0.5f, 0f), new Vector2(-130, 60), new Vector2(220, 70), UiKit.Accent, dm.rateApp, 30);
        UiKit.MakeButton("btnCloseDaily", card.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(130, 60), new Vector2(220, 70), UiKit.Ink, dm.clickBackDaily, 30);
        dm.winDaily = win;
        dm.nameDay = DayNames.ToArray();
        dm.Coins = DayCoins.ToArray();
        dm.btnGetCoin = buttons;
        dm.booterItem = shop;
        return dm;
    }
}
