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
