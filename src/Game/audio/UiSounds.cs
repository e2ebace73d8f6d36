using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The click of every button press, on one source kept across scene loads; silent while sound is off.</summary>
public static class UiSounds
{

    /// <summary>Hooks the click into every button of every screen (once per run).</summary>
    public static void Install() => Button.AnyClick = _ => PlayClick();

    public static void PlayClick()
    {
        if (Store.GetInt(SavedKeys.SOUND) != 1) return;
        var game = GameSession.Current;
        var source = game.UiClickSource;
        if (source == null)
        {
            var go = new GameObject("UiSounds");
            EngineObject.DontDestroyOnLoad(go);
            source = game.UiClickSource = go.AddComponent<AudioSource>();
            source.Volume = 0.55f;
        }
        source.PlayOneShot(SoundBank.Click);
    }
}
