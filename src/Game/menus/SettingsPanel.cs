using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One on/off switch of the settings ("MUSIC", "SOUND", "VIBRATION" or the old-TV overlay), written through at once.</summary>
public sealed class SettingSwitch : Behaviour
{
    public string key = "";
    public Button?[] bttn = Array.Empty<Button?>();
    public GameObject? go_On;
    public GameObject? go_Off;
    public bool _status;
    /// <summary>The stored value that reads as ON (1; 0 for a switch whose key records "switched off", absent = on).</summary>
    public int onValue = 1;
    /// <summary>What an absent key reads as (0; 1 for a switch that is on until the player turns it off).</summary>
    public int absentValue;

    protected override void Start()
    {
        _status = Store.GetInt(key, absentValue) == onValue;
        changeStatus(_status);
        foreach (var b in bttn) if (b != null) b.AddListener(OnClickButton);
    }

    public void changeStatus(bool status)
    {
        if (go_On != null) go_On.SetActive(status);
        if (go_Off != null) go_Off.SetActive(!status);
    }

    public void OnClickButton()
    {
        _status = !_status;
        changeStatus(_status);
        UpToPref();
    }

    public void UpToPref()
    {
        Store.SetInt(key, _status == (onValue == 1) ? 1 : 0);
        Store.Save();
        if (GameSession.Current.SoundSettings != null) GameSession.Current.SoundSettings.changeInfo();
    }
}

/// <summary>The game-speed slider of the settings: shows and stores the speed rounded to a tenth.</summary>
public sealed class GameSpeedSlider : Behaviour
{
    public const string Prefix = "gamespeed: ";
    public Slider? slider;
    public Label? txtInfo;

    protected override void Start()
    {
        float stored = Store.GetFloat(SavedKeys.GAMESPEED);
        if (slider != null)
        {
            slider.SetWithoutNotify(stored);
            slider.ValueChanged += _ => onChangeValue();
        }
        if (txtInfo != null) txtInfo.Text = Prefix + Shortest(stored);
    }

    /// <summary>The slider moved: a tenth-rounded speed (half-way to the even tenth) is shown and stored; the slider stays where it is.</summary>
    public void onChangeValue()
    {
        if (slider == null) return;
        float rounded = Round(slider.Value);
        if (txtInfo != null) txtInfo.Text = Prefix + Shortest(rounded);
        Store.SetFloat(SavedKeys.GAMESPEED, rounded);
        Store.Save();
    }

    /// <summary>The speed to one decimal place; exactly half-way goes to the even tenth.</summary>
    public static float Round(float value) => (float)Math.Round((double)value, 1, MidpointRounding.ToEven);

    private static string Shortest(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The joystick side in the settings. "JOY_LEFT" 0 is the left side, 1 the right.</summary>
public sealed class SettingsPanel : Behaviour
{
    public bool isJoyRight;
    public GameObject? JoyLeft;
    public GameObject? btnLeft;
    public GameObject? JoyRight;
    public GameObject? btnRight;
    public GameObject? GUI_OPJoy;

    protected override void Start()
    {
        if (GUI_OPJoy != null) GUI_OPJoy.SetActive(false);
        isJoyRight = Store.GetInt(SavedKeys.JOY_LEFT) != 0;
        Show(JoyRight, !isJoyRight);
        Show(btnLeft, !isJoyRight);
        Show(JoyLeft, isJoyRight);
        Show(btnRight, isJoyRight);
    }

    public void clickActiveLeft()
    {
        Show(JoyLeft, false);
        Show(JoyRight, true);
        Store.SetInt(SavedKeys.JOY_LEFT, 0);
        Store.Save();
        isJoyRight = false;
        Show(btnLeft, true);
        Show(btnRight, false);
    }

    public void clickActiveRight()
    {
        Show(JoyRight, false);
        Show(JoyLeft, true);
        Store.SetInt(SavedKeys.JOY_LEFT, 1);
        Store.Save();
        isJoyRight = true;
        Show(btnRight, true);
        Show(btnLeft, false);
    }

    public void clickOpJoy() => Show(GUI_OPJoy, true);

    public void clickBack() => Show(GUI_OPJoy, false);

    private static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }
}

/// <summary>
/// Applies the music and sound switches to every audio source of the scene (and the ones kept
/// across scene loads): sources on objects tagged "MUSIC" follow the music switch, all others
/// the sound switch. Also copies the vibration switch.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    public AudioSource[] AD = Array.Empty<AudioSource>();
    public bool isMusic;
    public bool isSound;

    protected override void OnEnable()
    {
        GameSession.Current.SoundSettings = this;
        changeInfo();
    }

    public void changeInfo()
    {
        // Gathered again at every change: a source made after the scene opened (a sound pool,
        // the kept click sound) must follow the switches too.
        var found = FindObjectsOfType<AudioSource>();
        AD = found.Where(s => s.IsActiveAndEnabled).ToArray();
        isMusic = Store.GetInt(SavedKeys.MUSIC) == 1;
        isSound = Store.GetInt(SavedKeys.SOUND) == 1;
        foreach (var s in AD)
        {
            bool music = s.GameObject.Tag == "MUSIC";
            s.Mute = music ? !isMusic : !isSound;
        }
        GameSession.Current.MatchFlags.isVibration = Store.GetInt(SavedKeys.VIBRATION) == 1;
        ComfortSettings.Apply();
    }
}
