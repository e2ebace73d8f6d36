using System.Collections;
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The one-player panel's continue: names the last level started and starts it again.</summary>
public sealed class ContinueScript : Behaviour
{
    public Label? txtInfo;
    public Label? txtbestKIll;
    public string modeName = "";
    public int levelName;
    public int bestkill;
    public bool continueLevel;
    /// <summary>The continue button, pressable only while there is a level to continue; may be none.</summary>
    public Button? btnContinue;

    private const float LoadDelay = 0.5f;

    protected override void Start()
    {
        modeName = Store.GetString(SavedKeys.MODE_CONTINUE);
        levelName = Store.GetInt(SavedKeys.LEVEL_CONTINUE);
        bestkill = Store.GetInt(SavedKeys.BESTKILL);
        continueLevel = modeName.Length > 0;
        if (txtInfo != null)
        {
            if (continueLevel)
            {
                string name = SelectModeManager.Instance != null ? SelectModeManager.Instance.GetInfoMode(modeName).nameUI : "";
                txtInfo.Text = "< " + name + " " + levelName.ToString(CultureInfo.InvariantCulture) + " >";
            }
            else txtInfo.Text = "< Unavailable >";
        }
        if (txtbestKIll != null) txtbestKIll.Text = "< best kill = " + bestkill.ToString(CultureInfo.InvariantCulture) + " >";
        if (btnContinue != null) btnContinue.Interactable = continueLevel;
    }

    public void OnClickContinue()
    {
        if (!continueLevel) return;
        var menu = StartManager.Instance;
        if (menu != null && !menu.BeginLoading()) return;
        StartManager.Interstitial();
        if (menu != null)
        {
            menu.offAll();
            menu.fade_LoadOut(LoadDelay);
        }
        if (menu != null) menu.RunLoad(Load()); else StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var music = MusicManager.Instance;
        if (music != null && music.admusicBG != null) music.admusicBG.Stop();
        RAMMode.nameMode = modeName;
        RAMMode.nameLevel = levelName.ToString(CultureInfo.InvariantCulture);
        RAMMode.replay = false;
        BadLogic.speedVelocity = Store.GetFloat(SavedKeys.GAMESPEED);
        yield return CoroutineUtil.WaitForRealSeconds(LoadDelay);
        SceneManager.LoadScene(LevelNames.LevelScene(modeName, levelName));
    }
}

/// <summary>
/// Moves the menu's camera between its two resting places (0: the left of the backdrop, behind
/// the first panels; 1: the right, behind the level list and the settings), gliding on real time.
/// </summary>
public sealed class EffectFadeCamera : Behaviour
{
    public static EffectFadeCamera? Instance;
    public System.Numerics.Vector2[] targets = { new(0f, 0f), new(10f, 0f) };
    /// <summary>The glide halves the distance this often (real seconds).</summary>
    public float halfLife = 0.12f;
    private int target;

    protected override void Awake() { Instance = this; }

    public void PlayEffect(int index)
    {
        if (index < 0 || index >= targets.Length) return;
        target = index;
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        var to = targets[target];
        float k = 1f - MathF.Pow(0.5f, Time.UnscaledDeltaTime / MathF.Max(halfLife, 1e-3f));
        var next = p + (to - p) * k;
        if (System.Numerics.Vector2.Distance(next, to) < 0.01f) next = to;
        Transform.Position = next;
    }
}

/// <summary>The click of every button press, on one source kept across scene loads; silent while sound is off.</summary>
public static class UiSounds
{
    private static AudioSource? source;

    /// <summary>Hooks the click into every button of every screen (once per run).</summary>
    public static void Install() => Button.AnyClick = _ => PlayClick();

    public static void PlayClick()
    {
        if (Store.GetInt(SavedKeys.SOUND) != 1) return;
        if (source == null)
        {
            var go = new GameObject("UiSounds");
            EngineObject.DontDestroyOnLoad(go);
            source = go.AddComponent<AudioSource>();
            source.Volume = 0.55f;
        }
        source.PlayOneShot(SoundBank.Click);
    }
}
