using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Background music and the countdown tick of a scene.</summary>
public sealed class MenuMusic : Behaviour
{
    public AudioClip[] clipsBG = Array.Empty<AudioClip>();
    public AudioSource? adCountTime;
    public AudioSource? admusicBG;

    protected override void OnEnable() { GameSession.Current.MenuMusic = this; }

    public void playClipBG()
    {
        if (admusicBG == null) return;
        admusicBG.Stop();
        if (clipsBG.Length > 0) admusicBG.Clip = clipsBG[randomIndex()];
        admusicBG.Loop = true;
        admusicBG.Play();
    }

    /// <summary>Picks a track: 0 to count - 2 (the last of two or more is never picked); 0 for one clip.</summary>
    public int randomIndex() => Math.Max(0, Rng.Range(1, clipsBG.Length) - 1);

    public void stopMusic() { if (admusicBG != null) admusicBG.Stop(); }

    public void PlayClip()
    {
        if (adCountTime == null) return;
        adCountTime.Stop();
        adCountTime.Play();
    }
}
