using System.Collections;
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The play display: level clock, coin balance, pause button, the ready countdown
/// "3", "2", "1", "GO!" and the end-of-match banner.
/// </summary>
public sealed class LevelHud : Behaviour
{
    public bool twoPlayer;
    public Label? txtTime;
    public Label? txtCoin;
    /// <summary>Seconds of game time played in this level.</summary>
    public float timer;
    public CountdownReadyEffect? countdownready;
    public CountdownReadyEffect? panelWin_Lose;
    public GameObject? GUIPlay;
    public GameObject? btnPause;
    public GameObject? CanvasPlayerSecond;
    public bool endLessMode;
    public Label? txtTitleTime;
    /// <summary>The level's name and number.</summary>
    public Label? txtLevel;
    /// <summary>Where the clock's text sits in its box (from the box's centre) when the limit shows beside it.</summary>
    public const float ClockXWithLimit = 2f;

    /// <summary>The mission's time limit beside the clock ("/ 75"), shown only in levels that have one.</summary>
    public Label? txtLimit;
    /// <summary>Seconds of the level's time limit, 0 when it has none.</summary>
    public int timeLimit;
    private static readonly Color OverLimit = new(1f, 0.42f, 0.35f, 1f);
    public GameObject? canvasJoyLeft, canvasJoyRight;
    /// <summary>
    /// Height of the strip along the top of the picture that the clock, coin, level and pause
    /// boxes take (canvas units, at the display's UI scale); the fight camera keeps the fight
    /// below it and hit texts keep out of it.
    /// </summary>
    public float TopStripHeight;
    /// <summary>Height of the strip along the bottom taken by read-outs (the versus round and key tags); 0 when none.</summary>
    public float BottomStripHeight;

    private const float CountStepSeconds = 1f;
    private int shownSeconds = -1;
    private static readonly ImmutableArray<string> SecondsTexts = [.. BuildSecondsTexts(1000)];

    // The coin label follows the purse while this is switched on.
    private Purse? purse;
    protected override void OnEnable()
    {
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += setCoin;
    }
    protected override void OnDisable()
    {
        if (purse != null) purse.CoinsChanged -= setCoin;
        purse = null;
    }

    protected override void Awake()
    {
        if (GameSession.Current.LevelHud == null) GameSession.Current.LevelHud = this;
        timer = 0f;
        setCoin(GameSession.Current.Purse.coin);
        if (GUIPlay != null) GUIPlay.SetActive(false);
        twoPlayer = CanvasPlayerSecond != null;
        if (btnPause != null) btnPause.SetActive(false);
    }

    protected override void Start()
    {
        var gm = GameSession.Current.LevelController;
        endLessMode = gm != null && gm.EndlessMode;
        if (endLessMode)
        {
            if (txtCoin != null) txtCoin.GameObject.SetActive(false);
            var title = Transform.FindDeep("GUIPlay")?.Find("txtTitle");
            txtTitleTime = title?.GameObject.GetComponent<Label>();
            if (txtTitleTime != null) txtTitleTime.Text = "kill :";
        }
        if (twoPlayer && CanvasPlayerSecond != null) CanvasPlayerSecond.SetActive(false);
        // A versus match is no level of a mode: its title says what it is.
        bool versus = gm != null && gm.TwoPlayerSolo;
        if (txtLevel != null) txtLevel.Text = endLessMode ? "ENDLESS" : versus ? (gm!.modeBoxer ? "BOXER VERSUS" : "VERSUS") : LevelTitle();
        var missions = GameSession.Current.LevelMissions;
        timeLimit = !endLessMode && missions != null && missions.missC_is_2 ? (int)missions.completeInSeconds : 0;
        if (txtLimit != null && timeLimit > 0)
        {
            txtLimit.Text = "/ " + timeLimit.ToString(CultureInfo.InvariantCulture);
            txtLimit.GameObject.SetActive(true);
            // The clock moves a little left to make room for its limit, staying clear of the
            // TIME caption at the box's left end.
            if (txtTime != null) txtTime.Transform.LocalPosition = new System.Numerics.Vector2(ClockXWithLimit, txtTime.Transform.LocalPosition.Y);
        }
    }

    protected override void Update()
    {
        if (endLessMode) return;
        if (GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.lose || GameSession.Current.MatchFlags.pause) return;
        timer += Time.DeltaTime;
        setTextTime((int)timer);
    }

    public void startCountReady()
    {
        if (countdownready == null) return;
        countdownready.GameObject.SetActive(true);
        if (GUIPlay != null) GUIPlay.SetActive(true);
        if (twoPlayer && CanvasPlayerSecond != null) CanvasPlayerSecond.SetActive(true);
        StartRoutine(CountdownRoutine());
    }

    private IEnumerator CountdownRoutine()
    {
        var cd = countdownready!;
        // Each step is due whole seconds after "3" showed, not a second after the step before:
        // a step lands on the first frame past its second, and with frames of changing length
        // counting on from there added up to more than a frame of lateness by "GO!".
        float from = Time.RealtimeSinceStartup;
        cd.setText("3");
        yield return UntilStep(from, 1);
        cd.setText("2");
        Countdown("2");
        yield return UntilStep(from, 2);
        cd.setText("1");
        Countdown("1");
        yield return UntilStep(from, 3);
        cd.setText("GO!");
        Countdown("GO!");
        yield return UntilStep(from, 4);
        if (GameSession.Current.MenuMusic != null) GameSession.Current.MenuMusic.playClipBG();
        if (GameSession.Current.SlowMotionZoom == null) yield break;
        GameSession.Current.SlowMotionZoom.camstart = false;
        if (cd.txtNumber != null) cd.txtNumber.GameObject.SetActive(false);
        cd.GameObject.SetActive(false);
        if (GameSession.Current.LevelController == null) yield break;
        GameSession.Current.LevelController.offReady();
        if (btnPause != null) btnPause.SetActive(true);
    }

    private static IEnumerator UntilStep(float from, int step)
        => CoroutineUtil.WaitForRealSeconds(from + step * CountStepSeconds - Time.RealtimeSinceStartup);

    // "3" sounds with the tick the start button plays; "2", "1" tick and "GO!" has a sound of its own.
    private static void Countdown(string step) { if (GameSession.Current.GameSounds != null) GameSession.Current.GameSounds.playCountdown(step); }

    /// <summary>Shows whole seconds (or the endless kill count) as " " + number.</summary>
    public void setTextTime(int time)
    {
        if (txtTime == null) return;
        if (time == shownSeconds && txtTime.Text.Length > 0) return;
        shownSeconds = time;
        if (timeLimit > 0) txtTime.Color = time > timeLimit ? OverLimit : Color.White;
        txtTime.Text = time >= 0 && time < SecondsTexts.Length ? SecondsTexts[time] : " " + time.ToString(CultureInfo.InvariantCulture);
    }

    public void setCoin(int text)
    {
        if (txtCoin == null) return;
        txtCoin.Text = text.ToString(CultureInfo.InvariantCulture);
    }

    public void setTextOnWin() { if (panelWin_Lose != null) panelWin_Lose.setText("WIN!"); Sting(true); }
    public void setTextOnLose() { if (panelWin_Lose != null) panelWin_Lose.setText("LOSE!"); Sting(false); }

    private static void Sting(bool win) { if (GameSession.Current.GameSounds != null) GameSession.Current.GameSounds.playSting(win); }
    public void setTextSoloMode(string text) { if (panelWin_Lose != null) panelWin_Lose.setText("Player " + text + " win !"); }
    public void setTextOnCompletedMode(string nameMode) { if (panelWin_Lose != null) panelWin_Lose.setText(nameMode); }
    public void setTextOnWin_Lose(string text) { if (panelWin_Lose != null) panelWin_Lose.setText(text); }

    /// <summary>The mode's display name and the level number of the level being played ("CLASSIC - LEVEL 3").</summary>
    public static string LevelTitle()
    {
        var info = GameSession.Current.ModeRegistry._MODEINFO(GameSession.Current.ModeRegistry.nameMode);
        string mode = info is { nameUI.Length: > 0 } ? info.nameUI : GameSession.Current.ModeRegistry.nameMode;
        return (mode.ToUpperInvariant() + " - LEVEL " + GameSession.Current.ModeRegistry.nameLevel).Trim();
    }

    /// <summary>Takes the end-of-match banner off the screen (the player continues after a loss).</summary>
    public void clearWinLose() { if (panelWin_Lose != null) panelWin_Lose.hide(); }

    public void clickPause()
    {
        Ads.RequestIfNotLoaded();
        if (GameSession.Current.LevelController != null) GameSession.Current.LevelController.click_Pause();
    }

    public bool checkCompleteInSeconds(int value) => timer <= value;

    public void changeToLeft(bool state)
    {
        if (canvasJoyLeft == null) return;
        canvasJoyLeft.SetActive(state);
        if (canvasJoyRight != null) canvasJoyRight.SetActive(!state);
    }

    private static string[] BuildSecondsTexts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = " " + i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
