using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The full-screen house ad both local ad networks show: a cross-promotion card for one of the
/// game's own modes in one of three layouts picked at random, a fight picture drawn from shapes,
/// a countdown and a close button; a reward video can be skipped (and then pays nothing) or
/// watched to the end. It runs on real time, so it works while the game's time stands still,
/// and it sits above every other canvas and catches every press while it is up.
/// </summary>
public sealed class HouseAdPanel : Behaviour
{
    public const int SortOrder = 300;
    public const int LayoutCount = 3;


    // Built by Awake.
    public GameObject canvas = null!;
    public GameObject[] layouts = Array.Empty<GameObject>();
    public Label[] modeLabels = Array.Empty<Label>();
    public Label txtCountdown = null!;
    public Button btnClose = null!, btnSkip = null!, btnPlayMode = null!;
    public Label txtPlayMode = null!;
    /// <summary>What the promoted mode costs when the player cannot open it yet; empty for an open mode.</summary>
    public Label[] priceLabels = Array.Empty<Label>();

    /// <summary>The ad on screen now.</summary>
    public bool IsShowing { get; private set; }
    public HouseAdKind Kind { get; private set; }
    public int Layout { get; private set; }
    public string ModeKey { get; private set; } = "";
    /// <summary>Real seconds left on the countdown.</summary>
    public float SecondsLeft { get; private set; }
    /// <summary>The countdown has run out (a reward video counts as watched).</summary>
    public bool Finished { get; private set; }
    /// <summary>Ads shown on this panel (the log and tests).</summary>
    public int ShownCount { get; private set; }

    private Action<HouseAdResult>? onEnd;
    private Action? onClick;
    private ModeInfo[] modes = Array.Empty<ModeInfo>();

    /// <summary>Shows an ad on <see cref="Current"/>; false when there is no live panel to show it on.</summary>
    public static bool TryShow(HouseAdKind kind, Action<HouseAdResult> onEnd, Action? onClick = null)
    {
        var p = GameSession.Current.HouseAdPanel;
        if (p == null || !p.GameObject.ActiveInHierarchy) return false;
        p.Show(kind, onEnd, onClick);
        GameSession.Current.GameEvents.RaiseAdShown(kind);
        return true;
    }

    protected override void Awake()
    {
        GameSession.Current.HouseAdPanel = this;
        modes = ModeCatalog.Create();
        Build();
        canvas.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // An ad torn down with its scene still ends, so its network can load the next one.
        if (IsShowing) End(HouseAdResult.Skipped);
    }

    /// <summary>Puts an ad on screen. An ad already up ends first (as skipped).</summary>
    public void Show(HouseAdKind kind, Action<HouseAdResult> end, Action? click = null)
    {
        int layout = Rng.Range(0, LayoutCount);
        var mode = modes.Length > 0 ? modes[Rng.Range(0, modes.Length)] : new ModeInfo { keyMode = LevelNames.ClassicMode, nameUI = "Classic" };
        Show(kind, end, click, layout, mode);
    }

    /// <summary>Puts an ad for <paramref name="mode"/> on screen in layout <paramref name="layout"/> (0 to 2).</summary>
    public void Show(HouseAdKind kind, Action<HouseAdResult> end, Action? click, int layout, ModeInfo mode)
    {
        if (IsShowing) End(HouseAdResult.Skipped);
        Kind = kind;
        onEnd = end;
        onClick = click;
        Layout = Math.Clamp(layout, 0, LayoutCount - 1);
        ModeKey = mode.keyMode;
        // A mode the player cannot open yet says what it costs: the ad does not send a new
        // player to a mode of thousands of coins as if it were there to play.
        bool open = Store.GetInt(mode.keyMode + "unlocked") == 1;
        string name = mode.nameUI.ToUpperInvariant();
        string price = open ? "" : "UNLOCK FOR " + mode.price.ToString("N0", CultureInfo.InvariantCulture) + " COINS";
        for (int i = 0; i < layouts.Length; i++)
        {
            layouts[i].SetActive(i == Layout);
            modeLabels[i].Text = name + " MODE";
            priceLabels[i].Text = price;
            priceLabels[i].GameObject.SetActive(!open);
        }
        txtPlayMode.Text = (open ? "PLAY " : "SEE ") + name;
        var s = GameSession.Current.ServiceSettings;
        SecondsLeft = kind == HouseAdKind.RewardVideo ? s.RewardVideoSeconds : s.InterstitialSeconds;
        Finished = false;
        IsShowing = true;
        ShownCount++;
        canvas.SetActive(true);
        Refresh();
        Log.Debug($"ads: house ad ({kind}, layout {Layout + 1}, {ModeKey})");
    }

    protected override void Update()
    {
        if (!IsShowing || Finished) return;
        SecondsLeft -= Time.UnscaledDeltaTime;
        if (SecondsLeft <= 0f) { SecondsLeft = 0f; Finished = true; }
        Refresh();
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(SecondsLeft);
        bool reward = Kind == HouseAdKind.RewardVideo;
        if (!Finished) txtCountdown.Text = reward ? $"Reward in {left.ToString(CultureInfo.InvariantCulture)}" : $"Close in {left.ToString(CultureInfo.InvariantCulture)}";
        else txtCountdown.Text = reward ? "Reward earned!" : "";
        btnClose.GameObject.SetActive(Finished);
        btnPlayMode.GameObject.SetActive(Finished);
        btnSkip.GameObject.SetActive(reward && !Finished);
    }

    /// <summary>The close button (after the countdown).</summary>
    public void Close()
    {
        if (!IsShowing || !Finished) return;
        End(HouseAdResult.Completed);
    }

    /// <summary>The skip button of a reward video: it ends now and pays nothing.</summary>
    public void Skip()
    {
        if (!IsShowing || Finished || Kind != HouseAdKind.RewardVideo) return;
        End(HouseAdResult.Skipped);
    }

    /// <summary>The call-to-action: the ad was clicked; it closes and the menu may open the mode.</summary>
    public void PlayMode()
    {
        if (!IsShowing || !Finished) return;
        string mode = ModeKey;
        onClick?.Invoke();
        End(HouseAdResult.Completed);
        GameSession.Current.OpenModeRequested?.Invoke(mode);
    }

    private void End(HouseAdResult result)
    {
        var end = onEnd;
        onEnd = null;
        onClick = null;
        IsShowing = false;
        if (canvas != null && canvas.IsAlive) canvas.SetActive(false);
        try { end?.Invoke(result); }
        catch (Exception e) { Log.Error($"ads: the end of a house ad failed: {e}"); }
    }

    // ---- look ----

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Night = Color.FromHex("#141A33"), Dusk = Color.FromHex("#5B3A8C");

    private void Build()
    {
        canvas = UiKit.CanvasObject("HouseAdCanvas", SortOrder, Transform);
        var c = canvas.Transform;
        // Esc closes an ad that may close, skips a reward video and otherwise does nothing (the menu under it never hears it).
        // Closing the ad is all that press does: the fight under it does not pause as well.
        Func<bool> onBack = () =>
        {
            if (!IsShowing) return false;
            if (Finished) { Close(); return true; }
            if (Kind != HouseAdKind.RewardVideo) return false;
            Skip();
            return true;
        };
        var ub = canvas.AddComponent<UiBack>();
        ub.OnBackTaken = onBack;
        ub.OnBack = () => onBack();
        var back = UiKit.Panel("AdBackdrop", c, Canvas.ReferenceSize, Centre, Vector2.Zero, Night, ShapeKind.Gradient, blocks: true);
        back.Color2 = Dusk;
        UiKit.Text("txtAdTag", c, "AD", 24, new Vector2(0f, 1f), new Vector2(50, -30), new Vector2(80, 40), UiKit.Gold);

        layouts = new GameObject[LayoutCount];
        modeLabels = new Label[LayoutCount];
        priceLabels = new Label[LayoutCount];
        // The play button stands at the bottom centre (up to 115 from the bottom): every layout's
        // words keep above it.
        // 1: picture on the left, words on the right.
        var l1 = UiKit.Node("Layout1", c, Canvas.ReferenceSize, Centre, Vector2.Zero);
        Picture(l1.Transform, new Vector2(-250, 20), new Vector2(620, 440), 0);
        Words(l1.Transform, new Vector2(330, 80), 0);
        // 2: picture on top, words below.
        var l2 = UiKit.Node("Layout2", c, Canvas.ReferenceSize, Centre, Vector2.Zero);
        Picture(l2.Transform, new Vector2(0, 170), new Vector2(760, 270), 1);
        Words(l2.Transform, new Vector2(0, -10), 1);
        // 3: the picture fills the screen under a banner.
        var l3 = UiKit.Node("Layout3", c, Canvas.ReferenceSize, Centre, Vector2.Zero);
        Picture(l3.Transform, Vector2.Zero, new Vector2(1180, 600), 2);
        UiKit.Panel("Banner", l3.Transform, new Vector2(1180, 200), Centre, new Vector2(0, 200), new Color(0, 0, 0, 0.55f), ShapeKind.Box);
        Words(l3.Transform, new Vector2(0, 250), 2, withLine: false);
        layouts[0] = l1; layouts[1] = l2; layouts[2] = l3;

        txtCountdown = UiKit.Text("txtAdCountdown", c, "", 30, new Vector2(1f, 1f), new Vector2(-170, -40), new Vector2(300, 50), Color.White, outline: UiKit.Ink);
        btnClose = UiKit.MakeButton("btnCloseAd", c, "X", new Vector2(1f, 1f), new Vector2(-50, -45), new Vector2(70, 70), UiKit.Bad, Close, 40);
        btnSkip = UiKit.MakeButton("btnSkipAd", c, "SKIP", new Vector2(1f, 0f), new Vector2(-110, 60), new Vector2(180, 70), UiKit.Ink, Skip, 30);
        btnPlayMode = UiKit.MakeButton("btnAdPlayMode", c, "PLAY", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(360, 90), UiKit.Good, PlayMode, 36);
        txtPlayMode = btnPlayMode.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;
    }

    private void Words(Transform parent, Vector2 at, int i, bool withLine = true)
    {
        UiKit.Text("txtAdTitle", parent, "JOINT BRAWL", 64, Centre, at, new Vector2(560, 80), UiKit.Gold, outline: UiKit.Ink);
        modeLabels[i] = UiKit.Text("txtAdMode", parent, "", 40, Centre, at + new Vector2(0, -66), new Vector2(560, 56), Color.White, outline: UiKit.Ink);
        if (withLine) UiKit.Text("txtAdLine", parent, "Every fight is pure physics.", 28, Centre, at + new Vector2(0, -115), new Vector2(560, 40), UiKit.Paper);
        priceLabels[i] = UiKit.Text("txtAdPrice", parent, "", 28, Centre, at + new Vector2(0, withLine ? -155 : -110), new Vector2(560, 40), UiKit.Gold, outline: UiKit.Ink);
    }

    /// <summary>Two stick fighters mid-kick over an arena floor, in one of three colour schemes.</summary>
    private static void Picture(Transform parent, Vector2 at, Vector2 size, int scheme)
    {
        Color sky = scheme switch { 0 => Color.FromHex("#2E6BD9"), 1 => Color.FromHex("#D94F2E"), _ => Color.FromHex("#2E9E6B") };
        var frame = UiKit.Panel("AdPicture", parent, size, Centre, at, sky, ShapeKind.Gradient, outline: UiKit.Ink, outlineWidth: 6f);
        frame.Color2 = Color.FromHex("#FFE0A3");
        var f = frame.Transform;
        UiKit.Panel("Sun", f, new Vector2(size.Y * 0.3f, size.Y * 0.3f), new Vector2(0.82f, 0.62f), Vector2.Zero, UiKit.Gold, ShapeKind.Circle);
        UiKit.Panel("Floor", f, new Vector2(size.X - 12, size.Y * 0.14f), new Vector2(0.5f, 0.1f), Vector2.Zero, UiKit.Ink, ShapeKind.Box);
        float s = size.Y / 440f;
        float y = -size.Y * 0.12f;
        Fighter(f, new Vector2(-size.X * 0.16f, y), s, UiKit.Paper, kicking: true);
        Fighter(f, new Vector2(size.X * 0.16f, y), s, UiKit.Bad, kicking: false);
        UiKit.Panel("Hit", f, new Vector2(70 * s, 70 * s), Centre, new Vector2(0, y + 25 * s), Color.White, ShapeKind.Ring);
    }

    private static void Fighter(Transform parent, Vector2 at, float s, Color color, bool kicking)
    {
        var root = UiKit.Node("Fighter", parent, new Vector2(10, 10), Centre, at).Transform;
        float side = kicking ? 1f : -1f;
        Limb(root, "Head", new Vector2(0, 120) * s, new Vector2(56, 56) * s, 0, color, ShapeKind.Circle);
        Limb(root, "Body", new Vector2(0, 40) * s, new Vector2(26, 110) * s, 8 * side, color, ShapeKind.Capsule);
        Limb(root, "ArmA", new Vector2(30 * side, 60) * s, new Vector2(18, 90) * s, -60 * side, color, ShapeKind.Capsule);
        Limb(root, "ArmB", new Vector2(-25 * side, 55) * s, new Vector2(18, 80) * s, 35 * side, color, ShapeKind.Capsule);
        Limb(root, "LegA", kicking ? new Vector2(60, -10) * s : new Vector2(15 * side, -60) * s, new Vector2(20, 110) * s, kicking ? -80 : 10 * side, color, ShapeKind.Capsule);
        Limb(root, "LegB", new Vector2(-18 * side, -65) * s, new Vector2(20, 110) * s, -12 * side, color, ShapeKind.Capsule);
    }

    private static void Limb(Transform parent, string name, Vector2 at, Vector2 size, float degrees, Color color, ShapeKind shape)
    {
        var img = UiKit.Panel(name, parent, size, Centre, at, color, shape, outline: UiKit.Ink, outlineWidth: 3f);
        img.Transform.LocalRotation = degrees;
    }
}
