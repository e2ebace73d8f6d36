using JointBrawl.Engine;

namespace JointBrawl.Game;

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
