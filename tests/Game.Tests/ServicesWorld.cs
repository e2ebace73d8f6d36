using System.Diagnostics;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>Records the web addresses the game asks to open instead of opening them.</summary>
public sealed class RecordingLauncher : IProcessLauncher
{
    public List<string> Opened { get; } = new();
    public void Start(ProcessStartInfo info) =>
        Opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[^1] : info.FileName);
}

/// <summary>
/// The first scene, a menu stand-in carrying the daily reward and coin-offer panels (as the
/// menu will), and one other scene, on a data folder of their own, with fast ads and a fixed
/// calendar date.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public const string Menu = "Start", Other = "OtherScene";

    public HeadlessHost Host { get; }
    public TempDataDir Dir { get; }
    public RecordingLauncher Browser { get; }
    private readonly IDisposable launcherUse;
    private readonly IDeviceClock oldClock;
    private bool ownsDir;

    // What the menu stand-in built last: per thread, for each test thread is a game of its own.
    [ThreadStatic] public static DailyReward? Daily;
    [ThreadStatic] public static CoinOfferPanels.Built? Offers;

    private ServicesWorld(HeadlessHost host, TempDataDir dir, RecordingLauncher browser, IDisposable launcherUse, IDeviceClock oldClock)
    {
        Host = host; Dir = dir; Browser = browser; this.launcherUse = launcherUse; this.oldClock = oldClock;
    }

    /// <summary>Ads that load in 0.2 s and count down quickly.</summary>
    public static ServiceSettings FastAds() => new()
    {
        RequestAds = new AdNetworkSettings { LoadSeconds = 0.2f },
        UnitAds = new AdNetworkSettings { LoadSeconds = 0.2f },
        InterstitialSeconds = 1f,
        RewardVideoSeconds = 2f,
    };

    public static ServicesWorld Boot(string scene, Action? beforeLoad = null, ServiceSettings? settings = null,
        (int Day, int Month)? date = null, TempDataDir? dir = null, int year = 2026)
    {
        Log.Sink = null;
        Log.Clear();
        bool owns = dir is null;
        dir ??= new TempDataDir("jb-services-");
        GameBoot.Initialize(dir.Path, 1);
        GameSession.Current.ServiceSettings = settings ?? FastAds();
        SceneManager.SetSceneList(new[]
        {
            FirstSceneBuilder.Entry,
            new SceneEntry(Menu, _ => BuildMenuStandIn()),
            new SceneEntry(Other, _ =>
            {
                Ads.Ensure();
                // A coin receiver outside the menu must not be paid.
                new GameObject("Receiver").AddComponent<VideoCoinReceiver>();
            }),
        });
        var oldClock = Time.DeviceClock;
        var d = date ?? (10, 3);
        Time.DeviceClock = new FixedDeviceClock(d.Day, d.Month, year);
        var browser = new RecordingLauncher();
        var launcherUse = RunLaunchers.Instance.Use(browser); // this game's addresses only
        beforeLoad?.Invoke();
        return new ServicesWorld(new HeadlessHost(GameBoot.StartEngine(scene, saveBanner: false)), dir, browser, launcherUse, oldClock) { ownsDir = owns };
    }

    /// <summary>The menu's part in the offers: first-run defaults, then the daily and coin panels.</summary>
    private static void BuildMenuStandIn()
    {
        Ads.Ensure();
        bool first = FirstRun.WriteDefaultsIfFirstRun();
        GameSession.Current.Purse.GetCoin();
        var canvas = UiKit.CanvasObject("MenuCanvas", 10, active: false);
        var coinLabel = UiKit.Text("txtCoin", canvas.Transform, "", 30, new Vector2(1, 1), new Vector2(-100, -40), new Vector2(160, 40), Color.White);
        var shop = new GameObject("Shop", canvas.Transform).AddComponent<BoosterShop>();
        shop.txtCoin = coinLabel;
        Daily = DailyPanel.Build(canvas.Transform, shop);
        Daily.firstTimePlayGame = first;
        Offers = CoinOfferPanels.Build(canvas.Transform, coinLabel);
        canvas.SetActive(true);
    }

    public string SceneName => SceneManager.ActiveScene.Name;
    public Ads Ads => GameSession.Current.Ads ?? throw new InvalidOperationException("no ads component");
    public HouseAdPanel AdPanel => GameSession.Current.HouseAdPanel ?? throw new InvalidOperationException("no house-ad panel");

    public void Run(float realSeconds) => Host.RunSeconds(realSeconds);
    public void Frames(int n) => Host.RunFrames(n);
    public bool RunUntil(Func<bool> condition, float maxRealSeconds) => Host.RunUntil(condition, maxRealSeconds);

    /// <summary>The visible, pressable button named so (or showing that text).</summary>
    public static Button? FindButton(string nameOrText) => JointBrawl.Scenarios.LevelWorld.FindButton(nameOrText);

    public static bool Visible(string nameOrText) => FindButton(nameOrText) is { Interactable: true };

    public void Click(string nameOrText)
    {
        var b = FindButton(nameOrText) ?? throw new InvalidOperationException($"No visible button '{nameOrText}' in {SceneName}.");
        b.Click();
    }

    /// <summary>Waits until every ad source has loaded.</summary>
    public void WaitForAds()
    {
        Assert.True(RunUntil(() => Ads.IsInterstitialLoaded() && Store.GetInt("interstitialAdIsReady") == 1 && Store.GetInt("rewardAdIsReady") == 1, 3f),
            "the ads did not load");
    }

    public void Dispose()
    {
        launcherUse.Dispose();
        Time.DeviceClock = oldClock;
        Time.TimeScale = 1f;
        GameSession.Current.ForgetServiceSettings();
        GameSession.Current.ForgetBoard();
        if (ownsDir) Dir.Dispose();
    }
}
