using System.Collections;
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The menu's coin receiver for reward videos; the ad layer finds it by its tag.</summary>
public sealed class VideoCoinReceiver : Behaviour
{
    public const string TagName = "WatchVideoGetCoin";
    public Label? txtCoin;
    public PurchasePopup? buy;

    protected override void Awake() => GameObject.Tag = TagName;

    // The coin label follows the purse while this is switched on.
    private Purse? purse;
    protected override void OnEnable()
    {
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += ShowCoins;
    }
    protected override void OnDisable()
    {
        if (purse != null) purse.CoinsChanged -= ShowCoins;
        purse = null;
    }

    private void ShowCoins(int _) => setCoinText();

    public void randomCoin(int coin)
    {
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.AddCoins(coin);
        if (buy != null) buy.setTextCoin("+ " + coin.ToString(CultureInfo.InvariantCulture));
    }

    public void setCoinText()
    {
        if (txtCoin != null) txtCoin.Text = GameSession.Current.Purse.coin.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The video panel's three spinning digits: decoration while a reward video is offered.</summary>
public sealed class VideoPanelDigits : Behaviour
{
    /// <summary>Spin steps before the digits stop (the step after the 20th stops them).</summary>
    public const int LastStep = 21;

    public Label?[] txtNumber = new Label?[3];
    public int[] number = new int[3];
    public float timer;
    public float durationFrame = 0.05f;
    public bool play;
    public int count;
    public Image? imgBlockOnRandomCoin;
    public VideoCoinReceiver? wvds;
    public string s = "";

    protected override void Start() => GameSession.Current.VideoPanelDigits = this;

    public void StartAnim()
    {
        play = true;
        count = 0;
        s = "";
        if (imgBlockOnRandomCoin != null) imgBlockOnRandomCoin.Enabled = true;
    }

    protected override void Update()
    {
        if (!play) return;
        timer += Time.UnscaledDeltaTime;
        if (timer < durationFrame) return;
        SpinStep();
        timer = 0f;
    }

    private void SpinStep()
    {
        count++;
        int r = Rng.Range(1, 10);
        number[0] = r < 9 ? Rng.Range(0, 3) : Rng.Range(6, 10);
        number[1] = Rng.Range(1, 10);
        number[2] = Rng.Range(1, 10);
        if (count > LastStep - 1) play = false;
        for (int i = 0; i < 3; i++)
        {
            if (i < txtNumber.Length && txtNumber[i] is { } l) l.Text = number[i].ToString(CultureInfo.InvariantCulture);
            if (!play) s += number[i].ToString(CultureInfo.InvariantCulture);
        }
        if (!play && imgBlockOnRandomCoin != null) imgBlockOnRandomCoin.Enabled = false;
    }
}

/// <summary>The share and invite rewards: 50 coins each, once per daily cycle. No sharing takes place.</summary>
public sealed class ShareRewards : Behaviour
{
    public const int RewardCoins = 50;

    public PurchasePopup? buyComplete;
    public GameObject? faceWindow;
    public bool invite;
    public bool share;
    public GameObject? blockShare;
    public GameObject? blockInvite;

    protected override void Awake()
    {
        GameSession.Current.ShareRewards = this;
        invite = Store.GetInt(SavedKeys.FB_INVITE) == 1;
        share = Store.GetInt(SavedKeys.FB_SHARE) == 1;
        if (blockInvite != null) blockInvite.SetActive(!invite);
        if (blockShare != null) blockShare.SetActive(!share);
    }

    protected override void Start()
    {
        if (faceWindow != null) faceWindow.SetActive(false);
    }

    public void activeFaceWindow(bool state)
    {
        if (faceWindow != null) faceWindow.SetActive(state);
    }

    public void AddCoinOnShare()
    {
        if (!share) return;
        Pay();
        share = false;
        if (blockShare != null) blockShare.SetActive(true);
        Store.SetInt(SavedKeys.FB_SHARE, 0);
        Store.Save();
    }

    public void AddCoinOnInvite()
    {
        if (!invite) return;
        Pay();
        invite = false;
        if (blockInvite != null) blockInvite.SetActive(true);
        Store.SetInt(SavedKeys.FB_INVITE, 0);
        Store.Save();
    }

    private void Pay()
    {
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.AddCoins(RewardCoins);
        if (buyComplete != null) buyComplete.setTextCoin("+50");
    }

    public void resetInvite_Share(bool state)
    {
        if (blockInvite != null) blockInvite.SetActive(!state);
        if (blockShare != null) blockShare.SetActive(!state);
        invite = share = state;
        if (state)
        {
            Store.SetInt(SavedKeys.FB_INVITE, 1);
            Store.SetInt(SavedKeys.FB_SHARE, 1);
            Store.Save();
        }
    }
}

/// <summary>
/// The coin-pack panel. This build has no store to buy from, so a pack shows its coins and price
/// and, when pressed, says that packs are not available on this platform: no coins without a
/// purchase. <see cref="AddCoin"/> is what a completed purchase would call.
/// </summary>
public sealed class CoinPackStore : Behaviour
{
    public CoinPackButton[] btns = Array.Empty<CoinPackButton>();
    public int[] coinsGet = Array.Empty<int>();
    public float[] prices = Array.Empty<float>();
    public GameObject? pannelInApp;
    public PurchasePopup? effectAddCoin;
    public Label? txtCoin;
    /// <summary>The notice a pressed pack opens, and its text.</summary>
    public GameObject? confirmPanel;
    public Label? txtConfirm;
    /// <summary>The pack whose notice is open (-1: none).</summary>
    public int pendingIndex = -1;

    protected override void Awake()
    {
        if (GameSession.Current.CoinPackStore != null && GameSession.Current.CoinPackStore != this && GameSession.Current.CoinPackStore.IsActiveAndEnabled) return;
        GameSession.Current.CoinPackStore = this;
        int n = Math.Min(btns.Length, Math.Min(coinsGet.Length, prices.Length));
        for (int i = 0; i < n; i++) btns[i].Setup(coinsGet[i], prices[i], this, i);
    }

    public void showInApp()
    {
        Ads.RequestIfNotLoaded();
        if (pannelInApp != null) pannelInApp.SetActive(true);
        LevelPhases.Current.On(PhaseEvent.CoinPacksOpened);
    }

    public void hideInApp()
    {
        Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
        Ads.RequestIfNotLoaded();
        CancelPurchase();
        if (pannelInApp != null) pannelInApp.SetActive(false);
        LevelPhases.Current.On(PhaseEvent.CoinPacksClosed);
    }

    /// <summary>What a pressed pack says while there is no store to buy from.</summary>
    public const string NotAvailableText = "Coin packs are not available on this platform.\nNo purchase is made and no coins are added.";

    /// <summary>A pack was pressed: there is nothing to buy it from, so say so (and add nothing).</summary>
    public void ClickGetCoin(int index)
    {
        if (index < 0 || index >= coinsGet.Length) return;
        pendingIndex = index;
        if (txtConfirm != null) txtConfirm.Text = NotAvailableText;
        if (confirmPanel != null) confirmPanel.SetActive(true);
    }

    public void CancelPurchase()
    {
        pendingIndex = -1;
        if (confirmPanel != null) confirmPanel.SetActive(false);
    }

    public void AddCoin(int index)
    {
        if (index < 0 || index >= coinsGet.Length) return;
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.AddCoins(coinsGet[index]);
        if (effectAddCoin != null) effectAddCoin.setTextCoin("+" + coinsGet[index].ToString(CultureInfo.InvariantCulture));
    }

    // The coin label follows the purse while this is switched on.
    private Purse? purse;
    protected override void OnEnable()
    {
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += ShowCoins;
    }
    protected override void OnDisable()
    {
        if (purse != null) purse.CoinsChanged -= ShowCoins;
        purse = null;
    }

    private void ShowCoins(int coins)
    {
        if (txtCoin != null) txtCoin.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>One coin-pack button.</summary>
public sealed class CoinPackButton : Behaviour
{
    public int CoinGet;
    public float price;
    public Label? txtCoin;
    public Label? txtPrice;
    public Button? btnGetCoin;
    public CoinPackStore? inAppMan;
    public int index;

    public void Setup(int coin, float priceTemp, CoinPackStore temp, int i)
    {
        index = i;
        inAppMan = temp;
        CoinGet = coin;
        price = priceTemp;
        if (txtCoin != null) txtCoin.Text = coin.ToString(CultureInfo.InvariantCulture);
        if (txtPrice != null) txtPrice.Text = PriceText(priceTemp);
    }

    /// <summary>The price in its shortest decimal form followed by "$" (0.99$).</summary>
    public static string PriceText(float p) => p.ToString(CultureInfo.InvariantCulture) + "$";

    protected override void Start()
    {
        if (btnGetCoin != null) btnGetCoin.AddListener(_OnClick);
    }

    public void _OnClick() => inAppMan?.ClickGetCoin(index);
}

/// <summary>The menu's button that offers a reward video for coins.</summary>
public sealed class VideoForCoinsButton : Behaviour
{
    public VideoCoinReceiver? watchVideoGetCoin;

    public void ShowRewardVideo()
    {
        Store.SetInt(SavedKeys.startSceneShowRewardAd, 1);
        GameSession.Current.Ads?.ShowRewardVideo();
    }
}

/// <summary>The social sign-in that the game does not perform: permission names and empty operations.</summary>
public sealed class SocialSignInStub : Behaviour
{
    public List<string> perms = new() { "public_profile", "email", "user_friends" };

    public void Login() { }
    public void ShareLink() { }
    public void Invite() { }
    public void AuthCallback() { }
    public void ShareCallback() { }
    public void InviteCallback() { }
    public void InitCallback() { }

    /// <summary>The game is shown again (time runs) or hidden (time stops).</summary>
    public void OnHideUnity(bool isGameShown) => LevelPhases.Current.On(isGameShown ? PhaseEvent.AppShown : PhaseEvent.AppHidden);
}

/// <summary>The coin-offer panels of the menu: the reward-video panel, the share/invite window and the coin packs.</summary>
public static class CoinOfferPanels
{
    public static readonly ImmutableArray<int> PackCoins = [ 500, 1500, 4000 ];
    public static readonly ImmutableArray<float> PackPrices = [ 0.99f, 2.99f, 6.99f ];

    public sealed class Built
    {
        public VideoCoinReceiver Receiver = null!;
        public VideoPanelDigits Spinner = null!;
        public VideoForCoinsButton AdsButton = null!;
        public ShareRewards Facebook = null!;
        public CoinPackStore InApp = null!;
        public GameObject VideoPanel = null!;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The "+50" pop-up, the shop's pop-up look.</summary>
    private static PurchasePopup CoinPopUp(Transform parent)
    {
        // Its own canvas above the offer panels, so the amount shows over the panel that paid it.
        var canvas = UiKit.CanvasObject("CoinPopUpCanvas", 55, parent);
        // Under the menu's coin counter, where the coins go: clear of the panels' cards and titles.
        return UiKit.PurchasePopUp("CoinPopUp", canvas.Transform, 170, new Vector2(-97, -128), 40, height: 76f, anchor: new Vector2(1f, 1f));
    }

    /// <summary>A full-screen panel with a dark cover, so presses never reach the menu under it.</summary>
    private static GameObject Modal(string name, Transform parent, bool active, Action? onBack = null, int priority = 0)
    {
        var go = UiKit.Node(name, parent, Canvas.ReferenceSize, Centre, Vector2.Zero, active);
        if (onBack is not null) { var back = go.AddComponent<UiBack>(); back.OnBack = onBack; back.Priority = priority; }
        UiKit.Backdrop(go.Transform);
        return go;
    }

    /// <summary>
    /// Builds the three panels (switched off) with their managers under a canvas that is itself
    /// still switched off, so each manager finds its fields set when it wakes; <paramref name="coinLabel"/> shows the balance.
    /// </summary>
    public static Built Build(Transform parent, Label? coinLabel)
    {
        var b = new Built();
        var popup = CoinPopUp(parent);

        // Reward video panel: the spinner, the receiver and the watch button.
        GameObject videoPanel = null!;
        videoPanel = Modal("PanelWatchVideo", parent, active: false, () => videoPanel.SetActive(false));
        b.VideoPanel = videoPanel;
        var video = UiKit.Panel("VideoCard", videoPanel.Transform, new Vector2(640, 420), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtVideoTitle", video.Transform, "WATCH A VIDEO", 44, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(560, 60), UiKit.Accent, outline: UiKit.Ink);
        var spinner = videoPanel.AddComponent<VideoPanelDigits>();
        for (int i = 0; i < 3; i++)
            spinner.txtNumber[i] = UiKit.Text("txtNumber" + i, video.Transform, "0", 72, Centre, new Vector2(-90 + i * 90, 30), new Vector2(80, 100), UiKit.Ink);
        spinner.imgBlockOnRandomCoin = UiKit.Panel("BlockOnRandomCoin", video.Transform, new Vector2(640, 420), Centre, Vector2.Zero, Color.Clear, blocks: true);
        spinner.imgBlockOnRandomCoin.Enabled = false;
        var receiverGo = new GameObject("WatchVideoGetCoin", video.Transform);
        var receiver = receiverGo.AddComponent<VideoCoinReceiver>();
        receiver.txtCoin = coinLabel;
        receiver.buy = popup;
        spinner.wvds = receiver;
        var adsButton = videoPanel.AddComponent<VideoForCoinsButton>();
        adsButton.watchVideoGetCoin = receiver;
        UiKit.MakeButton("btnWatchVideo", video.Transform, "WATCH", new Vector2(0.5f, 0f), new Vector2(-120, 60), new Vector2(200, 70), UiKit.Good, adsButton.ShowRewardVideo, 30);
        UiKit.MakeButton("btnCloseVideo", video.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(120, 60), new Vector2(200, 70), UiKit.Ink, () => videoPanel.SetActive(false), 30);
        b.Receiver = receiver; b.Spinner = spinner; b.AdsButton = adsButton;

        // Share and invite.
        var fbGo = new GameObject("FacebookManager", parent);
        var fb = fbGo.AddComponent<ShareRewards>();
        var faceWindow = Modal("FaceWindow", fbGo.Transform, active: true, () => fb.activeFaceWindow(false));
        var face = UiKit.Panel("FaceCard", faceWindow.Transform, new Vector2(600, 360), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtFaceTitle", face.Transform, "FREE COINS", 44, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(520, 60), UiKit.Accent, outline: UiKit.Ink);
        var shareBtn = UiKit.MakeButton("btnShare", face.Transform, "SHARE +50", Centre, new Vector2(-140, 0), new Vector2(250, 80), UiKit.Good, fb.AddCoinOnShare, 28);
        var inviteBtn = UiKit.MakeButton("btnInvite", face.Transform, "INVITE +50", Centre, new Vector2(140, 0), new Vector2(250, 80), UiKit.Good, fb.AddCoinOnInvite, 28);
        fb.blockShare = UiKit.Panel("BlockShare", shareBtn.Transform, new Vector2(250, 80), Centre, Vector2.Zero, new Color(0.1f, 0.1f, 0.15f, 0.6f), blocks: true).GameObject;
        fb.blockInvite = UiKit.Panel("BlockInvite", inviteBtn.Transform, new Vector2(250, 80), Centre, Vector2.Zero, new Color(0.1f, 0.1f, 0.15f, 0.6f), blocks: true).GameObject;
        UiKit.MakeButton("btnCloseFace", face.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(200, 70), UiKit.Ink, () => fb.activeFaceWindow(false), 30);
        fb.faceWindow = faceWindow;
        fb.buyComplete = popup;
        b.Facebook = fb;

        // Coin packs over the stand-in store.
        var iapGo = new GameObject("InAppManager", parent);
        var iap = iapGo.AddComponent<CoinPackStore>();
        var inAppPanel = Modal("PannelInApp", iapGo.Transform, active: false, iap.hideInApp);
        var panel = UiKit.Panel("InAppCard", inAppPanel.Transform, new Vector2(900, 460), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtInAppTitle", panel.Transform, "COIN PACKS", 44, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(600, 60), UiKit.Accent, outline: UiKit.Ink);
        var packs = new CoinPackButton[PackCoins.Length];
        for (int i = 0; i < packs.Length; i++)
        {
            var slot = UiKit.Panel("Pack" + (i + 1), panel.Transform, new Vector2(240, 220), Centre, new Vector2(-270 + i * 270, 0), Color.White, outline: UiKit.Ink, outlineWidth: 4f);
            var p = slot.GameObject.AddComponent<CoinPackButton>();
            p.txtCoin = UiKit.Text("txtCoin", slot.Transform, "", 40, Centre, new Vector2(0, 50), new Vector2(220, 50), UiKit.Ink);
            p.btnGetCoin = UiKit.MakeButton("btnGetCoinInApp", slot.Transform, "", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(180, 64), UiKit.Good, () => { }, 30);
            p.btnGetCoin.RemoveAllListeners();
            p.txtPrice = p.btnGetCoin.GameObject.GetComponentInChildren<Label>(includeInactive: true);
            packs[i] = p;
        }
        UiKit.MakeButton("btnCloseInApp", panel.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(200, 64), UiKit.Ink, iap.hideInApp, 30);
        UiKit.Text("txtInAppNotAvailable", panel.Transform, "NOT AVAILABLE ON THIS PLATFORM", 24, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 30), UiKit.Ink);
        var confirmPanel = Modal("PackNotAvailable", inAppPanel.Transform, active: false, iap.CancelPurchase, priority: 1);
        var confirm = UiKit.Panel("PackNoticeCard", confirmPanel.Transform, new Vector2(700, 300), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Accent, outlineWidth: 6f);
        iap.txtConfirm = UiKit.Text("txtPackNotice", confirm.Transform, "", 30, Centre, new Vector2(0, 50), new Vector2(640, 110), UiKit.Ink);
        iap.txtConfirm.WordWrap = true;
        UiKit.MakeButton("btnPackNoticeOk", confirm.Transform, "OK", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 70), UiKit.Good, iap.CancelPurchase, 28);
        iap.confirmPanel = confirmPanel;
        iap.btns = packs;
        iap.coinsGet = PackCoins.ToArray();
        iap.prices = PackPrices.ToArray();
        iap.pannelInApp = inAppPanel;
        iap.effectAddCoin = popup;
        iap.txtCoin = coinLabel;
        b.InApp = iap;
        return b;
    }
}
