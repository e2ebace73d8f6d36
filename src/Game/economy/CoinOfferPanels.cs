/*
 * Builds the menu's coin-offer panels in code. Build makes one pop-up, then passes it to three
 * builders; each makes a full-screen Modal, lays out a card, adds the manager component that runs
 * it, sets that manager's fields and records the result in Built. The order matters because Build
 * expects a parent that is still switched off: the managers wake only when it is switched on, and
 * by then their fields must be complete. The video and pack managers also share the caller's coin
 * label.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The coin-offer panels of the menu: the reward-video panel, the share/invite window and the coin packs.</summary>
public static class CoinOfferPanels
{
    /// <summary>
    /// Paired by index with PackPrices: pack 1 is 1500 coins at 2.99. The number of slots comes
    /// from this array, while CoinPackStore.Awake sets up only as many as the shortest array
    /// allows, so a pack added here without a price would keep blank labels. The row is also sized
    /// for three.
    /// </summary>
    public static readonly ImmutableArray<int> PackCoins = [ 500, 1500, 4000 ];
    public static readonly ImmutableArray<float> PackPrices = [ 0.99f, 2.99f, 6.99f ];

    /// <summary>
    /// Fields start as null and are filled one builder at a time, so they can be relied on only
    /// once Build has returned.
    /// </summary>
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
        // Without an onBack action the panel gets no back handler. The priority ranks panels open
        // at the same time: the pack notice passes 1, above the 0 of the pack panel it lies on.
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

        // All three builders get the same pop-up, so it must exist before the first of them runs.
        BuildVideoPanel(parent, coinLabel, popup, b);
        BuildSharePanel(parent, popup, b);
        BuildCoinPacks(parent, coinLabel, popup, b);
        return b;
    }

    /// <summary>The reward video panel: the spinner, the receiver and the watch button.</summary>
    private static void BuildVideoPanel(Transform parent, Label? coinLabel, PurchasePopup popup, Built b)
    {
        // Declared before it is built because the back action passed to Modal refers to it. The
        // lambda reads the variable when it is pressed, by which time it holds the finished panel.
        GameObject videoPanel = null!;
        videoPanel = Modal("PanelWatchVideo", parent, active: false, () => videoPanel.SetActive(false));
        b.VideoPanel = videoPanel;
        var video = UiKit.Panel("VideoCard", videoPanel.Transform, new Vector2(640, 420), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtVideoTitle", video.Transform, "WATCH A VIDEO", 44, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(560, 60), UiKit.Accent, outline: UiKit.Ink);
        var spinner = videoPanel.AddComponent<VideoPanelDigits>();
        // The three digits stand 90 apart around the card's middle, at x = -90, 0 and 90.
        for (int i = 0; i < 3; i++)
            spinner.txtNumber[i] = UiKit.Text("txtNumber" + i, video.Transform, "0", 72, Centre, new Vector2(-90 + i * 90, 30), new Vector2(80, 100), UiKit.Ink);
        spinner.imgBlockOnRandomCoin = UiKit.Panel("BlockOnRandomCoin", video.Transform, new Vector2(640, 420), Centre, Vector2.Zero, Color.Clear, blocks: true);
        // The block is invisible and as large as the card. It starts disabled, so it stops no
        // presses until something enables it.
        spinner.imgBlockOnRandomCoin.Enabled = false;
        // The receiver sits below the card, so it is active only while the video panel is open.
        var receiverGo = new GameObject("WatchVideoGetCoin", video.Transform);
        var receiver = receiverGo.AddComponent<VideoCoinReceiver>();
        receiver.txtCoin = coinLabel;
        receiver.buy = popup;
        receiver.txtNotice = UiKit.Text("txtVideoNotice", video.Transform, "", 26, Centre, new Vector2(0, -55), new Vector2(600, 40), UiKit.Accent);
        spinner.wvds = receiver;
        // Added before the watch button, whose press handler is a method of this component.
        var adsButton = videoPanel.AddComponent<VideoForCoinsButton>();
        adsButton.videoCoinReceiver = receiver;
        UiKit.MakeButton("btnWatchVideo", video.Transform, "WATCH", new Vector2(0.5f, 0f), new Vector2(-120, 60), new Vector2(200, 70), UiKit.Good, adsButton.ShowRewardVideo, 30);
        UiKit.MakeButton("btnCloseVideo", video.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(120, 60), new Vector2(200, 70), UiKit.Ink, () => videoPanel.SetActive(false), 30);
        b.Receiver = receiver; b.Spinner = spinner; b.AdsButton = adsButton;
    }

    /// <summary>Share and invite.</summary>
    private static void BuildSharePanel(Transform parent, PurchasePopup popup, Built b)
    {
        var fbGo = new GameObject("FacebookManager", parent);
        var fb = fbGo.AddComponent<ShareRewards>();
        // The manager is on the parent object, not on the window, so hiding the window leaves the
        // manager running. Back and CLOSE both go through activeFaceWindow rather than switching
        // the window off directly.
        var faceWindow = Modal("FaceWindow", fbGo.Transform, active: true, () => fb.activeFaceWindow(false));
        var face = UiKit.Panel("FaceCard", faceWindow.Transform, new Vector2(600, 360), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtFaceTitle", face.Transform, "FREE COINS", 44, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(520, 60), UiKit.Accent, outline: UiKit.Ink);
        var shareBtn = UiKit.MakeButton("btnShare", face.Transform, "SHARE +50", Centre, new Vector2(-140, 0), new Vector2(250, 80), UiKit.Good, fb.AddCoinOnShare, 28);
        var inviteBtn = UiKit.MakeButton("btnInvite", face.Transform, "INVITE +50", Centre, new Vector2(140, 0), new Vector2(250, 80), UiKit.Good, fb.AddCoinOnInvite, 28);
        // The cover is a child of its button with the same 250 by 80 size and no offset, so while
        // it is on it takes the presses meant for the button. The manager gets the GameObject so
        // that it can switch the cover as a whole.
        fb.blockShare = UiKit.Panel("BlockShare", shareBtn.Transform, new Vector2(250, 80), Centre, Vector2.Zero, new Color(0.1f, 0.1f, 0.15f, 0.6f), blocks: true).GameObject;
        fb.blockInvite = UiKit.Panel("BlockInvite", inviteBtn.Transform, new Vector2(250, 80), Centre, Vector2.Zero, new Color(0.1f, 0.1f, 0.15f, 0.6f), blocks: true).GameObject;
        UiKit.MakeButton("btnCloseFace", face.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(200, 70), UiKit.Ink, () => fb.activeFaceWindow(false), 30);
        fb.faceWindow = faceWindow;
        fb.buyComplete = popup;
        b.Facebook = fb;
    }

    /// <summary>The coin packs over the stand-in store.</summary>
    private static void BuildCoinPacks(Transform parent, Label? coinLabel, PurchasePopup popup, Built b)
    {
        var iapGo = new GameObject("InAppManager", parent);
        var iap = iapGo.AddComponent<CoinPackStore>();
        // The store component stays on the outer object, so showInApp can be called while this
        // panel is off. Closing has to use hideInApp, which also drops an open notice and reports
        // CoinPacksClosed; a bare SetActive(false) would skip both.
        var inAppPanel = Modal("PannelInApp", iapGo.Transform, active: false, iap.hideInApp);
        var panel = UiKit.Panel("InAppCard", inAppPanel.Transform, new Vector2(900, 460), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtInAppTitle", panel.Transform, "COIN PACKS", 44, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(600, 60), UiKit.Accent, outline: UiKit.Ink);
        var packs = new CoinPackButton[PackCoins.Length];
        for (int i = 0; i < packs.Length; i++)
        {
            // Centres fall at x = -270, 0 and 270; with slots 240 wide that leaves gaps of 30. A
            // fourth slot would be centred at 540, outside the 900 wide card, whose edge is at
            // 450.
            var slot = UiKit.Panel("Pack" + (i + 1), panel.Transform, new Vector2(240, 220), Centre, new Vector2(-270 + i * 270, 0), Color.White, outline: UiKit.Ink, outlineWidth: 4f);
            var p = slot.GameObject.AddComponent<CoinPackButton>();
            p.txtCoin = UiKit.Text("txtCoin", slot.Transform, "", 40, Centre, new Vector2(0, 50), new Vector2(220, 50), UiKit.Ink);
            p.btnGetCoin = UiKit.MakeButton("btnGetCoinInApp", slot.Transform, "", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(180, 64), UiKit.Good, () => { }, 30);
            // Drops the empty placeholder handler. The real one is added by CoinPackButton.Start,
            // which knows the pack's index.
            p.btnGetCoin.RemoveAllListeners();
            // The search must include inactive objects because the pack panel is off while it is
            // being built. Otherwise the label would not be found and Setup would leave the price
            // blank.
            p.txtPrice = p.btnGetCoin.GameObject.GetComponentInChildren<Label>(includeInactive: true);
            packs[i] = p;
        }
        UiKit.MakeButton("btnCloseInApp", panel.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(200, 64), UiKit.Ink, iap.hideInApp, 30);
        UiKit.Text("txtInAppNotAvailable", panel.Transform, "NOT AVAILABLE ON THIS PLATFORM", 24, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 30), UiKit.Ink);
        // Being a child of the pack panel, the notice can only show while that panel is open.
        var confirmPanel = Modal("PackNotAvailable", inAppPanel.Transform, active: false, iap.CancelPurchase, priority: 1);
        var confirm = UiKit.Panel("PackNoticeCard", confirmPanel.Transform, new Vector2(700, 300), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Accent, outlineWidth: 6f);
        iap.txtConfirm = UiKit.Text("txtPackNotice", confirm.Transform, "", 30, Centre, new Vector2(0, 50), new Vector2(640, 110), UiKit.Ink);
        iap.txtConfirm.WordWrap = true;
        UiKit.MakeButton("btnPackNoticeOk", confirm.Transform, "OK", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 70), UiKit.Good, iap.CancelPurchase, 28);
        iap.confirmPanel = confirmPanel;
        // CoinPackStore.Awake reads these three arrays once to set up the buttons. Their defaults
        // are empty, so if it woke before this point its loop would run zero times. ToArray gives
        // the store its own copies, leaving the shared lists unchanged.
        iap.btns = packs;
        iap.coinsGet = PackCoins.ToArray();
        iap.prices = PackPrices.ToArray();
        iap.pannelInApp = inAppPanel;
        iap.effectAddCoin = popup;
        iap.txtCoin = coinLabel;
        b.InApp = iap;
    }
}
